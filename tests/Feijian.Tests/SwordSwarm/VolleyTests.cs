/*
 * Checks how a fire request becomes a volley: which orbiting swords are queued, when they launch
 * and where they point. SwarmRig builds the swarm, a first Step creates the swords,
 * NextVolleyDraws fixes the drawn size of the next volley, and one of the TryFire methods queues
 * it. Later Steps launch the queued swords one at a time at volleySpacing, and the rig records the
 * launches in Launches. Cooldown and spacing follow game time, so the number and length of the
 * steps decide what has happened when a test looks.
 */
using System.Numerics;
using SwordSwarmFX;
using Tolvy;
using Tolvy.Mathematics;
using State = SwordSwarmFX.SwordSwarmController.SwordState;

namespace Feijian.Tests.SwordSwarm;

public class VolleyTests
{
    [Theory]
    [InlineData(10, 2, 2)]
    [InlineData(10, 3, 3)]
    [InlineData(3, 3, 3)]
    public void Volley_queues_the_drawn_number_of_orbiting_swords_nearest_the_target(int swords, int draw, int expected)
    {
        var rig = SwarmRig.Create(swordCount: swords);
        rig.Step(0f);
        var target = new Vector3(30f, 0f, 0f);
        // Has to come before TryFire, which uses the draw when it picks the swords.
        rig.NextVolleyDraws(draw);

        Assert.True(rig.Swarm.TryFire(target));

        Assert.Equal(expected, rig.Swarm.QueuedCount);
        Assert.Equal(expected, rig.Swarm.lastVolleySize);
        Assert.Equal(1, rig.Swarm.acceptedVolleys);
        Assert.Equal(rig.Now, rig.Swarm.lastAcceptedTime);
        // The queued ones are the nearest: no orbiting sword is closer to the target than any queued one.
        float farthestQueued = 0f, nearestOrbit = float.MaxValue;
        for (int i = 0; i < swords; i++)
        {
            float d = Vector3.Distance(rig.Swarm.SwordRoot(i).Position, target);
            if (rig.Swarm.StateOf(i) == State.Queued) farthestQueued = MathF.Max(farthestQueued, d);
            else nearestOrbit = MathF.Min(nearestOrbit, d);
        }
        // With 3 swords and a draw of 3 nothing stays in orbit, so nearestOrbit keeps MaxValue and
        // the comparison still holds.
        Assert.True(farthestQueued <= nearestOrbit);
    }

    [Fact]
    public void Equal_distances_go_to_the_lowest_index_first()
    {
        // Four swords flat on the ring and a target at its centre: all four are 10 m away.
        var rig = SwarmRig.Create(swordCount: 4, configure: s => s.verticalSpread = 0f);
        rig.Step(0f);
        // Exact equality is the premise: if rounding made one distance smaller, that sword would
        // win as nearest and the index order would not be tested.
        for (int i = 1; i < 4; i++)
            Assert.Equal(Vector3.DistanceSquared(rig.Swarm.SwordRoot(0).Position, Vector3.Zero), Vector3.DistanceSquared(rig.Swarm.SwordRoot(i).Position, Vector3.Zero));
        rig.NextVolleyDraws(2);

        Assert.True(rig.Swarm.TryFire(Vector3.Zero));

        Assert.Equal(new[] { State.Queued, State.Queued, State.Orbit, State.Orbit }, Enumerable.Range(0, 4).Select(rig.Swarm.StateOf));
    }

    [Fact]
    public void Two_orbiting_swords_and_a_draw_of_three_give_a_volley_of_two()
    {
        var rig = SwarmRig.Create(swordCount: 5, configure: s => s.fireCooldown = 0.01f);
        rig.Step(0f);
        rig.NextVolleyDraws(3);
        Assert.True(rig.Swarm.TryFire(new Vector3(0f, 0f, 300f)));
        // One 0.02 s frame outlasts the 0.01 s cooldown; 5 swords less the 3 drawn leave 2 in
        // orbit.
        rig.Step(0.02f);
        Assert.Equal(2, rig.Swarm.OrbitCount);

        rig.NextVolleyDraws(3);
        Assert.True(rig.Swarm.TryFire(new Vector3(0f, 0f, 300f)));
        Assert.Equal(2, rig.Swarm.lastVolleySize);
        Assert.Equal(0, rig.Swarm.OrbitCount);
    }

