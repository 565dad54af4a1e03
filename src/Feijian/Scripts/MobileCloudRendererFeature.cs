using Tolvy.Rendering;

namespace Tessavin;

/// <summary>
/// Draws the registered cloud volume for every base camera that sees its layer: a ray march at
/// reduced resolution, then a depth-aware composite onto the camera image.
/// </summary>
public sealed partial class MobileCloudRendererFeature : RendererFeature
{
    private readonly bool stepsFromMaterial;
    private CloudPass pass = null!;

    /// <summary>
    /// Marches with the volume's <c>samples</c> as "_Steps", or, with <paramref name="stepsFromMaterial"/>,
    /// with the "_Steps" the material holds: the cloud viewer's presets set it there.
    /// </summary>
    public MobileCloudRendererFeature(bool stepsFromMaterial = false) => this.stepsFromMaterial = stepsFromMaterial;

    public override void Create() => pass = new CloudPass(stepsFromMaterial);

    public override void AddPasses(RenderPassQueue queue, CameraFrame frame)
    {
        if (MobileCloudVolume.ActiveIn(frame.Pipeline.World) is not { IsDestroyed: false } volume) return;
        if (!volume.IsActiveAndEnabled) return;
        if (!volume.renderClouds) return;
        if (volume.volumeMaterial is null) return;
        // Scene-view, reflection and VR cameras keep their clouds; previews and stacked overlays do not.
        if (frame.IsOverlay || frame.CameraType == CameraType.Preview) return;
        if ((frame.CullingMask & (1 << volume.SceneObject.Layer)) == 0) return;

        pass.Setup(volume);
        queue.Enqueue(pass);
    }
}
