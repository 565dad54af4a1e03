/*
 * Checks how a TrackedPoseSource copies a device pose to its object, and when TrackedPose calls
 * that source tracked. Fixture wires a right controller to a source through three input actions.
 * Its Track method writes device values and steps the world once, after which the tests read the
 * transform or ask TrackedPose. Bit 1 of the tracking state stands for position and bit 2 for
 * rotation.
 */
using System.Numerics;
using Tolvy.Input;
using Tolvy.XR;

namespace Tolvy.Tests.XR;

public class TrackedPoseTests
{
    private const float Frame = 1f / 72f;

    // A right controller under a tracking-space object, its pose source wired through three actions.
    private sealed class Fixture
    {
        public readonly World World = TestWorlds.Create();
        public readonly XRController Controller;
        public readonly InputAction Position, Rotation, State;
        public readonly TrackedPoseSource Source;
        public readonly SceneObject Rig;

        public Fixture()
        {
            Controller = World.Input.AddDevice(new XRController("Right", InputUsages.RightHand));
            Position = World.Input.CreateAction("Position", InputActionType.Value, "<XRController>{RightHand}/devicePosition");
            Rotation = World.Input.CreateAction("Rotation", InputActionType.Value, "<XRController>{RightHand}/deviceRotation");
            State = World.Input.CreateAction("State", InputActionType.Value, "<XRController>{RightHand}/trackingState");
            Rig = World.CreateObject("Rig");
            var hand = World.CreateObject("Hand", Rig.Transform);
            // The object stays inactive while the source is wired, so the source first becomes
            // active with its three references in place. Added to an active object, it would come
            // alive before it had any actions.
            hand.SetActive(false);
            Source = hand.AddComponent<TrackedPoseSource>();
            Source.positionAction = new InputActionReference(Position);
            Source.rotationAction = new InputActionReference(Rotation);
            Source.trackingStateAction = new InputActionReference(State);
            hand.SetActive(true);
        }

        /// <summary>
        /// Device values reach the actions and the source through a step, so the pose can be read
        /// as soon as this returns.
        /// </summary>
        public void Track(int state, Vector3 position, Quaternion rotation)
        {
            Controller.TrackingState.Set(state);
            Controller.DevicePosition.Set(position);
            Controller.DeviceRotation.Set(rotation);
            World.Step(Frame);
        }
    }

