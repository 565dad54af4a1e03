namespace Tolvy.Rendering;

/// <summary>
/// Per-renderer values laid over the material's. A renderer copies the block when it is set, so one
/// block can be filled and applied to many renderers in turn.
/// </summary>
public sealed class MaterialPropertyBlock : ShaderValues
{
    public bool IsEmpty => Properties.IsEmpty;

    public void Clear() => Properties.Clear();
}
