namespace Tolvy.Rendering;

/// <summary>Per-camera shader values: matrices, target size, clip planes, time and scene lighting (see <see cref="GlslLibrary"/>).</summary>
public struct ViewConstants
{
    /// <summary>The camera these values belong to.</summary>
    public Camera? Camera;
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Matrix4x4 ViewProjection;
    public Matrix4x4 InverseViewProjection;
    public Vector3 CameraPosition;
    public int TargetWidth;
    public int TargetHeight;
    public float NearClip;
    public float FarClip;
    public float Time;
    public float DeltaTime;
    public float UnscaledTime;
    public int FrameCount;
    /// <summary>Unit direction from the scene towards the sun.</summary>
    public Vector3 SunDirection;
    public Color SunColor;
    public Color AmbientColor;
    public Color SkyZenithColor;
    public Color SkyHorizonColor;
    public Color SkyGroundColor;
    /// <summary>Cosine of the sun disc's angular radius.</summary>
    public float SunDiscCosine;
    public float SunGlowStrength;
    public float SunGlowSharpness;
}
