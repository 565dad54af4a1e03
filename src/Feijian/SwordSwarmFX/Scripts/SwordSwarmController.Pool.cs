using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace SwordSwarmFX;

// The sword pool and the look of a sword: resizing, trails, trail colours and the shared tint block.
public sealed partial class SwordSwarmController
{
    public const string CoreTrailName = "White core";
    public const string HaloTrailName = "Soft glow";
    public const string BladeName = "Flysword mesh";
    public const string AuraName = "Soft blue aura";

    private static readonly Color LaunchHeadColor = new(1f, 0.94f, 0.55f, 1f);

    // Trail times in flight (in orbit they are trailTime).
    private const float CoreFlightTrailTime = 0.3f;
    private const float HaloFlightTrailTime = 0.35f;

    // The four trail colourings (orbit or fired, core or halo), made once: a trail copies the keys it
    // is given, so one gradient serves every sword and a launch or a return allocates nothing.
    private readonly Gradient[] trailGradients = [new(), new(), new(), new()];

    private void ResizePool(int count)
    {
        var old = agents!;
        int kept = Math.Min(old.Length, count);
        for (int i = kept; i < old.Length; i++) Destroy(old[i].root.SceneObject);

        var resized = new Agent[count];
        Array.Copy(old, resized, kept);
        agents = resized;

        if (count > old.Length)
        {
            var mesh = SourceMesh();
            // A zero model direction gives no turn.
            var rotation = Rotation.FromToRotation(Vec.Normalize(modelForward), Vec.Forward);
            for (int i = old.Length; i < count; i++) resized[i] = CreateSword(i, mesh, rotation);
            for (int i = old.Length; i < count; i++) ResetToOrbit(resized[i], false);
        }

        poolRoot!.SceneObject.Name = "Sword Pool (" + count + " editable swords)";
    }

    private Mesh? SourceMesh()
    {
        var mesh = swordSource!.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh is null && !missingMeshReported)
        {
            missingMeshReported = true;
            Log.Warning("Sword Swarm: the sword source has no mesh filter with a mesh; new swords show only their trails.", this);
        }
        return mesh;
    }

    private Agent CreateSword(int i, Mesh? mesh, Quaternion rotation)
    {
        var obj = new SceneObject(World, "Flysword_" + (i + 1).ToString("D3"), poolRoot);
        var root = obj.Transform;
        root.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        root.LocalScale = Vector3.One;

        var blade = CreateSwordMesh(root, BladeName, swordMaterial!, mesh, rotation);
        var aura = CreateSwordMesh(root, AuraName, glowMaterial!, mesh, rotation);
        var a = new Agent
        {
            root = root,
            index = i,
            state = SwordState.Orbit,
            renderers = new Renderer[] { blade, aura },
        };
        a.core = AddTrail(root, CoreTrailName, false);
        a.halo = AddTrail(root, HaloTrailName, true);
        return a;
    }

    private MeshRenderer CreateSwordMesh(Transform parent, string name, Material material, Mesh? mesh, Quaternion rotation)
    {
        var obj = new SceneObject(World, name, parent);
        var t = obj.Transform;
        var centre = mesh is null ? Vector3.Zero : mesh.Bounds.Center;
        t.LocalRotation = rotation;
        t.LocalScale = new Vector3(swordScale);
        t.LocalPosition = -Vector3.Transform(centre, rotation) * swordScale;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.ShadowCasting = ShadowCasting.Off;
        renderer.ReceiveShadows = false;
        renderer.UseLightProbes = false;
        renderer.UseReflectionProbes = false;
        return renderer;
    }

    private TrailRenderer AddTrail(Transform parent, string title, bool halo)
    {
        var obj = new SceneObject(World, title, parent);
        bool mobile = Application.IsMobile;
        var trail = obj.AddComponent<TrailRenderer>();
        trail.SharedMaterial = trailMaterial;
        trail.Time = trailTime;
        trail.MinVertexDistance = mobile ? 0.1f : 0.055f;
        trail.WidthMultiplier = halo ? trailWidth * HaloWidthFactor : trailWidth;
        trail.WidthCurve = Curve.EaseInOut(0f, 1f, 1f, 0f);
        trail.EndCapVertices = mobile ? 1 : 3;
        trail.CornerVertices = mobile ? 0 : 2;
        // Facing the viewer, the texture stretched once and staying alive when empty are how the
        // engine's trails always work.
        trail.ShadowCasting = ShadowCasting.Off;
        trail.ReceiveShadows = false;
        trail.ColorGradient = TrailGradient(false, halo);
        // Sized for the fastest a sword flies in orbit and in flight, so no frame of play grows it.
        trail.Reserve(MathF.Max(orbitSpeed, followSpeed), trailTime);
        trail.Reserve(MathF.Max(launchSpeed, maximumSpeed), halo ? HaloFlightTrailTime : CoreFlightTrailTime);
        return trail;
    }

    /// <summary>The trail gradient, its keys written afresh: white in orbit, a pale-gold head fading into the launch colour once fired.</summary>
    private Gradient TrailGradient(bool fire, bool halo)
    {
        var head = fire ? LaunchHeadColor : Color.White;
        var body = fire ? launchColor : Color.White;
        float headAlpha = halo ? 0.18f : 1f;
        float midAlpha = halo ? 0.1f : 0.6f;
        Span<GradientColorKey> colors = stackalloc GradientColorKey[3];
        colors[0] = new GradientColorKey(head, 0f);
        colors[1] = new GradientColorKey(body, 0.4f);
        colors[2] = new GradientColorKey(body, 1f);
        Span<GradientAlphaKey> alphas = stackalloc GradientAlphaKey[3];
        alphas[0] = new GradientAlphaKey(headAlpha, 0f);
        alphas[1] = new GradientAlphaKey(midAlpha, 0.5f);
        alphas[2] = new GradientAlphaKey(0f, 1f);
        var gradient = trailGradients[(fire ? 2 : 0) + (halo ? 1 : 0)];
        gradient.Mode = GradientMode.Blend;
        gradient.SetKeys(colors, alphas);
        return gradient;
    }

    /// <summary>Fills the shared block with the dissolve and tint and hands it to each of the sword's renderers.</summary>
    private void ApplyVisual(Agent a, float dissolve, Color color)
    {
        var b = block!;
        b.Clear();
        b.SetFloat(SwordShaders.Dissolve, dissolve);
        b.SetColor(SwordShaders.Tint, color);
        for (int r = 0; r < a.renderers.Length; r++) a.renderers[r].SetPropertyBlock(b);
    }
}