    [Fact]
    public void One_orbiting_sword_refuses_and_starts_no_cooldown()
    {
        var rig = SwarmRig.Create(swordCount: 4, configure: s =>
        {
            s.fireCooldown = 0.01f;
            // Keeps the later swords of the volley queued for the whole test, so only the fourth
            // sword is in orbit.
            s.volleySpacing = 5f;
        });
        rig.Step(0f);
        rig.NextVolleyDraws(3);
        Assert.True(rig.Swarm.TryFire(new Vector3(0f, 0f, 300f)));
        rig.Step(0.02f);
        Assert.Equal(1, rig.Swarm.OrbitCount);
        int accepted = rig.Swarm.acceptedVolleys;

        // Raised only now, after the first cooldown has run out: if the refused shot started one,
        // CooldownRemaining would read 50 and not 0.
        rig.Swarm.fireCooldown = 50f;
        Assert.False(rig.Swarm.TryFire(new Vector3(0f, 0f, 300f)));

        Assert.Equal(accepted, rig.Swarm.acceptedVolleys);
        Assert.Equal(1, rig.Swarm.OrbitCount);
        Assert.Equal(0f, rig.Swarm.CooldownRemaining);
    }

    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(1.49f, false)]
    [InlineData(1.5f, true)]
    public void Cooldown_refuses_presses_until_it_runs_out(float later, bool accepted)
    {
        var rig = SwarmRig.Create(swordCount: 20);
        rig.Step(0.25f);
        var (hand, aim) = rig.Hand(Vector3.Zero, Vec.Forward);
        Assert.True(rig.Swarm.TryFireFromHandRay(hand, aim));
        Assert.Equal(1.5f, rig.Swarm.CooldownRemaining);

        // Frames of 1/64 s keep the game time exact.
        int frames = (int)MathF.Round(later * 64f);
        // 1.49 * 64 = 95.36 rounds to 95 frames, or 1.484375 s, just short of the cooldown; 1.5
        // gives 96 frames, exactly 1.5 s, so a press at the very end is accepted.
        rig.Steps(frames, 1f / 64f);
        Assert.Equal(accepted, rig.Swarm.TryFireFromHandRay(hand, aim));
        Assert.Equal(accepted ? 2 : 1, rig.Swarm.acceptedVolleys);
    }

    [Fact]
    public void Hand_volley_launches_at_the_spacing_from_the_hand_along_the_aim()
    {
        var rig = SwarmRig.Create(swordCount: 20);
        rig.Step(1f / 64f);
        var (hand, aim) = rig.Hand(new Vector3(1f, 2f, 3f), Vector3.Normalize(new Vector3(1f, 0f, 1f)));
        rig.NextVolleyDraws(3);
        float accepted = rig.Now;
        Assert.True(rig.Swarm.TryFireFromHandRay(hand, aim));
        // 40 frames are 0.625 s, well past the last launch at 0.28 s.
        rig.Steps(40, 1f / 64f);

        Assert.Equal(3, rig.Launches.Count);
        for (int j = 0; j < 3; j++)
        {
            // Each launch is in the first frame at or after its scheduled time.
            float scheduled = accepted + 0.14f * j;
            // The second sword is due at 0.14 s, which is 8.96 frames, so it leaves on frame 9 at
            // 0.140625 s; the 1e-5 allows for float rounding.
            Assert.InRange(rig.Launches[j].Time, scheduled, scheduled + 1f / 64f + 1e-5f);
            Assert.Equal(new Vector3(1f, 2f, 3f), rig.Launches[j].Origin);
            Assert.True(Vector3.Distance(aim.Forward, rig.Launches[j].Direction) < 1e-5f);
        }
        Assert.Equal(3, rig.Swarm.launchedSwords);
        Assert.Equal(0, rig.Swarm.homingLaunches);
    }

    /// <summary>
    /// The limit is on the y part of the unit direction. Past 0.98 either way, world up is nearly
    /// parallel to the aim and fixes the roll poorly, so world forward takes its place.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(-1f, 0f, true)]
    [InlineData(0.95f, 0.3122f, false)] // steep, but not past 0.98: world up stays the up axis, in flight too
    [InlineData(-0.95f, 0.3122f, false)]
    public void Vertical_hand_launch_uses_world_forward_as_up(float y, float z, bool forwardUp)
    {
        var rig = SwarmRig.Create(swordCount: 10);
        rig.Step(0.02f);
        var aimDirection = Vector3.Normalize(new Vector3(0f, y, z));
        var (hand, aim) = rig.Hand(Vector3.Zero, aimDirection);
        Assert.True(rig.Swarm.TryFireFromHandRay(hand, aim));
        rig.Steps(3, 0.02f);

        // 0.06 s have passed, less than the 0.14 s spacing, so just one sword is flying.
        var sword = rig.Swarm.SwordRoot(rig.IndexIn(State.Flying));
        var expectedUp = Rotation.Up(Rotation.LookRotation(aimDirection, forwardUp ? Vec.Forward : Vec.Up));
        Assert.True(Vector3.Distance(aimDirection, sword.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(expectedUp, sword.Up) < 1e-4f, $"up {sword.Up}, expected {expectedUp}");
    }

    [Fact]
    public void Homing_launch_straight_up_is_turned_at_once_with_world_forward_as_up()
    {
        var rig = SwarmRig.Create(swordCount: 10, configure: s =>
        {
            s.verticalSpread = 0f;
            s.volleySpacing = 1f;
        });
        rig.Step(0.02f);
        // Straight above sword 0, which makes it the nearest at 50 m and so the first to launch.
        var enemy = TestEnemies.Spawn(rig.World, rig.Swarm.SwordRoot(0).Position + new Vector3(0f, 50f, 0f));
        rig.Swarm.targetLock = TestEnemies.LockOn(rig.World, enemy);
        Assert.True(rig.Swarm.TryFire(new Vector3(0f, 0f, -100f))); // the lock's aim point replaces this
        rig.Step(0.02f);

        Assert.Equal(State.Flying, rig.Swarm.StateOf(0));
        var sword = rig.Swarm.SwordRoot(0);
        // Looking up at the enemy from the launch on, not turned there bit by bit by the flight.
        Assert.True(Vector3.Distance(rig.Swarm.FlightDirection(0), sword.Forward) < 1e-3f, $"forward {sword.Forward}, flight {rig.Swarm.FlightDirection(0)}");
        // Not exactly 1, because the sword moves on for a frame before it launches and the enemy
        // is then slightly off vertical.
        Assert.True(sword.Forward.Y > 0.99f);
        Assert.True(Vector3.Distance(Vec.Forward, sword.Up) < 0.01f, $"up {sword.Up}");
    }

    [Fact]
    public void Target_at_a_queued_swords_own_position_sends_it_along_its_forward_axis()
    {
        var rig = SwarmRig.Create(swordCount: 10, configure: s => s.volleySpacing = 1f);
        rig.Step(0.02f);
        var sword = rig.Swarm.SwordRoot(3);
        // The distance is zero, so sword 3 is nearest and goes first, and there is no direction
        // from sword to target to normalise.
        Assert.True(rig.Swarm.TryFire(sword.Position));
        Assert.Equal(State.Queued, rig.Swarm.StateOf(3));
        rig.Step(1e-6f); // it flocks on by a few micrometres before launching: still on the target

        Assert.Equal(State.Flying, rig.Swarm.StateOf(3));
        Assert.True(Vector3.Distance(sword.Forward, rig.Swarm.FlightDirection(3)) < 1e-3f, $"forward {sword.Forward}, flight {rig.Swarm.FlightDirection(3)}, velocity {rig.Swarm.FlockVelocity(3)}");
        // The velocity must point along the flight too: the dot product over the speed is the
        // cosine, and 0.9 allows about 26 degrees.
        Assert.True(Vector3.Dot(rig.Swarm.FlockVelocity(3), rig.Swarm.FlightDirection(3)) > 0.9f * rig.Swarm.FlockVelocity(3).Length());
    }

    [Fact]
    public void Hand_volley_aims_ahead_of_the_hand_not_of_the_aim_source()
    {
        var rig = SwarmRig.Create(swordCount: 80, configure: s => s.verticalSpread = 0f);
        rig.Step(0.02f);
        var hand = rig.World.CreateObject("Hand emitter").Transform;
        var aim = rig.World.CreateObject("Aim source").Transform;
        aim.Position = new Vector3(100f, 0f, 0f); // same +z forward, 100 m to the side
        rig.NextVolleyDraws(2);

        // Measured from the aim source the point would be (100, 0, 180), about 61 degrees round
        // the ring, and the nearest swords would be around 13 and 14.
        Assert.True(rig.Swarm.TryFireFromHandRay(hand, aim));

        // 180 m ahead of the hand is straight over sword 20 (a quarter turn round the ring), not over the aim source's side.
        Assert.Equal(State.Queued, rig.Swarm.StateOf(20));
    }

    [Fact]
    public void Hand_that_vanishes_before_the_launch_sends_the_sword_back_uncounted()
    {
        // The second sword is due 0.5 s after the shot: still queued when the hand is destroyed,
        // and past its time after the 30 steps of 0.6 s.
        var rig = SwarmRig.Create(swordCount: 10, configure: s => s.volleySpacing = 0.5f);
        rig.Step(0.02f);
        var (hand, aim) = rig.Hand(Vector3.Zero, Vec.Forward);
        rig.NextVolleyDraws(2);
        Assert.True(rig.Swarm.TryFireFromHandRay(hand, aim));
        rig.Step(0.02f);
        Assert.Single(rig.Launches);
        rig.World.Destroy(hand.SceneObject);
        rig.Steps(30, 0.02f);

        Assert.Single(rig.Launches);
        Assert.Equal(0, rig.Swarm.QueuedCount);
        // This return counts neither as a lost homing target nor as a returned sword.
        Assert.Equal(0, rig.Swarm.homingTargetLosses);
        Assert.Equal(0, rig.Swarm.returnedSwords);
    }

    [Fact]
    public void Missing_hand_or_zero_ray_is_refused_without_any_effect()
    {
        var rig = SwarmRig.Create(swordCount: 10);
        rig.Step(0.02f);
        var (hand, aim) = rig.Hand(Vector3.Zero, Vec.Forward);

        Assert.False(rig.Swarm.TryFireFromHandRay(null, aim));
        Assert.False(rig.Swarm.TryFireFromHandRay(hand, null));
        // A direction only 0.005 long counts as no direction. Rays need not have unit length
        // otherwise: one of length 3 is accepted in the empty sky test.
        Assert.False(rig.Swarm.TryFireFromRay(Vector3.Zero, new Vector3(0.005f, 0f, 0f)));
        Assert.Equal(0, rig.Swarm.acceptedVolleys);
        Assert.Equal(0f, rig.Swarm.CooldownRemaining);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ray_volley_aims_at_the_nearest_hit_that_is_not_ignored(bool nearRockFirst)
    {
        var rider = default(Transform);
        var rig = SwarmRig.Create(swordCount: 10, configure: s => rider = s.ignoreCollisionRoot = s.World.CreateObject("Rider").Transform);
        // The rider's sphere hangs under ignoreCollisionRoot. Its near surface is at z = 4, so it
        // would win if it were not skipped.
        rig.Sphere("Rider body", new Vector3(0f, 0f, 5f), 1f, rider);
        // The query reports colliders in the order they were made; the nearer rock counts either way.
        if (!nearRockFirst) rig.Sphere("Far rock", new Vector3(0f, 0f, 80f), 2f);
        rig.Sphere("Rock", new Vector3(0f, 0f, 40f), 2f);
        if (nearRockFirst) rig.Sphere("Far rock", new Vector3(0f, 0f, 80f), 2f);
        rig.Step(0.02f);

        Assert.True(rig.Swarm.TryFireFromRay(new Ray(Vector3.Zero, Vec.Forward)));
        // A frame of 1 ms launches the first sword at once, while the others wait out their
        // spacing, so Launches[0] is that sword.
        rig.Step(0.001f);
        // The first launched sword aims at the rock's near surface (z = 38), not the rider.
        var launch = rig.Launches[0];
        var expected = Vector3.Normalize(new Vector3(0f, 0f, 38f) - launch.Origin);
        Assert.True(Vector3.Distance(expected, launch.Direction) < 1e-3f, $"{launch.Direction} vs {expected}");
    }

    [Fact]
    public void Ray_on_empty_sky_aims_at_the_aim_distance()
    {
        var rig = SwarmRig.Create(swordCount: 10);
        rig.Step(0.02f);
        Assert.True(rig.Swarm.TryFireFromRay(new Vector3(0f, 5f, 0f), new Vector3(0f, 0f, 3f)));
        rig.Step(0.001f);
        var launch = rig.Launches[0];
        // The direction of length 3 is normalised first: the point is 180 m ahead, not 540.
        var expected = Vector3.Normalize(new Vector3(0f, 5f, 180f) - launch.Origin);
        Assert.True(Vector3.Distance(expected, launch.Direction) < 1e-4f);
    }

    [Fact]
    public void Locked_enemy_replaces_the_aim_point_and_is_captured_at_queueing()
    {
        var rig = SwarmRig.Create(swordCount: 20, configure: s => s.volleySpacing = 0.1f);
        var enemy = TestEnemies.Spawn(rig.World, new Vector3(0f, 20f, 60f));
        var other = TestEnemies.Spawn(rig.World, new Vector3(0f, -20f, -60f));
        var targetLock = TestEnemies.LockOn(rig.World, enemy);
        rig.Swarm.targetLock = targetLock;
        rig.Step(0.02f);
        rig.NextVolleyDraws(3);
        // The hand points away from the enemy, so launches towards it can only come from the lock.
        var (hand, aim) = rig.Hand(Vector3.Zero, Vec.Back);
        Assert.True(rig.Swarm.TryFireFromHandRay(hand, aim));
        targetLock.LockedTarget = other; // a later lock change does not retarget the volley
        rig.Steps(20, 0.02f);

        Assert.Equal(3, rig.Launches.Count);
        Assert.Equal(3, rig.Swarm.homingLaunches);
        foreach (var launch in rig.Launches)
        {
            var expected = Vector3.Normalize(enemy.TargetAimPoint - launch.Origin);
            Assert.True(Vector3.Distance(expected, launch.Direction) < 1e-4f);
        }
    }

    [Fact]
    public void Homing_off_leaves_the_aim_point_and_never_homes()
    {
        var rig = SwarmRig.Create(swordCount: 20, configure: s => s.homingWhenLocked = false);
        var enemy = TestEnemies.Spawn(rig.World, new Vector3(0f, 20f, 60f));
        rig.Swarm.targetLock = TestEnemies.LockOn(rig.World, enemy);
        rig.Step(0.02f);
        // The enemy is at +z and this point at -z, so the launch direction shows which one was
        // used.
        Assert.True(rig.Swarm.TryFire(new Vector3(0f, 0f, -100f)));
        rig.Steps(10, 0.02f);

        Assert.Equal(0, rig.Swarm.homingLaunches);
        Assert.Equal(0, rig.Swarm.homingSteeringSamples);
        var launch = rig.Launches[0];
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0f, 0f, -100f) - launch.Origin), launch.Direction) < 1e-3f);
    }

    /// <summary>
    /// Despawned clears Alive. Respawned leaves Alive true and raises SpawnVersion, so only a
    /// version compared with the one seen at queueing reveals that the target is a new enemy.
    /// </summary>
    public enum Loss { Despawned, Respawned }

    [Theory]
    [InlineData(Loss.Despawned)]
    [InlineData(Loss.Respawned)]
    public void Enemy_lost_between_launches_sends_the_rest_of_the_volley_back(Loss loss)
    {
        var rig = SwarmRig.Create(swordCount: 20);
        var enemy = TestEnemies.Spawn(rig.World, new Vector3(0f, 0f, 150f));
        rig.Swarm.targetLock = TestEnemies.LockOn(rig.World, enemy);
        rig.Step(0.02f);
        rig.NextVolleyDraws(3);
        Assert.True(rig.Swarm.TryFire(Vector3.Zero));
        rig.Step(0.02f);
        Assert.Single(rig.Launches);
        int first = rig.IndexIn(State.Flying);

        if (loss == Loss.Despawned) TestEnemies.Despawn(enemy);
        else TestEnemies.Respawn(enemy);
        // 20 frames are 0.4 s and pass both remaining launch times, 0.14 and 0.28 s after the
        // shot.
        rig.Steps(20, 0.02f);

        Assert.Single(rig.Launches);
        Assert.Equal(0, rig.Swarm.QueuedCount);
        // Two queued swords return at their launch times, the flying one is hidden at its next step.
        Assert.Equal(3, rig.Swarm.homingTargetLosses);
        Assert.Equal(State.Waiting, rig.Swarm.StateOf(first));
        Assert.Empty(rig.Impacts);
        // 20 swords less the one waiting; the two that never launched are in orbit again.
        Assert.Equal(19, rig.Swarm.OrbitCount);
    }

    [Fact]
    public void Handlers_run_in_order_once_per_addition_and_removal_takes_the_last_occurrence()
    {
        var rig = SwarmRig.Create(swordCount: 10, configure: s => s.volleySpacing = 1f);
        var calls = new List<string>();
        // Kept in variables because removal matches by delegate equality; the lambda removed
        // further down equals neither of them and so removes nothing.
        Action<Vector3, Vector3> a = (_, _) => calls.Add("a");
        Action<Vector3, Vector3> b = (_, _) => calls.Add("b");
        rig.Swarm.SwordLaunched += a;
        rig.Swarm.SwordLaunched += b;
        rig.Swarm.SwordLaunched += a;
        rig.Step(0.02f);
        Assert.True(rig.Swarm.TryFire(new Vector3(0f, 0f, 100f)));
        rig.Step(0.02f);
        Assert.Equal(new[] { "a", "b", "a" }, calls);

        calls.Clear();
        rig.Swarm.SwordLaunched -= a;
        rig.Swarm.SwordLaunched -= (_, _) => calls.Add("never added");
        // 55 frames are 1.1 s, past the launch time of the second sword at 1 s but not of a third
        // at 2 s, so one launch is recorded.
        rig.Steps(55, 0.02f);
        Assert.Equal(new[] { "a", "b" }, calls);
    }
}
