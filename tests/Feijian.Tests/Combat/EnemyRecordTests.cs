/*
 * Checks the state that one enemy keeps through its life: health, spawn generation, animation
 * phase, distance from the camera and aim point. Most tests take the live enemy from OneEnemy and
 * then call ApplyDamage, Despawn or Spawn on it directly, so the effect can be read without
 * waiting for the round. Two tests also use a bare enemy in a world of its own, which was never
 * spawned and so has no round to take settings from.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Animation;
using Tolvy.Mathematics;

namespace Feijian.Tests.Combat;

public class EnemyRecordTests
{
    /// <summary>
    /// Minimum distance, clearance radius and the player's hit radius at their defaults, 18.571219
    /// m in all. The tests below change each of the three terms.
    /// </summary>
    private const float DefaultSafeDistance = 15f + 3.021219f + 0.55f;

    /// <summary>The round in combat with one live enemy and nothing else spawning.</summary>
    private static (CombatRig Rig, FighterEnemyAI Enemy) OneEnemy(Action<CombatRig>? configure = null)
    {
        // The callback runs last and before StartCombat, so a test can override the limits above.
        // Unlike a fully quiet enemy, this one goes on to attack by itself when time runs.
        var rig = CombatRig.Create(r =>
        {
            r.Game.maximumEnemies = 1;
            r.Game.spawnInterval = 1000f;
            configure?.Invoke(r);
        });
        rig.StartCombat();
        return (rig, rig.LiveEnemies()[0]);
    }

    /// <summary>
    /// An enemy starts with 30 health. Negative damage must not heal it, 29.5 leaves it alive with
    /// 0.5, and exactly 30 already kills.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, true)]
    [InlineData(-5f, 30f, true)]
    [InlineData(10f, 20f, true)]
    [InlineData(29.5f, 0.5f, true)]
    [InlineData(30f, 0f, false)]
    [InlineData(45f, 0f, false)]
    public void Damage_lowers_health_to_no_less_than_zero_and_a_kill_despawns_once(float damage, float health, bool alive)
    {
        var (rig, enemy) = OneEnemy();
        enemy.ApplyDamage(damage);
        Assert.Equal(health, enemy.Health);
        Assert.Equal(alive, enemy.Alive);
        Assert.Equal(alive, enemy.SceneObject.ActiveSelf);
        Assert.Equal(alive ? 0 : 1, rig.Game.EnemiesDestroyed);

        // Whether this hit or the first killed it, the kill is counted once and a dead enemy ignores damage.
        enemy.ApplyDamage(50f);
        // 50 is more than any health left, so survivors of the first hit die here. The count is 1
        // in every row, which shows that a dead enemy is not counted again.
        Assert.Equal(1, rig.Game.EnemiesDestroyed);
        Assert.Equal(0f, enemy.Health);
    }

    [Fact]
    public void Every_spawn_starts_a_new_generation_and_despawn_keeps_the_record()
    {
        var (rig, enemy) = OneEnemy();
        Assert.Equal(1, enemy.SpawnVersion);
        enemy.ApplyDamage(10f);
        enemy.Despawn();
        Assert.False(enemy.Alive);
        // Despawning leaves the health at 30 - 10 = 20 and the generation at 1; only a spawn
        // changes them.
        Assert.Equal(20f, enemy.Health);
        Assert.Equal(1, enemy.SpawnVersion);
        Assert.Same(rig.Game, enemy.Game);

        // The first spawn came from StartCombat, so four more make generation 5. The spawn after
        // the loop must restore full health.
        for (int i = 0; i < 4; i++)
        {
            enemy.Spawn(rig.Game, new Vector3(30f, 52f, 0f), Quaternion.Identity, 0);
            enemy.Despawn();
        }
        Assert.Equal(5, enemy.SpawnVersion);
        enemy.Spawn(rig.Game, new Vector3(30f, 52f, 0f), Quaternion.Identity, 0);
        Assert.Equal(30f, enemy.Health);
        Assert.Equal(FighterEnemyAI.AIState.Searching, enemy.State);
        Assert.True(enemy.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The phase is the slot times 0.173 with whole loops dropped: slot 6 gives 1.038, so 0.038,
    /// and slot 9 gives 1.557, so 0.557. Enemies in different slots thus do not flap in step.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(3, 3 * 0.173f)]
    [InlineData(6, 6 * 0.173f - 1f)]
    [InlineData(9, 9 * 0.173f - 1f)]
    public void A_spawn_starts_the_flight_loop_at_its_slots_phase(int slot, float phase)
    {
        var (rig, enemy) = OneEnemy();
        enemy.Despawn();
        enemy.Spawn(rig.Game, new Vector3(40f, 52f, 0f), Quaternion.Identity, slot);
        // Read with no step after the spawn, so the loop has not yet moved on from its starting
        // phase.
        var state = enemy.animator!.GetCurrentState(0);
        Assert.True(state.Is("Base Layer.Flight"));
        Assert.Equal(phase, state.NormalizedTime, 4);
        Assert.False(enemy.animator.ApplyRootMotion);
        Assert.Equal(1f, enemy.animator.Speed);
        Assert.False(enemy.palmCharge!.ActiveSelf);
    }

    [Theory]
    // 5 m from the camera: pushed out along the same direction.
    [InlineData(3f, 0f, 4f)]
    // At the camera: pushed along world +X.
    [InlineData(0f, 0f, 0f)]
    public void A_spawn_too_near_the_camera_is_pushed_out_to_the_safe_distance(float x, float y, float z)
    {
        var (rig, enemy) = OneEnemy();
        enemy.Despawn();
        Vector3 camera = rig.Camera.Transform.Position;
        enemy.Spawn(rig.Game, camera + new Vector3(x, y, z), Quaternion.Identity, 0);

        Vector3 offset = enemy.Transform.Position - camera;
        // The enemy lands 0.02 m outside the safe distance, at 18.591219 m. For the offset (3, 0,
        // 4) the direction kept is (0.6, 0, 0.8).
        Assert.Equal(DefaultSafeDistance + 0.02f, offset.Length(), 3);
        // A zero offset has no direction and cannot be normalised, so world right is expected
        // instead.
        Vector3 direction = x == 0f && z == 0f ? Vec.Right : Vector3.Normalize(new Vector3(x, y, z));
        Assert.True(Vector3.Distance(direction, Vector3.Normalize(offset)) < 1e-4f);
    }

    [Fact]
    public void Safe_distance_uses_the_rounds_settings_once_spawned_and_its_own_before()
    {
        var world = new World(new WorldOptions { RethrowExceptions = true });
        var bare = world.CreateObject("Bare").AddComponent<FighterEnemyAI>();
        Assert.Equal(DefaultSafeDistance, bare.SafeDistance, 5);
        // Both values are out of bounds: the minimum distance is raised to 15 and the negative
        // clearance counts as 0. The 25 set below is above that floor and is used as it is.
        bare.minimumPlayerDistance = 10f;
        bare.clearanceRadius = -2f;
        Assert.Equal(15f + 0.55f, bare.SafeDistance, 5);
        bare.minimumPlayerDistance = 25f;
        Assert.Equal(25.55f, bare.SafeDistance, 5);

        var (rig, enemy) = OneEnemy(r =>
        {
            r.Game.minimumEnemyDistance = 20f;
            r.Game.playerHitRadius = 1f;
        });
        // The round's 20 m and 1 m replace the 15 m and 0.55 m, while the clearance still comes
        // from the enemy, giving 24.021219 m.
        Assert.Equal(20f + 3.021219f + 1f, enemy.SafeDistance, 4);
    }

    [Fact]
    public void The_aim_point_is_the_body_centre_or_13_m_up_the_enemys_own_axis()
    {
        var (rig, enemy) = OneEnemy();
        Assert.Equal(enemy.GetComponent<Tolvy.Physics.Collider>()!.Bounds.Center, enemy.TargetAimPoint);

        var world = new World(new WorldOptions { RethrowExceptions = true });
        var bare = world.CreateObject("Bare").AddComponent<FighterEnemyAI>();
        // The tilt makes the enemy's own up differ from world up, so an aim point raised along the
        // world axis would fail.
        Quaternion tilt = Rotation.Euler(0f, 30f, 40f);
        bare.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), tilt);
        Vector3 expected = new Vector3(1f, 2f, 3f) + Vector3.Transform(Vec.Up, tilt) * 1.3f;
        Assert.True(Vector3.Distance(expected, bare.TargetAimPoint) < 1e-5f);
    }

    [Fact]
    public void Without_an_animator_or_palm_charge_a_spawn_still_brings_the_enemy_to_life()
    {
        var rig = CombatRig.Create(r =>
        {
            // The template is changed before StartCombat, so the enemy spawned from it lacks both
            // parts from its first frame.
            var t = r.EnemyTemplateNamed("Plain", withAnimator: false);
            t.GetComponent<FighterEnemyAI>()!.palmCharge = null;
            r.Game.fighterPrefabs = new[] { t };
        });
        rig.StartCombat();
        var enemy = rig.LiveEnemies().Single();
        Assert.Null(enemy.animator);
        Assert.True(enemy.SceneObject.ActiveInHierarchy);
        rig.Run(1f);
        Assert.True(enemy.Alive);
    }

    [Fact]
    public void The_animation_event_receiver_forwards_the_release_to_the_enemy_above_it()
    {
        var (rig, enemy) = OneEnemy();
        var receiver = enemy.GetComponentInChildren<TenguAnimationEvents>()!;
        Assert.NotNull(receiver);
        rig.RunUntil(() => enemy.State == FighterEnemyAI.AIState.Attacking, 5f, "an attack");
        // The enemy may have shot before this attack was reached, so the release is measured
        // against the count at this moment.
        int shots = rig.Game.TotalShots;
        receiver.ReleaseRightPalm();
        rig.Step();
        Assert.Equal(shots + 1, rig.Game.TotalShots);
        Assert.Equal(1, enemy.PalmShots);

        // Without an enemy above it the receiver does nothing.
        var loose = rig.World.CreateObject("Loose model").AddComponent<TenguAnimationEvents>();
        loose.ReleaseRightPalm();
    }
}
