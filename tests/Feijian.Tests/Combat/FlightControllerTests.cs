/*
 * Checks how the flight controller turns triggers, stick, toggle and tracking into sword volleys
 * and movement of the rig. The tests set raw control values on the rig, advance it by frames and
 * read the counters and speeds that the controller exposes. Values are seen once per step, so a
 * press or a release needs a step of its own; Trigger does both parts in one call. A fresh press
 * is needed for each action, and much of the code here checks what does and does not count as one.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;

namespace Feijian.Tests.Combat;

public class FlightControllerTests
{
    private const float Frame = CombatRig.Frame;

    /// <summary>The rig after its first frame; swarm volleys are accepted as fast as the triggers allow unless told otherwise.</summary>
    private static CombatRig Ready(float fireCooldown = 0.01f, Action<CombatRig>? configure = null)
    {
        var rig = CombatRig.Create(r =>
        {
            r.Swarm.fireCooldown = fireCooldown;
            configure?.Invoke(r);
        });
        rig.Step();
        return rig;
    }

    /// <summary>
    /// Sets one trigger and runs one frame, so each call is exactly one reading. Two triggers that
    /// must change in the same frame have to be set directly, followed by a single step.
    /// </summary>
    private static void Trigger(CombatRig rig, float value, bool left = false)
    {
        (left ? rig.Left : rig.Right).Trigger.Set(value);
        rig.Step();
    }

    /// <summary>
    /// A press counts from 0.65 and a release from 0.35. In the first row 0.5 and 0.36 stay above
    /// the release level, so the later 1 and 0.9 are the same press. In the last row 0.64 never
    /// reaches the press level.
    /// </summary>
    [Theory]
    // A press, held between the thresholds, pressed again without a release: one volley.
    [InlineData(new[] { 0f, 1f, 0.5f, 1f, 0.36f, 0.9f }, 1)]
    // Down to the release threshold re-arms.
    [InlineData(new[] { 0f, 1f, 0.35f, 0.65f }, 2)]
    [InlineData(new[] { 0f, 0.64f, 0.2f, 0.64f }, 0)]
    public void A_trigger_fires_once_per_press_through_its_hysteresis(float[] values, int volleys)
    {
        var rig = Ready();
        foreach (float v in values) Trigger(rig, v);
        Assert.Equal(volleys, rig.Flight.AcceptedTriggerVolleys);
        if (volleys > 0) Assert.Equal("Right", rig.Flight.LastFiredHand);
        else Assert.Null(rig.Flight.LastFiredHand);
    }

    [Fact]
    public void A_trigger_held_from_the_start_is_not_armed_until_released()
    {
        // Built without Ready, so that the very first frame already reads the trigger as held.
        var rig = CombatRig.Create(r => r.Swarm.fireCooldown = 0.01f);
        rig.Right.Trigger.Set(1f);
        rig.Steps(5);
        Assert.Equal(0, rig.Flight.AcceptedTriggerVolleys);
        Trigger(rig, 0.1f);
        Trigger(rig, 1f);
        Assert.Equal(1, rig.Flight.AcceptedTriggerVolleys);
    }

    [Fact]
    public void A_trigger_held_through_lost_tracking_needs_a_release_in_a_tracked_frame()
    {
        var rig = Ready();
        // This arms the trigger, yet the press below must not fire: losing tracking takes the
        // arming away, and it does not come back with tracking while the trigger is held.
        Trigger(rig, 0f);
        rig.Right.Trigger.Set(1f);
        // A state of 2 is treated as not tracked here, just like 0 below; 3 is the value under
        // which presses count.
        rig.Right.TrackingState.Set(2);
        rig.Steps(3);
        rig.Right.TrackingState.Set(3);
        rig.Steps(3);
        Assert.Equal(0, rig.Flight.AcceptedTriggerVolleys);

        // Released only while untracked: still not armed.
        rig.Right.TrackingState.Set(0);
        Trigger(rig, 0f);
        rig.Right.TrackingState.Set(3);
        Trigger(rig, 1f);
        Assert.Equal(0, rig.Flight.AcceptedTriggerVolleys);

        // Now the release is seen in a tracked frame, which arms the trigger, and the next press
        // fires.
        Trigger(rig, 0f);
        Trigger(rig, 1f);
        Assert.Equal(1, rig.Flight.AcceptedTriggerVolleys);
    }

    [Fact]
    public void A_refused_press_counts_nowhere_and_the_trigger_must_be_released_first()
    {
        var rig = Ready(fireCooldown: 1.5f);
        Trigger(rig, 0f);
        Trigger(rig, 1f);
        Assert.Equal(1, rig.Flight.AcceptedTriggerVolleys);
        Vector3 firstOrigin = rig.Flight.LastAimOrigin;

        // This press comes two frames after the first, well within the 1.5 s cooldown, so the
        // swarm refuses it.
        Trigger(rig, 0f);
        Trigger(rig, 1f);
        Assert.Equal(1, rig.Flight.AcceptedTriggerVolleys);
        // Held past the cooldown: the refused press stays spent.
        rig.Run(2f);
        Assert.Equal(1, rig.Flight.AcceptedTriggerVolleys);
        // An unchanged origin shows that a refused press does not overwrite the aim of the last
        // accepted volley.
        Assert.Equal(firstOrigin, rig.Flight.LastAimOrigin);

        Trigger(rig, 0f);
        Trigger(rig, 1f);
        Assert.Equal(2, rig.Flight.AcceptedTriggerVolleys);
    }

    [Fact]
    public void Both_triggers_in_one_frame_try_the_left_hand_first()
    {
        var rig = Ready(fireCooldown: 1.5f);
        // Both hands must be armed first, each by a released reading, or the test would not show
        // which one is preferred.
        Trigger(rig, 0f);
        Trigger(rig, 0f, left: true);
        rig.Left.Trigger.Set(1f);
        rig.Right.Trigger.Set(1f);
        rig.Step();
        // The left volley starts the cooldown, so the right hand's try in the same frame is
        // refused and the count stays at 1.
        Assert.Equal(1, rig.Flight.AcceptedTriggerVolleys);
        Assert.Equal("Left", rig.Flight.LastFiredHand);
        // The origin comes from the palm, but the direction comes from the controller's pose.
        Assert.Equal(rig.LeftPalm.Position, rig.Flight.LastAimOrigin);
        Assert.Equal(rig.LeftPose.Transform.Forward, rig.Flight.LastAimDirection);
    }

    [Fact]
    public void Without_a_palm_the_controller_is_the_emitter_and_without_a_swarm_a_press_is_spent()
    {
        var rig = Ready(configure: r => r.Flight.rightHandEmitter = null);
        Trigger(rig, 0f);
        Trigger(rig, 1f);
        Assert.Equal(rig.RightPose.Transform.Position, rig.Flight.LastAimOrigin);

        // The press is used up although nothing can take it. Giving the swarm back while the
        // trigger is still held must not fire it late, so the count stays at the one earlier
        // volley.
        rig.Flight.swordSwarm = null;
        Trigger(rig, 0f);
        Trigger(rig, 1f);
        rig.Flight.swordSwarm = rig.Swarm;
        rig.Steps(2);
        Assert.Equal(1, rig.Flight.AcceptedTriggerVolleys);
    }

    [Fact]
    public void The_toggle_flips_flight_once_per_fresh_press()
    {
        var rig = Ready();
        // Held for ten frames, the button must flip flight only on the first.
        rig.Right.PrimaryButton.Set(true);
        rig.Steps(10);
        Assert.True(rig.Flight.flying);
        Assert.Equal(1, rig.Flight.FlightToggleCount);
        rig.Right.PrimaryButton.Set(false);
        rig.Step();
        rig.PressToggle();
        Assert.False(rig.Flight.flying);
        Assert.Equal(2, rig.Flight.FlightToggleCount);
    }

    [Fact]
    public void A_toggle_pressed_while_untracked_and_held_into_tracking_does_nothing_until_pressed_again()
    {
        var rig = Ready();
        rig.Right.TrackingState.Set(0);
        rig.Right.PrimaryButton.Set(true);
        rig.Steps(2);
        rig.Right.TrackingState.Set(3);
        rig.Steps(5);
        Assert.False(rig.Flight.flying);
        // The release is read in a tracked frame, so the next press counts as fresh.
        rig.Right.PrimaryButton.Set(false);
        rig.Step();
        rig.PressToggle();
        Assert.True(rig.Flight.flying);
    }

    [Fact]
    public void Flight_cruises_forward_and_stops_at_once_when_switched_off()
    {
        var rig = Ready();
        rig.PressToggle();
        rig.Run(2f - 2 * Frame);
        Assert.Equal(8f, rig.Flight.CurrentForwardSpeed, 2);
        // Gaining 4 m/s² for about 2 s covers roughly 0.5 × 4 × 2² = 8 m, so 5 m leaves room for
        // rounding by frames.
        Assert.True(rig.Rider.Transform.Position.Z > 5f);

        // The button is set by hand and stepped once so that the speeds are read in the very frame
        // that switches flight off; they must be zero without slowing down.
        rig.Right.PrimaryButton.Set(true);
        rig.Step();
        Assert.False(rig.Flight.flying);
        Assert.Equal(0f, rig.Flight.CurrentForwardSpeed);
        Assert.Equal(0f, rig.Flight.CurrentVerticalSpeed);
        Assert.Equal(0f, rig.Flight.TurnInput);
        rig.Right.PrimaryButton.Set(false);
        rig.Step();

        // The next flight starts from rest: 8 m/s after 2 s at 4 m/s².
        rig.PressToggle();
        rig.Run(1f);
        Assert.InRange(rig.Flight.CurrentForwardSpeed, 3.9f, 4.2f);
    }

    [Fact]
    public void Losing_head_tracking_stops_the_rig_and_the_board_eases_back_to_rest()
    {
        var rig = Ready();
        Quaternion rest = rig.Board.LocalRotation;
        rig.PressToggle();
        rig.Left.Thumbstick.Set(new Vector2(1f, 0f));
        rig.Run(1f);
        // The turn has banked the board, which gives it something to ease back from once tracking
        // is lost.
        Assert.True(Rotation.Angle(rest, rig.Board.LocalRotation) > 5f);

        rig.Head.TrackingState.Set(1);
        rig.Step();
        Vector3 stoppedAt = rig.Rider.Transform.Position;
        Assert.Equal(0f, rig.Flight.CurrentForwardSpeed);
        rig.Run(2f);
        // Exact equality, as the rig may not drift at all while the head is untracked. Flight
        // itself stays switched on, so losing tracking only halts the movement.
        Assert.Equal(stoppedAt, rig.Rider.Transform.Position);
        Assert.True(Rotation.Angle(rest, rig.Board.LocalRotation) < 0.1f);
        Assert.True(rig.Flight.flying);
    }

    [Fact]
    public void An_untracked_left_controller_reads_no_stick_but_the_cruise_goes_on()
    {
        var rig = Ready();
        rig.PressToggle();
        // Sideways turns and a stick pulled back climbs, so this asks for both at once. The climb
        // is limited to 4 m/s.
        rig.Left.Thumbstick.Set(new Vector2(1f, -1f));
        rig.Run(2.5f);
        Assert.True(rig.Flight.TurnInput > 0.9f);
        Assert.True(rig.Flight.CurrentVerticalSpeed > 3.9f);

        rig.Left.TrackingState.Set(0);
        rig.Run(2f);
        // The turn fades smoothly and only nears zero, while the vertical speed reaches it
        // exactly; hence the two kinds of check.
        Assert.True(rig.Flight.TurnInput < 0.01f);
        Assert.Equal(0f, rig.Flight.CurrentVerticalSpeed);
        Assert.Equal(8f, rig.Flight.CurrentForwardSpeed);
    }

    [Fact]
    public void A_long_frame_moves_the_rig_as_01_s_would()
    {
        // At this acceleration the 8 m/s cruise is reached almost at once, so the measured frame
        // runs at constant speed.
        var rig = Ready(configure: r => r.Flight.forwardAcceleration = 1000f);
        rig.PressToggle();
        rig.Steps(3);
        Vector3 before = rig.Rider.Transform.Position;
        rig.Step(0.25f);
        // The 0.25 s frame counts as 0.1 s: 8 × 0.1 = 0.8 m, where the full time would give 2 m.
        Assert.Equal(0.8f, Vector3.Distance(before, rig.Rider.Transform.Position), 4);
    }

    [Fact]
    public void Pushing_the_stick_forward_dives()
    {
        var rig = Ready();
        rig.PressToggle();
        rig.Left.Thumbstick.Set(new Vector2(0f, 1f));
        rig.Step();
        Assert.Equal(-1f, rig.Flight.VerticalInput);
        // The vertical speed changes by 6 m/s² from rest, so one frame gives -6 × Frame. The limit
        // of -4 is reached after about 0.67 s, within the run below.
        Assert.Equal(-6f * Frame, rig.Flight.CurrentVerticalSpeed, 4);
        rig.Run(1f);
        Assert.Equal(-4f, rig.Flight.CurrentVerticalSpeed);
    }

    [Fact]
    public void A_right_stick_turns_the_heading_right_about_the_board_and_lowers_the_boards_right_side()
    {
        // Without forward speed, turning is the only thing that can move the rig, so the board's
        // position can be compared.
        var rig = Ready(configure: r => r.Flight.forwardSpeed = 0f);
        rig.PressToggle();
        Vector3 board = rig.Board.Position;
        rig.Left.Thumbstick.Set(new Vector2(1f, 0f));
        rig.Run(2f);

        Vector3 forward = rig.Rider.Transform.Forward;
        Assert.True(forward.X > 0.3f, $"heading {forward}");
        // The rig turns about the board, so the board must keep its place on the ground plane
        // while the heading changes.
        Assert.Equal(board.X, rig.Board.Position.X, 3);
        Assert.Equal(board.Z, rig.Board.Position.Z, 3);
        // The rider stays upright; only the board banks, which shows as its right vector pointing
        // below the horizon.
        Assert.True(Vec.Angle(Vec.Up, rig.Rider.Transform.Up) < 0.01f);
        Assert.True(rig.Board.Right.Y < -0.15f, $"board right {rig.Board.Right}");
        Assert.True(rig.Flight.TurnInput > 0.99f);
    }

    /// <summary>
    /// A release level at or above the press is set to 0.01 below it: 0.7 against 0.65 becomes
    /// 0.64. A press of 1.5 is first limited to 1, which gives 0.99, and 0.3 is already low enough
    /// to stay.
    /// </summary>
    [Theory]
    [InlineData(0.65f, 0.7f, 0.64f)]
    [InlineData(1.5f, 1.2f, 0.99f)] // press first kept at 1, release then below it
    [InlineData(0.65f, 0.3f, 0.3f)]
    public void Editing_the_release_threshold_keeps_it_just_below_the_press(float press, float release, float kept)
    {
        var rig = Ready();
        rig.Flight.triggerPressThreshold = press;
        rig.Flight.triggerReleaseThreshold = release;
        rig.Flight.NotifySettingsEdited();
        Assert.Equal(kept, rig.Flight.triggerReleaseThreshold, 5);
    }

    [Fact]
    public void Switching_off_stops_the_actions_and_rests_the_board_and_switching_on_resets_the_input_state()
    {
        var rig = Ready();
        rig.PressToggle();
        rig.Left.Thumbstick.Set(new Vector2(1f, 0f));
        rig.Run(1f);
        // Arms the trigger, then leaves it at 0.5, between the two thresholds. Without the reset
        // at enable, the later rise to 1 would fire.
        Trigger(rig, 0f);
        rig.Right.Trigger.Set(0.5f);
        rig.Step();

        rig.Flight.Enabled = false;
        Assert.False(rig.LeftStick.Enabled || rig.LeftTrigger.Enabled || rig.RightTrigger.Enabled || rig.Toggle.Enabled);
        // No step has run since the switch-off, so the board is put to rest at once here instead
        // of easing back.
        Assert.Equal(Quaternion.Identity, rig.Board.LocalRotation);

        // A new rest pose is recorded at enable; flight stays as it was.
        Quaternion tilted = Rotation.Euler(0f, 10f, 0f);
        rig.Board.LocalRotation = tilted;
        rig.Flight.Enabled = true;
        Assert.True(rig.LeftStick.Enabled && rig.Toggle.Enabled);
        Assert.True(rig.Flight.flying);
        Assert.Equal(0f, rig.Flight.CurrentForwardSpeed);

        // The half-made press was forgotten: rising to 1 does not fire until a release.
        rig.Left.Thumbstick.Set(Vector2.Zero);
        // The trigger goes straight from 0.5 to 1 with no release after enabling, so it must stay
        // unarmed.
        Trigger(rig, 1f);
        Assert.Equal(0, rig.Flight.AcceptedTriggerVolleys);
        // With flight off the board eases to its rest pose, and ending at the tilt shows that the
        // pose recorded at enable replaced the first one.
        rig.Flight.flying = false;
        rig.Run(1f);
        Assert.True(Rotation.Angle(tilted, rig.Board.LocalRotation) < 0.1f);
    }
}
