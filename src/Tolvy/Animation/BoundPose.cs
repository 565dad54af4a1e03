namespace Tolvy.Animation;

/// <summary>
/// The bones an animator drives, found once by path: every path keyed by any clip of its controller.
/// Each evaluation starts from the bones' default (bound) pose, so a bone keyed only by another
/// state's clip returns to its default.
/// </summary>
internal sealed class BoundPose
{
    private readonly Transform?[] bones;
    private readonly bool[] keysRotation;
    private readonly bool[] keysPosition;
    private readonly bool[] isRoot;
    private readonly Quaternion[] defaultRotation;
    private readonly Vector3[] defaultPosition;
    private readonly Quaternion[] rotation;
    private readonly Vector3[] position;
    private readonly Quaternion[] scratchRotation;
    private readonly Vector3[] scratchPosition;
    private readonly Dictionary<AnimationClip, int[]> trackBones = new(ReferenceEqualityComparer.Instance);

    private BoundPose(int count)
    {
        bones = new Transform?[count];
        keysRotation = new bool[count];
        keysPosition = new bool[count];
        isRoot = new bool[count];
        defaultRotation = new Quaternion[count];
        defaultPosition = new Vector3[count];
        rotation = new Quaternion[count];
        position = new Vector3[count];
        scratchRotation = new Quaternion[count];
        scratchPosition = new Vector3[count];
    }

    public int Count => bones.Length;

    private AnimatorController? boundController;
    private int controllerVersion;
    private AnimationClip[] boundClips = Array.Empty<AnimationClip>();
    private int[] clipVersions = Array.Empty<int>();
    private bool anyMissing;

    /// <summary>
    /// True while a rebind may keep these bindings: same controller, nothing in it edited
    /// since (controller or clips), every bone found then and still standing below <paramref name="root"/>.
    /// </summary>
    public bool StillBinds(Transform root, AnimatorController controller)
    {
        if (!ReferenceEquals(controller, boundController) || anyMissing || controller.BindingVersion != controllerVersion) return false;
        for (int i = 0; i < boundClips.Length; i++)
            if (boundClips[i].BindingVersion != clipVersions[i]) return false;
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            if (bone is null || !bone.Exists() || !bone.IsChildOf(root)) return false;
        }
        return true;
    }

    /// <summary>Finds the bones below <paramref name="root"/>; <paramref name="missing"/> gets each path not found.</summary>
    public static BoundPose Bind(Transform root, AnimatorController controller, List<string> missing)
    {
        int missingBefore = missing.Count;
        var paths = new List<string>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var clips = new List<AnimationClip>();
        foreach (var layer in controller.Layers)
        foreach (var state in layer.States)
        {
            var clip = state.Clip;
            if (clip is null || clips.Contains(clip)) continue;
            clips.Add(clip);
            foreach (var track in clip.Tracks)
                if (!index.ContainsKey(track.Path))
                {
                    index[track.Path] = paths.Count;
                    paths.Add(track.Path);
                }
        }

        var pose = new BoundPose(paths.Count);
        for (int i = 0; i < paths.Count; i++)
        {
            var bone = paths[i].Length == 0 ? root : root.Find(paths[i]);
            if (bone is null) missing.Add(paths[i]);
            pose.bones[i] = bone;
            pose.isRoot[i] = ReferenceEquals(bone, root);
            if (bone is not null)
            {
                pose.defaultRotation[i] = bone.LocalRotation;
                pose.defaultPosition[i] = bone.LocalPosition;
            }
            else
            {
                pose.defaultRotation[i] = Quaternion.Identity;
            }
        }
        foreach (var clip in clips)
        {
            var map = new int[clip.Tracks.Count];
            for (int t = 0; t < map.Length; t++)
            {
                var track = clip.Tracks[t];
                int b = index[track.Path];
                map[t] = pose.bones[b] is null ? -1 : b;
                if (map[t] < 0) continue;
                pose.keysRotation[b] |= track.HasRotation;
                pose.keysPosition[b] |= track.HasPosition;
            }
            pose.trackBones[clip] = map;
        }
        pose.boundController = controller;
        pose.controllerVersion = controller.BindingVersion;
        pose.boundClips = clips.ToArray();
        pose.clipVersions = new int[pose.boundClips.Length];
        for (int i = 0; i < pose.boundClips.Length; i++) pose.clipVersions[i] = pose.boundClips[i].BindingVersion;
        pose.anyMissing = missing.Count > missingBefore;
        return pose;
    }

    /// <summary>Starts a pose from the defaults.</summary>
    public void Begin()
    {
        Array.Copy(defaultRotation, rotation, rotation.Length);
        Array.Copy(defaultPosition, position, position.Length);
    }

    /// <summary>Keys the clip at <paramref name="time"/> onto the pose (or onto the fade-in copy).</summary>
    public void Apply(AnimationClip? clip, float time, bool fadeIn)
    {
        if (clip is null || !trackBones.TryGetValue(clip, out var map)) return;
        var rot = fadeIn ? scratchRotation : rotation;
        var pos = fadeIn ? scratchPosition : position;
        float t = clip.Looping ? Maths.Repeat(time, clip.Length) : Maths.Clamp(time, 0f, clip.Length);
        var tracks = clip.Tracks;
        for (int i = 0; i < map.Length; i++)
        {
            int b = map[i];
            if (b < 0) continue;
            var track = tracks[i];
            if (track.HasRotation) rot[b] = track.SampleRotation(t);
            if (track.HasPosition) pos[b] = track.SamplePosition(t);
        }
    }

    /// <summary>Copies the pose so far into the fade-in copy: both sides of a fade share what lies under them.</summary>
    public void BeginFadeIn()
    {
        Array.Copy(rotation, scratchRotation, rotation.Length);
        Array.Copy(position, scratchPosition, position.Length);
    }

    /// <summary>Blends the pose towards the fade-in copy by <paramref name="weight"/>.</summary>
    public void EndFadeIn(float weight)
    {
        for (int i = 0; i < rotation.Length; i++)
        {
            rotation[i] = Rotation.Slerp(rotation[i], scratchRotation[i], weight);
            position[i] = Vector3.Lerp(position[i], scratchPosition[i], weight);
        }
    }

    /// <summary>Writes the pose to the bones; the animator's own object only with root motion.</summary>
    public void Write(bool applyRootMotion)
    {
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            if (bone is null || bone.SceneObject.IsDestroyed) continue;
            if (isRoot[i] && !applyRootMotion) continue;
            bool r = keysRotation[i], p = keysPosition[i];
            if (r && p) bone.SetLocalPositionAndRotation(position[i], rotation[i]);
            else if (r) bone.LocalRotation = rotation[i];
            else if (p) bone.LocalPosition = position[i];
        }
    }

    /// <summary>Puts every bone back to the pose it had when bound.</summary>
    public void RestoreDefaults(bool applyRootMotion)
    {
        Begin();
        Write(applyRootMotion);
    }
}
