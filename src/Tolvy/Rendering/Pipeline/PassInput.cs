namespace Tolvy.Rendering;

/// <summary>Camera textures a pass needs made for it.</summary>
[Flags]
public enum PassInput
{
    None = 0,
    /// <summary>A copy of the camera's depth after the opaque objects: <see cref="CameraFrame.CameraDepthTexture"/>.</summary>
    Depth = 1,
}
