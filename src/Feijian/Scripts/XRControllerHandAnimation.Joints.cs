using System.Numerics;
using Tolvy;

public sealed partial class XRControllerHandAnimation
{
    /// <summary>Which curl drives a joint.</summary>
    public enum Finger
    {
        Index = 0,
        Middle = 1,
        Ring = 2,
        Little = 3,
        Thumb = 4,
    }

    /// <summary>One driven finger bone: its open local rotation and the turn to fully curled.</summary>
    public struct FingerJoint
    {
        /// <summary>The finger bone whose local rotation is driven.</summary>
        public Transform? joint;

        /// <summary>Which curl drives it.</summary>
        public Finger finger;

        /// <summary>The bone's open local rotation.</summary>
        public Quaternion restRotation;

        /// <summary>Euler angles in degrees from open to fully curled, applied after the rest rotation.</summary>
        public Vector3 closedRotationOffset;

        public FingerJoint(Transform? joint, Finger finger, Quaternion restRotation, Vector3 closedRotationOffset)
        {
            this.joint = joint;
            this.finger = finger;
            this.restRotation = restRotation;
            this.closedRotationOffset = closedRotationOffset;
        }
    }
}
