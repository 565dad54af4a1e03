namespace Tolvy.Rendering;

/// <summary>What a camera is for; features use it to decide which cameras get their passes.</summary>
public enum CameraType
{
    Game,
    VR,
    SceneView,
    Preview,
    Reflection,
}
