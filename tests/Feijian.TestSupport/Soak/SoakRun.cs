using System.Globalization;
using Feijian.Scenes;
using Tolvy.Platform;
using State = SwordCombatGame.RoundState;

namespace Feijian.TestSupport;

/// <summary>
/// The whole main scene played for a long time on the headset platform, headless: swarm, round,
/// tengu, orbs, lock, hands and avatar, dragon, cranes, quality controller and performance monitor.
/// Either the monitor's combat benchmark plays (rounds won and lost: it fires for a spell of each
/// round, then holds fire until the tengu bring the player down, and the round restarts), or a
/// <see cref="RandomInput"/> player does, or both. Every frame is checked: no exception, no error
/// record, health and counters in their ranges; every simulated minute after the first, nothing the
/// scene holds may have grown, nor (when watched) the managed heap by more than 1 %.
/// </summary>
public sealed partial class SoakRun : IDisposable
{
    public const int FramesPerSecond = 72;
    public const int FramesPerMinute = 60 * FramesPerSecond;

    /// <summary>Seconds of each round in combat that the benchmark fires before it holds fire.</summary>
    public const float FiringSeconds = 15f;

    /// <summary>
    /// Growth of the managed heap after the first minute that fails the run. The monitor's session
    /// record keeps every window it closes, some 50 KB an hour, well inside it.
    /// </summary>
    public const double HeapGrowthAllowed = 0.01;

    private readonly bool benchmark;
    private readonly bool watchHeap;
    private readonly SoakTrace? trace;
    private readonly RandomInput? input;
    private readonly AllocationSampler? allocations;
    private State lastState;
    private float combatSince;
    private bool holdingFire;
    private double nextSecond = 1;
    private double nextMinute = 60;
    private SoakCensus firstMinute;
    private bool minutesChecked;
    private Counters last;

    /// <param name="benchmark">The monitor's combat benchmark plays, with its spells of held fire; the head looks at the nearest tengu.</param>
    /// <param name="randomInput">A seeded random player drives the keyboard and mouse.</param>
    /// <param name="watchHeap">Fail when the managed heap grows by more than 1 % after the first minute (a process with nothing else running).</param>
    /// <param name="trace">Takes one sample a simulated second.</param>
    public SoakRun(SoakSeeds seeds, bool benchmark, bool randomInput = false, bool watchHeap = false, SoakTrace? trace = null)
    {
        this.benchmark = benchmark;
        this.watchHeap = watchHeap;
        this.trace = trace;
        if (watchHeap) allocations = new AllocationSampler();
        Player = new ScenePlayer(seeds.World, RuntimePlatform.Android);
        var scene = Player.Scene;
        // Before their first frame: the dragon is seeded again from where it stands, the cranes take
        // their seed at their start.
        scene.Dragon!.randomSeed = seeds.Dragon;
        scene.Dragon.Initialize(seeds.Dragon);
        scene.Birds!.randomSeed = seeds.Birds;
        if (randomInput) input = new RandomInput(Player, seeds.Input);
        if (benchmark) scene.Monitor.StartOptInCombatBenchmark();
        lastState = scene.Game.State;
    }

    public ScenePlayer Player { get; }

    public MainScene Scene => Player.Scene;

    public RandomInput? Input => input;

    public double SimulatedSeconds => Player.World.Time.GameTimeExact;

    public int Frames { get; private set; }

    /// <summary>Rounds that ended with the player brought down.</summary>
    public int Failures { get; private set; }

    public int Warnings { get; private set; }

    public int Kills => Scene.Game.EnemiesDestroyed;

    public int Restarts => Scene.Game.RoundRestarts;

    /// <summary>Volleys the swarm accepted, from the benchmark, the triggers and the mouse.</summary>
    public int Volleys => Scene.Swarm.acceptedVolleys;

    public SoakCensus FirstMinute => firstMinute;

    /// <summary>Managed heap after a full collection at the end of the first minute, and at the last minute checked (when watched).</summary>
    public long HeapAtFirstMinute { get; private set; }

    public long HeapAtLastMinute { get; private set; }

    /// <summary>The types most allocated since the first minute, from the runtime's samples (when the heap is watched).</summary>
    public string AllocationsSinceFirstMinute(int count) => allocations?.Top(count) ?? "not sampled";

