/*
 * Checks how a volley fired from a screen point picks its target. The camera casts a ray through
 * the pixel, the first hit that is not part of the ignored rider becomes the target, and a ray
 * that meets nothing aims 180 m out. Swords do not start at the camera, so each test rebuilds the
 * expected direction from the recorded launch origin to that target. Firing only queues the
 * volley; a step has to follow before there is a launch to read.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Input;
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace Feijian.Tests.SwordSwarm;

public class ScreenAimTests
{
    /// <summary>
    /// Puts the rider's body on the camera's axis, between camera and rock, so a centre shot has to
    /// pass through it. The aim camera is left unset, and after the first step the swarm is
    /// expected to have found the main camera itself.
    /// </summary>
    private static (SwarmRig Rig, Camera Camera) RigWithCamera(bool rock)
    {
        Transform? rider = null;
        var rig = SwarmRig.Create(swordCount: 20, configure: s =>
        {
            rider = s.ignoreCollisionRoot = s.World.CreateObject("Rider").Transform;
            var obj = s.World.CreateObject("Main Camera");
            obj.Transform.Position = new Vector3(0f, 0f, -5f);
            obj.AddComponent<Camera>();
        });
        rig.Sphere("Rider body", Vector3.Zero, 1f, rider);
        if (rock) rig.Sphere("Rock", new Vector3(0f, 0f, 50f), 2f);
        rig.Step(0.02f);
        return (rig, rig.World.Rendering.MainCamera!);
    }

    /// <summary>
    /// The rock has radius 2 around z = 50, so its near side is at z = 48. Without the rock the
    /// target is 180 m from the camera at z = -5, about z = 175. Had the rider counted, both cases
    /// would aim at z = -1.
    /// </summary>
    [Theory]
    [InlineData(true)]  // the first hit past the ignored rider: the rock's near side
    [InlineData(false)] // empty sky: 180 m along the camera ray
    public void Screen_volley_aims_through_the_camera(bool rock)
    {
        var (rig, camera) = RigWithCamera(rock);
        Assert.Same(camera, rig.Swarm.aimCamera);
        var centre = new Vector2(camera.PixelWidth / 2f, camera.PixelHeight / 2f);

        Assert.True(rig.Swarm.TryFireFromScreen(centre));
        rig.Step(0.001f);

        var launch = rig.Launches[0];
        var target = rock ? new Vector3(0f, 0f, 48f) : camera.ScreenPointToRay(centre).GetPoint(180f);
        var expected = Vector3.Normalize(target - launch.Origin);
        Assert.True(Vector3.Distance(expected, launch.Direction) < 1e-4f, $"{launch.Direction} vs {expected}");
    }

    /// <summary>
    /// The side camera looks along -X from x = 50, so a volley still aimed through it would fly in
    /// a clearly different direction.
    /// </summary>
    [Fact]
    public void Destroyed_aim_camera_gives_way_to_the_main_camera()
    {
        var (rig, main) = RigWithCamera(rock: false);
        var side = rig.World.CreateObject("Side camera");
        side.Transform.SetPositionAndRotation(new Vector3(50f, 0f, 0f), Rotation.LookRotation(Vec.Left, Vec.Up));
        rig.Swarm.aimCamera = side.AddComponent<Camera>();
        rig.World.Destroy(side);
        var centre = new Vector2(main.PixelWidth / 2f, main.PixelHeight / 2f);

        Assert.True(rig.Swarm.TryFireFromScreen(centre));
        rig.Step(0.001f);

        // The swarm also stores the replacement in its field, so the destroyed camera is no longer
        // referenced there.
        Assert.Same(main, rig.Swarm.aimCamera);
        var launch = rig.Launches[0];
        var expected = Vector3.Normalize(main.ScreenPointToRay(centre).GetPoint(180f) - launch.Origin);
        Assert.True(Vector3.Distance(expected, launch.Direction) < 1e-4f, $"{launch.Direction} vs {expected}");
    }

    /// <summary>
    /// A refusal leaves the count of accepted volleys untouched.
    /// </summary>
    [Fact]
    public void Screen_volley_without_any_camera_is_refused()
    {
        var rig = SwarmRig.Create(swordCount: 20);
        rig.Step(0.02f);
        Assert.False(rig.Swarm.TryFireFromScreen(Vector2.Zero));
        Assert.Equal(0, rig.Swarm.acceptedVolleys);
    }

    [Fact]
    public void Left_click_fires_through_the_clicked_pixel()
    {
        var (rig, camera) = RigWithCamera(rock: false);
        var mouse = rig.World.Input.AddDevice(new Mouse());
        // Three quarters of the way up the window: above the camera's axis.
        var click = new Vector2(camera.PixelWidth / 2f, camera.PixelHeight * 0.75f);
        mouse.Position.Set(click);
        mouse.LeftButton.Set(true);
        // One step reads the press, accepts the volley and launches its first sword.
        rig.Step(0.02f);

        Assert.Equal(1, rig.Swarm.inputClicks);
        Assert.Equal(1, rig.Swarm.acceptedVolleys);
        var ray = camera.ScreenPointToRay(click);
        Assert.True(ray.Direction.Y > 0f);
        var launch = rig.Launches[0];
        var expected = Vector3.Normalize(ray.GetPoint(180f) - launch.Origin);
        Assert.True(Vector3.Distance(expected, launch.Direction) < 1e-3f, $"{launch.Direction} vs {expected}");

        // Held down, the button fires no second volley; a new press counts again.
        rig.Swarm.fireCooldown = 0.01f;
        rig.Steps(3, 0.02f);
        Assert.Equal(1, rig.Swarm.inputClicks);
        mouse.LeftButton.Set(false);
        // The release gets a frame of its own, so the swarm sees the button up before it goes down
        // again.
        rig.Step(0.02f);
        mouse.LeftButton.Set(true);
        rig.Step(0.02f);
        Assert.Equal(2, rig.Swarm.inputClicks);
    }
}
