/*
 * Checks how the swarm advances in time: how a frame is clamped and divided, how the leader's
 * velocity is measured, and what reset, disabling and edited settings do to swords, trails and
 * counters. Each test builds its own rig, changes the settings before the swarm starts, and steps
 * frames of chosen length. Expected values are worked out again from the formulas, so a changed
 * constant or order of steps shows up as a wrong number. Frame length matters in two ways:
 * movement runs on at most 0.1 s, while the leader's speed is measured over the full frame.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Rendering;
using State = SwordSwarmFX.SwordSwarmController.SwordState;

namespace Feijian.Tests.SwordSwarm;

public class SwarmFrameStepTests
{
    /// <summary>
    /// A homing sword counts one steering sample per sub-step, and the distance it flies in its launch
    /// frame is the sum of its sub-steps, each flown at the speed reached after accelerating.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 5, 0.02f)]
    [InlineData(0.1f, 5, 0.02f)]
    [InlineData(0.01f, 1, 0.01f)]
    [InlineData(0.03f, 2, 0.015f)]
    [InlineData(0.05f, 3, 0.05f / 3f)]
    public void Frame_is_clamped_and_cut_into_equal_sub_steps(float frame, int subSteps, float subStep)
    {
        // Spacing of a full second keeps the rest of the volley on hold; a second flying sword
        // would add its own steering samples.
        var rig = SwarmRig.Create(swordCount: 3, configure: s => s.volleySpacing = 1f);
        // The enemy stands straight ahead, so homing never bends the path and the distance flown
        // can be read from Z alone.
        var enemy = TestEnemies.Spawn(rig.World, new Vector3(0f, 0f, 400f));
        rig.Swarm.targetLock = TestEnemies.LockOn(rig.World, enemy);
        rig.Step(0.02f);
        var (hand, aim) = rig.Hand(Vector3.Zero, Vec.Forward);
        Assert.True(rig.Swarm.TryFireFromHandRay(hand, aim));

        rig.Step(frame);

        Assert.Equal(subSteps, rig.Swarm.homingSteeringSamples);
        float expected = 0f;
        // Speed starts at 10 and gains 42 per second, and each sub-step moves at the speed it ends
        // with. A 0.03-s frame has two steps of 0.015 s at 10.63 and 11.26, which gives 21.89 *
        // 0.015 = 0.328 m.
        for (int i = 1; i <= subSteps; i++) expected += (10f + 42f * subStep * i) * subStep;
        int flying = rig.IndexIn(State.Flying);
        Assert.Equal(expected, rig.Swarm.SwordRoot(flying).Position.Z, 4);
        Assert.Equal(10f + 42f * subStep * subSteps, rig.Swarm.FlightSpeed(flying), 4);
    }

    /// <summary>
    /// The rider moves before the stopped frame. If that frame stored the new centre, the following
    /// one would measure no movement; it has to leave the old centre in place so that the 0.1 m is
    /// still found.
    /// </summary>
    [Fact]
    public void Stopped_frame_moves_nothing_and_the_next_measures_the_leader_over_its_own_step()
    {
        var centre = default(Transform);
        var rig = SwarmRig.Create(swordCount: 12, configure: s => centre = s.centerPoint = s.World.CreateObject("Rider").Transform);
        rig.Step(0.02f);
        var before = new Vector3[12];
        for (int i = 0; i < 12; i++) before[i] = rig.Swarm.SwordRoot(i).Position;
        Assert.True(rig.Swarm.TryFire(new Vector3(0f, 0f, 100f))); // its first sword is due at once

        centre!.Position = new Vector3(0.1f, 0f, 0f);
        rig.Step(0f);
        for (int i = 0; i < 12; i++) Assert.Equal(before[i], rig.Swarm.SwordRoot(i).Position);
        Assert.Equal(Vector3.Zero, rig.Swarm.LeaderVelocity);
        Assert.Empty(rig.Launches); // no sub-step ran, so nothing launched

        rig.Step(0.02f);
        Assert.Single(rig.Launches);
        // 0.1 m over the 0.02-s step is 5 m/s, smoothed by 1 - e^(-3 * 0.02).
        Assert.Equal(5f * (1f - MathF.Exp(-0.06f)), rig.Swarm.LeaderVelocity.X, 5);
    }

    /// <summary>
    /// Raw speed is distance over frame time, capped at the larger of follow speed and orbit speed.
    /// 100 m in 0.02 s is 5000 m/s, cut to 24, or to 5 when the follow speed is only 3. In the last
    /// case 2 m over 0.2 s is 10 m/s; dividing by the clamped 0.1 s would give 20.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.02f, 24f, 5f, 24f)]
    [InlineData(100f, 0.02f, 3f, 5f, 5f)]
    [InlineData(0.1f, 0.02f, 24f, 5f, 5f)]
    [InlineData(2f, 0.2f, 24f, 5f, 10f)] // measured over the whole 0.2-s frame, smoothed over the clamped 0.1 s
    public void Leader_velocity_is_capped_then_smoothed(float jump, float frame, float followSpeed, float orbitSpeed, float rawSpeed)
    {
        var centre = default(Transform);
        var rig = SwarmRig.Create(swordCount: 3, configure: s =>
        {
            centre = s.centerPoint = s.World.CreateObject("Rider").Transform;
            s.followSpeed = followSpeed;
            s.orbitSpeed = orbitSpeed;
        });
        rig.Step(0.02f);
        centre!.Position = new Vector3(jump, 0f, 0f);
        rig.Step(frame);

        var v = rig.Swarm.LeaderVelocity;
        Assert.Equal(rawSpeed * (1f - MathF.Exp(-3f * MathF.Min(frame, 0.1f))), v.X, 5);
        Assert.Equal(0f, v.Y);
        Assert.Equal(0f, v.Z);
    }

    /// <summary>
    /// Brings swords into the waiting, flying and queued states at once, with a burst showing and a
    /// long cooldown running, so that the reset has something to undo in each.
    /// </summary>
    [Fact]
    public void Reset_puts_every_sword_back_at_once_uncounted_with_bursts_hidden()
    {
        var rig = SwarmRig.Create(swordCount: 20, configure: s =>
        {
            s.volleySpacing = 0.3f;
            s.fireCooldown = 0.05f;
        });
        // The near side of the wall is 0.2 m in front of the hand, so the first sword hits almost
        // at once.
        rig.Sphere("Wall", new Vector3(0f, 0f, 1.2f), 1f);
        rig.Step(0.02f);
        var (hand, aim) = rig.Hand(Vector3.Zero, Vec.Forward);
        Assert.True(rig.Swarm.TryFireFromHandRay(hand, aim)); // hits the wall: a waiting sword and a visible burst
        rig.Steps(5, 0.02f);
        // Raised only after the first volley, so the second one starts a cooldown of nearly 100 s
        // that nothing but the reset can end within this test.
        rig.Swarm.fireCooldown = 100f;
        Assert.True(rig.Swarm.TryFire(new Vector3(0f, 0f, -200f))); // flying and queued swords
        rig.Steps(2, 0.02f);
        Assert.True(rig.Swarm.WaitingCount >= 1 && rig.Swarm.FlyingCount >= 1 && rig.Swarm.QueuedCount >= 1);
        Assert.True(rig.Swarm.BurstRoot(0).ActiveSelf);
        Assert.True(rig.Swarm.CooldownRemaining > 90f);
        int returned = rig.Swarm.returnedSwords;

        rig.Swarm.ResetCombatProjectiles();

        Assert.Equal(20, rig.Swarm.OrbitCount);
        // A sword put back by the reset does not count as returned.
        Assert.Equal(returned, rig.Swarm.returnedSwords);
        Assert.Equal(0f, rig.Swarm.CooldownRemaining);
        for (int b = 0; b < rig.Swarm.BurstTotal; b++) Assert.False(rig.Swarm.BurstRoot(b).ActiveSelf);
        float t = rig.Now;
        for (int i = 0; i < 20; i++)
        {
            // Slots are evenly spaced, 18 degrees apart for 20 swords, and turn at orbit speed
            // over radius, 5 / 10 = 0.5 radians per second.
            float theta = i * 2f * MathF.PI / 20f + t * 5f / 10f;
            var p = rig.Swarm.SwordRoot(i).Position;
            Assert.Equal(10f * MathF.Cos(theta), p.X, 3);
            Assert.Equal(10f * MathF.Sin(theta), p.Z, 3);
            var core = rig.Swarm.CoreTrail(i);
            Assert.True(core.Emitting);
            // The trail has to be empty after the jump, or it would draw a streak from where the
            // sword was to its slot.
            Assert.Equal(0, core.PositionCount);
            Assert.Equal(0.48f, core.Time);
            Assert.Equal(1f, core.ColorGradient.Evaluate(0.7f).G, 4); // white, not the launch colour
            foreach (var r in rig.Swarm.SwordRenderers(i))
            {
                Assert.True(r.Enabled);
                var block = new MaterialPropertyBlock();
                r.GetPropertyBlock(block);
                Assert.Equal(rig.Swarm.orbitColor, block.GetColor(ShaderProperty.ToId("_Tint")));
                Assert.Equal(0f, block.GetFloat(ShaderProperty.ToId("_Dissolve")));
            }
        }
        Assert.DoesNotContain(rig.Log.Records, r => r.Level == Tolvy.Platform.LogLevel.Error);
        // Accepted although the cooldown setting is still 100 s, because the reset cleared the
        // time remaining.
        Assert.True(rig.Swarm.TryFire(new Vector3(0f, 0f, -200f)));
    }

    /// <summary>
    /// The rider first moves at 12 m/s for almost half a second to build up a velocity. It is then
    /// moved before the reset, since the reset takes the centre's current position as the start of
    /// the next measurement.
    /// </summary>
    [Fact]
    public void Reset_forgets_the_leader_velocity_and_measures_from_the_new_centre()
    {
        var rider = default(Transform);
        var rig = SwarmRig.Create(swordCount: 12, configure: s => rider = s.centerPoint = s.World.CreateObject("Rider").Transform);
        for (int f = 0; f < 30; f++)
        {
            rider!.Position += new Vector3(12f / 64f, 0f, 0f);
            rig.Step(1f / 64f);
        }
        Assert.True(rig.Swarm.LeaderVelocity.X > 3f);

        rider!.Position = new Vector3(-50f, 0f, 0f); // the rider put back at its start pose
        rig.Swarm.ResetCombatProjectiles();
        Assert.Equal(Vector3.Zero, rig.Swarm.LeaderVelocity);
        // The flock stands on its slots around the new centre, each sword's lagging centre on it too.
        Assert.Equal(-50f + 10f * MathF.Cos(rig.Now * 5f / 10f), rig.Swarm.FlockPosition(0).X, 3);
        for (int i = 0; i < 12; i++) Assert.Equal(rider.Position, rig.Swarm.LaggingCentre(i));

        rig.Step(1f / 64f); // the rider stands still: no jump is measured
        // Measured from the old centre, the jump of more than 55 m in one frame would have driven
        // the velocity to its cap.
        Assert.Equal(Vector3.Zero, rig.Swarm.LeaderVelocity);
    }

    /// <summary>
    /// Short lifetime, cooldown and spacing with no return delay let twelve swords be launched
    /// again and again until there are at least 300 launches.
    /// </summary>
    [Fact]
    public void Time_lists_keep_the_last_256_entries_oldest_first()
    {
        var rig = SwarmRig.Create(swordCount: 12, configure: s =>
        {
            s.fireCooldown = 0.01f;
            s.volleySpacing = 0.01f;
            s.projectileLifetime = 0.1f;
            s.returnDelay = 0f;
        });
        rig.Step(0.02f);
        while (rig.Launches.Count < 300)
        {
            // The result is ignored because a volley may be refused in some frames; the loop
            // depends only on recorded launches.
            rig.Swarm.TryFire(new Vector3(0f, 0f, -300f));
            rig.Step(0.02f);
        }

        // The counter keeps the full total while the list drops its oldest entries, at least 44 of
        // them here.
        Assert.Equal(rig.Launches.Count, rig.Swarm.launchedSwords);
        Assert.Equal(256, rig.Swarm.launchTimes.Count);
        var expected = rig.Launches.Skip(rig.Launches.Count - 256).Select(l => l.Time).ToList();
        Assert.Equal(expected, rig.Swarm.launchTimes);
        Assert.Equal(256, rig.Swarm.disappearanceTimes.Count);
        Assert.Equal(256, rig.Swarm.returnTimes.Count);
        // Compares with a sorted copy, so equal times, from swords returning in the same frame,
        // are allowed.
        Assert.True(rig.Swarm.returnTimes.SequenceEqual(rig.Swarm.returnTimes.OrderBy(x => x)));
    }

    /// <summary>
    /// The wall makes one sword hit and wait before the swarm is disabled, so both outcomes of
    /// enabling are covered.
    /// </summary>
    [Fact]
    public void Disabling_clears_and_stops_trails_and_enabling_resumes_all_but_waiting_swords()
    {
        var rig = SwarmRig.Create(swordCount: 6);
        rig.Sphere("Wall", new Vector3(0f, 0f, 1.2f), 1f);
        rig.Step(0.02f);
        var (hand, aim) = rig.Hand(Vector3.Zero, Vec.Forward);
        rig.NextVolleyDraws(2);
        Assert.True(rig.Swarm.TryFireFromHandRay(hand, aim));
        rig.Steps(3, 0.02f);
        int waiting = rig.IndexIn(State.Waiting);
        Assert.True(waiting >= 0);
        var positions = new Vector3[6];
        for (int i = 0; i < 6; i++) positions[i] = rig.Swarm.SwordRoot(i).Position;

        rig.Swarm.Enabled = false;
        for (int i = 0; i < 6; i++)
        {
            Assert.False(rig.Swarm.CoreTrail(i).Emitting);
            Assert.False(rig.Swarm.HaloTrail(i).Emitting);
            Assert.Equal(0, rig.Swarm.CoreTrail(i).PositionCount);
        }
        rig.Steps(3, 0.02f);
        // Frames that pass while the swarm is disabled leave every sword where it was.
        for (int i = 0; i < 6; i++) Assert.Equal(positions[i], rig.Swarm.SwordRoot(i).Position);

        rig.Swarm.Enabled = true;
        for (int i = 0; i < 6; i++)
        {
            // Checked without another step, so enabling itself has to restart the trails. A
            // waiting sword's trails stay off.
            bool expect = rig.Swarm.StateOf(i) != State.Waiting;
            Assert.Equal(expect, rig.Swarm.CoreTrail(i).Emitting);
            Assert.Equal(expect, rig.Swarm.HaloTrail(i).Emitting);
        }
    }

    /// <summary>
    /// Order matters in the first case: launch speed -3 becomes 0.1 and lifetime 0.05 becomes 0.1,
    /// and only then is the maximum speed raised to 0.1 and the dissolve cut to 0.1. In the second,
    /// a maximum of 12 is lifted to the launch speed of 20. In the third, a dissolve of 0 becomes
    /// 0.01.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0.05f, 0.05f, 4f, 0.1f, 0.1f)] // both rules use the already clamped launch speed and lifetime
    [InlineData(20f, 12f, 2f, 0.5f, 20f, 0.5f)]
    [InlineData(10f, 45f, 3f, 0f, 45f, 0.01f)]
    public void Editing_keeps_the_maximum_speed_at_least_the_launch_speed_and_the_dissolve_within_the_lifetime(
        float launch, float maximum, float lifetime, float dissolve, float keptMaximum, float keptDissolve)
    {
        var rig = SwarmRig.Create(swordCount: 3, configure: s =>
        {
            s.launchSpeed = launch;
            s.maximumSpeed = maximum;
            s.projectileLifetime = lifetime;
            s.dissolveDuration = dissolve;
        });
        rig.Swarm.NotifySettingsEdited();

        Assert.Equal(keptMaximum, rig.Swarm.maximumSpeed);
        Assert.Equal(keptDissolve, rig.Swarm.dissolveDuration);
    }
}