    /// <summary>One frame of <paramref name="dt"/> seconds, with the player's part before it and every check after it.</summary>
    public void Step(float dt = ScenePlayer.Frame)
    {
        if (benchmark) PlayBenchmark();
        input?.BeforeFrame();
        try
        {
            Player.World.Step(dt);
        }
        catch (Exception e)
        {
            throw Failure("exception: " + e.Message, e);
        }
        Frames++;
        FollowRound();
        ReadLog();
        CheckRanges();
        if (trace is not null && SimulatedSeconds >= nextSecond)
        {
            trace.Sample(Scene);
            nextSecond++;
        }
        if (SimulatedSeconds >= nextMinute)
        {
            CheckMinute();
            nextMinute += 60;
        }
    }

    /// <summary>Frames of 1/72 s for <paramref name="minutes"/> simulated minutes.</summary>
    public void RunMinutes(int minutes)
    {
        for (int i = 0; i < minutes * FramesPerMinute; i++) Step();
    }

    /// <summary>Fails unless tengu were killed, and rounds were lost and restarted.</summary>
    public void CheckRoundsWonAndLost()
    {
        if (Kills == 0 || Failures == 0 || Restarts == 0)
            throw Failure($"the rounds were not both won and lost: {Kills} kills, {Failures} failures, {Restarts} restarts");
    }

    /// <summary>"kills 40, volleys 61, failures 2, restarts 2".</summary>
    public string Describe() =>
        $"kills {Kills}, volleys {Volleys}, failures {Failures}, restarts {Restarts}";

    public void Dispose()
    {
        allocations?.Dispose();
        Player.World.Shutdown();
        try
        {
            Directory.Delete(Player.World.Application.PersistentDataPath, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    // Fire for a spell of each round's combat, then hold fire until the round is lost; the next
    // round is begun by the benchmark again. The head follows the tengu nearest it.
    private void PlayBenchmark()
    {
        var game = Scene.Game;
        var monitor = Scene.Monitor;
        if (holdingFire && game.State == State.AwaitingFlight)
        {
            holdingFire = false;
            monitor.StartOptInCombatBenchmark();
        }
        else if (!holdingFire && game.State == State.Combat && Player.Now - combatSince >= FiringSeconds)
        {
            holdingFire = true;
            monitor.StopOptInCombatBenchmark();
        }
        if (input is not null) return;
        var target = Player.NearestLiveEnemy();
        if (target is not null) Player.LookAt(target.TargetAimPoint);
        else Player.StopLooking();
    }

    private void FollowRound()
    {
        var state = Scene.Game.State;
        if (state == State.Failed && lastState != State.Failed) Failures++;
        if (state == State.Combat && lastState != State.Combat) combatSince = Player.Now;
        lastState = state;
    }

    private void CheckMinute()
    {
        var census = SoakCensus.Take(Scene);
        long heap = watchHeap ? GC.GetTotalMemory(forceFullCollection: true) : 0;
        if (!minutesChecked)
        {
            minutesChecked = true;
            firstMinute = census;
            HeapAtFirstMinute = heap;
            HeapAtLastMinute = heap;
            allocations?.Start();
            return;
        }
        string? grown = census.GrowthSince(firstMinute);
        if (grown is not null) throw Failure("grew after the first minute: " + grown);
        HeapAtLastMinute = heap;
        if (watchHeap && heap > HeapAtFirstMinute * (1 + HeapGrowthAllowed))
            throw Failure($"the managed heap grew from {Megabytes(HeapAtFirstMinute)} to {Megabytes(heap)} after the first minute; " +
                "allocated most since then: " + AllocationsSinceFirstMinute(5));
    }

    public static string Megabytes(long bytes) => (bytes / 1048576.0).ToString("0.00", CultureInfo.InvariantCulture) + " MB";

    private SoakFailure Failure(string what, Exception? inner = null)
    {
        var t = TimeSpan.FromSeconds(SimulatedSeconds);
        return new SoakFailure($"at {(int)t.TotalMinutes}:{t.Seconds:00}.{t.Milliseconds / 100} simulated, frame {Frames}: {what}", inner);
    }
}
