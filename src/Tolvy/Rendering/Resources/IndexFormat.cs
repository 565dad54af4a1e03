namespace Tolvy.Rendering;

/// <summary>Width of the indices the device uploads.</summary>
public enum IndexFormat
{
    UInt16,
    UInt32,
}
