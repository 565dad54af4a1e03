/*
 * Plays the main scene with simulated keys and checks that hand models, avatar arms, rays and
 * flight input agree on what is tracked. One test follows a volley from a key press to the palm it
 * leaves, the other switches hand and head tracking off and on again. Both run the scene for a
 * quarter second before their first check, and both compare through the small helpers for shown
 * renderers and wrist distance.
 */
using System.Numerics;
using Feijian.Scenes;
using Tolvy;
using Tolvy.Input;
using Tolvy.Platform;
using Tolvy.Rendering;
using Tolvy.XR;

namespace Feijian.Tests.Scenes;

public class MainSceneHandsTests
{
    /// <summary>
    /// Needs every renderer on, so a false result means that at least one is off. An empty list
    /// counts as shown.
    /// </summary>
    private static bool Shown(XRControllerHandVisual hand) => hand.handRenderers!.TrueForAll(r => r.Enabled);

    /// <summary>
    /// Compares positions only, to within a thousandth of a unit; the wrist's rotation is not
    /// looked at.
    /// </summary>
    private static bool OnAvatar(XRControllerHandVisual hand) => Vector3.Distance(hand.wrist!.Position, hand.avatarWrist!.Position) < 1e-3f;

    [Fact]
    public void The_rider_stands_on_the_board_with_both_hands_on_the_controllers_and_a_volley_leaves_from_the_palm()
    {
        var p = new ScenePlayer();
        var s = p.Scene;
        var origins = new List<Vector3>();
        // Subscribed before the first step, so the list holds launches in order and origins[0] is
        // the first sword of the test.
        s.Swarm.SwordLaunched += (origin, _) => origins.Add(origin);
        p.Run(0.25f);

        // Each hand is paired with its own palm and emitter, so a left and right mix-up in the
        // wiring fails here.
        foreach (var (hand, palm, emitter) in new[] { (s.LeftHand, s.LeftPalm, s.Flight.leftHandEmitter), (s.RightHand, s.RightPalm, s.Flight.rightHandEmitter) })
        {
            Assert.True(hand.PoseValid && Shown(hand), hand.Name);
            Assert.True(OnAvatar(hand), $"{hand.Name} is off the avatar's wrist");
            Assert.True(palm.IsChildOf(hand.Transform), "the swords leave from the hand model's own palm");
            Assert.Same(palm, emitter);
        }
        Assert.True(s.AvatarTracking.HeadTracked && s.AvatarTracking.LeftTracked && s.AvatarTracking.RightTracked);
        Assert.Equal(1f, s.Avatar.Solver.PositionWeight);
        // The head sits under the camera and the feet stay on the blade.
        Assert.True(Vector3.Distance(s.Avatar.Head.Position, s.Camera.Transform.TransformPoint(RiderAvatarModel.HeadPivotFromEyes)) < 0.01f);
        foreach (var foot in new[] { s.Avatar.Solver.LeftFoot!, s.Avatar.Solver.RightFoot! })
        {
            // Taken in the board's own space, so the limits hold wherever the board is and however
            // it is tilted.
            var onBoard = s.Board.InverseTransformPoint(foot.Position);
            Assert.InRange(onBoard.Y, 0.02f, 0.08f);
            Assert.InRange(MathF.Abs(onBoard.X), 0f, 0.09f);
        }

        // Q: the left index finger curls and the volley leaves from the left palm.
        p.Keyboard[Key.Q].Set(true);
        // Ends once a launch is recorded, so origins[0] is compared with the palm as it stands
        // then, not after the further half second below.
        p.RunUntil(() => origins.Count > 0, 1f, "a sword leaving the left hand");
        Assert.Equal("Left", s.Flight.LastFiredHand);
        Assert.True(Vector3.Distance(origins[0], s.LeftPalm.Position) < 0.05f, $"the sword left from {origins[0]}, the palm is at {s.LeftPalm.Position}");
        p.Run(0.5f);
        Assert.True(s.LeftFingers.TriggerCurl > 0.95f);
        Assert.Equal(0f, s.RightFingers.TriggerCurl);
        p.Keyboard[Key.Q].Set(false);
        Assert.Equal(0, p.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void The_tracking_keys_hide_a_lost_hand_let_its_arm_go_and_a_lost_head_lets_the_whole_body_go()
    {
        var p = new ScenePlayer();
        var s = p.Scene;
        var ik = s.Avatar.Solver;
        p.Run(0.25f);

        // Each pass ends with tracking restored, so the second hand is also lost from a state
        // where both are tracked.
        foreach (var key in new[] { XRSimulatorBindings.ToggleLeftTracking, XRSimulatorBindings.ToggleRightTracking })
        {
            bool left = key == XRSimulatorBindings.ToggleLeftTracking;
            var (lost, kept) = left ? (s.LeftHand, s.RightHand) : (s.RightHand, s.LeftHand);
            var (lostRay, keptRay) = left ? (RayLine(s.LeftRay), RayLine(s.RightRay)) : (RayLine(s.RightRay), RayLine(s.LeftRay));
            p.Tap(key);
            Assert.False(lost.PoseValid || Shown(lost));
            // The lost hand's ray hides with it instead of hanging where the controller froze.
            Assert.False(lostRay.Enabled);
            Assert.True(keptRay.Enabled);
            Assert.True(Shown(kept) && OnAvatar(kept));
            // Only the lost side's arm weight drops: with the left key, left reads 0 and right
            // stays at 1.
            Assert.Equal(0f, left ? ik.LeftArmPositionWeight : ik.RightArmPositionWeight);
            Assert.Equal(1f, left ? ik.RightArmPositionWeight : ik.LeftArmPositionWeight);
            Assert.False(left ? s.Flight.LeftTracked : s.Flight.RightTracked);

            p.Tap(key);
            Assert.True(lost.PoseValid && Shown(lost) && OnAvatar(lost));
            Assert.True(lostRay.Enabled);
            Assert.Equal(1f, left ? ik.LeftArmPositionWeight : ik.RightArmPositionWeight);
        }

        p.Tap(XRSimulatorBindings.ToggleHeadTracking);
        Assert.False(s.AvatarTracking.HeadTracked);
        // A lost head takes the solver's overall weight to 0 while both hand models stay shown, so
        // the wrists part from them.
        Assert.Equal(0f, ik.PositionWeight);
        Assert.True(Shown(s.LeftHand) && Shown(s.RightHand));
        // Let go, the arms hang in their rest pose, away from the hands held out ahead.
        Assert.False(OnAvatar(s.LeftHand) || OnAvatar(s.RightHand));

        p.Tap(XRSimulatorBindings.ToggleHeadTracking);
        Assert.Equal(1f, ik.PositionWeight);
        Assert.True(OnAvatar(s.LeftHand) && OnAvatar(s.RightHand));
    }

    private static LineRenderer RayLine(RayInteractor ray) => ray.SceneObject.GetComponent<LineRenderer>()!;
}
