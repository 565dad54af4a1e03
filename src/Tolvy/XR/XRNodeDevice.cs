using Tolvy.Input;

namespace Tolvy.XR;

/// <summary>
/// The device at an XR node, as the XR services see it: valid while it is added and enabled, with
/// features read by name. A read fails (returns false) when the device is not valid or lacks the feature.
/// </summary>
public readonly struct XRNodeDevice
{
    public XRNodeDevice(XRNode node, XRDevice? device)
    {
        Node = node;
        Device = device;
    }

    public XRNode Node { get; }

    /// <summary>The input device behind the node; null when none was found.</summary>
    public XRDevice? Device { get; }

    public bool IsValid => Device is { Added: true, Enabled: true };

    public bool TryGetFeatureValue(XRFeature<bool> feature, out bool value)
    {
        var c = Find(feature.ControlPath) as ButtonControl;
        value = c is not null && c.IsPressed;
        return c is not null;
    }

    public bool TryGetFeatureValue(XRFeature<int> feature, out int value)
    {
        var c = Find(feature.ControlPath) as IntegerControl;
        value = c?.Value ?? 0;
        return c is not null;
    }

    public bool TryGetFeatureValue(XRFeature<float> feature, out float value)
    {
        var c = Find(feature.ControlPath) as AxisControl;
        value = c?.Value ?? 0f;
        return c is not null;
    }

    public bool TryGetFeatureValue(XRFeature<Vector2> feature, out Vector2 value)
    {
        var c = Find(feature.ControlPath) as Vector2Control;
        value = c?.Value ?? Vector2.Zero;
        return c is not null;
    }

    public bool TryGetFeatureValue(XRFeature<Vector3> feature, out Vector3 value)
    {
        var c = Find(feature.ControlPath) as Vector3Control;
        value = c?.Value ?? Vector3.Zero;
        return c is not null;
    }

    public bool TryGetFeatureValue(XRFeature<Quaternion> feature, out Quaternion value)
    {
        var c = Find(feature.ControlPath) as QuaternionControl;
        value = c?.Value ?? Quaternion.Identity;
        return c is not null;
    }

    private InputControl? Find(string path) => IsValid ? Device!.FindControl(path) : null;

    public override string ToString() => Device is null ? $"{Node} (none)" : $"{Node} ({Device.Name})";
}
