/*
 * Checks how launched swords fly: homing, collisions, dissolving, trails and the return to the
 * flock. Each test builds a SwarmRig, steps it once before firing so that the flock exists, then
 * advances it by fixed frame times. The rig collects launches and impacts, which are compared with
 * values worked out by hand and with state read from the controller. A sword goes from Orbit to
 * Flying, to Waiting after a hit or at the end of its lifetime, and back to Orbit. Volley spacing
 * decides whether a test sees one sword alone or several in the air together.
 */
using System.Numerics;
using SwordSwarmFX;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Physics;
using Tolvy.Platform;
using Tolvy.Rendering;
using State = SwordSwarmFX.SwordSwarmController.SwordState;

namespace Feijian.Tests.SwordSwarm;

public class FlightTests
{
    private static readonly int DissolveId = ShaderProperty.ToId("_Dissolve");
    private static readonly int TintId = ShaderProperty.ToId("_Tint");

    /// <summary>Launches one sword from a hand at the origin along +z and returns its index.</summary>
    private static int LaunchOne(SwarmRig rig, float frame = 0.02f)
    {
        var (hand, aim) = rig.Hand(Vector3.Zero, Vec.Forward);
        Assert.True(rig.Swarm.TryFireFromHandRay(hand, aim));
        // This one step both launches the sword and flies it for the first time, so callers start
        // from a sword that has already moved and, with a lock, already steered. Callers set
        // volleySpacing longer than their own run; otherwise further swords of the same volley
        // would follow.
        rig.Step(frame);
        int index = rig.IndexIn(State.Flying);
        Assert.True(index >= 0);
        return index;
    }

