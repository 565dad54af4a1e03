/*
 * Builds the rider's rig under one root, so moving that root carries the board, the head camera
 * and both controllers with it. BuildRider has to run before the swarm, HUD and round are built,
 * because they read the Rider, Camera, HudCamera and Flight it sets. Inside it, PoseSource and
 * Controller bind the tracked devices first, BuildHands then turns those poses into hands and
 * palms, and the flight controller is wired last from all of them.
 */
using System.Numerics;
using SwordSwarmFX;
using Tolvy;
using Tolvy.Input;
using Tolvy.Mathematics;
using Tolvy.Rendering;
using Tolvy.XR;

namespace Feijian.Scenes;

// The rider: root, board, head camera with the HUD camera, and both controllers with their rays.
public sealed partial class MainScene
{
    /// <summary>The board is a great sword, this many times a flying sword's mesh.</summary>
    public const float BoardLength = 2.6f;

    public const float RayLength = 24f;

    private static readonly Color RayColor = new(0.55f, 0.85f, 1f, 0.7f);

    private void BuildRider()
    {
        Rider = world.CreateObject("XR Rig");
        Rider.Transform.Position = RiderStart;

        // Lying flat along the heading: the blade's flat faces up, its tip ahead.
        Board = world.CreateObject("Sword Board", Rider.Transform).Transform;
        Board.LocalPosition = new Vector3(0f, 0.05f, 0.15f);
        var boardModel = Model("Board blade", Board, SwordMesh.Create(), SwordMaterials.CreateSwordMaterial());
        // The cross product gives an axis at right angles to the blade's length. LookRotation
        // would turn Z to the model's forward and Y to that axis, so its inverse brings the
        // model's forward onto the board's Z and the axis onto Y. ModelForward must not be
        // parallel to Y: the product would be zero and normalizing it gives NaN.
        var thickness = Vector3.Normalize(Vector3.Cross(SwordMesh.ModelForward, Vector3.UnitY));
        boardModel.Transform.LocalRotation = Quaternion.Inverse(Rotation.LookRotation(SwordMesh.ModelForward, thickness));
        // Shifts the blade back in proportion to its scale: 0.45 * 2.6 = 1.17 units behind the
        // board's origin.
        boardModel.Transform.LocalPosition = new Vector3(0f, 0f, -0.45f * BoardLength);
        boardModel.Transform.LocalScale = new Vector3(BoardLength);

        var head = world.CreateObject("Main Camera", Rider.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        Camera = head.AddComponent<Camera>();
        Camera.FieldOfView = 70f;
        Camera.NearClip = 0.1f;
        Camera.FarClip = 5000f;
        Camera.ClearFlags = CameraClearFlags.Skybox;
        HeadPose = PoseSource(head, "<XRHeadset>");

        // The HUD's own lens, kept equal to the head camera's; the HUD pass of the head camera draws it.
        var hudObject = world.CreateObject("HUD Camera", head.Transform);
        HudCamera = hudObject.AddComponent<Camera>();
        HudCamera.RenderRole = CameraRenderRole.Overlay;
        // A mask with the single bit 30 set, so this camera takes in HudLayer alone; a HUD object
        // left on another layer would be missing from it.
        HudCamera.CullingMask = 1 << HudLayer;
        HudCamera.ClearFlags = CameraClearFlags.Nothing;
        Camera.OverlayStack.Add(HudCamera);
        var lens = hudObject.AddComponent<CameraHUDOverlay>();
        lens.gameplayCamera = Camera;
        lens.hudCamera = HudCamera;

        (LeftPose, LeftRay) = Controller("Left", "<XRController>{LeftHand}", -1f);
        (RightPose, RightRay) = Controller("Right", "<XRController>{RightHand}", 1f);
        // Reads the board, the camera and all three poses, so it must come after them; it sets
        // LeftPalm and RightPalm, so it must come before the flight controller takes them as
        // emitters, which would otherwise get null.
        BuildHands();

        LeftStick = Action("Left stick", "<XRController>{LeftHand}/thumbstick");
        LeftTrigger = Action("Left trigger", "<XRController>{LeftHand}/trigger");
        RightTrigger = Action("Right trigger", "<XRController>{RightHand}/trigger");
        ToggleFlight = Action("Toggle flight", ToggleFlightBinding, InputActionType.Button);

        Flight = Rider.AddComponent<SwordBoardFlightController>();
        Flight.riderRoot = Rider.Transform;
        Flight.swordBoard = Board;
        Flight.headPose = HeadPose;
        Flight.leftControllerPose = LeftPose;
        Flight.rightControllerPose = RightPose;
        Flight.leftHandEmitter = LeftPalm;
        Flight.rightHandEmitter = RightPalm;
        Flight.leftRayInteractor = LeftRay;
        Flight.rightRayInteractor = RightRay;
        Flight.leftStick = new InputActionReference(LeftStick);
        Flight.leftTrigger = new InputActionReference(LeftTrigger);
        Flight.rightTrigger = new InputActionReference(RightTrigger);
        Flight.toggleFlight = new InputActionReference(ToggleFlight);
    }

    /// <summary>
    /// The sign mirrors the pair across the rider: -1 places the left controller at x = -0.2, 1 the
    /// right one at 0.2. The device string is the prefix of the pose bindings.
    /// </summary>
    private (TrackedPoseSource, RayInteractor) Controller(string side, string device, float sign)
    {
        var controller = world.CreateObject(side + " Controller", Rider.Transform);
        controller.Transform.LocalPosition = new Vector3(0.2f * sign, 1.25f, 0.4f);
        var pose = PoseSource(controller, device);

        var ray = controller.AddComponent<RayInteractor>();
        ray.rayLength = RayLength;
        var line = controller.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.PositionCount = 2;
        line.WidthMultiplier = 0.008f;
        line.StartColor = RayColor;
        // Same colour with alpha 0, so the line fades from 0.7 at its first point to nothing at
        // its second.
        line.EndColor = new Color(RayColor.R, RayColor.G, RayColor.B, 0f);
        // Drawn by the combat-effect pass, after the clouds, so the cloud layer never hides the ray.
        line.SharedMaterial = SwordMaterials.CreateTrailMaterial();
        line.ShadowCasting = ShadowCasting.Off;
        var drawer = controller.AddComponent<ControllerRayLine>();
        drawer.ray = ray;
        drawer.pose = pose;
        drawer.line = line;
        return (pose, ray);
    }

    /// <summary>
    /// Appends each control's path to the device prefix: "&lt;XRHeadset&gt;" on "Main Camera" gives
    /// the action "Main Camera position", bound to "&lt;XRHeadset&gt;/devicePosition".
    /// </summary>
    private TrackedPoseSource PoseSource(SceneObject obj, string device)
    {
        var source = obj.AddComponent<TrackedPoseSource>();
        source.positionAction = new InputActionReference(Action(obj.Name + " position", device + "/devicePosition"));
        source.rotationAction = new InputActionReference(Action(obj.Name + " rotation", device + "/deviceRotation"));
        source.trackingStateAction = new InputActionReference(Action(obj.Name + " tracking", device + "/trackingState"));
        return source;
    }
}
