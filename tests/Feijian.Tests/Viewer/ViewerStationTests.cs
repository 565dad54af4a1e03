/*
 * Checks how the viewer moves its rig between fixed stations, and which input may make it do so.
 * Each test builds a ViewerRig, then either calls the viewer's methods directly or sets mouse,
 * keyboard, controller or head values and runs frames with Step. Results are read from the
 * viewer's fields and from the transforms of rig and camera. The rig carries the station's
 * position and a level heading while the camera keeps its own local rotation, so the two are
 * checked apart.
 */
using System.Numerics;
using Tessavin;
using Tolvy;
using Tolvy.Input;
using Tolvy.Mathematics;

namespace Feijian.Tests.Viewer;

public class ViewerStationTests
{
    /// <summary>
    /// The fourth call comes back to station 0 and the fifth to station 1, so the index has to wrap
    /// after four stations.
    /// </summary>
    [Theory]
    [InlineData(1, 1, -265f, 185f, -80f)]
    [InlineData(2, 2, 235f, 205f, 170f)]
    [InlineData(3, 3, 0f, 110f, -190f)]
    [InlineData(4, 0, 0f, 135f, -600f)]
    [InlineData(5, 1, -265f, 185f, -80f)]
    public void Each_view_step_moves_the_rig_to_the_next_station_facing_the_focus_level(int calls, int station, float x, float y, float z)
    {
        var rig = new ViewerRig();
        rig.Step();
        // Mouse look first: 30 degrees right, and 12 down from the starting -2.
        rig.Mouse.RightButton.Set(true);
        // These deltas work out at 0.12 degrees per unit: 250 gives yaw 30, and -100 takes pitch
        // from -2 to 10.
        rig.Mouse.Delta.Set(new Vector2(250f, -100f));
        rig.Step();
        Assert.Equal(30f, rig.Viewer.Yaw, 3);

        for (int i = 0; i < calls; i++) rig.Viewer.NextView();

        var position = new Vector3(x, y, z);
        Assert.Equal(station, rig.Viewer.viewpoint);
        Assert.Equal(position, rig.Rig.Position);
        // Y is dropped before normalising: a station's height above the focus must not tilt the
        // rig, only its heading comes from the focus.
        var toFocus = TessavinViewer.StationFocus - position;
        var level = Vector3.Normalize(new Vector3(toFocus.X, 0f, toFocus.Z));
        MathAssert.Near(level, rig.Rig.Forward, 1e-4f);
        MathAssert.Near(Vector3.UnitY, rig.Rig.Up, 1e-4f);
        // The camera keeps its own turn; only the mouse-look heading starts again.
        MathAssert.SameRotation(Rotation.Euler(10f, 30f, 0f), rig.Camera.Transform.LocalRotation, 1e-3f);
        Assert.Equal(0f, rig.Viewer.Yaw);
        Assert.Equal(10f, rig.Viewer.Pitch, 3);
    }

    [Fact]
    public void The_right_primary_button_changes_view_once_per_press()
    {
        var rig = new ViewerRig(headset: true);
        rig.Step();

        rig.Right!.PrimaryButton.Set(true);
        // The button stays down through this whole call yet counts once. It has to be released
        // before the next press can move the viewpoint on to 2.
        rig.Step(20);
        Assert.Equal(1, rig.Viewer.viewpoint);
        rig.Right.PrimaryButton.Set(false);
        rig.Step();
        rig.Press(rig.Right.PrimaryButton);

        Assert.Equal(2, rig.Viewer.viewpoint);
        Assert.Equal(1, rig.Viewer.quality);
    }

    [Fact]
    public void Primary_and_secondary_together_count_as_a_view_change()
    {
        var rig = new ViewerRig(headset: true);
        rig.Step();

        rig.Press(rig.Right!.PrimaryButton, rig.Right.SecondaryButton);

        Assert.Equal(1, rig.Viewer.viewpoint);
        // Quality stays at 1, so the pair is taken as one view command and not as two separate
        // ones.
        Assert.Equal(1, rig.Viewer.quality);
    }