    /// <summary>
    /// The lead is 0.35 of the flight time to the aim point, capped at 0.12 s. At 45 m and 45 m/s
    /// the flight takes 1 s, and 0.35 s is cut to 0.12 s; at 10 m it is 0.35 * 10 / 45 = 0.078 s,
    /// below the cap.
    /// </summary>
    [Theory]
    [InlineData(45f, 45f, 45f, 8f, 0.12f)]                  // lead capped by homingLeadTime
    [InlineData(10f, 45f, 45f, 8f, 0.35f * 10f / 45f)]      // 0.35 of the time to reach the aim point
    [InlineData(0.3f, 0.5f, 0.5f, 8f, 0.35f * 0.3f / 1f)]   // speeds below 1 m/s count as 1
    [InlineData(30f, 45f, 45f, 0f, 0f)]                     // a still enemy is aimed at directly
    [InlineData(2f, 10f, 45f, 8f, 0.35f * 2f / 10.84f)]     // at the speed already gained in this step: 10 + 42 * 0.02
    public void Homing_leads_the_enemy_by_its_velocity(float distance, float speed, float maximumSpeed, float enemySpeed, float lead)
    {
        var rig = SwarmRig.Create(swordCount: 5, configure: s =>
        {
            s.launchSpeed = speed;
            // With launch and maximum speed equal the sword cannot accelerate, so the flight time
            // follows from the row's speed alone. Only the last row leaves room to speed up.
            s.maximumSpeed = maximumSpeed;
            s.homingTurnRate = 1e6f; // reach the desired direction in one step
            s.volleySpacing = 5f;
        });
        var enemy = TestEnemies.Spawn(rig.World, new Vector3(0f, 0f, distance), new Vector3(enemySpeed, 0f, 0f));
        rig.Swarm.targetLock = TestEnemies.LockOn(rig.World, enemy);
        rig.Step(0.02f);
        int i = LaunchOne(rig);

        // The enemy moves along x only, so the lead shifts the aim point sideways: 8 m/s * 0.12 s
        // = 0.96 m at a distance of 45 m in the first row.
        var expected = Vector3.Normalize(new Vector3(enemySpeed * lead, 0f, distance));
        var actual = rig.Swarm.FlightDirection(i);
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"direction {actual}, expected {expected}");
        Assert.Equal(1, rig.Swarm.homingSteeringSamples);
    }

    /// <summary>
    /// The limit is turn rate times step: 540 degrees per second over 0.02 s allows 10.8 degrees.
    /// In the last row 6000 * 0.02 = 120 would pass the target, so the turn ends at the 90 degrees
    /// that were needed.
    /// </summary>
    [Theory]
    [InlineData(540f, 0.02f, 10.8f)]
    [InlineData(540f, 0.01f, 5.4f)]
    [InlineData(100f, 0.02f, 2f)]
    [InlineData(6000f, 0.02f, 90f)] // reaches the new direction when it is closer than the limit
    public void Homing_turn_is_limited_per_sub_step(float turnRate, float step, float degrees)
    {
        var rig = SwarmRig.Create(swordCount: 5, configure: s =>
        {
            s.homingTurnRate = turnRate;
            s.volleySpacing = 5f;
        });
        var enemy = TestEnemies.Spawn(rig.World, new Vector3(0f, 0f, 100f));
        rig.Swarm.targetLock = TestEnemies.LockOn(rig.World, enemy);
        rig.Step(0.02f);
        int i = LaunchOne(rig);
        var before = rig.Swarm.FlightDirection(i);
        // The launch step has already carried the sword forward, so the new aim point is set
        // relative to where it is now. Measured from the origin, the angle would not be exactly 90
        // degrees.
        var p = rig.Swarm.SwordRoot(i).Position;
        TestEnemies.MoveAimPoint(enemy, p + new Vector3(100f, 0f, 0f)); // a right angle off

        rig.Step(step);

        var after = rig.Swarm.FlightDirection(i);
        Assert.Equal(degrees, Vec.Angle(before, after), 2);
        // Turning must keep the direction a unit vector; a drift in length would show up as a
        // change of speed.
        Assert.Equal(1f, after.Length(), 5);
    }

    /// <summary>
    /// Dissolving runs from 0 to 1 over the last dissolveDuration seconds of the flight. After 88
    /// frames the age is 88 / 32 = 2.75 s; a 0.55 s window opened at 2.45 s, so the value is 0.3 /
    /// 0.55 = 0.545. The 6 s window is cut to the 3 s flight, which gives 1.5 / 3 after 48 frames.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.55f, 64, 0f)]
    [InlineData(3f, 0.55f, 88, (2.75f - 2.45f) / 0.55f)]
    [InlineData(3f, 0.5f, 88, 0.5f)]    // halfway through the window
    [InlineData(3f, 3f, 48, 0.5f)]      // dissolving over the whole flight: age / lifetime
    [InlineData(3f, 6f, 48, 0.5f)]      // a window longer than the flight starts at the launch
    public void Sword_dissolves_over_the_end_of_its_lifetime(float lifetime, float duration, int frames, float dissolve)
    {
        var rig = SwarmRig.Create(swordCount: 5, configure: s =>
        {
            s.projectileLifetime = lifetime;
            s.dissolveDuration = duration;
            s.volleySpacing = 10f;
        });
        rig.Step(1f / 32f);
        int i = LaunchOne(rig, 1f / 32f);
        rig.Steps(frames, 1f / 32f); // frames of 1/32 s keep the age exact

        Assert.Equal(State.Flying, rig.Swarm.StateOf(i));
        foreach (var renderer in rig.Swarm.SwordRenderers(i))
        {
            // The values are read back from each renderer's own property block, so a renderer left
            // out of the dissolve fails the test.
            var block = new MaterialPropertyBlock();
            renderer.GetPropertyBlock(block);
            Assert.Equal(dissolve, block.GetFloat(DissolveId), 4);
            Assert.Equal(rig.Swarm.launchColor, block.GetColor(TintId));
        }
        // Both trails narrow along with the blade, the halo staying 3.2 times as wide as the core:
        // half dissolved, they are 0.06 and 0.192.
        Assert.Equal((1f - dissolve) * 0.12f, rig.Swarm.CoreTrail(i).WidthMultiplier, 5);
        Assert.Equal((1f - dissolve) * 0.12f * 3.2f, rig.Swarm.HaloTrail(i).WidthMultiplier, 5);
    }

    [Fact]
    public void Sword_that_hits_nothing_is_hidden_at_the_end_of_its_lifetime_and_returns_after_the_delay()
    {
        var rig = SwarmRig.Create(swordCount: 5, configure: s => s.volleySpacing = 10f);
        rig.Step(1f / 32f);
        int i = LaunchOne(rig, 1f / 32f);
        float launched = rig.Launches[0].Time;
        // The launch frame counts as age 0, so 95 more frames make 2.97 s, one frame short of the
        // 3 s lifetime.
        rig.Steps(95, 1f / 32f);
        Assert.Equal(State.Flying, rig.Swarm.StateOf(i));
        float flown = rig.Swarm.SwordRoot(i).Position.Z;
        // Speeding up at 42 m/s² takes 35 / 42 = 0.83 s and about 23 m; the remaining 2.14 s at 45
        // m/s add about 96 m, roughly 119 m in all.
        Assert.InRange(flown, 118f, 122f); // 10 to 45 m/s in about 0.83 s, then cruising
        Assert.Equal(45f, rig.Swarm.FlightSpeed(i));

        rig.Step(1f / 32f); // age 3 s
        Assert.Equal(State.Waiting, rig.Swarm.StateOf(i));
        Assert.Equal(1, rig.Swarm.dissolvedSwords);
        Assert.Equal(launched + 3f, rig.Swarm.disappearanceTimes[^1], 4);
        Assert.All(rig.Swarm.SwordRenderers(i), r => Assert.False(r.Enabled));
        Assert.False(rig.Swarm.CoreTrail(i).Emitting);
        Assert.False(rig.Swarm.HaloTrail(i).Emitting);
        var hiddenAt = rig.Swarm.SwordRoot(i).Position;

        // The return delay here is 1 s, or 32 frames. After 31 the sword must still be waiting,
        // unmoved where it vanished, and the next frame brings it back.
        rig.Steps(31, 1f / 32f);
        Assert.Equal(State.Waiting, rig.Swarm.StateOf(i));
        Assert.Equal(hiddenAt, rig.Swarm.SwordRoot(i).Position);
        rig.Step(1f / 32f);
        Assert.Equal(State.Orbit, rig.Swarm.StateOf(i));
        Assert.Equal(1, rig.Swarm.returnedSwords);
        Assert.Equal(rig.Now, rig.Swarm.returnTimes[^1]);
        Assert.All(rig.Swarm.SwordRenderers(i), r => Assert.True(r.Enabled));
        Assert.True(rig.Swarm.CoreTrail(i).Emitting);
    }

    /// <summary>
    /// The sphere reaches from x = -0.7 to 1.3, so the hand starts inside it. A sweep has no entry
    /// point to report from there; the overlap found at the launch gives the sword's own position
    /// as the point of impact.
    /// </summary>
    [Fact]
    public void Hand_inside_a_collider_hits_in_the_launch_step_at_its_own_position()
    {
        var rig = SwarmRig.Create(swordCount: 5, configure: s => s.volleySpacing = 10f);
        var body = rig.Sphere("Enemy body", new Vector3(0.3f, 0f, 0f), 1f);
        rig.Step(0.02f);
        // What the handlers see: the launch already counted and flying; at the impact the burst shown
        // and the impact counted, the sword not yet hidden.
        bool burstShownFirst = false;
        // Starting at -1 tells a handler that was never called apart from one that read zero.
        int impactsSeen = -1, launchesSeen = -1, flyingAtImpact = -1, flyingAtLaunch = -1;
        rig.Swarm.SwordImpact += (p, _) =>
        {
            burstShownFirst = rig.Swarm.BurstRoot(0).ActiveSelf && rig.Swarm.BurstRoot(0).Transform.Position == p;
            impactsSeen = rig.Swarm.impacts;
            flyingAtImpact = rig.Swarm.FlyingCount;
        };
        rig.Swarm.SwordLaunched += (_, _) =>
        {
            // Adds two records of the same launch, the counter and the list of times, so the
            // expected 2 means both were updated before the event was raised.
            launchesSeen = rig.Swarm.launchedSwords + rig.Swarm.launchTimes.Count;
            flyingAtLaunch = rig.Swarm.FlyingCount;
        };
        int before = rig.Launches.Count;
        var (hand, aim) = rig.Hand(new Vector3(0f, 0f, 0f), Vec.Forward);
        Assert.True(rig.Swarm.TryFireFromHandRay(hand, aim));
        rig.Step(0.02f);

        Assert.Equal(before + 1, rig.Launches.Count);
        var impact = Assert.Single(rig.Impacts);
        Assert.Same(body, impact.Collider);
        Assert.Equal(Vector3.Zero, impact.Point);
        Assert.True(burstShownFirst);
        Assert.Equal(1, impactsSeen);
        Assert.Equal(1, flyingAtImpact);
        Assert.Equal(2, launchesSeen);
        Assert.Equal(1, flyingAtLaunch);
        Assert.Equal(1, rig.Swarm.impacts);
        Assert.Equal(1, rig.Swarm.WaitingCount);
    }

    /// <summary>
    /// The wall's near surface lies at 1.2 - 1 = 0.2 m, beyond the sword's collision sphere at the
    /// hand but within reach of its first step. The impact carries that surface point, while the
    /// sword itself is not moved up to it.
    /// </summary>
    [Fact]
    public void Sweep_hit_reports_the_hit_point_and_leaves_the_sword_where_it_was()
    {
        var rig = SwarmRig.Create(swordCount: 5, configure: s => s.volleySpacing = 10f);
        var wall = rig.Sphere("Wall", new Vector3(0f, 0f, 1.2f), 1f);
        rig.Step(0.02f);
        var (hand, aim) = rig.Hand(Vector3.Zero, Vec.Forward);
        Assert.True(rig.Swarm.TryFireFromHandRay(hand, aim));
        rig.Step(0.02f);

        var impact = Assert.Single(rig.Impacts);
        Assert.Same(wall, impact.Collider);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 0.2f), impact.Point) < 1e-4f, $"hit at {impact.Point}");
        int i = rig.IndexIn(State.Waiting);
        Assert.Equal(Vector3.Zero, rig.Swarm.SwordRoot(i).Position);
    }

    /// <summary>A volley of three into a wall a few metres ahead; the swarm and every sword after 40 steps.</summary>
    private static (SwarmRig Rig, int LaterHandlerCalls) VolleyIntoWall(Action<SwordSwarmController>? before = null)
    {
        // A spacing of 0.04 s is two steps, so the three swords leave and hit at different steps,
        // and the flock has to keep moving between the impacts.
        var rig = SwarmRig.Create(swordCount: 10, configure: s => s.volleySpacing = 0.04f);
        rig.Sphere("Wall", new Vector3(0f, 0f, 4f), 1f);
        rig.Step(0.02f);
        // Runs before the counting handler is added, because handlers are called in the order they
        // were added: a handler that throws comes first and the counter shows whether those behind
        // it are still reached.
        before?.Invoke(rig.Swarm);
        int later = 0;
        rig.Swarm.SwordImpact += (_, _) => later++;
        // Fixes the volley at three swords, so that two separate runs can be compared sword by
        // sword.
        rig.NextVolleyDraws(3);
        var (hand, aim) = rig.Hand(Vector3.Zero, Vec.Forward);
        Assert.True(rig.Swarm.TryFireFromHandRay(hand, aim));
        rig.Steps(40, 0.02f);
        return (rig, later);
    }

    [Fact]
    public void An_impact_handler_that_throws_is_logged_once_and_the_swarm_steps_on_as_without_it()
    {
        var (plain, _) = VolleyIntoWall();
        var (faulty, later) = VolleyIntoWall(s => s.SwordImpact += (_, _) => throw new InvalidOperationException("scoreboard full"));

        Assert.Equal(3, plain.Impacts.Count);
        Assert.Equal(3, faulty.Impacts.Count);
        // The handlers after the faulty one hear every impact.
        Assert.Equal(3, later);
        // The handler throws on all three impacts, yet only one error record is allowed, so a
        // fault that repeats does not flood the log.
        var error = Assert.Single(faulty.Log.Records, r => r.Level == LogLevel.Error);
        Assert.Contains("impact handler", error.Message);
        Assert.Contains("scoreboard full", error.Message);
        // Every sword, the hit ones and the flock, is where and in the state it is without the fault.
        Assert.Equal(0, faulty.Swarm.FlyingCount);
        for (int i = 0; i < faulty.Swarm.SwordTotal; i++)
        {
            // Positions are compared exactly, without a tolerance: both runs take the same steps,
            // so any difference comes from the exception cutting a step short.
            Assert.Equal(plain.Swarm.StateOf(i), faulty.Swarm.StateOf(i));
            Assert.Equal(plain.Swarm.SwordRoot(i).Position, faulty.Swarm.SwordRoot(i).Position);
        }
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_collision_radius_set_from_code_outside_its_range_hits_as_a_point(float radius)
    {
        // The radius is set after the swarm's first step, so a check made only at initialisation
        // would not catch it.
        var (rig, _) = VolleyIntoWall(s => s.collisionRadius = radius);

        Assert.Equal(0, rig.Log.Count(LogLevel.Error));
        Assert.Equal(3, rig.Impacts.Count);
        // A point sword reaches the wall's surface itself.
        Assert.All(rig.Impacts, i => Assert.True(Vector3.Distance(i.Point, new Vector3(0f, 0f, 4f)) < 1f + 1e-3f, $"hit at {i.Point}"));
        Assert.Equal(0, rig.Swarm.FlyingCount);
    }

    /// <summary>
    /// Attribute arguments must be constants, so each case names a hierarchy here and the test
    /// looks up its transform once the rig exists. None leaves the obstacle at the top of the
    /// scene, as the control case that must be hit.
    /// </summary>
    public enum Root { None, Rider, Centre, Source, Swarm }

    [Theory]
    [InlineData(Root.None, true)]
    [InlineData(Root.Rider, false)]
    [InlineData(Root.Centre, false)]
    [InlineData(Root.Source, false)]
    [InlineData(Root.Swarm, false)]
    public void Colliders_below_the_ignored_hierarchies_are_flown_through(Root root, bool hit)
    {
        Transform? rider = null, centre = null;
        var rig = SwarmRig.Create(swordCount: 5, configure: s =>
        {
            s.volleySpacing = 10f;
            rider = s.ignoreCollisionRoot = s.World.CreateObject("Rider").Transform;
            centre = s.centerPoint = s.World.CreateObject("Centre").Transform;
        });
        var parent = root switch
        {
            Root.Rider => rider,
            Root.Centre => centre,
            Root.Source => rig.Source.Transform,
            Root.Swarm => rig.Swarm.Transform,
            _ => null,
        };
        // The extra object puts the collider two levels below the root, so looking only at the
        // direct parent would not be enough to ignore it.
        var obstacle = rig.World.CreateObject("Holder", parent);
        rig.Sphere("Obstacle", new Vector3(0f, 0f, 3f), 0.5f, obstacle.Transform);
        rig.Step(0.02f);
        rig.Source.SetActive(true); // its colliders count again, but stay ignored

        LaunchOne(rig);
        // In 0.6 s the sword covers well over 10 m, far past the obstacle at 3 m, so a count of
        // zero means it flew through and not that it fell short.
        rig.Steps(30, 0.02f);

        Assert.Equal(hit ? 1 : 0, rig.Impacts.Count);
    }

    /// <summary>
    /// Both spheres touch the sword at the hand: it is at the centre of one, and the surface of the
    /// other is 0.55 - 0.5 = 0.05 m away. Swapping the order of creation swaps the collider
    /// reported, so registration order decides and not distance.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Several_touching_colliders_give_the_first_the_query_returns(bool nearFirst)
    {
        var rig = SwarmRig.Create(swordCount: 5, configure: s => s.volleySpacing = 10f);
        SphereCollider near, far;
        if (nearFirst)
        {
            near = rig.Sphere("Near", Vector3.Zero, 0.5f);
            far = rig.Sphere("Far", new Vector3(0.55f, 0f, 0f), 0.5f);
        }
        else
        {
            far = rig.Sphere("Far", new Vector3(0.55f, 0f, 0f), 0.5f);
            near = rig.Sphere("Near", Vector3.Zero, 0.5f);
        }
        rig.Step(0.02f);
        var (hand, aim) = rig.Hand(Vector3.Zero, Vec.Forward);
        Assert.True(rig.Swarm.TryFireFromHandRay(hand, aim));
        rig.Step(0.02f);

        var impact = Assert.Single(rig.Impacts);
        Assert.Same(nearFirst ? near : far, impact.Collider);
    }

    [Fact]
    public void Flying_sword_turns_towards_its_direction_at_22_per_second()
    {
        var rig = SwarmRig.Create(swordCount: 10, configure: s => s.volleySpacing = 10f);
        rig.Step(0.02f);
        // Straight down from the flock: the flock's rotation is kept at launch and the flight turns it.
        Assert.True(rig.Swarm.TryFire(rig.Swarm.SwordRoot(0).Position + new Vector3(0f, -50f, 0f)));
        rig.Step(0.02f);
        int i = rig.IndexIn(State.Flying);
        // The sword flies almost straight down, where world up would be nearly parallel to the
        // view direction and leave the roll undefined; forward is used as the up vector instead.
        var goal = Rotation.LookRotation(rig.Swarm.FlightDirection(i), Vec.Forward);
        float before = Rotation.Angle(rig.Swarm.SwordRoot(i).Rotation, goal);
        Assert.True(before > 5f, $"already at {before} degrees");

        rig.Step(0.02f);

        float after = Rotation.Angle(rig.Swarm.SwordRoot(i).Rotation, goal);
        // The remaining angle shrinks by e^(-22 * 0.02) = 0.644 in the step, so 90 degrees would
        // become about 58. The exponential form makes the turn independent of how the time is
        // divided into frames.
        Assert.Equal(before * MathF.Exp(-22f * 0.02f), after, 1);
    }

    [Fact]
    public void Launch_shortens_the_trails_and_turns_them_the_launch_colours()
    {
        var rig = SwarmRig.Create(swordCount: 5, configure: s => s.volleySpacing = 10f);
        rig.Step(0.02f);
        int i = LaunchOne(rig);

        var head = new Color(1f, 0.94f, 0.55f, 1f);
        var body = rig.Swarm.launchColor;
        // Each row gives a trail, its shortened time and its alpha at the head and halfway; both
        // trails fade to 0 at the tail. The colour reaches the launch colour at 0.4 and holds it,
        // while alpha follows its own points, so the two are checked separately.
        foreach (var (trail, time, headAlpha, midAlpha) in new[] { (rig.Swarm.CoreTrail(i), 0.3f, 1f, 0.6f), (rig.Swarm.HaloTrail(i), 0.35f, 0.18f, 0.1f) })
        {
            Assert.Equal(time, trail.Time);
            var g = trail.ColorGradient;
            foreach (var (at, colour) in new[] { (0f, head), (0.4f, body), (1f, body) })
            {
                var c = g.Evaluate(at);
                Assert.True(MathF.Abs(c.R - colour.R) + MathF.Abs(c.G - colour.G) + MathF.Abs(c.B - colour.B) < 1e-4f, $"{trail.Name} at {at}: {c}");
            }
            Assert.Equal(headAlpha, g.Evaluate(0f).A, 4);
            Assert.Equal(midAlpha, g.Evaluate(0.5f).A, 4);
            Assert.Equal(0f, g.Evaluate(1f).A, 4);
            Assert.True(trail.Emitting);
        }
    }

    /// <summary>
    /// Names the two collision queries under test: the ray that finds the aim point and the sweep
    /// of a sword in flight. It is public because a public test method takes it as a parameter.
    /// </summary>
    public enum Query { AimRay, FlightSweep }

    /// <summary>
    /// 128 ignored colliders (below the rider) fill the query buffer before the one that counts, which
    /// was registered last: the query is repeated in full and still finds it.
    /// </summary>
    [Theory]
    [InlineData(Query.AimRay)]
    [InlineData(Query.FlightSweep)]
    public void Full_query_buffer_still_finds_the_collider_that_counts(Query query)
    {
        var rider = default(Transform);
        var rig = SwarmRig.Create(swordCount: 5, configure: s =>
        {
            s.volleySpacing = 10f;
            rider = s.ignoreCollisionRoot = s.World.CreateObject("Rider").Transform;
        });
        float z = query == Query.AimRay ? 20f : 0.3f;
        for (int k = 0; k < 128; k++) rig.Sphere("Rider part " + k, new Vector3(0f, 0f, z), 0.01f, rider);
        var wall = rig.Sphere("Wall", new Vector3(0f, 0f, z), 0.05f);
        rig.Step(0.02f);

        if (query == Query.AimRay)
        {
            Assert.True(rig.Swarm.TryFireFromRay(new Ray(Vector3.Zero, Vec.Forward)));
            // The short step launches the sword with hardly any flight, as only the recorded
            // launch is examined.
            rig.Step(0.001f);
            var launch = rig.Launches[0];
            // The ray only determines the aim point, here the wall's near surface at 20 - 0.05 =
            // 19.95 m. The sword's direction runs from its own launch position to that point, so a
            // missed wall would show as a different direction.
            var expected = Vector3.Normalize(new Vector3(0f, 0f, z - 0.05f) - launch.Origin);
            Assert.True(Vector3.Distance(expected, launch.Direction) < 1e-3f, $"{launch.Direction} vs {expected}");
        }
        else
        {
            // Out of reach of the sword's sphere at the hand, inside the sweep of its first step.
            var (hand, aim) = rig.Hand(Vector3.Zero, Vec.Forward);
            Assert.True(rig.Swarm.TryFireFromHandRay(hand, aim));
            rig.Step(0.02f);
            var impact = Assert.Single(rig.Impacts);
            Assert.Same(wall, impact.Collider);
        }
    }

    [Fact]
    public void Second_sword_on_an_enemy_the_first_killed_is_hidden_as_a_loss_without_impact()
    {
        // One step between the launches puts both swords in the air well before the first has
        // covered the 19 m to the enemy's body.
        var rig = SwarmRig.Create(swordCount: 10, configure: s => s.volleySpacing = 0.02f);
        var enemy = TestEnemies.Spawn(rig.World, new Vector3(0f, 0f, 20f), bodyRadius: 1f);
        rig.Swarm.targetLock = TestEnemies.LockOn(rig.World, enemy);
        rig.Swarm.SwordImpact += (_, c) =>
        {
            // The collider may sit on a child of the enemy, so the component is searched for up
            // the hierarchy. Despawning inside the handler removes the target while the second
            // sword is still homing on it.
            if (c.GetComponentInParent<FighterEnemyAI>() == enemy) TestEnemies.Despawn(enemy);
        };
        rig.Step(0.02f);
        rig.NextVolleyDraws(2);
        var (hand, aim) = rig.Hand(Vector3.Zero, Vec.Forward);
        Assert.True(rig.Swarm.TryFireFromHandRay(hand, aim));
        // These 2 s are shorter than the 3 s lifetime, so the second sword can only have vanished
        // through losing its target and not by running out of time.
        rig.Steps(100, 0.02f);

        Assert.Equal(2, rig.Launches.Count);
        Assert.Single(rig.Impacts);
        Assert.Equal(1, rig.Swarm.impacts);
        Assert.Equal(1, rig.Swarm.homingTargetLosses);
        Assert.Equal(0, rig.Swarm.FlyingCount);
    }
}
