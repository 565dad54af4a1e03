/*
 * Checks the lightning orb's mesh storage, flicker timing, random shapes and lifetime. Most tests
 * make a bare world with a fixed seed, set up one orb through the Orb helper, step the world by
 * hand, and then read the Rebuilds counter or compare vertex positions. The last test goes through
 * the whole combat rig, to see that a real shot passes its radius on to a pooled orb.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Platform;
using Tolvy.Rendering;

namespace Feijian.Tests.Combat;

public class ElectricOrbTests
{
    private static World NewWorld(RuntimePlatform platform = RuntimePlatform.Desktop) =>
        new(new WorldOptions { RandomSeed = 5, Platform = platform, RethrowExceptions = true });

    /// <summary>An orb object set up while hidden, then shown.</summary>
    private static ElectricOrbVFX Orb(World world, Action<ElectricOrbVFX>? configure = null)
    {
        var obj = world.CreateObject("Orb");
        // The object is hidden before the component is added, so the orb's work on being shown
        // waits until configure has set its fields. This matters because the branch storage is
        // sized then and later settings do not change it.
        obj.SetActive(false);
        var orb = obj.AddComponent<ElectricOrbVFX>();
        configure?.Invoke(orb);
        obj.SetActive(true);
        return orb;
    }

    [Theory]
    [InlineData(22, RuntimePlatform.Desktop, 22)]
    [InlineData(22, RuntimePlatform.Android, 16)]
    [InlineData(12, RuntimePlatform.Android, 12)]
    [InlineData(5, RuntimePlatform.Desktop, 8)]
    [InlineData(40, RuntimePlatform.Desktop, 32)]
    public void Branches_are_capped_on_mobile_and_kept_within_8_to_32(int setting, RuntimePlatform platform, int built)
    {
        var orb = Orb(NewWorld(platform), o => o.lightningBranches = setting);
        Assert.Equal(built, orb.StorageBranches);
        // The mesh is made of quads, 4 vertices and 6 indices each: 26 per branch and one more.
        // With 22 branches that is 573 quads, so 2292 vertices and 3438 indices.
        Assert.Equal(4 * (26 * built + 1), orb.LightningMesh!.VertexCount);
        Assert.Equal(6 * (26 * built + 1), orb.LightningMesh.IndexCount);
    }

    [Fact]
    public void A_later_branch_setting_does_not_rebuild_the_storage()
    {
        var orb = Orb(NewWorld());
        // Hiding and showing again is the moment at which a new setting might be picked up, yet
        // the storage keeps its first 22 branches.
        orb.lightningBranches = 8;
        orb.SceneObject.SetActive(false);
        orb.SceneObject.SetActive(true);
        Assert.Equal(22, orb.StorageBranches);
    }

    [Theory]
    [InlineData(30f, RuntimePlatform.Desktop, 30)]
    [InlineData(30f, RuntimePlatform.Android, 16)]
    [InlineData(20f, RuntimePlatform.Desktop, 20)]
    [InlineData(5f, RuntimePlatform.Desktop, 8)]
    public void The_flicker_rate_is_capped_on_mobile_and_never_below_8(float setting, RuntimePlatform platform, int perSecond)
    {
        var world = NewWorld(platform);
        var orb = Orb(world, o => o.flickerRate = setting);
        // One frame runs before counting starts, so the extra rebuild on the first frame after
        // showing stays out of the tally. The loop then covers 2 s: at 16 per second the accepted
        // range is 29 to 33.
        world.Step(0.001f);
        int before = orb.Rebuilds;
        for (int i = 0; i < 2000; i++) world.Step(0.001f);
        // Each wait ends on the first 1 ms frame at or after it, so a little under the rate.
        Assert.InRange(orb.Rebuilds - before, (int)(2 * perSecond * 0.95f) - 1, 2 * perSecond + 1);
    }

    [Fact]
    public void Showing_rebuilds_at_once_and_the_first_frame_after_rebuilds_again()
    {
        var world = NewWorld();
        var orb = Orb(world);
        Assert.Equal(1, orb.Rebuilds);
        world.Step(0.001f);
        Assert.Equal(2, orb.Rebuilds);
        // Only 1 ms has passed since the last rebuild, far less than a flicker wait, so the count
        // must stand still.
        world.Step(0.001f);
        Assert.Equal(2, orb.Rebuilds);
    }

    [Fact]
    public void A_hidden_orb_does_nothing_and_shown_again_replays_its_first_shape()
    {
        var world = NewWorld();
        var orb = Orb(world);
        // A copy is needed because later rebuilds change the orb's lightning, and the snapshot has
        // to survive for both comparisons.
        var first = orb.LightningMesh!.Positions.ToArray();
        for (int i = 0; i < 30; i++) world.Step(0.02f);
        Assert.NotEqual(first, orb.LightningMesh.Positions.ToArray());

        orb.SceneObject.SetActive(false);
        int hiddenAt = orb.Rebuilds;
        for (int i = 0; i < 30; i++) world.Step(0.02f);
        Assert.Equal(hiddenAt, orb.Rebuilds);

        orb.SceneObject.SetActive(true);
        // An equal first shape means that the orb's random state starts over on each showing
        // instead of running on from where it was hidden.
        Assert.Equal(first, orb.LightningMesh.Positions.ToArray());
    }

    [Fact]
    public void Two_orbs_flicker_differently()
    {
        // Both orbs share a world, a seed and default settings, and no frame is stepped, so the
        // difference must come from a starting state of each orb's own.
        var world = NewWorld();
        var a = Orb(world);
        var b = Orb(world);
        Assert.NotEqual(a.LightningMesh!.Positions.ToArray(), b.LightningMesh!.Positions.ToArray());
    }

    [Fact]
    public void The_mesh_is_dynamic_shared_with_the_filter_and_drawn_without_shadows_or_probes()
    {
        var world = NewWorld();
        var orb = Orb(world, o => o.visualRadius = 0.5f);
        var mesh = orb.LightningMesh!;
        Assert.Equal("Pooled electric orb lightning", mesh.Name);
        Assert.True(mesh.IsDynamic);
        Assert.Same(mesh, orb.GetComponent<MeshFilter>()!.SharedMesh);
        var renderer = orb.GetComponent<MeshRenderer>()!;
        Assert.Equal(ShadowCasting.Off, renderer.ShadowCasting);
        Assert.False(renderer.ReceiveShadows);
        Assert.False(renderer.UseLightProbes);
        Assert.False(renderer.UseReflectionProbes);
        Assert.True(mesh.HasColors && mesh.HasUv0 && mesh.HasUv1);
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center);
        // The bounds reach 0.6 m from the centre on each axis, beyond the 0.5 m radius. The first
        // vertex is a quad corner at minus the radius in x and y.
        Assert.Equal(new Vector3(1.2f), mesh.Bounds.Size);
        Assert.Equal(new Vector3(-0.5f, -0.5f, 0f), mesh.Positions[0]);
    }

    [Fact]
    public void A_preview_outside_play_builds_and_draws_from_the_fixed_seed()
    {
        var world = NewWorld();
        var template = world.CreateTemplate("Orb template");
        var orb = template.AddComponent<ElectricOrbVFX>();
        orb.RefreshForPreview();

        // The reference must use the same branch count, random state and radius as the orb's
        // defaults, because the vertices are compared exactly.
        var reference = new OrbLightningGeometry(22) { RandomState = 0xB5297A4Du };
        reference.Rebuild(0.8f);
        Assert.Equal(reference.Vertices, orb.LightningMesh!.Positions.ToArray());
        Assert.Equal(1, orb.Rebuilds);
    }

    [Fact]
    public void Destroying_the_orb_releases_its_mesh()
    {
        var world = NewWorld();
        var orb = Orb(world);
        var mesh = orb.LightningMesh!;
        // The mesh is fetched beforehand, and no frame is stepped afterwards, so its release has
        // to happen within Destroy itself.
        world.Destroy(orb.SceneObject);
        Assert.True(mesh.IsDisposed);
    }

    [Fact]
    public void A_shot_sets_the_reach_before_the_orb_is_shown()
    {
        var rig = CombatRig.Create(r => r.Game.bulletVisualRadius = 1.25f);
        rig.StartCombat();
        var enemy = rig.LiveEnemies()[0];
        enemy.Transform.Position = rig.Game.PlayerAimPoint + new Vector3(0f, 0f, 30f);
        Assert.True(rig.Game.TryShoot(enemy));

        var pool = rig.Game.Transform.Find("Electric orb pool")!;
        // Single also asserts that exactly one pooled orb is active after one shot.
        var shown = Enumerable.Range(0, pool.ChildCount).Select(pool.GetChild).Single(t => t.SceneObject.ActiveSelf);
        var orb = shown.SceneObject.GetComponent<ElectricOrbVFX>()!;
        Assert.Equal(1.25f, orb.visualRadius);
        // No frame has run since the shot, so this vertex comes from the rebuild on showing. A
        // radius set after that would leave the corner at the old reach.
        Assert.Equal(new Vector3(-1.25f, -1.25f, 0f), orb.LightningMesh!.Positions[0]);
    }
}
