namespace Tolvy.Rendering;

/// <summary>
/// Base of everything the pipeline draws: materials (one per sub-mesh), per-renderer values copied
/// from a property block, and the shadow and probe flags, which are kept as settings. The layer is
/// its object's. It is drawn while enabled and its object is active.
/// </summary>
public abstract class Renderer : Behaviour
{
    [Setting] private Material?[] materials = new Material?[1];
    [Setting] private ShadowCasting shadowCasting = ShadowCasting.On;
    [Setting] private bool receiveShadows = true;
    [Setting] private bool useLightProbes = true;
    [Setting] private bool useReflectionProbes = true;
    private readonly PropertySheet properties = new();

    /// <summary>The first material.</summary>
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0) materials = new Material?[1];
            materials[0] = value;
        }
    }

    /// <summary>A copy of the material list; setting copies the given array.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])materials.Clone();
        set => materials = value is null ? new Material?[1] : (Material?[])value.Clone();
    }

    public int MaterialCount => materials.Length;

    public Material? GetSharedMaterial(int index) => (uint)index < (uint)materials.Length ? materials[index] : null;

    public ShadowCasting ShadowCasting { get => shadowCasting; set => shadowCasting = value; }

    public bool ReceiveShadows { get => receiveShadows; set => receiveShadows = value; }

    public bool UseLightProbes { get => useLightProbes; set => useLightProbes = value; }

    public bool UseReflectionProbes { get => useReflectionProbes; set => useReflectionProbes = value; }

    /// <summary>The layer of the renderer's object (0..31).</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>Copies the block's values into this renderer (null or an empty block removes them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null) properties.Clear();
        else properties.CopyFrom(block.Properties);
    }

    /// <summary>Copies this renderer's values into <paramref name="block"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        block.Properties.CopyFrom(properties);
    }

    public bool HasPropertyBlock => !properties.IsEmpty;

    /// <summary>The renderer's own values as the device reads them; null when it has none.</summary>
    public PropertySheet? OwnProperties => properties.IsEmpty ? null : properties;

    // ---- what the pipeline asks ----

    /// <summary>Order of enabling: ties in draw sorting keep it.</summary>
    internal int EnableOrder { get; set; }

    /// <summary>Once per frame before any camera renders (trails take their points, skinning runs).</summary>
    internal virtual void PrepareFrame() { }

    /// <summary>Once per camera that sees it, before its passes record (camera-facing geometry).</summary>
    internal virtual void PrepareView(Vector3 cameraPosition) { }

    /// <summary>The mesh to draw now, or null when there is nothing to draw.</summary>
    internal abstract Mesh? GetDrawMesh();

    /// <summary>The mesh it draws whenever it draws, for the device to hold before it is first shown; null when it has none yet.</summary>
    internal virtual Mesh? DeviceMesh => null;

    internal virtual Matrix4x4 GetObjectToWorld() => Transform.LocalToWorld;

    /// <summary>World bounds of what it draws; false when it draws nothing.</summary>
    internal abstract bool TryGetWorldBounds(out Bounds bounds);

    /// <summary>World bounds of what it draws (empty at its position when it draws nothing).</summary>
    public Bounds Bounds => TryGetWorldBounds(out var b) ? b : new Bounds(Transform.Position, Vector3.Zero);

    protected internal override void OnEnabled() => World.Rendering.AddRenderer(this);

    protected internal override void OnDisabled() => World.Rendering.RemoveRenderer(this);
}
