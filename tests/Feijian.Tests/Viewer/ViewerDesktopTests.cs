/*
 * Drives the viewer with a simulated keyboard and mouse and checks where the rig and the camera
 * end up. Each test takes one frame first, then sets controls through ViewerRig and steps at 1/72
 * s a frame, so 72 frames make a second. Keys move the rig, while mouse look with the right button
 * held turns the camera's local rotation through the viewer's Yaw and Pitch. Movement follows the
 * rig's and the camera's rotations combined.
 */
using System.Numerics;
using Tolvy.Input;
using Tolvy.Mathematics;

namespace Feijian.Tests.Viewer;

public class ViewerDesktopTests
{
    /// <summary>
    /// Each axis gets the full 30 m/s on its own, so W and D give 30 on both x and z, and opposite
    /// keys cancel to 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 0f, 30f)]
    [InlineData(new[] { Key.S }, 0f, 0f, -30f)]
    [InlineData(new[] { Key.W, Key.D }, 30f, 0f, 30f)]
    [InlineData(new[] { Key.A, Key.Q }, -30f, -30f, 0f)]
    [InlineData(new[] { Key.W, Key.D, Key.E }, 30f, 30f, 30f)]
    [InlineData(new[] { Key.W, Key.S }, 0f, 0f, 0f)]
    public void Held_keys_move_the_rig_30_metres_a_second_along_each_camera_axis_without_normalising(Key[] keys, float x, float y, float z)
    {
        var rig = new ViewerRig();
        rig.Step();
        var start = rig.Rig.Position;

        foreach (var k in keys) rig.Keyboard[k].Set(true);
        rig.Step(72);

        // One second: 72 frames of 1/72 s with the keys down.
        var moved = rig.Rig.Position - start;
        MathAssert.Near(new Vector3(x, y, z), moved, 0.05f);
    }

    /// <summary>
    /// Two axes at 30 give sqrt(900 + 900) = 42.43 m. At time scale 0.5 the same 72 frames hold
    /// half a second of game time, hence 21.21 m.
    /// </summary>
    [Theory]
    [InlineData(1f, 42.43f)]
    [InlineData(0.5f, 21.21f)]
    public void W_and_D_together_move_at_about_42_metres_a_second_of_game_time(float timeScale, float metres)
    {
        var rig = new ViewerRig();
        rig.Step();
        rig.World.Time.TimeScale = timeScale;
        var start = rig.Rig.Position;
        rig.Keyboard[Key.W].Set(true);
        rig.Keyboard[Key.D].Set(true);

        rig.Step(72);

        MathAssert.Near(metres, Vector3.Distance(start, rig.Rig.Position), 0.05f);
    }

    [Fact]
    public void W_follows_where_the_camera_looks_pitch_included()
    {
        var rig = new ViewerRig();
        rig.Step();
        // The yaw sits on the rig and the pitch on the camera, so W must follow both: 30 cos 30 =
        // 25.98 m along x and 30 sin 30 = 15 m up.
        rig.Rig.Rotation = Rotation.Euler(0f, 90f, 0f);
        rig.Camera.Transform.LocalRotation = Rotation.Euler(-30f, 0f, 0f);
        var start = rig.Rig.Position;

        rig.Keyboard[Key.W].Set(true);
        rig.Step(72);

        // Facing +x and looking 30 degrees up.
        MathAssert.Near(new Vector3(30f * MathF.Cos(MathF.PI / 6f), 15f, 0f), rig.Rig.Position - start, 0.05f);
    }

    /// <summary>
    /// Pitch starts at -2 and falls as the mouse goes up: 50 pixels take off 6 degrees and give -8.
    /// A move of -1000 pixels would give -2 + 120 = 118 and is held at 80.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 12f, -2f)]
    [InlineData(-50f, 50f, -6f, -8f)]
    [InlineData(0f, -1000f, 0f, 80f)]
    [InlineData(0f, 1000f, 0f, -80f)]
    public void Right_mouse_look_turns_012_degrees_a_pixel_and_keeps_pitch_within_80(float dx, float dy, float yaw, float pitch)
    {
        var rig = new ViewerRig();
        rig.Step();

        rig.Mouse.RightButton.Set(true);
        rig.Mouse.Delta.Set(new Vector2(dx, dy));
        rig.Step();

        Assert.Equal(yaw, rig.Viewer.Yaw, 3);
        Assert.Equal(pitch, rig.Viewer.Pitch, 3);
        MathAssert.SameRotation(Rotation.Euler(pitch, yaw, 0f), rig.Camera.Transform.LocalRotation, 1e-3f);
    }

    [Fact]
    public void Pitch_stays_within_80_degrees_over_many_moves()
    {
        var rig = new ViewerRig();
        rig.Step();
        rig.Mouse.RightButton.Set(true);
        for (int i = 0; i < 40; i++)
        {
            rig.Mouse.Delta.Set(new Vector2(7f, i < 20 ? -90f : 90f));
            rig.Step();
            Assert.InRange(rig.Viewer.Pitch, -80f, 80f);
        }
        // The limit holds for the stored pitch, not just the displayed one. Unlimited, 20 moves of
        // +10.8 degrees and 20 of -10.8 would cancel back to -2; limited, the second half starts
        // at 80 and reaches -80 after 15 moves.
        Assert.Equal(-80f, rig.Viewer.Pitch, 3);
    }

    [Fact]
    public void Mouse_movement_without_the_right_button_turns_nothing()
    {
        var rig = new ViewerRig();
        rig.Step();
        var before = rig.Camera.Transform.LocalRotation;

        rig.Mouse.Delta.Set(new Vector2(300f, 200f));
        rig.Step();

        Assert.Equal(before, rig.Camera.Transform.LocalRotation);
        Assert.Equal(-2f, rig.Viewer.Pitch);
    }

    [Fact]
    public void Tab_changes_view_and_Escape_quits()
    {
        var rig = new ViewerRig();
        rig.Step();

        rig.Press(Key.Tab);
        Assert.Equal(1, rig.Viewer.viewpoint);
        Assert.Equal(rig.Viewer.Stations[1], rig.Rig.Position);
        Assert.False(rig.World.Application.QuitRequested);

        rig.Press(Key.Escape);
        Assert.True(rig.World.Application.QuitRequested);
        Assert.Equal(0, rig.World.Application.ExitCode);
    }
}
