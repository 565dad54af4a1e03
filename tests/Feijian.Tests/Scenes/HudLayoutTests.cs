using System.Numerics;
using Feijian.Scenes;
using Tolvy.Rendering;

namespace Feijian.Tests.Scenes;

/// <summary>The HUD keeps to the edges of the view whatever the window's shape, and follows a resize.</summary>
public class HudLayoutTests
{
    private static void Resize(ScenePlayer p, int width, int height)
    {
        var device = (NullGraphicsDevice)p.World.Rendering.Device;
        device.BackBufferWidth = width;
        device.BackBufferHeight = height;
        p.Step();
    }

    private static void AssertInside(ScenePlayer p, int width, int height)
    {
        foreach (var (name, rect) in MainSceneHud.Elements(p.Scene))
            Assert.True(rect.Inside(width, height), $"{name} at {rect} is not inside the {width}×{height} view");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(720, 720)]
    [InlineData(600, 900)]
    [InlineData(2560, 1080)]
    [InlineData(320, 240)]
    public void After_the_window_takes_a_new_shape_every_HUD_element_sits_inside_it(int width, int height)
    {
        // Built and placed at 1280×720 first, then resized, as a player drags the window.
        var p = new ScenePlayer();
        p.Scene.Failure.SetActive(true);
        p.Step();
        Resize(p, width, height);
        AssertInside(p, width, height);

        // In canvas units, the health bar keeps its margins from the top-left corner and the
        // instructions sit centred above the bottom edge, whatever the view's shape.
        var view = p.Scene.Hud.ViewSize;
        Assert.Equal(Math.Max(MainScene.HudHeight, MainScene.HudWidth * height / width), view.Y, 0.01f);
        var bar = p.Scene.HealthFill.Transform.LocalPosition;
        Assert.Equal(MainScene.HealthBarOffset.X - MainScene.HealthBarSize.X / 2f, bar.X - MainScene.HealthBarSize.X / 2f + view.X / 2f, 0.01f);
        Assert.Equal(-MainScene.HealthBarOffset.Y, view.Y / 2f - bar.Y, 0.01f);
        var instructions = p.Scene.Instructions.Transform.LocalPosition;
        Assert.Equal(0f, instructions.X, 0.01f);
        Assert.Equal(MainScene.InstructionsOffset.Y, instructions.Y + view.Y / 2f, 0.01f);
    }
}