    /// <summary>
    /// The accepted states contain 1 + 2 along with any higher bits: 7 is 4 + 2 + 1. Of the refused
    /// ones, 5 (4 + 1) lacks rotation, 6 (4 + 2) lacks position and 60 (32 + 16 + 8 + 4) lacks
    /// both, so neither a plain "not zero" nor "at least 3" test would do.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(7, true)]
    [InlineData(15, true)]
    [InlineData(63, true)]
    [InlineData(0x7FFF_FFFF, true)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    [InlineData(60, false)]
    public void Tracked_needs_both_the_position_and_the_rotation_bit_whatever_the_others(int state, bool tracked)
    {
        var f = new Fixture();
        f.Track(state, Vector3.One, Quaternion.Identity);
        // The same answer is expected by two routes: from the live source through its action, and
        // from the bare number.
        Assert.Equal(tracked, TrackedPose.IsTracked(f.Source));
        Assert.Equal(tracked, TrackedPose.HasPositionAndRotation(state));
    }

    /// <summary>
    /// Each value names one link broken in the chain from the source to its tracking state; None is
    /// the control case that must stay tracked.
    /// </summary>
    public enum Fault { None, ActionDisabled, ActionUnbound, NoAction, NoReference, SourceDisabled, ObjectInactive, SourceDestroyed, NoSource }

    [Theory]
    [InlineData(Fault.None, true)]
    [InlineData(Fault.ActionDisabled, false)]
    [InlineData(Fault.ActionUnbound, false)]
    [InlineData(Fault.NoAction, false)]
    [InlineData(Fault.NoReference, false)]
    [InlineData(Fault.SourceDisabled, false)]
    [InlineData(Fault.ObjectInactive, false)]
    [InlineData(Fault.SourceDestroyed, false)]
    [InlineData(Fault.NoSource, false)]
    public void A_source_is_untracked_unless_it_and_its_tracking_action_are_live(Fault fault, bool tracked)
    {
        var f = new Fixture();
        // Starts from a fully tracked source, so an untracked result afterwards comes from the
        // fault and not from missing data.
        f.Track(3, Vector3.One, Quaternion.Identity);
        var source = f.Source;
        switch (fault)
        {
            case Fault.ActionDisabled: f.State.Disable(); break;
            // Fixture adds no left controller, so the new binding finds no device to read.
            case Fault.ActionUnbound: f.State.ClearBindings(); f.State.AddBinding("<XRController>{LeftHand}/trackingState"); break;
            case Fault.NoAction: source.trackingStateAction!.Action = null; break;
            case Fault.NoReference: source.trackingStateAction = null; break;
            case Fault.SourceDisabled: source.Enabled = false; break;
            // Switches off the parent rig, not the hand itself, so the check has to take inactive
            // ancestors into account.
            case Fault.ObjectInactive: source.SceneObject.Transform.Parent!.SceneObject.SetActive(false); break;
            // The local variable still holds the destroyed component, which differs from the null
            // of NoSource.
            case Fault.SourceDestroyed: f.World.Destroy(source); break;
            case Fault.NoSource: source = null!; break;
        }
        // The controller still reports 3 during this step, so the source must be refused although
        // its device is tracked.
        f.World.Step(Frame);
        Assert.Equal(tracked, TrackedPose.IsTracked(source));
    }

    [Fact]
    public void The_source_enables_its_actions_and_moves_its_local_pose_to_the_device()
    {
        var f = new Fixture();
        // Fixture never enables the actions itself, so the source must have done so when its
        // object became active.
        Assert.True(f.Position.Enabled && f.Rotation.Enabled && f.State.Enabled);
        // Moving the rig separates local from world space: the device's x of 0.3 must be the local
        // x, while the world x becomes 10.3.
        f.Rig.Transform.Position = new Vector3(10f, 0f, 0f);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        f.Track(3, new Vector3(0.3f, 1.4f, 0.2f), turned);

        Assert.Equal(new Vector3(0.3f, 1.4f, 0.2f), f.Source.Transform.LocalPosition);
        Assert.Equal(new Vector3(10.3f, 1.4f, 0.2f), f.Source.Transform.Position);
        Assert.Equal(turned, f.Source.Transform.LocalRotation);
    }

    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    [InlineData(0, false, false)]
    public void Each_part_of_the_pose_moves_only_while_its_bit_is_set(int state, bool positionMoves, bool rotationMoves)
    {
        var f = new Fixture();
        // Sets a known pose with both bits on, so a part whose bit is missing afterwards can be
        // seen to keep its old value.
        f.Track(3, Vector3.Zero, Quaternion.Identity);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);

        f.Track(state, new Vector3(1f, 2f, 3f), turned);

        Assert.Equal(positionMoves ? new Vector3(1f, 2f, 3f) : Vector3.Zero, f.Source.Transform.LocalPosition);
        Assert.Equal(rotationMoves ? turned : Quaternion.Identity, f.Source.Transform.LocalRotation);
    }

    // Moves the hand away in the late phase, as a game script might.
    private sealed class Meddler : Behaviour
    {
        public Transform? target;
        /// <summary>
        /// Writes on each frame, so it competes with the pose source until one of them stops.
        /// </summary>
        protected internal override void OnLateFrame() => target!.LocalPosition = new Vector3(99f, 0f, 0f);
    }

    [Fact]
    public void The_pose_is_applied_again_before_rendering()
    {
        var f = new Fixture();
        f.World.CreateObject("Meddler").AddComponent<Meddler>().target = f.Source.Transform;
        var seenBeforeRender = Vector3.Zero;
        // The callback records the hand's position as rendering would find it, after the late
        // phase has run.
        f.World.SubscribeBeforeRender(() => seenBeforeRender = f.Source.Transform.LocalPosition);

        f.Track(3, new Vector3(0.1f, 1.5f, 0.4f), Quaternion.Identity);

        // Seeing the device position and not x = 99 means the pose was written once more after
        // Meddler's change.
        Assert.Equal(new Vector3(0.1f, 1.5f, 0.4f), seenBeforeRender);

        // The control case: with the source off nothing undoes Meddler's write, which proves that
        // it really ran in the step above.
        f.Source.Enabled = false;
        f.World.Step(Frame);
        Assert.Equal(new Vector3(99f, 0f, 0f), seenBeforeRender);
    }
}
