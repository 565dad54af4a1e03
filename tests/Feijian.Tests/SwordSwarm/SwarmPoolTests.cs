/*
 * Checks how the swarm fills, adopts, resizes and refuses its pool of swords. SwarmRig builds a
 * swarm in its own world, its configure callback sets fields, and the tests then edit fields or
 * call Initialize and read the outcome. A changed swordCount takes effect in a frame, so an edit
 * needs a following Step before counts and children are compared. A zero-length Step is used where
 * positions must equal the slots, since no time passes for the swords to move.
 */
using System.Numerics;
using SwordSwarmFX;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Platform;
using Tolvy.Rendering;
using State = SwordSwarmFX.SwordSwarmController.SwordState;

namespace Feijian.Tests.SwordSwarm;

public class SwarmPoolTests
{
    [Fact]
    public void Empty_pool_root_is_filled_with_numbered_swords_on_even_slots()
    {
        var rig = SwarmRig.Create(swordCount: 80);
        rig.Step(0f); // a stopped first frame: created swords stay exactly on their slots

        Assert.Equal(80, rig.Pool.ChildCount);
        Assert.Equal("Sword Pool (80 editable swords)", rig.Pool.SceneObject.Name);
        for (int i = 0; i < 80; i++)
        {
            Assert.Equal("Flysword_" + (i + 1).ToString("000"), rig.Pool.GetChild(i).Name);
            // Slots start on +x and turn towards +z: sword 20 of 80 has angle pi / 2, so x is 0
            // and z is 10.
            float angle = i * 2f * MathF.PI / 80f;
            var p = rig.Swarm.SwordRoot(i).Position;
            Assert.Equal(10f * MathF.Cos(angle), p.X, 3);
            Assert.Equal(10f * MathF.Sin(angle), p.Z, 3);
        }
        Assert.Equal(80, rig.Swarm.OrbitCount);
        Assert.Equal(10f, rig.Swarm.MeanOrbitRadius, 3);
    }

    [Fact]
    public void Starting_children_are_activated_and_adopted_and_the_rest_created()
    {
        var rig = SwarmRig.Create(swordCount: 80, children: 5);
        rig.Pool.GetChild(2).SceneObject.SetActive(false);
        // Sword 0 brings a mesh on a switched-off child and a line of its own: only the mesh is its look.
        var model = rig.World.CreateObject("Model", rig.Pool.GetChild(0));
        var mesh = model.AddComponent<MeshRenderer>();
        model.SetActive(false);
        rig.Pool.GetChild(0).SceneObject.AddComponent<LineRenderer>();
        // Called directly, with no frame run, so the five adopted children can be seen before the
        // next Step creates the other 75.
        rig.Swarm.Initialize();

        Assert.Equal(new Renderer[] { mesh }, rig.Swarm.SwordRenderers(0));
        Assert.Empty(rig.Swarm.SwordRenderers(1));

        Assert.Equal(5, rig.Swarm.SwordTotal);
        Assert.True(rig.Pool.GetChild(2).SceneObject.ActiveSelf);
        Assert.False(rig.Source.ActiveSelf);
        for (int i = 0; i < 5; i++)
        {
            Assert.Same(rig.Pool.GetChild(i), rig.Swarm.SwordRoot(i));
            Assert.Equal(SwordSwarmController.CoreTrailName, rig.Swarm.CoreTrail(i).Name);
            Assert.Equal(SwordSwarmController.HaloTrailName, rig.Swarm.HaloTrail(i).Name);
        }

        rig.Step(1f / 72f);
        Assert.Equal(80, rig.Pool.ChildCount);
        Assert.Equal("Starting sword 4", rig.Pool.GetChild(4).Name);
        // The number is the place in the pool plus one, so created names go on from 006 after five
        // adopted swords, which keep their own names.
        Assert.Equal("Flysword_006", rig.Pool.GetChild(5).Name);
        Assert.Equal("Flysword_080", rig.Pool.GetChild(79).Name);
    }

