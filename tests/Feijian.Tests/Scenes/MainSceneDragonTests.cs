using System.Numerics;
using Feijian.Scenes;

namespace Feijian.Tests.Scenes;

public class MainSceneDragonTests
{
    [Fact]
    public void The_dragon_flies_its_whole_bone_set_in_an_area_above_the_cloud_sea()
    {
        var p = new ScenePlayer();
        var dragon = p.Scene.Dragon!;
        p.Step();
        Assert.Same(p.Scene.DragonArea, dragon.flightArea);
        Assert.Equal(32, dragon.AnimatedBoneCount);
        Assert.True(dragon.IsInsideFlightVolume);

        // The root keeps the safety radius (the whole dragon) from the faces, so no part of the dragon
        // goes below the volume's floor: that floor lies well over the cloud tops.
        float cloudTop = MainScene.CloudCentre.Y + MainScene.CloudSize.Y / 2f;
        float lowest = MainScene.DragonAreaCentre.Y - dragon.areaSize.Y / 2f;
        Assert.True(lowest > cloudTop + 20f, $"the dragon may dive to {lowest} m, the clouds top out at {cloudTop} m");
    }

    [Fact]
    public void From_the_start_the_player_sees_the_dragon_pass_close()
    {
        var p = new ScenePlayer();
        var camera = p.Scene.Camera;
        bool seen = false;
        float nearest = float.MaxValue;
        p.RunUntil(() =>
        {
            var at = camera.WorldToScreenPoint(p.Scene.Dragon!.Transform.Position);
            nearest = MathF.Min(nearest, at.Z);
            seen = at.Z > 0f && at.Z < 60f && at.X > 0f && at.X < camera.PixelWidth && at.Y > 0f && at.Y < camera.PixelHeight;
            return seen;
        }, 90f, "the dragon within 60 m in view of the start");
        Assert.True(seen, $"nearest {nearest}");
    }
}
