namespace Tolvy.Animation;

/// <summary>The keyed local rotation and position of one bone of a clip, by path below the animator.</summary>
internal sealed class BoneTrack
{
    public BoneTrack(string path) => Path = path;

    public string Path { get; }

    public float[] RotationTimes { get; set; } = Array.Empty<float>();

    public Quaternion[] Rotations { get; set; } = Array.Empty<Quaternion>();

    public float[] PositionTimes { get; set; } = Array.Empty<float>();

    public Vector3[] Positions { get; set; } = Array.Empty<Vector3>();

    public bool HasRotation => Rotations.Length > 0;

    public bool HasPosition => Positions.Length > 0;

    public Quaternion SampleRotation(float time)
    {
        int i = Segment(RotationTimes, time, out float u);
        return u <= 0f ? Rotations[i] : Rotation.Slerp(Rotations[i], Rotations[i + 1], u);
    }

    public Vector3 SamplePosition(float time)
    {
        int i = Segment(PositionTimes, time, out float u);
        return u <= 0f ? Positions[i] : Vector3.Lerp(Positions[i], Positions[i + 1], u);
    }

    // Key index at or before time and the blend towards the next key; before the first key and
    // after the last one the nearest key holds.
    private static int Segment(float[] times, float time, out float u)
    {
        u = 0f;
        int last = times.Length - 1;
        if (last <= 0 || time <= times[0]) return 0;
        if (time >= times[last]) return last;
        int found = Array.BinarySearch(times, time);
        if (found >= 0) return found;
        int i = ~found - 1;
        u = (time - times[i]) / (times[i + 1] - times[i]);
        return i;
    }
}
