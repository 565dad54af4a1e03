
namespace Tolvy.Mathematics;

/// <summary>
/// Matrix helpers in the row-vector convention of System.Numerics: a point maps as p * M and the
/// translation sits in M41..M43, so A * B applies A first.
/// </summary>
public static class Matrices
{
    /// <summary>Scale, then rotate, then translate.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.M41 = position.X; m.M42 = position.Y; m.M43 = position.Z;
        return m;
    }

    /// <summary>
    /// Inverse of <see cref="TRS"/> built directly from its parts. A zero scale component maps that
    /// axis to zero instead of infinity, so a collapsed object never spreads NaN to its children.
    /// </summary>
    public static Matrix4x4 InverseTRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var inverseScale = new Vector3(Reciprocal(scale.X), Reciprocal(scale.Y), Reciprocal(scale.Z));
        // Undo the translation, then the rotation (transpose), then the scale.
        Matrix4x4 rotationInverse = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Rotation.Normalize(rotation)));
        Matrix4x4 m = Matrix4x4.CreateTranslation(-position) * rotationInverse;
        m.M11 *= inverseScale.X; m.M21 *= inverseScale.X; m.M31 *= inverseScale.X; m.M41 *= inverseScale.X;
        m.M12 *= inverseScale.Y; m.M22 *= inverseScale.Y; m.M32 *= inverseScale.Y; m.M42 *= inverseScale.Y;
        m.M13 *= inverseScale.Z; m.M23 *= inverseScale.Z; m.M33 *= inverseScale.Z; m.M43 *= inverseScale.Z;
        return m;
    }

    /// <summary>General inverse; a singular matrix gives the zero matrix rather than NaN.</summary>
    public static Matrix4x4 Inverse(Matrix4x4 m)
        => Matrix4x4.Invert(m, out Matrix4x4 inverse) ? inverse : default;

    /// <summary>Maps a point through a projective matrix, dividing by w.</summary>
    public static Vector3 MultiplyPoint(Matrix4x4 m, Vector3 p)
    {
        Vector4 h = Vector4.Transform(new Vector4(p, 1f), m);
        return new Vector3(h.X, h.Y, h.Z) / h.W;
    }

    /// <summary>Maps a point through an affine matrix (no perspective divide).</summary>
    public static Vector3 MultiplyPoint3x4(Matrix4x4 m, Vector3 p) => Vector3.Transform(p, m);

    /// <summary>Maps a direction: rotation and scale only, no translation.</summary>
    public static Vector3 MultiplyVector(Matrix4x4 m, Vector3 v) => Vector3.TransformNormal(v, m);

    private static float Reciprocal(float value) => value == 0f ? 0f : 1f / value;
}
