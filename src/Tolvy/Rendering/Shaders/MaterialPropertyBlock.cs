namespace Tolvy.Rendering;

/// <summary>
/// Per-renderer values laid over the material's. A renderer copies the block when it is set, so one
/// block can be filled and applied to many renderers in turn.
/// </summary>
public sealed class MaterialPropertyBlock
{
    public PropertySheet Properties { get; } = new();

    public bool IsEmpty => Properties.IsEmpty;

    public void Clear() => Properties.Clear();

    public void SetFloat(int id, float value) => Properties.SetFloat(id, value);
    public void SetFloat(string name, float value) => Properties.SetFloat(ShaderProperty.ToId(name), value);
    public void SetInt(int id, int value) => Properties.SetFloat(id, value);
    public void SetVector(int id, Vector4 value) => Properties.SetVector(id, value);
    public void SetVector(string name, Vector4 value) => Properties.SetVector(ShaderProperty.ToId(name), value);
    public void SetColor(int id, Color value) => Properties.SetVector(id, value.ToVector4());
    public void SetColor(string name, Color value) => Properties.SetVector(ShaderProperty.ToId(name), value.ToVector4());
    public void SetMatrix(int id, in Matrix4x4 value) => Properties.SetMatrix(id, value);
    public void SetMatrix(string name, in Matrix4x4 value) => Properties.SetMatrix(ShaderProperty.ToId(name), value);
    public void SetTexture(int id, Texture? value) => Properties.SetTexture(id, value);
    public void SetTexture(string name, Texture? value) => Properties.SetTexture(ShaderProperty.ToId(name), value);

    public float GetFloat(int id) => Properties.TryGetFloat(id, out float v) ? v : 0f;
    public Vector4 GetVector(int id) => Properties.TryGetVector(id, out var v) ? v : default;
    public Color GetColor(int id) => Properties.TryGetVector(id, out var v) ? (Color)v : default;
    public Matrix4x4 GetMatrix(int id) => Properties.TryGetMatrix(id, out var v) ? v : default;
    public Texture? GetTexture(int id) => Properties.TryGetTexture(id, out var v) ? v : null;
}
