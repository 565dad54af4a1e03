namespace Tolvy.Animation;

/// <summary>
/// Keyed local rotations (blended along the shortest arc) and positions (blended straight) per bone
/// path relative to the animator's object, such as "Body/Arm.R", plus named events. An empty path
/// keys the animator's own object, which moves only with root motion on. Edits made after an
/// animator has bound the clip take effect at that animator's next <see cref="Animator.Rebind"/>.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<BoneTrack> tracks = new();
    private readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, float frameRate = 30f, bool looping = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(length > 0f) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}': length must be a positive number of seconds.");
        if (!(frameRate > 0f) || float.IsInfinity(frameRate))
            throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, $"Clip '{name}': frame rate must be a positive number.");
        Name = name;
        Length = length;
        FrameRate = frameRate;
        Looping = looping;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    /// <summary>Frames per second the clip was keyed at; informative, keys carry their own times.</summary>
    public float FrameRate { get; }

    /// <summary>A looping clip wraps at its end; otherwise it holds its last pose.</summary>
    public bool Looping { get; set; }

    public IReadOnlyList<AnimationEvent> Events => events;

    internal List<BoneTrack> Tracks => tracks;

    public int CurveCount => tracks.Count;

    /// <summary>Bone paths keyed by this clip, in the order they were first keyed.</summary>
    public string GetCurvePath(int index) => tracks[index].Path;

    /// <summary>Sets the rotation keys of a bone: times strictly rising within the clip, one rotation each.</summary>
    /// <summary>Rises when a bone track is added or changed: animators bound to the clip rebuild at their next rebind.</summary>
    internal int BindingVersion { get; private set; }

    public void SetRotationCurve(string path, ReadOnlySpan<float> times, ReadOnlySpan<Quaternion> rotations)
    {
        CheckKeys(path, times, rotations.Length, "rotation");
        var keys = new Quaternion[rotations.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var q = rotations[i];
            if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W) || q.LengthSquared() < 1e-12f)
                throw new ArgumentException($"Clip '{Name}', bone '{path}': rotation key {i} is not a usable rotation.", nameof(rotations));
            keys[i] = Quaternion.Normalize(q);
        }
        var track = TrackFor(path);
        track.RotationTimes = times.ToArray();
        track.Rotations = keys;
        BindingVersion++;
    }

    /// <summary>Sets the position keys of a bone: times strictly rising within the clip, one position each.</summary>
    public void SetPositionCurve(string path, ReadOnlySpan<float> times, ReadOnlySpan<Vector3> positions)
    {
        CheckKeys(path, times, positions.Length, "position");
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new ArgumentException($"Clip '{Name}', bone '{path}': position key {i} is not finite.", nameof(positions));
        }
        var track = TrackFor(path);
        track.PositionTimes = times.ToArray();
        track.Positions = positions.ToArray();
        BindingVersion++;
    }

    public AnimationEvent AddEvent(float time, string functionName) => AddEvent(time, functionName, 0f, 0, null);

    public AnimationEvent AddEvent(float time, string functionName, float parameter) => AddEvent(time, functionName, parameter, 0, null);

    public AnimationEvent AddEvent(float time, string functionName, int parameter) => AddEvent(time, functionName, 0f, parameter, null);

    public AnimationEvent AddEvent(float time, string functionName, string parameter) => AddEvent(time, functionName, 0f, 0, parameter);

    private AnimationEvent AddEvent(float time, string functionName, float f, int n, string? s)
    {
        if (string.IsNullOrEmpty(functionName))
            throw new ArgumentException($"Clip '{Name}': an event needs a function name.", nameof(functionName));
        if (!(time >= 0f && time <= Length))
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Clip '{Name}': event '{functionName}' must lie within 0..{Length} s.");
        var e = new AnimationEvent(time, functionName, f, n, s);
        // Kept in time order, equal times in the order added, so crossings fire chronologically.
        int at = events.Count;
        while (at > 0 && events[at - 1].Time > time) at--;
        events.Insert(at, e);
        return e;
    }

    private BoneTrack TrackFor(string path)
    {
        for (int i = 0; i < tracks.Count; i++)
            if (tracks[i].Path == path) return tracks[i];
        var track = new BoneTrack(path);
        tracks.Add(track);
        return track;
    }

    private void CheckKeys(string path, ReadOnlySpan<float> times, int valueCount, string what)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (times.Length == 0)
            throw new ArgumentException($"Clip '{Name}', bone '{path}': a {what} curve needs at least one key.", nameof(times));
        if (times.Length != valueCount)
            throw new ArgumentException($"Clip '{Name}', bone '{path}': {times.Length} key times but {valueCount} {what} values.", nameof(times));
        for (int i = 0; i < times.Length; i++)
        {
            float t = times[i];
            if (!(t >= 0f && t <= Length))
                throw new ArgumentOutOfRangeException(nameof(times), t, $"Clip '{Name}', bone '{path}': key time {t} lies outside 0..{Length} s.");
            if (i > 0 && !(t > times[i - 1]))
                throw new ArgumentException($"Clip '{Name}', bone '{path}': key times must rise strictly (key {i} at {t} s).", nameof(times));
        }
    }

    public override string ToString() => Name;
}
