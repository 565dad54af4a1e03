/*
 * Gives set and get access to one property sheet per instance. Overloads taking a name turn it
 * into an id through ShaderProperty, which locks and hashes, then call the id overload, which
 * works on the sheet directly. Getters return a default instead of throwing when the sheet has no
 * value for the id.
 */
namespace Tolvy.Rendering;

/// <summary>
/// The values a shader reads, by property id (from <see cref="ShaderProperty.ToId"/>) or by name:
/// the one setter and getter surface of materials and property blocks. Ids are for code that runs
/// every frame; names are for set-up.
/// </summary>
public abstract class ShaderValues
{
    public PropertySheet Properties { get; } = new();

    public void SetFloat(int id, float value) => Properties.SetFloat(id, value);
    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.ToId(name), value);
    /// <summary>
    /// Integers share float storage and are read back with GetFloat, so beyond 16777216 not every
    /// value survives: 16777217 comes back as 16777216.
    /// </summary>
    public void SetInt(int id, int value) => Properties.SetFloat(id, value);
    public void SetInt(string name, int value) => SetInt(ShaderProperty.ToId(name), value);
    public void SetVector(int id, Vector4 value) => Properties.SetVector(id, value);
    public void SetVector(string name, Vector4 value) => SetVector(ShaderProperty.ToId(name), value);
    /// <summary>
    /// Colours are stored as vectors, so GetVector on the same id reads what was set here.
    /// </summary>
    public void SetColor(int id, Color value) => Properties.SetVector(id, value.ToVector4());
    public void SetColor(string name, Color value) => SetColor(ShaderProperty.ToId(name), value);
    public void SetMatrix(int id, in Matrix4x4 value) => Properties.SetMatrix(id, value);
    public void SetMatrix(string name, in Matrix4x4 value) => SetMatrix(ShaderProperty.ToId(name), value);
    public void SetTexture(int id, Texture? value) => Properties.SetTexture(id, value);
    public void SetTexture(string name, Texture? value) => SetTexture(ShaderProperty.ToId(name), value);

    public float GetFloat(int id) => Properties.TryGetFloat(id, out float v) ? v : 0f;
    public float GetFloat(string name) => GetFloat(ShaderProperty.ToId(name));
    public Vector4 GetVector(int id) => Properties.TryGetVector(id, out var v) ? v : default;
    public Vector4 GetVector(string name) => GetVector(ShaderProperty.ToId(name));
    public Color GetColor(int id) => Properties.TryGetVector(id, out var v) ? (Color)v : default;
    public Color GetColor(string name) => GetColor(ShaderProperty.ToId(name));
    /// <summary>
    /// A missing matrix reads as all zeros, not identity; check HasProperty first where that
    /// matters.
    /// </summary>
    public Matrix4x4 GetMatrix(int id) => Properties.TryGetMatrix(id, out var v) ? v : default;
    public Texture? GetTexture(int id) => Properties.TryGetTexture(id, out var v) ? v : null;
    public Texture? GetTexture(string name) => GetTexture(ShaderProperty.ToId(name));
    public bool HasProperty(int id) => Properties.Has(id);
    /// <summary>
    /// Asking by name also registers it: ToId gives an unknown name a new id, and throws if the
    /// name is null or empty.
    /// </summary>
    public bool HasProperty(string name) => HasProperty(ShaderProperty.ToId(name));
}
