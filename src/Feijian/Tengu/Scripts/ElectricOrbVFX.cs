using Tolvy;
using Tolvy.Rendering;

/// <summary>
/// The flickering discharge of an enemy orb: one dynamic mesh of a core quad and jittered bolts
/// with forks, rebuilt several times a second from the orb's own generator. The look is the material's.
/// </summary>
public sealed class ElectricOrbVFX : Behaviour
{
    public const string MeshName = "Pooled electric orb lightning";
    public const int MobileBranchCap = 16;
    public const float MobileRateCap = 16f;

    /// <summary>Reach of the lightning in metres; the round sets it before every shot.</summary>
    [Min(OrbLightningGeometry.MinimumReach)] public float visualRadius = 0.8f;

    /// <summary>Bolts per orb, each with one fork; read only when the storage is built.</summary>
    [Range(8, 32)] public int lightningBranches = 22;

    /// <summary>Rebuilds per second.</summary>
    [Range(8, 30)] public float flickerRate = 20f;

    private Mesh? mesh;
    private OrbLightningGeometry? geometry;
    private float nextRefresh;

    /// <summary>Branches the storage was built for.</summary>
    public int StorageBranches => geometry?.Branches ?? 0;

    /// <summary>Rebuilds since creation.</summary>
    public int Rebuilds { get; private set; }

    internal OrbLightningGeometry? Geometry => geometry;

    public Mesh? LightningMesh => mesh;

    protected override void OnCreated()
    {
        // The mesh filter and renderer come with the component.
        if (GetComponent<MeshFilter>() is null) SceneObject.AddComponent<MeshFilter>();
        if (GetComponent<MeshRenderer>() is null) SceneObject.AddComponent<MeshRenderer>();
    }

    protected override void OnEnabled()
    {
        if (mesh is null) BuildStorage();
        // Seeded from its identity in the world: orbs differ, one orb replays its shapes each time it is
        // shown, and a world built alike replays them all.
        geometry!.RandomState = OrbLightningGeometry.SeedFor(InstanceId);
        nextRefresh = 0f;
        RefreshMesh();
    }

    protected override void OnFrame()
    {
        float now = Time.GameTime;
        if (now < nextRefresh) return;
        RefreshMesh();
        float rate = Application.IsMobile ? MathF.Min(flickerRate, MobileRateCap) : flickerRate;
        nextRefresh = now + 1f / MathF.Max(rate, 8f);
    }

    protected override void OnDestroyed()
    {
        if (mesh is null) return;
        mesh.Dispose();
        mesh = null;
    }

    /// <summary>Shows the lightning once outside play.</summary>
    public void RefreshForPreview()
    {
        if (mesh is null) BuildStorage();
        if (geometry!.RandomState == 0) geometry.RandomState = OrbLightningGeometry.DefaultSeed;
        RefreshMesh();
    }

    private void BuildStorage()
    {
        int n = lightningBranches;
        if (Application.IsMobile) n = Math.Min(n, MobileBranchCap);
        n = Math.Clamp(n, 8, 32);
        geometry = new OrbLightningGeometry(n);

        mesh = new Mesh(MeshName);
        mesh.MarkDynamic();
        mesh.SetPositions(geometry.Vertices);
        mesh.SetUv0(geometry.Uv);
        mesh.SetUv1(geometry.Kind);
        mesh.SetIndices(geometry.Triangles);

        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        renderer.ShadowCasting = ShadowCasting.Off;
        renderer.ReceiveShadows = false;
        renderer.UseLightProbes = false;
        renderer.UseReflectionProbes = false;
    }

    private void RefreshMesh()
    {
        var g = geometry!;
        g.Rebuild(visualRadius);
        mesh!.SetPositions(g.Vertices);
        mesh.SetColors(g.Colors);
        mesh.Bounds = OrbLightningGeometry.BoundsFor(visualRadius);
        Rebuilds++;
    }
}
