/*
 * Checks what the round builds on its first frame and when it refuses to start. Settings are
 * changed in the configure callback, ahead of the first Step, because that Step checks the
 * references, builds the enemy pool, the orb pool and eight audio voices under the round's object,
 * and leaves the round waiting for flight. If a required reference is missing, the round logs one
 * error, disables itself and builds none of this.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Audio;
using Tolvy.Mathematics;
using Tolvy.Platform;

namespace Feijian.Tests.Combat;

public class RoundSetupTests
{
    /// <summary>
    /// The four fighterPrefabs cases are a null array, an empty one, a good entry beside a null,
    /// and a bare template with nothing added to it. One bad entry is enough to switch the whole
    /// round off.
    /// </summary>
    [Theory]
    [InlineData("flight")]
    [InlineData("swordSwarm")]
    [InlineData("playerCamera")]
    [InlineData("stonePlatform")]
    [InlineData("fighterPrefabs")]
    [InlineData("fighterPrefabs empty")]
    [InlineData("fighterPrefabs entry")]
    [InlineData("fighterPrefabs without record")]
    [InlineData("sphereBulletPrefab")]
    public void A_missing_required_reference_logs_one_error_and_switches_the_round_off(string missing)
    {
        var rig = CombatRig.Create(r =>
        {
            var g = r.Game;
            switch (missing)
            {
                case "flight": g.flight = null; break;
                case "swordSwarm": g.swordSwarm = null; break;
                case "playerCamera": g.playerCamera = null; break;
                case "stonePlatform": g.stonePlatform = null; break;
                case "fighterPrefabs": g.fighterPrefabs = null; break;
                case "fighterPrefabs empty": g.fighterPrefabs = Array.Empty<SceneObject>(); break;
                case "fighterPrefabs entry": g.fighterPrefabs = new[] { r.EnemyTemplate, null! }; break;
                case "fighterPrefabs without record": g.fighterPrefabs = new[] { r.World.CreateTemplate("Bare") }; break;
                case "sphereBulletPrefab": g.sphereBulletPrefab = null; break;
            }
        });

        // Runs three frames, so that an error logged on each frame would fail the single-error
        // check.
        rig.Steps(3);

        var errors = rig.Log.Records.Where(x => x.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Equal("Sword combat: incomplete scene references.", errors[0].Message);
        Assert.Same(rig.Game, errors[0].Context);
        Assert.False(rig.Game.Enabled);
        // Only the lock's marker sits under the round's object.
        Assert.Equal(new[] { "Lock Marker" }, ChildNames(rig.Game.Transform));
        Assert.Equal(0, rig.Game.ActiveBullets);
        Assert.Empty(rig.Game.Enemies);
    }

    [Fact]
    public void Set_up_builds_the_pools_and_voices_as_children_and_waits_for_flight()
    {
        var rig = CombatRig.Create(r => r.Flight.flying = true);
        rig.Step();

        var g = rig.Game;
        var names = ChildNames(g.Transform).Where(n => n != "Lock Marker");
        // Sequences are compared element by element, so this fixes the order of creation too: both
        // pools first, then the voices by number.
        Assert.Equal(new[] { "Tengu enemy pool", "Electric orb pool", "Combat audio 0", "Combat audio 1", "Combat audio 2", "Combat audio 3",
            "Combat audio 4", "Combat audio 5", "Combat audio 6", "Combat audio 7" }, names);
        // The loop covers the lock's marker as well. An identity local pose puts each child
        // exactly at the round's object.
        for (int i = 0; i < g.Transform.ChildCount; i++)
        {
            Assert.Equal(Vector3.Zero, g.Transform.GetChild(i).LocalPosition);
            Assert.Equal(Quaternion.Identity, g.Transform.GetChild(i).LocalRotation);
        }

        var voice = g.Transform.Find("Combat audio 0")!.SceneObject.GetComponent<AudioSource>()!;
        Assert.False(voice.PlayOnEnable);
        Assert.Equal(1f, voice.SpatialBlend);
        Assert.Equal(0f, voice.DopplerLevel);
        Assert.Equal(3f, voice.MinDistance);
        Assert.Equal(160f, voice.MaxDistance);
        Assert.Equal(AudioRolloff.Logarithmic, voice.Rolloff);

        // The slots are filled ahead of time with dead, inactive enemies, so Enemies has ten
        // entries before anything has spawned. Code that reads it has to look at Alive, not at the
        // count.
        Assert.Equal(10, g.Enemies.Count);
        Assert.All(g.Enemies, e => Assert.False(e.Alive));
        Assert.All(g.Enemies, e => Assert.False(e.SceneObject.ActiveSelf));
        Assert.Equal(64, g.Transform.Find("Electric orb pool")!.ChildCount);
        Assert.Equal(0, g.ActiveBullets);

        // Even a scene that starts with flight on waits for the rider to switch it on.
        Assert.Equal(SwordCombatGame.RoundState.AwaitingFlight, g.State);
        Assert.False(rig.Flight.flying);
        Assert.Equal(200f, g.PlayerHealth);
        Assert.True(rig.Instructions.ActiveSelf);
        Assert.False(rig.Failure.ActiveSelf);
        Assert.False(rig.CameraDot.ActiveSelf);
        Assert.Equal("生命 200 / 200", rig.HealthText.Value);
        Assert.Equal(1f, rig.HealthFill.FillAmount);
        Assert.Equal(new Color(0.24f, 0.92f, 0.65f, 1f), rig.HealthFill.Color);
    }

    /// <summary>
    /// Slot i takes template i mod 2, and the number in the name is i + 1: slot 0 is Tengu Enemy 1
    /// and slot 3 is Crow Enemy 4.
    /// </summary>
    [Fact]
    public void Two_templates_alternate_over_the_ten_slots()
    {
        CombatRig rig = null!;
        rig = CombatRig.Create(r => r.Game.fighterPrefabs = new[] { r.EnemyTemplate, r.EnemyTemplateNamed("Crow") });
        rig.Step();

        var names = rig.Game.Enemies.Select(e => e.Name).ToArray();
        Assert.Equal(new[]
        {
            "Tengu Enemy 1", "Crow Enemy 2", "Tengu Enemy 3", "Crow Enemy 4", "Tengu Enemy 5",
            "Crow Enemy 6", "Tengu Enemy 7", "Crow Enemy 8", "Tengu Enemy 9", "Crow Enemy 10",
        }, names);
    }

    /// <summary>
    /// A setting inside the range, such as 100, is kept, while 1 is raised to 16 and 500 cut to
    /// 128. Orbs are direct children of the pool, so ChildCount is the size that was built.
    /// </summary>
    [Theory]
    [InlineData(1, 16)]
    [InlineData(16, 16)]
    [InlineData(64, 64)]
    [InlineData(100, 100)]
    [InlineData(500, 128)]
    public void Orb_pool_size_is_clamped_to_16_to_128(int setting, int built)
    {
        var rig = CombatRig.Create(r => r.Game.bulletPoolSize = setting);
        rig.Step();
        var pool = rig.Game.Transform.Find("Electric orb pool")!;
        Assert.Equal(built, pool.ChildCount);
        for (int i = 0; i < pool.ChildCount; i++) Assert.False(pool.GetChild(i).SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Keeps child order, which lets callers check the order of creation as well as the names.
    /// </summary>
    private static string[] ChildNames(Transform t) => Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).SceneObject.Name).ToArray();
}
