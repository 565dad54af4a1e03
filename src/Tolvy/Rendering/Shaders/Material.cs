namespace Tolvy.Rendering;

/// <summary>
/// A shader with its values: render queue (the shader's unless set) and named float, vector, colour,
/// matrix and texture properties. Setters take ids from <see cref="ShaderProperty.ToId"/> or names.
/// </summary>
public sealed class Material
{
    private Shader shader;
    private int? renderQueue;

    public Material(Shader shader, string? name = null)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader), "A material needs a shader.");
        Name = name ?? shader.Name;
        Properties.CopyFrom(shader.Defaults);
    }

    /// <summary>A copy with the same shader, queue and values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        renderQueue = source.renderQueue;
        Name = source.Name;
        Properties.CopyFrom(source.Properties);
    }

    public string Name { get; set; }

    public Shader Shader
    {
        get => shader;
        set => shader = value ?? throw new ArgumentNullException(nameof(value), "A material needs a shader.");
    }

    /// <summary>0..5000; reading gives the shader's queue until one is set, setting -1 returns to it.</summary>
    public int RenderQueue
    {
        get => renderQueue ?? shader.RenderQueue;
        set
        {
            if (value == -1) { renderQueue = null; return; }
            if (value < 0 || value > RenderQueues.Last) throw new ArgumentOutOfRangeException(nameof(value), value, "Render queue must be 0..5000 (or -1 for the shader's).");
            renderQueue = value;
        }
    }

    public PropertySheet Properties { get; } = new();

    public int PassCount => shader.PassCount;

    public int FindPass(string tag) => shader.FindPass(tag);

    public void SetFloat(int id, float value) => Properties.SetFloat(id, value);
    public void SetFloat(string name, float value) => Properties.SetFloat(ShaderProperty.ToId(name), value);
    public void SetInt(int id, int value) => Properties.SetFloat(id, value);
    public void SetInt(string name, int value) => Properties.SetFloat(ShaderProperty.ToId(name), value);
    public void SetVector(int id, Vector4 value) => Properties.SetVector(id, value);
    public void SetVector(string name, Vector4 value) => Properties.SetVector(ShaderProperty.ToId(name), value);
    public void SetColor(int id, Color value) => Properties.SetVector(id, value.ToVector4());
    public void SetColor(string name, Color value) => Properties.SetVector(ShaderProperty.ToId(name), value.ToVector4());
    public void SetMatrix(int id, in Matrix4x4 value) => Properties.SetMatrix(id, value);
    public void SetMatrix(string name, in Matrix4x4 value) => Properties.SetMatrix(ShaderProperty.ToId(name), value);
    public void SetTexture(int id, Texture? value) => Properties.SetTexture(id, value);
    public void SetTexture(string name, Texture? value) => Properties.SetTexture(ShaderProperty.ToId(name), value);

    public float GetFloat(int id) => Properties.TryGetFloat(id, out float v) ? v : 0f;
    public float GetFloat(string name) => GetFloat(ShaderProperty.ToId(name));
    public Vector4 GetVector(int id) => Properties.TryGetVector(id, out var v) ? v : default;
    public Vector4 GetVector(string name) => GetVector(ShaderProperty.ToId(name));
    public Color GetColor(int id) => Properties.TryGetVector(id, out var v) ? (Color)v : default;
    public Color GetColor(string name) => GetColor(ShaderProperty.ToId(name));
    public Matrix4x4 GetMatrix(int id) => Properties.TryGetMatrix(id, out var v) ? v : default;
    public Texture? GetTexture(int id) => Properties.TryGetTexture(id, out var v) ? v : null;
    public Texture? GetTexture(string name) => GetTexture(ShaderProperty.ToId(name));
    public bool HasProperty(int id) => Properties.Has(id);
    public bool HasProperty(string name) => Properties.Has(ShaderProperty.ToId(name));

    public override string ToString() => $"Material '{Name}'";
}