    [Fact]
    public void Created_sword_carries_blade_aura_and_two_trails()
    {
        var rig = SwarmRig.Create(swordCount: 3, configure: s => s.swordScale = 2f);
        rig.Step(1f / 72f);

        var sword = rig.Pool.GetChild(0);
        Assert.Equal(4, sword.ChildCount);
        string[] names = { "Flysword mesh", "Soft blue aura", "White core", "Soft glow" };
        for (int i = 0; i < 4; i++) Assert.Equal(names[i], sword.GetChild(i).Name);

        // This turn brings modelForward onto the forward axis, and blade and aura must share it,
        // or the two copies of the mesh would not overlap.
        var expectedRotation = Rotation.FromToRotation(Vector3.Normalize(rig.Swarm.modelForward), Vec.Forward);
        var materials = new[] { rig.Swarm.swordMaterial, rig.Swarm.glowMaterial };
        for (int i = 0; i < 2; i++)
        {
            var part = sword.GetChild(i);
            var renderer = part.SceneObject.GetComponent<MeshRenderer>()!;
            Assert.Same(materials[i], renderer.SharedMaterial);
            Assert.Same(rig.Blade, part.SceneObject.GetComponent<MeshFilter>()!.SharedMesh);
            Assert.Equal(ShadowCasting.Off, renderer.ShadowCasting);
            Assert.False(renderer.ReceiveShadows || renderer.UseLightProbes || renderer.UseReflectionProbes);
            Assert.True(Rotation.Angle(expectedRotation, part.LocalRotation) < 0.01f);
            Assert.Equal(new Vector3(2f), part.LocalScale);
            // The centre of the mesh's bounds lands on the sword's origin.
            var centre = part.TransformPoint(rig.Blade.Bounds.Center);
            // TransformPoint applies the scale of 2 and the rotation, so the part's offset has to
            // allow for both when the mesh's bounds are off centre.
            Assert.True(Vector3.Distance(centre, sword.Position) < 1e-4f, $"bounds centre at {centre}, sword at {sword.Position}");
        }
        Assert.Equal(2, rig.Swarm.SwordRenderers(0).Count);
        // The model direction becomes the sword's forward axis.
        var tipDirection = Vector3.Normalize(Vector3.Transform(Vector3.Normalize(rig.Swarm.modelForward), sword.GetChild(0).LocalRotation));
        Assert.True(Vector3.Distance(Vec.Forward, tipDirection) < 1e-4f);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, 0.055f, 3, 2)]
    [InlineData(RuntimePlatform.Android, 0.1f, 1, 0)]
    public void Trails_use_the_platforms_vertex_settings(RuntimePlatform platform, float minVertexDistance, int caps, int corners)
    {
        var rig = SwarmRig.Create(swordCount: 3, platform: platform);
        rig.Step(1f / 72f);

        // The halo repeats the core's settings with 3.2 times the width, 0.12 * 3.2 = 0.384, and
        // lower alpha; both fade to zero at the tail.
        foreach (var (trail, width, headAlpha, midAlpha) in new[] { (rig.Swarm.CoreTrail(0), 0.12f, 1f, 0.6f), (rig.Swarm.HaloTrail(0), 0.12f * 3.2f, 0.18f, 0.1f) })
        {
            Assert.Same(rig.Swarm.trailMaterial, trail.SharedMaterial);
            Assert.Equal(0.48f, trail.Time);
            Assert.Equal(minVertexDistance, trail.MinVertexDistance);
            Assert.Equal(width, trail.WidthMultiplier, 5);
            Assert.Equal(caps, trail.EndCapVertices);
            Assert.Equal(corners, trail.CornerVertices);
            Assert.Equal(1f, trail.WidthCurve.Evaluate(0f), 5);
            Assert.Equal(0f, trail.WidthCurve.Evaluate(1f), 5);
            // A smoothstep fall gives 1 - (3 * 0.0625 - 2 * 0.015625) = 1 - 0.15625 = 0.84375,
            // where a straight line would give 0.75.
            Assert.Equal(0.84375f, trail.WidthCurve.Evaluate(0.25f), 4); // eased, not straight
            Assert.Equal(ShadowCasting.Off, trail.ShadowCasting);
            Assert.False(trail.ReceiveShadows);
            Assert.True(trail.Emitting);
            Assert.Equal(Vector3.Zero, trail.Transform.LocalPosition);
            var g = trail.ColorGradient;
            Assert.Equal(headAlpha, g.Evaluate(0f).A, 4);
            Assert.Equal(midAlpha, g.Evaluate(0.5f).A, 4);
            Assert.Equal(0f, g.Evaluate(1f).A, 4);
            Assert.Equal(1f, g.Evaluate(0.7f).B, 4);
        }
    }

    /// <summary>
    /// The limits are 3 and 128: 200 comes down to 128, 1 goes up to 3, and 40 is used as it is.
    /// All three edits start from a pool of 80, so one grows it and two shrink it.
    /// </summary>
    [Theory]
    [InlineData(200, 128)]
    [InlineData(1, 3)]
    [InlineData(40, 40)]
    public void Count_edited_in_play_is_clamped_to_the_pool_limits(int edited, int expected)
    {
        var rig = SwarmRig.Create(swordCount: 80);
        rig.Step(1f / 72f);
        rig.Swarm.swordCount = edited;
        rig.Step(1f / 72f);

        Assert.Equal(expected, rig.Swarm.SwordTotal);
        Assert.Equal(expected, rig.Pool.ChildCount);
        Assert.Equal($"Sword Pool ({expected} editable swords)", rig.Pool.SceneObject.Name);
    }

    [Fact]
    public void Shrinking_removes_the_highest_swords_whatever_their_state_and_keeps_the_others()
    {
        // Half a second between launches keeps the rest of the volley queued after the first sword
        // leaves in the next 0.02 s frame, so both states are present when the pool shrinks.
        var rig = SwarmRig.Create(swordCount: 80, configure: s => s.volleySpacing = 0.5f);
        rig.Step(0.02f);
        // Queue a volley near sword 40 so that it and its neighbours fly or wait in line.
        Assert.True(rig.Swarm.TryFire(rig.Swarm.SwordRoot(40).Position));
        rig.Step(0.02f);
        Assert.Equal(1, rig.Swarm.FlyingCount);
        Assert.True(rig.Swarm.QueuedCount >= 1);

        var kept = new Transform[10];
        for (int i = 0; i < 10; i++) kept[i] = rig.Swarm.SwordRoot(i);
        var removed = rig.Swarm.SwordRoot(40);
        // Compared after the shrink to show that removing queued swords does not launch them.
        int launchesBefore = rig.Launches.Count;

        rig.Swarm.swordCount = 10;
        rig.Step(0.02f);

        Assert.Equal(10, rig.Swarm.SwordTotal);
        Assert.Equal(10, rig.Pool.ChildCount);
        Assert.True(removed.SceneObject.IsDestroyed);
        for (int i = 0; i < 10; i++) Assert.Same(kept[i], rig.Swarm.SwordRoot(i));
        Assert.Equal(0, rig.Swarm.FlyingCount + rig.Swarm.QueuedCount);
        Assert.Equal(launchesBefore, rig.Launches.Count);
        Assert.Empty(rig.Impacts);
    }

    [Fact]
    public void Growing_in_play_spreads_only_the_new_swords_over_the_new_count()
    {
        var rig = SwarmRig.Create(swordCount: 4);
        rig.Step(0f);
        var before = rig.Swarm.SwordRoot(1).Position;
        rig.Swarm.swordCount = 8;
        rig.Step(0f);

        // Sword 1 keeps its slot from the count of 4, a quarter turn; respreading over 8 would
        // have moved it to an eighth. Sword 4, the first new one, lands at 4 / 8, half a turn.
        Assert.Equal(before, rig.Swarm.SwordRoot(1).Position);
        for (int i = 4; i < 8; i++)
        {
            float angle = i * 2f * MathF.PI / 8f;
            Assert.Equal(10f * MathF.Cos(angle), rig.Swarm.SwordRoot(i).Position.X, 3);
            Assert.Equal(10f * MathF.Sin(angle), rig.Swarm.SwordRoot(i).Position.Z, 3);
        }
    }

    /// <summary>
    /// Each name picks one case of the switch in the test below; a name with no case would leave
    /// the swarm complete and make the test fail. The destroyed cases do not clear the field but
    /// leave it referring to a destroyed object, which must count as missing too.
    /// </summary>
    public static TheoryData<string> MissingReferences => new() { "pool", "source", "sword", "glow", "trail", "destroyed pool", "destroyed source" };

    [Theory]
    [MemberData(nameof(MissingReferences))]
    public void Missing_reference_logs_once_and_switches_the_swarm_off(string missing)
    {
        var rig = SwarmRig.Create(swordCount: 10, children: 3, configure: s =>
        {
            switch (missing)
            {
                case "pool": s.poolRoot = null; break;
                case "source": s.swordSource = null; break;
                case "sword": s.swordMaterial = null; break;
                case "glow": s.glowMaterial = null; break;
                case "trail": s.trailMaterial = null; break;
                case "destroyed pool": s.World.Destroy(s.poolRoot!.SceneObject); break;
                case "destroyed source": s.World.Destroy(s.swordSource!); break;
            }
        });
        // Several frames, so that an error repeated every frame would be caught by the
        // single-record check.
        rig.Steps(3, 0.02f);

        var errors = rig.Log.Records.Where(r => r.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Equal("Sword Swarm: assign source, pool and all three materials.", errors[0].Message);
        Assert.Same(rig.Swarm, errors[0].Context);
        Assert.False(rig.Swarm.Enabled);
        Assert.False(rig.Swarm.IsInitialized);

        // Firing and resetting must return quietly on a swarm that was never initialised: the
        // shots give false and no count moves.
        var (hand, aim) = rig.Hand(Vector3.Zero, Vec.Forward);
        Assert.False(rig.Swarm.TryFireFromHandRay(hand, aim));
        Assert.False(rig.Swarm.TryFire(new Vector3(0, 0, 50)));
        rig.Swarm.ResetCombatProjectiles();
        Assert.Equal(0, rig.Swarm.OrbitCount + rig.Swarm.QueuedCount + rig.Swarm.FlyingCount + rig.Swarm.WaitingCount);
        Assert.Equal(0, rig.Swarm.BurstTotal);
        // Nothing adopted (no trails added), nothing created, the template left alone.
        Assert.Equal(missing == "destroyed pool" ? 0 : 3, rig.Pool.ChildCount);
        for (int i = 0; i < rig.Pool.ChildCount; i++) Assert.Equal(0, rig.Pool.GetChild(i).ChildCount);
        Assert.True(rig.Source.ActiveSelf);

        // Switching it on again does not retry.
        rig.Swarm.Enabled = true;
        // A retry in either frame would log a second error.
        rig.Steps(2, 0.02f);
        Assert.False(rig.Swarm.IsInitialized);
        Assert.Single(rig.Log.Records, r => r.Level == LogLevel.Error);
    }

    [Fact]
    public void Source_without_mesh_still_gives_swords_and_one_warning()
    {
        var rig = SwarmRig.Create(swordCount: 6);
        // Taken away after the rig is built but before the first frame, so the swarm meets the
        // template without a mesh when it creates the swords.
        rig.Source.GetComponent<MeshFilter>()!.SharedMesh = null;
        rig.Step(0.02f);
        // Growing from 6 to 9 runs sword creation again, yet the warning must not be repeated.
        rig.Swarm.swordCount = 9;
        rig.Step(0.02f);

        Assert.Equal(9, rig.Swarm.SwordTotal);
        Assert.Single(rig.Log.Records, r => r.Level == LogLevel.Warning);
        // With no mesh there are no bounds to centre, so the part stays at the sword's origin.
        Assert.Equal(Vector3.Zero, rig.Pool.GetChild(0).GetChild(0).LocalPosition);
    }
}
