/*
 * Builds the app's scene in a test world, with or without the XR simulator, and compares the
 * instruction panel with what the input really does. Build adds the devices, and the simulator if
 * wanted, before the scene; a test then sets keys and buttons by hand and calls Step to let the
 * world react.
 */
using System.Numerics;
using Feijian.App;
using Feijian.Scenes;
using SwordSwarmFX;
using Tolvy.Input;
using Tolvy.UI;

namespace Feijian.App.Tests;

/// <summary>
/// The main scene as the app builds it with --xr off: keyboard and mouse but no simulator. The
/// panel must promise nothing that does not work, and the one thing it offers must work.
/// </summary>
public class NoXrSceneTests
{
    private static (Tolvy.World World, Keyboard Keyboard, Mouse Mouse) Build(bool xr)
    {
        var world = TestWorlds.Create();
        var keyboard = world.Input.AddDevice(new Keyboard());
        var mouse = world.Input.AddDevice(new Mouse());
        if (xr) Tolvy.XR.XRSimulator.Install(world);
        AppScenes.Build(world, new AppOptions { Xr = xr });
        return (world, keyboard, mouse);
    }

    /// <summary>
    /// A missing game, panel or text component ends in a null reference exception, which fails the
    /// test.
    /// </summary>
    private static string Panel(Tolvy.World world) =>
        world.FindFirst<SwordCombatGame>()!.instructions!.GetComponentInChildren<Text>()!.Value;

    [Fact]
    public void With_XR_on_the_panel_teaches_the_simulator_keys()
    {
        var (world, _, _) = Build(xr: true);
        Assert.Equal(MainScene.InstructionsText, Panel(world));
    }

    [Fact]
    public void With_XR_off_space_does_not_take_off_so_the_panel_offers_only_the_left_click_that_fires()
    {
        var (world, keyboard, mouse) = Build(xr: false);
        Assert.Equal(AppScenes.NoXrInstructions, Panel(world));
        Assert.DoesNotContain("Space", Panel(world));
        var flight = world.FindFirst<SwordBoardFlightController>()!;
        var swarm = world.FindFirst<SwordSwarmController>()!;
        int launches = 0;
        swarm.SwordLaunched += (_, _) => launches++;
        world.Step(1f / 60f);

        // Press and release each get a step of their own, so the scene sees the key both go down
        // and come up.
        keyboard[Key.Space].Set(true);
        world.Step(1f / 60f);
        keyboard[Key.Space].Set(false);
        world.Step(1f / 60f);
        Assert.False(flight.flying);

        mouse.Position.Set(new Vector2(640f, 400f));
        mouse.LeftButton.Set(true);
        world.Step(1f / 60f);
        mouse.LeftButton.Set(false);
        // Thirty steps are half a second of game time, enough for the single accepted volley to
        // launch its two or three swords.
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        Assert.Equal(1, swarm.acceptedVolleys);
        Assert.InRange(launches, 2, 3);
    }
}