    [Fact]
    public void A_view_step_from_the_gallery_first_returns_to_the_main_scene_with_one_record()
    {
        var rig = new ViewerRig(forms: 3);
        rig.Step();
        var start = rig.Rig.Position;
        var view = Rotation.Euler(-10f, 20f, 0f);
        // Set before the gallery is entered, because this is the turn that leaving it has to put
        // back.
        rig.Camera.Transform.LocalRotation = view;
        rig.Viewer.NextCloudForm();
        rig.Viewer.NextCloudForm();

        rig.Viewer.NextView();

        // The whole list is compared, so a second "-1" record on the way out would fail here.
        Assert.Equal(["TESSAVIN_FORM 0", "TESSAVIN_FORM 1", "TESSAVIN_FORM -1"], rig.FormRecords());
        Assert.Equal(-1, rig.Viewer.cloudForm);
        Assert.All(rig.Forms!, f => Assert.False(f.ActiveSelf));
        Assert.All(rig.Environment, r => Assert.True(r.Enabled));
        // Back on the main scene with the camera as it was, then on to the next station.
        MathAssert.SameRotation(view, rig.Camera.Transform.LocalRotation, 1e-3f);
        Assert.Equal(rig.Viewer.Stations[1], rig.Rig.Position);
        // Rules out a pass in which station 1 merely lies where the rig began.
        Assert.NotEqual(start, rig.Rig.Position);
    }

    [Fact]
    public void With_a_headset_the_keyboard_view_and_preset_keys_do_nothing()
    {
        var rig = new ViewerRig(headset: true);
        rig.Step();
        var start = rig.Rig.Position;

        rig.Press(Key.Tab);
        rig.Press(Key.Digit3);
        // W stays held through the frames that follow, so slow drift would show as well as a
        // single jump.
        rig.Keyboard[Key.W].Set(true);
        rig.Step(10);

        Assert.Equal(0, rig.Viewer.viewpoint);
        Assert.Equal(1, rig.Viewer.quality);
        Assert.Equal(start, rig.Rig.Position);
    }

    [Fact]
    public void The_head_pose_reaches_the_camera_in_the_frame_and_again_before_rendering()
    {
        var rig = new ViewerRig(headset: true);
        var probe = rig.World.CreateObject("Late probe").AddComponent<LateCameraProbe>();
        probe.camera = rig.Camera.Transform;
        var pose = new Vector3(0.1f, 1.6f, -0.2f);
        var turn = Rotation.Euler(5f, -40f, 0f);
        rig.Head!.DevicePosition.Set(pose);
        rig.Head.DeviceRotation.Set(turn);
        rig.Step();
        // Already there in the frame's late phase, not only when it is drawn.
        Assert.Equal(pose, probe.position);
        MathAssert.SameRotation(turn, probe.rotation, 1e-4f);

        // A late change to the camera (the gallery's) is overwritten by the head before the frame is drawn.
        var drawn = Quaternion.Identity;
        // drawn starts as identity, which differs from turn, so the check below also fails if this
        // callback never runs.
        rig.World.SubscribeBeforeRender(() => drawn = rig.Camera.Transform.LocalRotation);
        rig.Keyboard[Key.F].Set(true);
        rig.Step();
        Assert.Equal(0, rig.Viewer.cloudForm);
        MathAssert.SameRotation(turn, drawn, 1e-4f);
    }

    // Reads the camera late in the frame, after the viewer's per-frame step and before rendering.
    private sealed class LateCameraProbe : Behaviour
    {
        /// <summary>
        /// Must be set before the first frame, since OnLateFrame reads it without a null check.
        /// </summary>
        public Transform? camera;
        public Vector3 position;
        public Quaternion rotation;

        protected override void OnLateFrame()
        {
            position = camera!.LocalPosition;
            rotation = camera.LocalRotation;
        }
    }
}
