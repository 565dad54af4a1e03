/*
 * Checks the orbs that an enemy shoots at the rider: when a shot is allowed, where an orb starts,
 * how far one step carries it and what ends it. Most tests build a round with QuietCombat, put the
 * enemy at a chosen offset from the aim point with PlaceAt, call TryShoot, then advance the rig
 * and read PlayerHealth and ActiveBullets. At the usual settings the rider has 200 health, one hit
 * costs 10 and an orb flies at 30 m/s. The order matters, because an orb takes its start from
 * where the enemy stands when TryShoot is called.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Physics;
using State = SwordCombatGame.RoundState;

namespace Feijian.Tests.Combat;

public class EnemyOrbTests
{
    /// <summary>A round in combat with one enemy that never casts by itself and a rider that stays put.</summary>
    private static (CombatRig Rig, FighterEnemyAI Enemy) QuietCombat(Action<CombatRig>? configure = null)
    {
        // The callback given by a test runs last, so it can override the defaults above it, and
        // all of it takes effect before StartCombat. One enemy at most and a 1000 s spawn interval
        // make index 0 the only live enemy for the length of a test.
        var rig = CombatRig.Create(r =>
        {
            r.Game.fighterPrefabs = new[] { r.EnemyTemplateNamed("Quiet", withAnimator: false) };
            r.Game.maximumEnemies = 1;
            r.Game.spawnInterval = 1000f;
            // With no forward speed the aim point stays where it is, so offsets measured from it
            // before a step still hold after it.
            r.Flight.forwardSpeed = 0f;
            configure?.Invoke(r);
        });
        rig.StartCombat();
        return (rig, rig.LiveEnemies()[0]);
    }

    /// <summary>Puts the enemy (palm removed) so the orb starts at the aim point plus <paramref name="offset"/>.</summary>
    private static Vector3 PlaceAt(CombatRig rig, FighterEnemyAI enemy, Vector3 offset)
    {
        // With no muzzle the orb starts at the enemy's own position, so the offset is exact. The
        // muzzle stays removed for later shots of the same enemy.
        enemy.muzzle = null;
        enemy.Transform.Position = rig.Game.PlayerAimPoint + offset;
        return enemy.Transform.Position;
    }

    [Fact]
    public void The_aim_point_is_03_below_the_camera()
    {
        var (rig, _) = QuietCombat();
        Assert.Equal(rig.Camera.Transform.Position - new Vector3(0f, 0.3f, 0f), rig.Game.PlayerAimPoint);
    }

    /// <summary>
    /// The range is inclusive: 50 m fires and 50.05 m does not. A refused shot must leave both the
    /// shot count and the active orbs at zero.
    /// </summary>
    [Theory]
    [InlineData(50f, true)]
    [InlineData(50.05f, false)]
    [InlineData(20f, true)]
    public void An_enemy_may_fire_up_to_exactly_the_shooting_range(float range, bool fires)
    {
        var (rig, enemy) = QuietCombat();
        PlaceAt(rig, enemy, new Vector3(0f, 0f, range));
        Assert.Equal(fires, rig.Game.TryShoot(enemy));
        Assert.Equal(fires ? 1 : 0, rig.Game.TotalShots);
        Assert.Equal(fires ? 1 : 0, rig.Game.ActiveBullets);
        if (fires) Assert.Equal(range, rig.Game.LastShotDistance, 3);
    }

    [Fact]
    public void Shots_are_refused_outside_combat_and_for_dead_or_missing_enemies()
    {
        var (rig, enemy) = QuietCombat();
        PlaceAt(rig, enemy, new Vector3(0f, 0f, 30f));
        Assert.False(rig.Game.TryShoot(null!));
        // Only one enemy was spawned, so this record is not alive and must be refused although it
        // exists.
        var other = rig.Game.Enemies[5];
        Assert.False(rig.Game.TryShoot(other));
        // 1000 damage is more than the rider's 200 health and ends combat. The last refusal
        // therefore comes from the round's state, as this enemy is still alive and within range.
        rig.Game.ApplyPlayerDamage(1000f);
        Assert.False(rig.Game.TryShoot(enemy));
        Assert.Equal(0, rig.Game.TotalShots);
    }

    [Fact]
    public void Without_a_palm_the_orb_starts_at_the_enemy_and_with_one_at_the_palm()
    {
        var (rig, enemy) = QuietCombat();
        // The palm is kept here because PlaceAt clears the muzzle further down. It is a live
        // transform, so its position in the assertion is the one after the enemy has moved.
        var palm = enemy.muzzle!;
        enemy.Transform.Position = rig.Game.PlayerAimPoint + new Vector3(0f, 0f, 30f);
        Assert.True(rig.Game.TryShoot(enemy));
        Assert.Equal(palm.Position, rig.Game.LastShotOrigin);

        Vector3 at = PlaceAt(rig, enemy, new Vector3(10f, 0f, 25f));
        Assert.True(rig.Game.TryShoot(enemy));
        Assert.Equal(at, rig.Game.LastShotOrigin);
        Assert.Equal(2, rig.Game.ActiveBullets);
    }

    [Theory]
    // Starts 3.75 m out with a hit radius 0.75 and a 3 m step: touches exactly at the end of the step.
    [InlineData(3.75f, true)]
    [InlineData(3.76f, false)]
    public void A_path_that_reaches_the_hit_sphere_within_the_step_hits(float start, bool hit)
    {
        // The hit radius is the sum of both radii, 0.5 + 0.25 = 0.75 m, and the step is 48 ×
        // 0.0625 = 3 m. From 3.75 m the orb needs exactly 3 m to touch; from 3.76 m it falls 0.01
        // m short and stays active.
        var (rig, enemy) = QuietCombat(r =>
        {
            r.Game.playerHitRadius = 0.5f;
            r.Game.bulletRadius = 0.25f;
            r.Game.bulletSpeed = 48f;
        });
        Vector3 origin = PlaceAt(rig, enemy, new Vector3(0f, 0f, -start));
        Assert.True(rig.Game.TryShoot(enemy));
        var orb = ActiveOrb(rig);

        rig.Step(0.0625f);

        Assert.Equal(hit ? 190f : 200f, rig.Game.PlayerHealth);
        Assert.Equal(hit ? 0 : 1, rig.Game.ActiveBullets);
        // A miss must leave the orb a full step further on. It started on the negative Z side, so
        // it flies toward +Z.
        if (!hit) Assert.Equal(origin + new Vector3(0f, 0f, 3f), orb.Position);
    }

    [Theory]
    // Wall face 0.5 m before the aim point: the sweep meets it after 3 m, the player sphere too.
    [InlineData(-0.5f, true)]
    // A little nearer: the wall stops the orb first.
    [InlineData(-0.625f, false)]
    public void An_obstacle_as_near_as_the_player_still_lets_the_player_be_hit(float wallFace, bool playerHit)
    {
        var (rig, enemy) = QuietCombat(r =>
        {
            r.Game.playerHitRadius = 0.5f;
            r.Game.bulletRadius = 0.25f;
            r.Game.bulletSpeed = 48f;
        });
        Vector3 aim = rig.Game.PlayerAimPoint;
        // The wall is 0.5 m deep, so its centre lies 0.25 m behind the face. With an orb radius of
        // 0.25 m, a face at -0.5 is touched when the orb's centre is at -0.75, after 3 m, a tie
        // that the player wins. A face at -0.625 is touched at -0.875, after only 2.875 m.
        rig.Wall("Wall", aim + new Vector3(0f, 0f, wallFace + 0.25f), new Vector3(20f, 20f, 0.5f));
        PlaceAt(rig, enemy, new Vector3(0f, 0f, -3.75f));
        Assert.True(rig.Game.TryShoot(enemy));

        rig.Step(0.0625f);

        // The orb is used up in both cases; only the health tells which of the two it met.
        Assert.Equal(0, rig.Game.ActiveBullets);
        Assert.Equal(playerHit ? 190f : 200f, rig.Game.PlayerHealth);
    }

    [Fact]
    public void An_orb_starting_inside_the_hit_sphere_hits_at_once_whatever_lies_ahead()
    {
        var (rig, enemy) = QuietCombat();
        Vector3 aim = rig.Game.PlayerAimPoint;
        // The near face of this wall is 0.25 m beyond the aim point, in the orb's path. The orb
        // starts 0.4 m before the aim point, already within the hit sphere, so the wall must not
        // matter.
        rig.Wall("Wall", aim + new Vector3(0f, 0f, 0.3f), new Vector3(5f, 5f, 0.1f));
        PlaceAt(rig, enemy, new Vector3(0f, 0f, -0.4f));
        Assert.True(rig.Game.TryShoot(enemy));
        rig.Step();
        Assert.Equal(190f, rig.Game.PlayerHealth);
        Assert.Equal(0, rig.Game.ActiveBullets);
    }

    [Fact]
    public void An_orb_past_its_lifetime_is_removed_before_it_is_tested()
    {
        var (rig, enemy) = QuietCombat(r => r.Game.bulletLifetime = 0.1f);
        PlaceAt(rig, enemy, new Vector3(0f, 0f, -0.4f));
        Assert.True(rig.Game.TryShoot(enemy));
        // The 0.125 s step takes the orb past its 0.1 s lifetime. From 0.4 m it would otherwise
        // hit at once, so untouched health shows that the lifetime is checked before the hit.
        rig.Step(0.125f);
        Assert.Equal(200f, rig.Game.PlayerHealth);
        Assert.Equal(0, rig.Game.ActiveBullets);
    }

    /// <summary>
    /// The frame time is capped at 0.1 s for the movement: 0.5 s and 0.1 s both give 30 × 0.1 = 3
    /// m, while 0.05 s gives 1.5 m. The start at 45 m is within shooting range and too far for a
    /// hit in one step.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3f)]
    [InlineData(0.1f, 3f)]
    [InlineData(0.05f, 1.5f)]
    public void A_step_moves_the_orb_at_most_speed_times_01(float frame, float moved)
    {
        var (rig, enemy) = QuietCombat();
        Vector3 origin = PlaceAt(rig, enemy, new Vector3(0f, 0f, 45f));
        Assert.True(rig.Game.TryShoot(enemy));
        var orb = ActiveOrb(rig);
        rig.Step(frame);
        Assert.Equal(moved, Vector3.Distance(origin, orb.Position), 3);
        Assert.Equal(origin.Z - moved, orb.Position.Z, 3);
    }

    [Fact]
    public void A_wall_stops_the_orb_without_damage_but_the_rider_and_the_enemies_do_not()
    {
        var (rig, enemy) = QuietCombat();
        Vector3 aim = rig.Game.PlayerAimPoint;
        // This collider hangs under the rider's transform, right across the path. The orb must
        // pass through it, or the rider's own equipment would shield him.
        var riderPart = rig.World.CreateObject("Shield", rig.Rider.Transform);
        riderPart.Transform.Position = aim + new Vector3(0f, 0f, 5f);
        riderPart.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.2f);
        // An enemy record above a collider makes it no obstacle, even an enemy never spawned.
        var decoy = rig.World.CreateObject("Decoy");
        decoy.AddComponent<FighterEnemyAI>();
        var wing = rig.World.CreateObject("Wing", decoy.Transform);
        wing.Transform.Position = aim + new Vector3(0f, 0f, 10f);
        wing.AddComponent<SphereCollider>().Radius = 1.5f;

        PlaceAt(rig, enemy, new Vector3(0f, 0f, 20f));
        Assert.True(rig.Game.TryShoot(enemy));
        // 20 m at 30 m/s takes about 0.67 s, so one second is enough for the orb to arrive.
        rig.Run(1f);
        Assert.Equal(190f, rig.Game.PlayerHealth);

        // The second orb passes the decoy at 10 m and meets this wall at 8 m. Health still at 190
        // means that only the first orb did damage.
        rig.Wall("Wall", aim + new Vector3(0f, 0f, 8f), new Vector3(6f, 6f, 0.2f));
        PlaceAt(rig, enemy, new Vector3(0f, 0f, 20f));
        Assert.True(rig.Game.TryShoot(enemy));
        rig.Run(1f);
        Assert.Equal(190f, rig.Game.PlayerHealth);
        Assert.Equal(0, rig.Game.ActiveBullets);
    }

    [Fact]
    public void A_full_pool_refuses_the_next_shot()
    {
        var (rig, enemy) = QuietCombat();
        PlaceAt(rig, enemy, new Vector3(0f, 0f, 40f));
        // No step runs between the shots, so no orb can end and free its place. All 64 places are
        // taken when the next shot is tried, and that refusal must not raise TotalShots.
        for (int i = 0; i < 64; i++) Assert.True(rig.Game.TryShoot(enemy));
        Assert.False(rig.Game.TryShoot(enemy));
        Assert.Equal(64, rig.Game.ActiveBullets);
        Assert.Equal(64, rig.Game.TotalShots);
    }

    [Fact]
    public void A_fatal_hit_clears_every_orb_in_the_same_step()
    {
        // With 10 health a single hit is fatal. Both orbs start inside the hit sphere, so
        // whichever is handled first ends the round, and the other must be gone after the same
        // step.
        var (rig, enemy) = QuietCombat(r => r.Game.maximumPlayerHealth = 10f);
        PlaceAt(rig, enemy, new Vector3(0f, 0f, -0.3f));
        Assert.True(rig.Game.TryShoot(enemy));
        PlaceAt(rig, enemy, new Vector3(0f, 0f, -0.2f));
        Assert.True(rig.Game.TryShoot(enemy));
        rig.Step();
        Assert.Equal(State.Failed, rig.Game.State);
        Assert.Equal(0f, rig.Game.PlayerHealth);
        Assert.Equal(0, rig.Game.ActiveBullets);
    }

    [Fact]
    public void A_shown_orb_has_unit_scale_and_is_hidden_again_when_it_ends()
    {
        var (rig, enemy) = QuietCombat();
        PlaceAt(rig, enemy, new Vector3(0f, 0f, 20f));
        Assert.True(rig.Game.TryShoot(enemy));
        // The orb is looked up while it is shown and kept, because ActiveOrb throws once none is
        // active.
        var orb = ActiveOrb(rig);
        Assert.Equal(Vector3.One, orb.LocalScale);
        Assert.True(orb.SceneObject.ActiveSelf);
        rig.Run(1.5f);
        Assert.False(orb.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Finds the pool by its object name under the game's transform and returns the first active
    /// child. With several orbs in flight that is the lowest child index, not the newest shot, so
    /// the tests use it after a single shot.
    /// </summary>
    private static Transform ActiveOrb(CombatRig rig)
    {
        var pool = rig.Game.Transform.Find("Electric orb pool")!;
        for (int i = 0; i < pool.ChildCount; i++)
            if (pool.GetChild(i).SceneObject.ActiveSelf) return pool.GetChild(i);
        throw new InvalidOperationException("no orb is shown");
    }
}
