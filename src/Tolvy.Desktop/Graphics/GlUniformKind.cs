namespace Tolvy.Desktop.Graphics;

/// <summary>How a material value reaches a uniform.</summary>
internal enum GlUniformKind
{
    Float,
    Int,
    Vec2,
    Vec3,
    Vec4,
    Mat4,
    Sampler2D,
    Sampler3D,
}
