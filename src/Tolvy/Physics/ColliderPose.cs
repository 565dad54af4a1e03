namespace Tolvy.Physics;

/// <summary>
/// What every shape needs from its transform, read once: the world matrix, the world axes of its
/// rotation and the unsigned scale along each of them (the lossy scale, without its sign).
/// </summary>
internal readonly struct ColliderPose
{
    public ColliderPose(Transform transform)
    {
        var m = transform.LocalToWorld;
        var turn = Matrix4x4.CreateFromQuaternion(transform.Rotation);
        AxisX = new Vector3(turn.M11, turn.M12, turn.M13);
        AxisY = new Vector3(turn.M21, turn.M22, turn.M23);
        AxisZ = new Vector3(turn.M31, turn.M32, turn.M33);
        // Each matrix row is a scaled local axis; its part along the rotated axis is that axis' scale.
        Scale = new Vector3(
            MathF.Abs(Vector3.Dot(new Vector3(m.M11, m.M12, m.M13), AxisX)),
            MathF.Abs(Vector3.Dot(new Vector3(m.M21, m.M22, m.M23), AxisY)),
            MathF.Abs(Vector3.Dot(new Vector3(m.M31, m.M32, m.M33), AxisZ)));
        Matrix = m;
    }

    public Matrix4x4 Matrix { get; }

    public Vector3 AxisX { get; }

    public Vector3 AxisY { get; }

    public Vector3 AxisZ { get; }

    public Vector3 Scale { get; }

    public Vector3 Point(Vector3 local) => Vector3.Transform(local, Matrix);
}
