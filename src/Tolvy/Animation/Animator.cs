namespace Tolvy.Animation;

/// <summary>
/// Plays the states of a controller on the bones below its object. The world's animation system
/// advances every enabled animator once per frame by the scaled frame time, after the per-frame
/// phase and routines and before the late phase, so a late update sees this frame's pose and the
/// events it raised. Events call the public method of their name on the other components of this
/// object, once each time playback crosses their time (once per loop), never on a zero step.
/// </summary>
public sealed class Animator : Behaviour
{
    [Setting] private AnimatorController? controller;
    [Setting] private float speed = 1f;
    [Setting] private bool applyRootMotion;

    private BoundPose? pose;
    private LayerPlayback[] layers = Array.Empty<LayerPlayback>();
    private readonly List<string> missingBones = new();
    private HashSet<string>? reportedBones;
    private HashSet<string>? reportedEvents;
    private EventRange[] ranges = Array.Empty<EventRange>();
    private int rangeCount;

    internal int SystemIndex = -1;

    /// <summary>The stable hash of a state name or full path: FNV-1a (32-bit) over its UTF-8 bytes.</summary>
    public static int StringToHash(string name) => StateHash.Of(name);

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            pose?.RestoreDefaults(applyRootMotion);
            pose = null;
            controller = value;
        }
    }

    /// <summary>Playback rate of every layer; 0 holds the pose, negative plays backwards.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Animator on '{Name}': speed must be finite.");
            speed = value;
        }
    }

    /// <summary>Off: curves keyed on the animator's own object (the empty path) are not applied, so it never moves itself.</summary>
    public bool ApplyRootMotion
    {
        get => applyRootMotion;
        set => applyRootMotion = value;
    }

    public int LayerCount => controller?.Layers.Count ?? 0;

    /// <summary>Number of bones found for the controller's curves (after binding).</summary>
    public int BoundBoneCount => pose?.Count ?? 0;

    // Bound as it is made (a pooled character at start-up), not at its first pose in play.
    protected internal override void OnCreated()
    {
        EnsureBound();
        World.Animation.Made(this);
    }

    protected internal override void OnEnabled() => World.Animation.Add(this);

    protected internal override void OnDisabled() => World.Animation.Remove(this);

    // ---- playback ----

    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StateHash.Of(stateName), layer, normalizedTime);

    /// <summary>
    /// Jumps to a state (by full-path or short-name hash) at a normalised time: 0 its start, 1 one
    /// clip length in. Layer -1 takes the first layer that has the state. The pose shows at the next
    /// evaluation (the frame's, or <see cref="Evaluate"/> with 0 to show it at once).
    /// </summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f)
    {
        if (!float.IsFinite(normalizedTime)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, $"Animator on '{Name}': normalised time must be finite.");
        if (!TryFind(stateHash, layer, out var state, out int index)) return;
        layers[index].Start(state, normalizedTime * (state.Clip?.Length ?? 0f));
    }

    public void CrossFadeInFixedTime(string stateName, float duration, int layer = -1, float fixedTimeOffset = 0f)
        => CrossFadeInFixedTime(StateHash.Of(stateName), duration, layer, fixedTimeOffset);

    /// <summary>
    /// Fades from the layer's state to another over <paramref name="duration"/> seconds of animator
    /// time, the new state starting <paramref name="fixedTimeOffset"/> seconds into its clip.
    /// </summary>
    public void CrossFadeInFixedTime(int stateHash, float duration, int layer = -1, float fixedTimeOffset = 0f)
    {
        if (!float.IsFinite(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, $"Animator on '{Name}': cross-fade duration must be finite.");
        if (!float.IsFinite(fixedTimeOffset)) throw new ArgumentOutOfRangeException(nameof(fixedTimeOffset), fixedTimeOffset, $"Animator on '{Name}': time offset must be finite.");
        if (!TryFind(stateHash, layer, out var state, out int index)) return;
        var playback = layers[index];
        if (playback.Current is null) playback.Start(state, fixedTimeOffset);
        else playback.BeginFade(state, fixedTimeOffset, duration);
    }

    /// <summary>Finds the bones again and returns every layer to its default state at its start.</summary>
    public void Rebind()
    {
        pose?.RestoreDefaults(applyRootMotion);
        if (pose is not null && controller is not null && pose.StillBinds(Transform, controller))
        {
            // A pooled character respawning: same bones, same clips; only the playback restarts.
            var list = controller.Layers;
            for (int i = 0; i < layers.Length; i++) layers[i].Start(list[i].DefaultState, 0f);
            return;
        }
        pose = null;
        EnsureBound();
    }

    /// <summary>
    /// Advances by <paramref name="deltaTime"/> seconds (times the speeds) and writes the pose. A zero
    /// step only writes the pose of the current times and raises no events.
    /// </summary>
    public void Evaluate(float deltaTime)
    {
        if (!float.IsFinite(deltaTime)) throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, $"Animator on '{Name}': time step must be finite.");
        if (!EnsureBound()) return;
        float step = deltaTime * speed;
        rangeCount = 0;
        if (step != 0f)
            for (int i = 0; i < layers.Length; i++) Advance(layers[i], step);

        var p = pose!;
        p.Begin();
        for (int i = 0; i < layers.Length; i++)
        {
            var playback = layers[i];
            if (playback.Current is null) continue;
            if (playback.Next is null)
            {
                p.Apply(playback.Current.Clip, playback.CurrentTime, fadeIn: false);
                continue;
            }
            p.BeginFadeIn();
            p.Apply(playback.Current.Clip, playback.CurrentTime, fadeIn: false);
            p.Apply(playback.Next.Clip, playback.NextTime, fadeIn: true);
            p.EndFadeIn(playback.FadeWeight);
        }
        p.Write(applyRootMotion);

        for (int i = 0; i < rangeCount; i++) FireEvents(ranges[i]);
    }

    // ---- state queries ----

    public PlayingState GetCurrentState(int layer)
    {
        var playback = LayerAt(layer);
        return playback?.Current is { } s ? new PlayingState(s, playback.CurrentTime) : default;
    }

    /// <summary>The state being faded in; empty when no cross-fade runs.</summary>
    public PlayingState GetFadingInState(int layer)
    {
        var playback = LayerAt(layer);
        return playback?.Next is { } s ? new PlayingState(s, playback.NextTime) : default;
    }

    public bool IsCrossFading(int layer) => LayerAt(layer)?.InTransition ?? false;

    // ---- inner workings ----

    private LayerPlayback? LayerAt(int layer)
    {
        if (!EnsureBound()) return null;
        if ((uint)layer >= (uint)layers.Length)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Animator on '{Name}': layer {layer} does not exist ({layers.Length} layers).");
        return layers[layer];
    }

    private bool TryFind(int hash, int layer, out AnimatorState state, out int index)
    {
        state = null!;
        index = -1;
        if (!EnsureBound())
        {
            Log.Warning($"Animator on '{Name}' has no controller: state {hash} not played.", this);
            return false;
        }
        if (layer >= layers.Length || layer < -1)
        {
            Log.Warning($"Animator on '{Name}': layer {layer} does not exist ({layers.Length} layers).", this);
            return false;
        }
        var list = controller!.Layers;
        int first = layer < 0 ? 0 : layer;
        int end = layer < 0 ? list.Count : layer + 1;
        for (int i = first; i < end; i++)
        {
            var found = list[i].FindState(hash);
            if (found is null) continue;
            state = found;
            index = i;
            return true;
        }
        Log.Warning($"Animator on '{Name}': no state with hash {hash} on {(layer < 0 ? "any layer" : "layer " + layer)}.", this);
        return false;
    }

    private bool EnsureBound()
    {
        if (pose is not null) return true;
        if (controller is null) return false;
        missingBones.Clear();
        pose = BoundPose.Bind(Transform, controller, missingBones);
        for (int i = 0; i < missingBones.Count; i++)
            if ((reportedBones ??= new HashSet<string>()).Add(missingBones[i]))
                Log.Warning($"Animator on '{Name}': bone '{missingBones[i]}' not found; its curves are skipped.", this);

        var list = controller.Layers;
        layers = new LayerPlayback[list.Count];
        for (int i = 0; i < layers.Length; i++)
        {
            layers[i] = new LayerPlayback();
            layers[i].Start(list[i].DefaultState, 0f);
        }
        ranges = new EventRange[layers.Length * 2];
        return true;
    }

    private void Advance(LayerPlayback playback, float step)
    {
        if (playback.Current is { } current)
        {
            float from = playback.CurrentTime;
            playback.CurrentTime += step * current.Speed;
            Record(current.Clip, from, playback.CurrentTime, playback.CurrentFresh);
            if (playback.CurrentTime != from) playback.CurrentFresh = false;
        }
        if (playback.Next is { } next)
        {
            float from = playback.NextTime;
            playback.NextTime += step * next.Speed;
            Record(next.Clip, from, playback.NextTime, playback.NextFresh);
            if (playback.NextTime != from) playback.NextFresh = false;
            playback.FadeElapsed += MathF.Abs(step);
            // A hair of slack so fades that add up to their length in float steps finish on time.
            if (playback.FadeElapsed >= playback.FadeDuration * (1f - 1e-6f)) playback.CompleteFade();
        }
    }

    private void Record(AnimationClip? clip, float from, float to, bool includeStart)
    {
        if (clip is null || clip.Events.Count == 0 || from == to) return;
        ranges[rangeCount++] = new EventRange(clip, from, to, includeStart);
    }

    private void FireEvents(in EventRange range)
    {
        var clip = range.Clip;
        var events = clip.Events;
        float length = clip.Length;
        float from = range.From, to = range.To;
        if (!clip.Looping)
        {
            from = Maths.Clamp(from, 0f, length);
            to = Maths.Clamp(to, 0f, length);
            if (from == to && !range.IncludeStart) return;
        }
        bool forward = to >= from;
        // Loop indices covering the range, one wider each side so rounding in the division loses no crossing.
        long firstLoop = clip.Looping ? (long)MathF.Floor(MathF.Min(from, to) / length) - 1 : 0;
        long lastLoop = clip.Looping ? (long)MathF.Floor(MathF.Max(from, to) / length) + 1 : 0;
        if (forward)
        {
            for (long k = firstLoop; k <= lastLoop; k++)
            for (int i = 0; i < events.Count; i++)
            {
                float t = k * length + events[i].Time;
                if ((t > from || (range.IncludeStart && t == from)) && t <= to) Dispatch(events[i]);
            }
        }
        else
        {
            for (long k = lastLoop; k >= firstLoop; k--)
            for (int i = events.Count - 1; i >= 0; i--)
            {
                float t = k * length + events[i].Time;
                if ((t < from || (range.IncludeStart && t == from)) && t >= to) Dispatch(events[i]);
            }
        }
    }

    /// <summary>Finds, for every event of every clip, the methods the object's components receive it with.</summary>
    internal void BindEventReceivers()
    {
        if (controller is null) return;
        var obj = SceneObject;
        var layerList = controller.Layers;
        for (int l = 0; l < layerList.Count; l++)
        {
            var states = layerList[l].States;
            for (int s = 0; s < states.Count; s++)
            {
                if (states[s].Clip is not { } clip) continue;
                for (int e = 0; e < clip.Events.Count; e++)
                    for (int c = 0; c < obj.ComponentCount; c++)
                        AnimationEventBinder.Get(obj.GetComponentAt(c).GetType(), clip.Events[e].FunctionName);
            }
        }
    }

    private void Dispatch(AnimationEvent e)
    {
        bool received = false;
        var obj = SceneObject;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (ReferenceEquals(c, this) || c.IsDestroyed) continue;
            var call = AnimationEventBinder.Get(c.GetType(), e.FunctionName);
            if (call is null) continue;
            received = true;
            try { call(c, e); }
            catch (Exception ex) when (!World.Options.RethrowExceptions) { World.ReportException(ex, c); }
        }
        if (!received && (reportedEvents ??= new HashSet<string>()).Add(e.FunctionName))
            Log.Warning($"Animator on '{Name}': no component has a public method '{e.FunctionName}' for its animation event.", this);
    }

    private readonly record struct EventRange(AnimationClip Clip, float From, float To, bool IncludeStart);
}
