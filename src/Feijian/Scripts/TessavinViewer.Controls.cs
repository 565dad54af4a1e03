using System.Numerics;
using Tolvy.Input;
using Tolvy.Mathematics;
using Tolvy.XR;

namespace Tessavin;

// The controls: headset buttons while a head device is there, keyboard and mouse otherwise, and the
// gallery switch late in the frame, which either may step.
public sealed partial class TessavinViewer
{
    /// <summary>Metres per second along each of the camera's axes.</summary>
    public const float MoveSpeed = 30f;

    public const float LookDegreesPerPixel = 0.12f;

    public const float PitchLimit = 80f;

    protected override void OnFrame()
    {
        if (XR.GetDeviceAtNode(XRNode.Head).IsValid) HeadsetControls();
        else DesktopControls();
    }

    protected override void OnLateFrame()
    {
        bool p = Button(XRNode.LeftHand, XRFeatures.PrimaryButton);
        if (p && !formPressed) NextCloudForm();
        else if (Keyboard() is { } keys && keys[Key.F].WasPressedThisFrame) NextCloudForm();
        formPressed = p;
    }

    // Right primary: next station; right secondary: next preset; together they count as the primary.
    private void HeadsetControls()
    {
        UpdateHead();
        bool p = Button(XRNode.RightHand, XRFeatures.PrimaryButton);
        bool s = Button(XRNode.RightHand, XRFeatures.SecondaryButton);
        if ((p || s) && !pressed)
        {
            if (p) NextView();
            else SetQuality((quality + 1) % 3);
        }
        pressed = p || s;
    }

    private void DesktopControls()
    {
        if (Keyboard() is { } keys)
        {
            if (keys[Key.Tab].WasPressedThisFrame) NextView();
            if (keys[Key.Digit1].WasPressedThisFrame) SetQuality(0);
            if (keys[Key.Digit2].WasPressedThisFrame) SetQuality(1);
            if (keys[Key.Digit3].WasPressedThisFrame) SetQuality(2);
            if (keys[Key.Escape].WasPressedThisFrame) Application.Quit();
            // Along the camera's own axes and not normalised, so a diagonal is faster and W climbs with the view.
            var local = new Vector3(Held(keys, Key.D) - Held(keys, Key.A), Held(keys, Key.E) - Held(keys, Key.Q), Held(keys, Key.W) - Held(keys, Key.S));
            Transform.Position += view!.Transform.TransformDirection(local) * (Time.DeltaTime * MoveSpeed);
        }
        if (Input.Mouse is { Added: true, Enabled: true } mouse && mouse.RightButton.IsPressed)
        {
            var delta = mouse.Delta.Value;
            yaw += delta.X * LookDegreesPerPixel;
            pitch = Maths.Clamp(pitch - delta.Y * LookDegreesPerPixel, -PitchLimit, PitchLimit);
            view!.Transform.LocalRotation = Rotation.Euler(pitch, yaw, 0f);
        }
    }

    private Keyboard? Keyboard() => Input.Keyboard is { Added: true, Enabled: true } keys ? keys : null;

    private bool Button(XRNode node, XRFeature<bool> feature) =>
        XR.GetDeviceAtNode(node).TryGetFeatureValue(feature, out bool down) && down;

    private static float Held(Keyboard keys, Key key) => keys[key].IsPressed ? 1f : 0f;
}
