using Tolvy.Rendering;

namespace Tolvy.UI;

/// <summary>
/// Shared base of texts and images: a quad mesh in the object's local plane (x right, y up, facing
/// a camera that looks along +z), rebuilt only when a setting changed, drawn with the world's UI
/// material unless another is set, on the object's layer in the transparent queue.
/// </summary>
public abstract class UIRenderer : Renderer
{
    private readonly Mesh mesh = new("UI quads");
    private readonly QuadBuffer quads = new();
    private readonly MaterialPropertyBlock block = new();
    private Texture? boundTexture;
    private bool textureBound;
    private bool dirty = true;
    private uint boundsTransformVersion;
    private int boundsMeshVersion = -1;
    private Bounds worldBounds;

    [Setting] private Vector2 rectSize;

    private protected UIRenderer(Vector2 defaultRectSize)
    {
        rectSize = defaultRectSize;
        mesh.MarkDynamic();
    }

    /// <summary>Width and height in the object's units (text is laid out in it, not wrapped or clipped).</summary>
    public Vector2 RectSize
    {
        get => rectSize;
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f) || float.IsInfinity(value.X) || float.IsInfinity(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Rectangle size must be zero or positive.");
            SetAndMarkDirty(ref rectSize, value);
        }
    }

    /// <summary>The current quads (rebuilt first if a setting changed).</summary>
    public Mesh Mesh
    {
        get
        {
            Refresh();
            return mesh;
        }
    }

    /// <summary>Times the mesh was rebuilt: a steady UI element keeps this still.</summary>
    public int RebuildCount { get; private set; }

    protected internal override void OnCreated()
    {
        SharedMaterial ??= World.UIMaterials.Default;
        // Built as it is made, glyphs and all, so a text first shown in play (the failure notice) makes nothing then.
        Refresh();
    }

    protected internal override void OnDestroyed() => mesh.Dispose();

    /// <summary>Asks for a rebuild before the next draw.</summary>
    protected void MarkDirty() => dirty = true;

    /// <summary>Stores a setting and marks the mesh for a rebuild only when the value really changed.</summary>
    protected void SetAndMarkDirty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        dirty = true;
    }

    /// <summary>Fills <paramref name="quads"/> from the settings.</summary>
    private protected abstract void BuildQuads(QuadBuffer quads);

    /// <summary>True when something the quads depend on changed outside the settings (the font atlas grew).</summary>
    private protected virtual bool IsStale() => false;

    /// <summary>The texture to draw with, or null for white.</summary>
    private protected abstract Texture? CurrentTexture();

    internal override void PrepareFrame() => Refresh();

    internal override Mesh? DeviceMesh => mesh;

    internal override Mesh? GetDrawMesh()
    {
        Refresh();
        return mesh.VertexCount == 0 ? null : mesh;
    }

    internal override bool TryGetWorldBounds(out Bounds bounds)
    {
        Refresh();
        if (mesh.VertexCount == 0)
        {
            bounds = default;
            return false;
        }
        uint version = Transform.Version;
        if (mesh.Version != boundsMeshVersion || version != boundsTransformVersion)
        {
            worldBounds = mesh.Bounds.Transform(Transform.LocalToWorld);
            boundsMeshVersion = mesh.Version;
            boundsTransformVersion = version;
        }
        bounds = worldBounds;
        return true;
    }

    private void Refresh()
    {
        if (dirty || IsStale())
        {
            dirty = false;
            BuildQuads(quads);
            quads.WriteTo(mesh);
            RebuildCount++;
        }
        var texture = CurrentTexture();
        if (!textureBound || !ReferenceEquals(texture, boundTexture))
        {
            block.Clear();
            if (texture is not null) block.SetTexture(BuiltinShaders.MainTexId, texture);
            SetPropertyBlock(block);
            boundTexture = texture;
            textureBound = true;
        }
    }
}
