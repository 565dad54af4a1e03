/*
 * Checks how a combat round runs frame by frame, from waiting for flight through the spawn delay
 * and combat to failure, with the damage, health bar and sounds that depend on it. Each test
 * builds a CombatRig, changes settings in its configure callback, then moves the simulated clock
 * with Step, Run or RunUntil. Tests step the rig or call StartCombat before they use the round,
 * since it sets itself up on its first frame. Where a test fills the slots with SpawnEnemy, a
 * spawn interval of 1000 s keeps the round from adding more.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Audio;
using Tolvy.Mathematics;
using State = SwordCombatGame.RoundState;

namespace Feijian.Tests.Combat;

public class RoundFlowTests
{
    /// <summary>
    /// One Step has to carry the round through flight on, round begun and, with a delay of 0,
    /// combat with its first enemy. Moving on one state per frame would leave it in SpawnDelay
    /// here.
    /// </summary>
    [Fact]
    public void With_no_start_delay_the_frame_that_switches_flight_on_reaches_combat_and_spawns()
    {
        var rig = CombatRig.Create(r => r.Game.enemyStartDelay = 0f);
        rig.Step();

        rig.Right.PrimaryButton.Set(true);
        rig.Step();

        Assert.True(rig.Flight.flying);
        Assert.Equal(State.Combat, rig.Game.State);
        Assert.Equal(1, rig.Game.TotalSpawned);
        Assert.Equal(1, rig.Game.ActiveEnemies);
        Assert.False(rig.Instructions.ActiveSelf);
        Assert.False(rig.Failure.ActiveSelf);
    }

    [Fact]
    public void The_start_delay_runs_from_the_begin_and_the_first_spawn_comes_with_combat()
    {
        var rig = CombatRig.Create(r => r.Game.enemyStartDelay = 1f);
        rig.Step();
        rig.Right.PrimaryButton.Set(true);
        rig.Step();
        // After a Step, Now is the time that frame ran at, so it can be compared exactly with
        // RoundStartedAt.
        float begun = rig.Now;

        Assert.Equal(State.SpawnDelay, rig.Game.State);
        Assert.Equal(begun, rig.Game.RoundStartedAt);
        Assert.Equal(begun + 1f, rig.Game.EnemySpawnAt);

        rig.RunUntil(() => rig.Game.State == State.Combat, 2f, "combat");
        Assert.True(rig.Now >= begun + 1f);
        // Together with the check above, this pins combat to the first frame at or after the
        // delay: one frame earlier was still too soon.
        Assert.True(rig.Now - CombatRig.Frame < begun + 1f);
        Assert.Equal(1, rig.Game.TotalSpawned);
    }

    /// <summary>
    /// Attempts keep a rhythm of one per interval, here at about 0, 1 and 2 s. The one at 1 s is
    /// refused but still uses up its turn, so the place freed at 1.1 s is filled only at 2 s.
    /// </summary>
    [Fact]
    public void A_refused_attempt_at_the_cap_waits_a_full_interval_even_when_an_enemy_dies_meanwhile()
    {
        var rig = CombatRig.Create(r =>
        {
            r.Game.maximumEnemies = 1;
            r.Game.spawnInterval = 1f;
        });
        rig.StartCombat();
        float firstSpawn = rig.Now - CombatRig.Frame;
        Assert.Equal(1, rig.Game.TotalSpawned);

        // The attempt near 1 s is refused; the enemy dies right after it.
        rig.Run(1.1f);
        Assert.Equal(1, rig.Game.TotalSpawned);
        rig.LiveEnemies()[0].ApplyDamage(1000f);
        Assert.Equal(0, rig.Game.ActiveEnemies);

        rig.RunUntil(() => rig.Game.TotalSpawned == 2, 2f, "the second spawn");
        Assert.True(rig.Now - firstSpawn >= 2f - 1e-4f, $"second spawn after {rig.Now - firstSpawn} s");
    }

    /// <summary>
    /// The setting is clamped to 1 to 10, so 15 gives 10 and 0 still gives 1. At 0.1 s per attempt,
    /// 1.5 s is long enough to fill ten slots, and a TotalSpawned equal to the live count shows
    /// that no enemy died and was replaced.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(10, 10)]
    [InlineData(15, 10)]
    [InlineData(0, 1)]
    public void Live_enemies_stop_at_the_cap(int maximumEnemies, int live)
    {
        var rig = CombatRig.Create(r =>
        {
            r.Game.maximumEnemies = maximumEnemies;
            r.Game.spawnInterval = 0.1f;
        });
        rig.StartCombat();
        rig.Run(1.5f);
        Assert.Equal(live, rig.Game.ActiveEnemies);
        Assert.Equal(live, rig.Game.TotalSpawned);
    }

    [Fact]
    public void Spawn_enemy_outside_combat_returns_nothing()
    {
        var rig = CombatRig.Create();
        rig.Step();
        Assert.Null(rig.Game.SpawnEnemy());
        rig.Game.BeginRound();
        // Asked right after BeginRound with no frame run in between, so the round has not reached
        // combat.
        Assert.Null(rig.Game.SpawnEnemy());
        Assert.Equal(0, rig.Game.TotalSpawned);
    }

    /// <summary>
    /// The expected facing is the horizontal radial turned a quarter. An enemy straight along +Z
    /// has radial (0, 0, 1), so an even slot faces (1, 0, 0) and an odd one (-1, 0, 0).
    /// </summary>
    [Fact]
    public void Even_slots_face_along_the_ring_one_way_and_odd_slots_the_other()
    {
        var rig = CombatRig.Create(r => r.Game.spawnInterval = 1000f);
        rig.StartCombat();
        // StartCombat has already filled slot 0, so nine calls fill slots 1 to 9. A Step between
        // these calls and the checks would let the enemies move.
        for (int i = 1; i < 10; i++) Assert.NotNull(rig.Game.SpawnEnemy());

        Vector3 camera = rig.Camera.Transform.Position;
        for (int slot = 0; slot < 10; slot++)
        {
            var enemy = rig.Game.Enemies[slot];
            if (slot > 0)
            {
                // Freshly spawned this frame: still at its spawn pose.
                Vector3 offset = enemy.Transform.Position - camera;
                Vector3 radial = Vector3.Normalize(new Vector3(offset.X, 0f, offset.Z));
                float s = slot % 2 == 0 ? 1f : -1f;
                Vector3 expected = s * new Vector3(radial.Z, 0f, -radial.X);
                Assert.True(Vector3.Distance(expected, enemy.Transform.Forward) < 1e-4f, $"slot {slot}: {enemy.Transform.Forward} vs {expected}");
            }
        }
    }

    /// <summary>
    /// The ring is 5 wide. A radius of 20 is under the floor of 15 + 3.021219 + 0.55 + 3 =
    /// 21.571219, so those spawns fall between about 21.57 and 26.57.
    /// </summary>
    [Theory]
    [InlineData(35f, 35f, 40f)]
    [InlineData(60f, 60f, 65f)]
    // Below the safe distance plus 3 the ring starts there instead.
    [InlineData(20f, 15f + 3.021219f + 0.55f + 3f, 15f + 3.021219f + 0.55f + 8f)]
    public void Spawns_round_the_player_lie_on_a_ring_a_little_above_the_camera(float spawnRadius, float least, float most)
    {
        var rig = CombatRig.Create(r =>
        {
            r.Game.enemySpawnRadius = spawnRadius;
            r.Game.spawnInterval = 1000f;
        });
        rig.StartCombat();
        Vector3 camera = rig.Camera.Transform.Position;
        for (int i = 0; i < 9; i++)
        {
            rig.Game.SpawnEnemy();
            Vector3 offset = rig.Game.LastSpawnPosition - camera;
            // Height is left out because it has its own range of 2 to 6 and would lengthen the
            // full distance.
            float horizontal = new Vector2(offset.X, offset.Z).Length();
            Assert.InRange(horizontal, least - 1e-3f, most + 1e-3f);
            Assert.InRange(offset.Y, 2f - 1e-4f, 6f + 1e-4f);
        }
    }

    [Theory]
    // Platform 30 m below the rider: the camera's height decides.
    [InlineData(-30f, false)]
    // Platform 100 m up: 8 m above its top decides.
    [InlineData(100f, true)]
    public void Spawns_beyond_the_platform_keep_its_half_diagonal_plus_the_distance_and_clear_its_top(float platformY, bool topDecides)
    {
        var rig = CombatRig.Create(r =>
        {
            r.Game.spawnAroundPlayer = false;
            r.Game.spawnInterval = 1000f;
            r.Platform.Transform.Position = new Vector3(5f, platformY, -3f);
        });
        rig.StartCombat();
        var bounds = rig.Platform.Bounds;
        // Half the diagonal of the platform's footprint plus 200: extents of 3 and 4 would give 5
        // + 200 = 205. The circle is centred on the platform's bounds, not on the camera.
        float reach = MathF.Sqrt(bounds.Extents.X * bounds.Extents.X + bounds.Extents.Z * bounds.Extents.Z) + 200f;
        float cameraY = rig.Camera.Transform.Position.Y;
        for (int i = 0; i < 9; i++)
        {
            rig.Game.SpawnEnemy();
            Vector3 p = rig.Game.LastSpawnPosition;
            Assert.Equal(reach, new Vector2(p.X - bounds.Center.X, p.Z - bounds.Center.Z).Length(), 2);
            // The platform's top gives one exact height, while the camera's rule leaves a range of
            // 5 to 18 above it.
            if (topDecides) Assert.Equal(bounds.Max.Y + 8f, p.Y, 3);
            else Assert.InRange(p.Y, cameraY + 5f - 1e-3f, cameraY + 18f + 1e-3f);
        }
    }

    /// <summary>
    /// From 200, the first hit leaves 50. The second would reach -30 but stops at 0 and fails the
    /// round, and the third comes after the failure and changes nothing.
    /// </summary>
    [Fact]
    public void Damage_beyond_the_remaining_health_leaves_zero_fails_the_round_and_ignores_further_hits()
    {
        var rig = CombatRig.Create();
        rig.StartCombat();
        rig.Run(0.2f);
        // Without live enemies here, the zero count after the failure would prove nothing.
        Assert.True(rig.Game.ActiveEnemies > 0);

        rig.Game.ApplyPlayerDamage(150f);
        rig.Game.ApplyPlayerDamage(80f);
        rig.Game.ApplyPlayerDamage(10f);

        Assert.Equal(0f, rig.Game.PlayerHealth);
        Assert.Equal(State.Failed, rig.Game.State);
        Assert.False(rig.Flight.flying);
        Assert.False(rig.Flight.Enabled);
        Assert.Equal(0, rig.Game.ActiveEnemies);
        Assert.Equal(0, rig.Game.ActiveBullets);
        Assert.False(rig.Instructions.ActiveSelf);
        Assert.True(rig.Failure.ActiveSelf);
        Assert.Equal("生命 0 / 200", rig.HealthText.Value);
        Assert.Equal(0f, rig.HealthFill.FillAmount);
    }

    /// <summary>
    /// Plain subtraction would turn a hit of -5 into 205 health, so amounts at or below zero have
    /// to be dropped first.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void No_damage_or_negative_damage_is_ignored(float damage)
    {
        var rig = CombatRig.Create();
        rig.Step();
        rig.Game.ApplyPlayerDamage(damage);
        Assert.Equal(200f, rig.Game.PlayerHealth);
    }

    /// <summary>
    /// The limit itself counts as red: 50 / 200 is exactly 0.25, while 60 / 200 = 0.3 stays green.
    /// </summary>
    [Theory]
    [InlineData(140f, 60f, false)]
    [InlineData(150f, 50f, true)]
    [InlineData(190f, 10f, true)]
    [InlineData(0.5f, 199.5f, false)]
    public void The_bar_turns_red_at_one_quarter(float damage, float left, bool red)
    {
        var rig = CombatRig.Create();
        rig.Step();
        rig.Game.ApplyPlayerDamage(damage);
        Assert.Equal(left, rig.Game.PlayerHealth);
        Assert.Equal(left / 200f, rig.HealthFill.FillAmount, 5);
        Assert.Equal(red ? new Color(1f, 0.18f, 0.12f, 1f) : new Color(0.24f, 0.92f, 0.65f, 1f), rig.HealthFill.Color);
        // The text is rounded to whole numbers but the bar is not: with 199.5 left, the fill is
        // 0.9975.
        Assert.Equal(string.Format("生命 {0:0} / {1:0}", left, 200f), rig.HealthText.Value);
    }

    [Theory]
    [InlineData(State.SpawnDelay)]
    [InlineData(State.Combat)]
    [InlineData(State.Failed)]
    public void Begin_round_outside_awaiting_flight_changes_nothing(State state)
    {
        // A delay of 5 s holds the round in SpawnDelay. The other two cases need 0, so that the
        // toggle leads straight to combat.
        var rig = CombatRig.Create(r => r.Game.enemyStartDelay = state == State.SpawnDelay ? 5f : 0f);
        rig.Step();
        rig.PressToggle();
        if (state == State.Failed) rig.Game.ApplyPlayerDamage(1000f);
        Assert.Equal(state, rig.Game.State);
        float started = rig.Game.RoundStartedAt, spawnAt = rig.Game.EnemySpawnAt;
        bool instructions = rig.Instructions.ActiveSelf, failure = rig.Failure.ActiveSelf;
        // Moves the clock on after the times were noted. Without this frame, a BeginRound that
        // restarted the round could write the same times again and go unnoticed.
        rig.Step();

        rig.Game.BeginRound();

        Assert.Equal(state, rig.Game.State);
        Assert.Equal(started, rig.Game.RoundStartedAt);
        Assert.Equal(spawnAt, rig.Game.EnemySpawnAt);
        Assert.Equal(instructions, rig.Instructions.ActiveSelf);
        Assert.Equal(failure, rig.Failure.ActiveSelf);
    }

    /// <summary>
    /// Calling BeginRound directly goes round the flight toggle: the delay starts and the
    /// instructions disappear, but flight is not switched on.
    /// </summary>
    [Fact]
    public void Begin_round_from_outside_leaves_flight_off_and_counts_the_delay_from_the_call()
    {
        var rig = CombatRig.Create(r => r.Game.enemyStartDelay = 2f);
        rig.Step();
        rig.Game.BeginRound();
        Assert.Equal(State.SpawnDelay, rig.Game.State);
        Assert.Equal(rig.Now + 2f, rig.Game.EnemySpawnAt);
        Assert.False(rig.Flight.flying);
        Assert.False(rig.Instructions.ActiveSelf);
    }

    /// <summary>
    /// The launch sound depends on the round's state and the impact sound does not. The null
    /// collider means no enemy was hit, and the explosion is still played.
    /// </summary>
    [Fact]
    public void A_launch_while_failed_plays_no_whoosh_but_an_impact_always_plays_its_explosion()
    {
        var rig = CombatRig.Create();
        rig.Step();
        rig.Game.OnSwordLaunched(Vector3.One, Vector3.UnitZ);
        Assert.Equal(1, rig.Game.LaunchSounds);

        rig.Game.ApplyPlayerDamage(1000f);
        rig.Game.OnSwordLaunched(Vector3.One, Vector3.UnitZ);
        rig.Game.OnSwordImpact(Vector3.One, null);

        Assert.Equal(1, rig.Game.LaunchSounds);
        Assert.Equal(1, rig.Game.ExplosionSounds);
    }

    /// <summary>
    /// The counters follow sounds played, not calls made, so both stay at 0 when there is no clip.
    /// </summary>
    [Fact]
    public void Missing_clips_play_nothing_and_count_nothing()
    {
        var rig = CombatRig.Create(r =>
        {
            r.Game.swordWhoosh = null;
            r.Game.explosion = null;
        });
        rig.Step();
        rig.Game.OnSwordLaunched(Vector3.One, Vector3.UnitZ);
        rig.Game.OnSwordImpact(Vector3.One, null);
        Assert.Equal(0, rig.Game.LaunchSounds);
        Assert.Equal(0, rig.Game.ExplosionSounds);
        Assert.All(Voices(rig), v => Assert.False(v.IsPlaying));
    }

    /// <summary>
    /// Sounds go to eight voices in turn, so sound n, counted from 0, uses voice n mod 8. Eight
    /// explosions fill voices 0 to 7, and the launch after them comes back to voice 0.
    /// </summary>
    [Fact]
    public void Voices_take_turns_and_the_ninth_sound_cuts_off_the_first()
    {
        var rig = CombatRig.Create();
        rig.Step();
        var voices = Voices(rig);

        // Each impact has its index as x, so a voice's position tells which sound it holds.
        for (int i = 0; i < 8; i++) rig.Game.OnSwordImpact(new Vector3(i, 0, 0), null);
        rig.Steps(6);
        float firstPlayed = voices[0].PlaybackTime;
        Assert.True(firstPlayed > 0f);
        rig.Game.OnSwordLaunched(new Vector3(8, 0, 0), Vector3.UnitZ);

        Assert.Equal(8, rig.Game.ExplosionSounds);
        Assert.Equal(1, rig.Game.LaunchSounds);
        Assert.Same(rig.Whoosh, voices[0].Clip);
        Assert.Equal(new Vector3(8, 0, 0), voices[0].Transform.Position);
        Assert.Equal(0.65f, voices[0].Volume);
        // A lower playback time than before shows that the voice started over instead of carrying
        // on from where it was.
        Assert.True(voices[0].PlaybackTime < firstPlayed);
        for (int i = 1; i < 8; i++)
        {
            Assert.Same(rig.Boom, voices[i].Clip);
            Assert.Equal(new Vector3(i, 0, 0), voices[i].Transform.Position);
            Assert.Equal(0.8f, voices[i].Volume);
            Assert.Equal(1f, voices[i].Pitch);
            Assert.True(voices[i].IsPlaying);
        }
    }

    /// <summary>
    /// The enemy has 30 health, so 30 kills it, 10 leaves 20 and 0 leaves it untouched.
    /// EnemiesDestroyed counts the kill, not the hit.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, true)]
    [InlineData(10f, 20f, false)]
    [InlineData(0f, 30f, false)]
    public void An_impact_on_an_enemy_or_below_it_applies_the_swarms_damage(float attackDamage, float healthLeft, bool killed)
    {
        var rig = CombatRig.Create();
        rig.StartCombat();
        // Set after combat has begun, so the results hold only if the impact uses the swarm's
        // current value.
        rig.Swarm.attackDamage = attackDamage;
        var enemy = rig.LiveEnemies()[0];
        // A collider on a child of the enemy counts as the enemy.
        var part = rig.World.CreateObject("Wing", enemy.Transform).AddComponent<Tolvy.Physics.SphereCollider>();

        rig.Game.OnSwordImpact(enemy.Transform.Position, part);

        Assert.Equal(healthLeft, enemy.Health);
        Assert.Equal(!killed, enemy.Alive);
        Assert.Equal(killed ? 1 : 0, rig.Game.EnemiesDestroyed);
    }

    /// <summary>
    /// Finds the voices by child name, in the order they are used. A renamed or missing voice ends
    /// in an exception here, not in a shorter array.
    /// </summary>
    private static AudioSource[] Voices(CombatRig rig) =>
        Enumerable.Range(0, 8).Select(i => rig.Game.Transform.Find("Combat audio " + i)!.SceneObject.GetComponent<AudioSource>()!).ToArray();
}
