using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Physics;
using Tolvy.Rendering;

namespace Feijian.Scenes;

// The round's templates: two tengu, the electric orb and the lock marker.
public sealed partial class MainScene
{
    public const string TenguName = "Tengu";
    public const string GreatTenguName = "Great Tengu";

    /// <summary>The figures are drawn larger than life so they read at combat range.</summary>
    public const float TenguScale = 1.7f;
    public const float GreatTenguScale = 2.1f;

    /// <summary>The orb's glowing core, as a share of the lightning's reach.</summary>
    public const float OrbCoreSize = 0.55f;

    private void BuildTemplates()
    {
        EnemyTemplates = Options.Enemies ?? Tengus();
        BuildOrbTemplate();
        BuildMarkerTemplate();
    }

    private SceneObject[] Tengus()
    {
        var meshes = TenguModel.Meshes.Create();
        var controller = TenguAnimation.CreateController();
        var charge = ContentMaterials.PalmCharge();
        var plain = ContentMaterials.Tengu();
        // The greater tengu wears a darker, redder robe.
        var dusk = ContentMaterials.Tengu();
        dusk.SetColor(BuiltinShaders.ColorId, new Color(1f, 0.78f, 0.72f));
        return new[]
        {
            Tengu(TenguName, TenguScale, meshes, plain, charge, controller),
            Tengu(GreatTenguName, GreatTenguScale, meshes, dusk, charge, controller),
        };
    }

    private void BuildOrbTemplate()
    {
        OrbTemplate = world.CreateTemplate("Electric Orb");
        OrbTemplate.AddComponent<MeshFilter>();
        var lightning = OrbTemplate.AddComponent<MeshRenderer>();
        lightning.SharedMaterial = ContentMaterials.OrbLightning();
        lightning.ShadowCasting = ShadowCasting.Off;
        OrbTemplate.AddComponent<ElectricOrbVFX>();
        var core = Model("Orb core", OrbTemplate.Transform, Primitives.CreateSphereMesh(20, 10), ContentMaterials.OrbCore());
        core.Transform.LocalScale = new Vector3(OrbCoreSize);
    }

    private void BuildMarkerTemplate()
    {
        MarkerTemplate = world.CreateTemplate("Lock Marker");
        MarkerTemplate.AddComponent<MeshFilter>().SharedMesh = LockMarkerMesh.Create();
        var ring = MarkerTemplate.AddComponent<MeshRenderer>();
        ring.SharedMaterial = ContentMaterials.LockMarker();
        ring.ShadowCasting = ShadowCasting.Off;
        MarkerTemplate.AddComponent<EnemyLockMarker>();
    }

    /// <summary>An enemy template: its record and body collider on the root, the animated figure below.</summary>
    private SceneObject Tengu(string name, float scale, TenguModel.Meshes meshes, Material body, Material charge, Tolvy.Animation.AnimatorController controller)
    {
        var root = world.CreateTemplate(name);
        var enemy = root.AddComponent<FighterEnemyAI>();
        // One sphere round the figure from knees to head; the wings stay outside it.
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = 0.75f * scale;
        collider.Center = new Vector3(0f, 1.25f * scale, 0f);

        var parts = TenguModel.Build(world, root.Transform, meshes, body, charge, controller);
        parts.Model.Transform.LocalScale = new Vector3(scale);
        parts.Model.AddComponent<TenguAnimationEvents>();
        enemy.animator = parts.Animator;
        enemy.muzzle = parts.Muzzle;
        enemy.palmCharge = parts.PalmCharge;
        return root;
    }
}
