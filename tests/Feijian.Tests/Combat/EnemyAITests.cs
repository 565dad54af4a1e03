/*
 * Follows one enemy through its states (searching, chasing, attacking, cooldown, repositioning)
 * and checks timing, movement and palm shots. Setup starts a round with a single enemy and a rider
 * that does not move, so distances to the camera change only through the enemy. Most tests leave
 * out the animator, which lets them call ReleaseRightPalm at a moment of their choosing. They then
 * step the world, often after placing the enemy by hand, and compare State, PatrolVelocity or the
 * shot counters with values worked out from the geometry.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Physics;
using AI = FighterEnemyAI.AIState;

namespace Feijian.Tests.Combat;

public class EnemyAITests
{
    /// <summary>
    /// Comes to about 18.57 m, measured horizontally from the camera. Attacking enemies are pushed
    /// out to it, and the attack threshold never falls below it plus 2 m.
    /// </summary>
    private const float SafeDistance = 15f + 3.021219f + 0.55f;

    /// <summary>One enemy in combat round a rider that stays put; <paramref name="animated"/> off means no palm-release events.</summary>
    private static (CombatRig Rig, FighterEnemyAI Enemy) Setup(bool animated = true, Action<CombatRig>? configure = null)
    {
        var rig = CombatRig.Create(r =>
        {
            if (!animated) r.Game.fighterPrefabs = new[] { r.EnemyTemplateNamed("Quiet", withAnimator: false) };
            // One enemy and a spawn interval longer than any test keep others from appearing, so
            // the game's TotalShots counts only this enemy's shots. The caller's configure runs
            // last and may override these settings.
            r.Game.maximumEnemies = 1;
            r.Game.spawnInterval = 1000f;
            r.Flight.forwardSpeed = 0f;
            configure?.Invoke(r);
        });
        rig.StartCombat();
        return (rig, rig.LiveEnemies()[0]);
    }

    /// <summary>Respawns the enemy far out and waits until it chases.</summary>
    private static void Chasing(CombatRig rig, FighterEnemyAI enemy, float distance = 45f)
    {
        // The enemy is already alive from Setup, so it is despawned before being spawned again. It
        // starts 2 m above the camera, the height a chase aims for, so the flight in is level;
        // slot 0 fixes the positive circling sense.
        enemy.Despawn();
        enemy.Spawn(rig.Game, rig.Camera.Transform.Position + new Vector3(0f, 2f, distance), Quaternion.Identity, 0);
        rig.RunUntil(() => enemy.State == AI.Chasing, 1f, "the chase");
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void A_default_cycle_searches_chases_attacks_cools_down_repositions_and_chases_again()
    {
        var (rig, enemy) = Setup(animated: false);
        Chasing(rig, enemy, 45f);
        var entered = new List<(AI State, float Time)> { (enemy.State, rig.Now) };
        // The game-time limit ends the loop if a state never comes; the comparison of the sequence
        // then fails instead of the test hanging.
        while (entered.Count < 5 && rig.Now < 30f)
        {
            rig.Step();
            if (enemy.State != entered[^1].State) entered.Add((enemy.State, rig.Now));
        }

        Assert.Equal(new[] { AI.Chasing, AI.Attacking, AI.Cooldown, AI.Repositioning, AI.Chasing }, entered.Select(e => e.State));
        // A change is seen on the first frame at or after its due time, hence the one-frame
        // allowance above; 1e-4 absorbs rounding in the summed frame times. The reposition has
        // only an upper limit, so it may end early.
        Assert.InRange(entered[2].Time - entered[1].Time, 4f - 1e-4f, 4f + CombatRig.Frame + 1e-4f);
        Assert.InRange(entered[3].Time - entered[2].Time, 2f - 1e-4f, 2f + CombatRig.Frame + 1e-4f);
        Assert.InRange(entered[4].Time - entered[3].Time, 0f, 2.4f + CombatRig.Frame + 1e-4f);
    }

    [Fact]
    public void A_spawn_searches_for_015_s_holding_its_position_with_no_velocity()
    {
        var (rig, enemy) = Setup(animated: false);
        enemy.Despawn();
        Vector3 at = rig.Camera.Transform.Position + new Vector3(30f, 2f, 30f);
        enemy.Spawn(rig.Game, at, Quaternion.Identity, 0);
        float spawned = rig.Now;
        rig.Step();
        Assert.Equal(AI.Searching, enemy.State);
        Assert.Equal(Vector3.Zero, enemy.PatrolVelocity);
        Assert.Equal(at, enemy.Transform.Position);
        rig.RunUntil(() => enemy.State == AI.Chasing, 1f, "the chase");
        Assert.InRange(rig.Now - spawned, 0.15f - 1e-4f, 0.15f + CombatRig.Frame + 1e-4f);
    }

    /// <summary>
    /// The threshold is the smaller of the two ranges, raised to SafeDistance + 2 (about 20.57) if
    /// it is less. Ranges 35 and 25 give 25; 35 and 10 give 10, which is raised to 20.57.
    /// </summary>
    [Theory]
    [InlineData(35f, 50f, 35f)]
    [InlineData(35f, 25f, 25f)]
    [InlineData(35f, 10f, SafeDistance + 2f)]
    [InlineData(10f, 50f, SafeDistance + 2f)]
    public void The_chase_ends_in_the_frame_that_starts_within_the_attack_threshold(float attackRange, float shootingRange, float threshold)
    {
        var (rig, enemy) = Setup(animated: false, r => r.Game.shootingRange = shootingRange);
        enemy.attackRange = attackRange;
        Chasing(rig, enemy, 48f);
        Vector3 camera = rig.Camera.Transform.Position;

        // Placed at camera height, so horizontal and straight-line distance agree and the
        // threshold can be tested without caring which one is used.
        enemy.Transform.Position = camera + new Vector3(0f, 0f, threshold + 0.2f);
        rig.Step();
        Assert.Equal(AI.Chasing, enemy.State);

        enemy.Transform.Position = camera + new Vector3(0f, 0f, threshold - 0.01f);
        Vector3 before = enemy.Transform.Position;
        rig.Step();
        Assert.Equal(AI.Attacking, enemy.State);
        // The first attack frame already circles: no step straight at the player.
        Assert.Equal(Flat(before - camera).Length(), Flat(enemy.Transform.Position - camera).Length(), 3);
    }

    /// <summary>
    /// The cooldown is the larger of the shot interval and 0.1 s, so 0.05 becomes 0.1 while 0.5
    /// stays.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.1f)]
    [InlineData(0.5f, 0.5f)]
    public void A_cooldown_lasts_the_shot_interval_but_never_less_than_01_s(float shotInterval, float lasts)
    {
        var (rig, enemy) = Setup(animated: false);
        enemy.shotInterval = shotInterval;
        // A short attack only brings the cooldown on sooner; it does not enter into the time
        // measured.
        enemy.attackDuration = 0.2f;
        rig.RunUntil(() => enemy.State == AI.Cooldown, 5f, "the cooldown");
        float start = rig.Now;
        rig.RunUntil(() => enemy.State == AI.Repositioning, 5f, "the reposition");
        Assert.InRange(rig.Now - start, lasts - 1e-4f, lasts + CombatRig.Frame + 1e-4f);
    }

    [Fact]
    public void The_animation_event_fires_one_orb_per_attack()
    {
        var (rig, enemy) = Setup();
        rig.RunUntil(() => enemy.State == AI.Attacking, 5f, "an attack");
        float attackStart = rig.Now;
        rig.RunUntil(() => enemy.PalmShots == 1, 2f, "the palm shot");
        // The attack clip's event is keyed 0.5 s in; the cross-fade starts the clip at 0.
        Assert.InRange(rig.Now - attackStart, CombatRig.ReleaseAt - 0.03f, CombatRig.ReleaseAt + 0.05f);
        Assert.Equal(1, rig.Game.TotalShots);
        // The enemy keeps circling during the attack, so exact equality with the muzzle's position
        // after the frame means that the shot was taken once that frame's movement was done.
        Assert.Equal(enemy.muzzle!.Position, enemy.LastShotOrigin);
        Assert.Equal(Vector3.Distance(enemy.Transform.Position, rig.Game.PlayerAimPoint), enemy.LastShotDistance, 3);

        // Two further releases, one later in the same attack and one in the cooldown, must both be
        // ignored.
        enemy.ReleaseRightPalm();
        rig.RunUntil(() => enemy.State == AI.Cooldown, 5f, "the cooldown");
        enemy.ReleaseRightPalm();
        rig.Steps(5);
        Assert.Equal(1, enemy.PalmShots);
        Assert.Equal(1, rig.Game.TotalShots);
    }

    /// <summary>
    /// A release waits for a following frame to be fired. At 72 Hz an attack of 1.005 s spans 72.36
    /// frames and ends on the 73rd: released after frame 71 it fires on frame 72, but released
    /// after frame 72 it meets the end of the attack and is lost.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_release_still_pending_when_the_cooldown_begins_is_dropped(bool aFrameEarlier, int shots)
    {
        var (rig, enemy) = Setup(animated: false);
        // Off the frame grid, so the frame that ends the attack is known.
        enemy.attackDuration = 1.005f;
        rig.RunUntil(() => enemy.State == AI.Attacking, 5f, "an attack");
        float entered = rig.Now;
        // Stop just before the frame whose per-frame step ends the attack (or one frame sooner).
        int framesLeft = aFrameEarlier ? 2 : 1;
        while (rig.Now + framesLeft * CombatRig.Frame - entered < enemy.attackDuration) rig.Step();

        enemy.ReleaseRightPalm();
        rig.Step();
        if (aFrameEarlier) rig.Step();

        Assert.Equal(AI.Cooldown, enemy.State);
        Assert.Equal(shots, enemy.PalmShots);
        Assert.Equal(shots, rig.Game.TotalShots);
    }

    [Fact]
    public void A_refused_release_spends_the_attack_and_still_flashes_the_palm()
    {
        var (rig, enemy) = Setup(animated: false);
        rig.RunUntil(() => enemy.State == AI.Attacking, 5f, "an attack");
        // The enemy is further away than 5 m, so the game will turn the shot down. The run of 0.4
        // s passes the 0.35 s mark at which the charge lights up.
        rig.Game.shootingRange = 5f;
        rig.Run(0.4f);
        Assert.True(enemy.palmCharge!.ActiveSelf);

        enemy.ReleaseRightPalm();
        rig.Step();
        Assert.Equal(0, rig.Game.TotalShots);
        Assert.True(enemy.palmCharge.ActiveSelf);
        // The charge goes dark while the attack still has seconds to run, so it was the release
        // that put it out, not the cooldown.
        rig.Run(0.2f);
        Assert.False(enemy.palmCharge.ActiveSelf);

        // With the range restored the shot itself would be allowed, so a count still at zero shows
        // that the refused release used up this attack.
        rig.Game.shootingRange = 50f;
        enemy.ReleaseRightPalm();
        rig.Steps(3);
        Assert.Equal(0, rig.Game.TotalShots);
        Assert.Equal(0, enemy.PalmShots);
    }

    [Fact]
    public void Without_a_release_the_palm_charge_glows_from_035_s_to_the_end_of_the_attack()
    {
        var (rig, enemy) = Setup(animated: false);
        rig.RunUntil(() => enemy.State == AI.Attacking, 5f, "an attack");
        float start = rig.Now;
        var seen = new List<(float T, bool Shown)>();
        while (enemy.State == AI.Attacking)
        {
            seen.Add((rig.Now - start, enemy.palmCharge!.ActiveSelf));
            rig.Step();
        }
        // The limit falls between frames: at 72 Hz frame 25 is at 0.347 s and dark, frame 26 at
        // 0.361 s and lit. No sample lies close enough for rounding to matter.
        Assert.All(seen, s => Assert.Equal(s.T > 0.35f, s.Shown));
        Assert.False(enemy.palmCharge!.ActiveSelf);
    }

    [Fact]
    public void A_wall_ahead_makes_the_chase_climb_and_veer_but_enemies_and_the_rider_do_not()
    {
        var (rig, enemy) = Setup(animated: false);
        Chasing(rig, enemy, 48f);
        Vector3 camera = rig.Camera.Transform.Position;
        Vector3 goal = camera + 2f * Vec.Up;

        Vector3 p0 = camera + new Vector3(0f, 2f, 45f);
        // Flight direction of one late step started from p0.
        Vector3 DirectionFrom()
        {
            // Going back to p0 before each step gives the calls the same starting point, so their
            // directions can be compared. Normalising removes the speed, which may still be
            // building up.
            enemy.Transform.Position = p0;
            rig.Step();
            return Vector3.Normalize(enemy.PatrolVelocity);
        }

        Vector3 straight = Vector3.Normalize(goal - p0);
        Assert.True(Vector3.Distance(straight, DirectionFrom()) < 1e-3f);

        // An enemy's body and a part of the rider in the way are free space.
        var decoy = rig.World.CreateObject("Decoy");
        // The decoy is recognised by its component alone; it is never spawned into the round.
        decoy.AddComponent<FighterEnemyAI>();
        decoy.Transform.Position = camera + new Vector3(0f, 2f, 40f);
        decoy.AddComponent<SphereCollider>().Radius = 1.5f;
        var riderPart = rig.World.CreateObject("Rider part", rig.Rider.Transform);
        riderPart.Transform.Position = camera + new Vector3(0f, 2f, 38f);
        riderPart.AddComponent<SphereCollider>().Radius = 1.5f;
        Assert.True(Vector3.Distance(straight, DirectionFrom()) < 1e-3f);

        // A wall 5 m ahead: climb 1.7 and veer 0.6 along the orbit sense (slot 0 circles with +1).
        rig.Wall("Wall", camera + new Vector3(0f, 2f, 40f), new Vector3(10f, 10f, 0.5f));
        // The horizontal direction from camera to enemy is +Z here, so the tangent is +X. The
        // straight flight is -Z, and the sum (0.6, 1.7, -1) normalises to about (0.29, 0.82,
        // -0.49).
        Vector3 tangent = Vector3.Cross(Vec.Up, Vector3.Normalize(Flat(p0 - camera)));
        Vector3 expected = Vector3.Normalize(straight + 1.7f * Vec.Up + 0.6f * tangent);
        Vector3 avoided = DirectionFrom();
        Assert.True(Vector3.Distance(expected, avoided) < 1e-3f, $"{avoided} vs {expected}");
        Assert.True(avoided.Y > 0.5f);
    }

    [Fact]
    public void An_attacking_enemy_right_above_the_camera_is_moved_out_to_the_safe_distance_at_its_height()
    {
        var (rig, enemy) = Setup(animated: false);
        rig.RunUntil(() => enemy.State == AI.Attacking, 5f, "an attack");
        Vector3 camera = rig.Camera.Transform.Position;
        // Directly overhead the horizontal offset is zero and gives no direction to push along, so
        // the enemy has to fall back on a fixed one.
        enemy.Transform.Position = camera + new Vector3(0f, 25f, 0f);
        rig.Step();
        Vector3 offset = enemy.Transform.Position - camera;
        Assert.Equal(SafeDistance, Flat(offset).Length(), 3);
        Assert.Equal(25f, offset.Y, 3);
        // Turned a little from +X towards -Z (slot 0 circles in the positive sense).
        Assert.True(offset.X > 0.99f * SafeDistance);
        Assert.True(offset.Z <= 0f);
    }

    [Fact]
    public void An_attacking_enemy_circles_at_its_radius_and_height_while_turning_to_face_the_player()
    {
        var (rig, enemy) = Setup(animated: false);
        rig.RunUntil(() => enemy.State == AI.Attacking, 5f, "an attack");
        Vector3 camera = rig.Camera.Transform.Position;
        float radius = Flat(enemy.Transform.Position - camera).Length();
        float height = enemy.Transform.Position.Y - camera.Y;
        // At 5 m/s this covers about 7.5 m of arc, enough for drift in radius or height to show
        // and for the turn towards the player to finish.
        rig.Run(1.5f);

        Assert.Equal(AI.Attacking, enemy.State);
        Assert.Equal(radius, Flat(enemy.Transform.Position - camera).Length(), 2);
        Assert.Equal(height, enemy.Transform.Position.Y - camera.Y, 3);
        Vector3 radial = Vector3.Normalize(Flat(enemy.Transform.Position - camera));
        Vector3 velocity = enemy.PatrolVelocity;
        Assert.Equal(5f, velocity.Length(), 3);
        // The velocity belongs to the start of the last step and the radius to its end, so they
        // differ by the angle of one frame, which the tolerance allows for.
        Assert.True(Vector3.Distance(Vector3.Cross(Vec.Up, radial), velocity / 5f) < 0.02f);

        // Facing is compared in the horizontal plane only: the enemy turns about the vertical and
        // must not tilt towards a player at another height.
        Vector3 toPlayer = Vector3.Normalize(Flat(rig.Game.PlayerAimPoint - enemy.Transform.Position));
        Assert.True(Vec.Angle(toPlayer, enemy.Transform.Forward) < 1f);
        Assert.True(Vec.Angle(Vec.Up, enemy.Transform.Up) < 0.01f);
    }

    [Fact]
    public void Odd_slots_circle_the_other_way()
    {
        var (rig, enemy) = Setup(animated: false);
        rig.RunUntil(() => enemy.State == AI.Attacking, 5f, "an attack");
        enemy.Despawn();
        Vector3 camera = rig.Camera.Transform.Position;
        // Slot 1 is the only change that matters here. The spawn point lies within attack range,
        // so the attack follows soon after the search.
        enemy.Spawn(rig.Game, camera + new Vector3(25f, 3f, 0f), Quaternion.Identity, 1);
        rig.RunUntil(() => enemy.State == AI.Attacking, 2f, "the next attack");
        rig.Run(0.5f);
        Vector3 radial = Vector3.Normalize(Flat(enemy.Transform.Position - camera));
        Vector3 expected = -Vector3.Cross(Vec.Up, radial);
        Assert.True(Vector3.Distance(expected, Vector3.Normalize(enemy.PatrolVelocity)) < 0.05f);
    }

    [Fact]
    public void A_reposition_heads_12_m_further_out_and_9_m_to_the_side()
    {
        var (rig, enemy) = Setup(animated: false);
        enemy.attackDuration = 0.2f;
        enemy.shotInterval = 0.1f;
        rig.RunUntil(() => enemy.State == AI.Cooldown, 5f, "the cooldown");
        Vector3 camera = rig.Camera.Transform.Position;
        Vector3 before;
        do
        {
            // The target is worked out from where the enemy stands when the cooldown ends, so the
            // position before each step is kept until the state changes.
            before = enemy.Transform.Position;
            rig.Step();
        } while (enemy.State == AI.Cooldown);
        Assert.Equal(AI.Repositioning, enemy.State);

        Vector3 away = Vector3.Normalize(Flat(before - camera));
        // The two legs of 12 m and 9 m make a 15 m path at unchanged height, so the expected
        // direction is 0.8 outwards and 0.6 sideways.
        Vector3 target = before + away * 12f + Vector3.Cross(Vec.Up, away) * 9f;
        Vector3 expected = Vector3.Normalize(target - before);
        Assert.True(Vector3.Distance(expected, Vector3.Normalize(enemy.PatrolVelocity)) < 1e-3f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.1f)]
    public void A_long_frame_moves_the_enemy_as_if_it_were_01_s(float frame)
    {
        var (rig, enemy) = Setup(animated: false);
        Chasing(rig, enemy, 48f);
        Vector3 camera = rig.Camera.Transform.Position;
        enemy.Transform.Position = camera + new Vector3(0f, 2f, 47f);
        rig.Step();
        float speedBefore = enemy.PatrolVelocity.Length();
        Vector3 before = enemy.Transform.Position;

        rig.Step(frame);

        // Speed grows by 8 m/s per second up to 8 m/s, and the frame counts as at most 0.1 s. It
        // can therefore add no more than 0.8 m/s and move the enemy no more than 0.8 m, even when
        // 0.5 s long.
        float speed = Math.Min(8f, speedBefore + 0.1f * 8f);
        Assert.Equal(speed, enemy.PatrolVelocity.Length(), 3);
        Assert.Equal(0.1f * speed, Vector3.Distance(before, enemy.Transform.Position), 3);
    }

    [Fact]
    public void Without_a_camera_the_enemy_falls_back_to_searching_and_holds_still()
    {
        var (rig, enemy) = Setup(animated: false);
        Chasing(rig, enemy, 45f);
        rig.Game.playerCamera = null;
        rig.Step();
        Assert.Equal(AI.Searching, enemy.State);
        Vector3 at = enemy.Transform.Position;
        // One second is well past the usual 0.15 s search, so the enemy would have begun to chase
        // if the missing camera did not hold it back.
        rig.Run(1f);
        Assert.Equal(AI.Searching, enemy.State);
        Assert.Equal(at, enemy.Transform.Position);
    }
}
