using System.Diagnostics;
using System.Numerics;
using SwordSwarmFX;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Physics;

namespace Feijian.Bench;

/// <summary>
/// 128 swords around a rider flying a wide circle, a volley every 1.5 s at one of 10 moving target
/// spheres, frames of 1/72 s. Besides the runner's line it prints the swarm's own late step (timed
/// by probes just before and after it) and the bytes of steady frames, those without a launch or a
/// return to the flock, which are the only frames allowed to allocate.
/// </summary>
public sealed class SwarmScenario : IScenario
{
    private const int WarmUpFrames = 200; // the quick runner's warm-up
    private const int TargetCount = 10;

    private World world = null!;
    private SwordSwarmController swarm = null!;
    private Transform rider = null!;
    private readonly Transform[] targets = new Transform[TargetCount];
    private int frame;
    private int nextTarget;
    private long stepTicks;
    private long lastStepBytes;
    private long steadyStepBytes;
    private long maxSteadyStepBytes;
    private readonly FrameTally tally = new();
    private int measured;
    private int warmUpVolleys;
    private int warmUpImpacts;

    public string Name => "swarm";

    public int Frames => 7_200;

    public void Setup()
    {
        var rig = SwarmRig.Create(swordCount: 128, seed: 7, recordEvents: false);
        world = rig.World;
        swarm = rig.Swarm;
        rider = world.CreateObject("Rider").Transform;
        swarm.centerPoint = rider;
        swarm.ignoreCollisionRoot = rider;

        for (int i = 0; i < TargetCount; i++)
        {
            var target = world.CreateObject("Target " + i);
            target.AddComponent<SphereCollider>().Radius = 1.5f;
            targets[i] = target.Transform;
        }

        var before = world.CreateObject("Probe before").AddComponent<ProbeBefore>();
        var after = world.CreateObject("Probe after").AddComponent<ProbeAfter>();
        after.Before = before;
        after.Scenario = this;
        Place(0f);
        FlyEverySwordOnce();
    }

    // Renderers keep the storage of the largest strip they have drawn and make their meshes when
    // first drawn: a few seconds of rapid fire, every sword flying once and every burst flashing once
    // on a rock above the rider, get that done before anything is measured, as play would.
    private void FlyEverySwordOnce()
    {
        var rock = world.CreateObject("Warm-up rock");
        rock.AddComponent<SphereCollider>().Radius = 6f;
        swarm.fireCooldown = 0.05f;
        for (int i = 0; i < 72 * 8; i++)
        {
            rock.Transform.Position = rider.Position + new Vector3(0f, 60f, 0f);
            swarm.TryFire(rock.Transform.Position);
            world.Step(1f / 72f);
        }
        world.Destroy(rock);
        swarm.fireCooldown = 1.5f;
        swarm.ResetCombatProjectiles();
        world.Step(1f / 72f);
        warmUpVolleys = swarm.acceptedVolleys;
        warmUpImpacts = swarm.impacts;
    }

    public void Frame()
    {
        float t = world.Time.GameTime;
        Place(t);
        // A press every frame: the swarm's own 1.5-s cooldown makes it a volley every 1.5 s.
        if (swarm.CooldownRemaining <= 0f && swarm.TryFire(targets[nextTarget].Position))
            nextTarget = (nextTarget + 1) % TargetCount;

        int launched = swarm.launchedSwords, returned = swarm.returnedSwords;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        world.Step(1f / 72f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        frame++;
        if (frame <= WarmUpFrames) return;
        measured++;
        bool eventFrame = swarm.launchedSwords != launched || swarm.returnedSwords != returned;
        tally.Add(bytes, eventFrame);
        if (!eventFrame)
        {
            steadyStepBytes += lastStepBytes;
            maxSteadyStepBytes = Math.Max(maxSteadyStepBytes, lastStepBytes);
        }
    }

    public void Finish()
    {
        double micros = stepTicks * 1e6 / Stopwatch.Frequency / measured;
        double steady = Math.Max(1, tally.SteadyFrames);
        Console.WriteLine(
            $"swarm step: {micros:0.0} µs/frame, {steadyStepBytes / steady:0.##} B/steady frame (max {maxSteadyStepBytes} B); " +
            $"whole frame {tally.Describe("launches or returns")}; " +
            $"{swarm.acceptedVolleys - warmUpVolleys} volleys, {swarm.impacts - warmUpImpacts} impacts");
    }

    /// <summary>The rider circles at 12 m/s; the targets weave on rings 35 to 60 m out.</summary>
    private void Place(float t)
    {
        rider.Position = new Vector3(MathF.Cos(t * 0.1f) * 120f, 20f + MathF.Sin(t * 0.3f) * 3f, MathF.Sin(t * 0.1f) * 120f);
        for (int i = 0; i < TargetCount; i++)
        {
            float a = i * 2f * MathF.PI / TargetCount + t * (0.2f + 0.03f * i);
            float r = 35f + 2.5f * i;
            targets[i].Position = rider.Position + new Vector3(MathF.Cos(a) * r, 4f * MathF.Sin(t + i), MathF.Sin(a) * r);
        }
    }

    [ExecutionOrder(119)]
    private sealed class ProbeBefore : Behaviour
    {
        public long Started;

        public long Bytes;

        protected override void OnLateFrame()
        {
            Bytes = GC.GetAllocatedBytesForCurrentThread();
            Started = Stopwatch.GetTimestamp();
        }
    }

    [ExecutionOrder(121)]
    private sealed class ProbeAfter : Behaviour
    {
        public ProbeBefore Before = null!;
        public SwarmScenario Scenario = null!;

        protected override void OnLateFrame()
        {
            long ticks = Stopwatch.GetTimestamp() - Before.Started;
            Scenario.lastStepBytes = GC.GetAllocatedBytesForCurrentThread() - Before.Bytes;
            if (Scenario.frame >= WarmUpFrames) Scenario.stepTicks += ticks;
        }
    }
}
