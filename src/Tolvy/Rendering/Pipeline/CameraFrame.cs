namespace Tolvy.Rendering;

/// <summary>
/// One camera's frame as features and passes see it: the camera and its kind, its colour target
/// description, render scale and the graph handles of its targets (valid while its passes record and run).
/// The pipeline refills one object for every camera, so features and passes read it and do not keep it.
/// </summary>
public sealed class CameraFrame
{
    internal CameraFrame(RenderPipeline pipeline) => Pipeline = pipeline;

    public RenderPipeline Pipeline { get; }

    public Camera Camera { get; internal set; } = null!;

    public CameraType CameraType => Camera.CameraType;

    /// <summary>True for an overlay camera drawn in a base camera's stack.</summary>
    public bool IsOverlay { get; internal set; }

    /// <summary>The base camera whose image this camera draws onto (itself for a base camera).</summary>
    public Camera BaseCamera { get; internal set; } = null!;

    public int CullingMask => Camera.CullingMask;

    /// <summary>The description of the camera's colour target this frame; passes copy it for their own targets.</summary>
    public TextureDescriptor ColorDescriptor { get; internal set; }

    /// <summary>The scale of the camera image against the window (1 for texture targets).</summary>
    public float RenderScale { get; internal set; }

    public bool IsHdr => ColorDescriptor.ColorFormat == TextureFormat.RGBA16F;

    public bool TargetsWindow { get; internal set; }

    public Matrix4x4 ViewMatrix { get; internal set; }

    public Matrix4x4 ProjectionMatrix { get; internal set; }

    public Vector3 CameraPosition { get; internal set; }

    /// <summary>The colour target the camera draws into.</summary>
    public TextureHandle ActiveColor { get; internal set; }

    /// <summary>The camera's depth target.</summary>
    public TextureHandle ActiveDepth { get; internal set; }

    /// <summary>A copy of the depth after the opaque objects; valid only when a queued pass asked for <see cref="PassInput.Depth"/>.</summary>
    public TextureHandle CameraDepthTexture { get; internal set; }

    public bool SupportsRenderTarget(TextureFormat format) => Pipeline.SupportsRenderTarget(format);
}
