using System.Numerics;
using Tolvy.Rendering;
using Tolvy.UI;

namespace Feijian.TestSupport;

/// <summary>Where a HUD element's quads land in the window, through the camera that draws them (pixels, bottom-left origin).</summary>
public readonly record struct HudOnScreen(Vector2 Min, Vector2 Max)
{
    public static HudOnScreen Of(Camera camera, UIRenderer element)
    {
        var local = element.Mesh.Bounds;
        var toWorld = element.Transform.LocalToWorld;
        var a = camera.WorldToScreenPoint(Vector3.Transform(local.Min, toWorld));
        var b = camera.WorldToScreenPoint(Vector3.Transform(local.Max, toWorld));
        return new HudOnScreen(Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.X, a.Y), new(b.X, b.Y)));
    }

    public Vector2 Centre => (Min + Max) / 2f;

    public bool Inside(int width, int height) => Min.X >= 0f && Min.Y >= 0f && Max.X <= width && Max.Y <= height;

    public override string ToString() => $"({Min.X:F0}, {Min.Y:F0}) to ({Max.X:F0}, {Max.Y:F0})";
}

/// <summary>The main scene's HUD as its camera draws it.</summary>
public static class MainSceneHud
{
    /// <summary>Health text, bar, instructions panel and failure notice (placed only while shown).</summary>
    public static IEnumerable<(string Name, HudOnScreen Rect)> Elements(Feijian.Scenes.MainScene scene)
    {
        var camera = scene.HudCamera;
        yield return ("health text", HudOnScreen.Of(camera, scene.HealthText));
        yield return ("health bar", HudOnScreen.Of(camera, scene.HealthFill));
        yield return ("instructions", HudOnScreen.Of(camera, scene.Instructions.GetComponent<Image>()!));
        yield return ("failure notice", HudOnScreen.Of(camera, scene.Failure.GetComponent<Text>()!));
    }
}
