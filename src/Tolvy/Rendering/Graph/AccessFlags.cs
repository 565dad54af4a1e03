namespace Tolvy.Rendering;

/// <summary>How a pass uses a texture it declares.</summary>
[Flags]
public enum AccessFlags
{
    None = 0,
    Read = 1,
    Write = 2,
    ReadWrite = Read | Write,
    /// <summary>Writes every pixel: the previous content is discarded.</summary>
    WriteAll = Write | 4,
}
