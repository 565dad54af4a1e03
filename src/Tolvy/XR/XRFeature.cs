namespace Tolvy.XR;

/// <summary>A named feature of an XR node device and the control path that carries it.</summary>
/// <typeparam name="T">bool, int, float, Vector2, Vector3 or Quaternion.</typeparam>
public readonly record struct XRFeature<T>(string Name, string ControlPath) where T : struct
{
    public override string ToString() => Name;
}
