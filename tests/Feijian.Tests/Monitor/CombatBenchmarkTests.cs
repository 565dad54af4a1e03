/*
 * Drives the monitor's combat benchmark through the whole scene, frame by frame, and checks when
 * it begins a round, when it attempts a volley and what it aims at. The tests take a scene from
 * Player that still waits for its round, switch the benchmark on and step until a condition holds.
 * Attempts and volleys are counted apart, because an attempt that finds nothing to fire at still
 * uses up its interval. An attempt can only fall on a frame, so the interval checks allow one
 * frame of lateness.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Platform;

using RoundState = SwordCombatGame.RoundState;

namespace Feijian.Tests.Monitor;

/// <summary>The opt-in benchmark in the main scene on the headset platform, played through the XR simulator.</summary>
public class CombatBenchmarkTests
{
    /// <summary>
    /// The delays are set before the first step, and the assertion pins the state the tests start
    /// from. A spawn interval of 1000 s keeps a second enemy from arriving by itself during a test,
    /// which the Assert.Single calls on live enemies rely on. Tests that need more enemies pass a
    /// shorter interval or call SpawnEnemy.
    /// </summary>
    private static ScenePlayer Player(float startDelay = 0.5f, float spawnInterval = 1000f)
    {
        var p = new ScenePlayer(platform: RuntimePlatform.Android);
        p.Scene.Game.enemyStartDelay = startDelay;
        p.Scene.Game.spawnInterval = spawnInterval;
        p.Step();
        Assert.Equal(RoundState.AwaitingFlight, p.Scene.Game.State);
        return p;
    }

    private static double Clock(ScenePlayer p) => p.World.Time.Realtime;

    /// <summary>
    /// Asserts as well as fetches: the aim must be the monitor's one child. It is there even after
    /// an attempt that fired nothing, but not while the emitter is missing, so call this only after
    /// an attempt.
    /// </summary>
    private static Transform Aim(ScenePlayer p)
    {
        var monitor = p.Scene.Monitor.Transform;
        Assert.Equal(1, monitor.ChildCount);
        var aim = monitor.GetChild(0);
        Assert.Equal(Neo3PerformanceMonitor.BenchmarkAimName, aim.SceneObject.Name);
        return aim;
    }

    [Fact]
    public void The_command_begins_the_waiting_round_and_the_first_volley_follows_the_first_enemy_in_its_combat_frame()
    {
        var p = Player();
        var game = p.Scene.Game;
        var monitor = p.Scene.Monitor;
        monitor.StartOptInCombatBenchmark();
        p.Step();
        // One step is enough for the command to take the round out of its wait, and it does so
        // without the player taking off.
        Assert.Equal(RoundState.SpawnDelay, game.State);
        Assert.False(p.Scene.Flight.flying);

        p.RunUntil(() => game.State == RoundState.Combat, 2f, "combat");
        var enemy = Assert.Single(game.Enemies, e => e.Alive);
        // RunUntil stops at the first frame seen in combat, so a count of one here means that the
        // volley left in that same frame and not one later.
        Assert.Equal(1, monitor.BenchmarkVolleys);
        Assert.Equal(1, p.Scene.Swarm.acceptedVolleys);
        var aim = Aim(p);
        var hand = p.Scene.Flight.rightHandEmitter!.Position;
        MathAssert.Near(hand, aim.Position, 1e-5f);
        // The dot product of two unit vectors is the cosine of the angle between them, so this
        // allows an error of about a quarter of a degree.
        Assert.True(Vector3.Dot(aim.Forward, Vec.Normalize(enemy.TargetAimPoint - hand)) > 0.99999f, "aimed at the enemy");
        Assert.Same(enemy, p.Scene.Lock.LockedTarget);

        // With no live enemy an attempt fires nothing, and the next one still waits a whole interval.
        enemy.Despawn();
        double first = Clock(p);
        p.RunUntil(() => monitor.BenchmarkAttempts == 2, 2f, "the second attempt");
        double second = Clock(p);
        // The test leaves benchmarkVolleyInterval alone, so 1.5 s is the interval in effect. The
        // upper bound adds the one frame by which an attempt can miss its due time.
        Assert.InRange(second - first, 1.5, 1.5 + ScenePlayer.Frame);
        Assert.Equal(1, monitor.BenchmarkVolleys);
        // The long spawn interval brings no replacement, so the target for the third attempt is
        // made by hand. Attempts then stand at three and volleys at two.
        game.SpawnEnemy();
        p.RunUntil(() => monitor.BenchmarkAttempts == 3, 2f, "the third attempt");
        Assert.InRange(Clock(p) - second, 1.5, 1.5 + ScenePlayer.Frame);
        Assert.Equal(2, monitor.BenchmarkVolleys);
    }

    [Theory]
    [InlineData(0.05f, 0.1)]
    [InlineData(0.01f, 0.1)]
    [InlineData(0.25f, 0.25)]
    public void Attempts_come_once_per_interval_and_never_more_often_than_every_tenth_of_a_second(float interval, double gap)
    {
        var p = Player(startDelay: 0f);
        var monitor = p.Scene.Monitor;
        monitor.benchmarkVolleyInterval = interval;
        monitor.StartOptInCombatBenchmark();
        p.RunUntil(() => p.Scene.Game.State == RoundState.Combat, 1f, "combat");

        var times = new List<double>();
        // Counting starts after the attempts already made on entering combat, so the gaps below
        // lie between attempts seen in the loop.
        int seen = monitor.BenchmarkAttempts;
        for (int i = 0; i < 144; i++)
        {
            p.Step();
            if (monitor.BenchmarkAttempts == seen) continue;
            // A frame may add one attempt at most, even when the interval is shorter than the
            // frame, as 0.01 s is.
            Assert.Equal(seen + 1, monitor.BenchmarkAttempts);
            seen++;
            times.Add(Clock(p));
        }
        // Guards against a benchmark that stops, which would leave no gaps to check. The 144
        // frames last 2 s, so a gap of 0.1 s stretched by a frame needs at least 17 attempts, and
        // one of 0.25 s at least 7.
        Assert.True(times.Count >= (int)(2 / (gap + ScenePlayer.Frame)), $"{times.Count} attempts in 2 s");
        // The interval runs from the attempt made, not from when it was due, so lateness is never
        // made up by a shorter gap. At 72 frames a second 0.1 s is 7.2 frames, which puts attempts
        // 8 frames apart, about 0.111 s.
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], gap - 1e-9, gap + ScenePlayer.Frame + 1e-6);
    }

    /// <summary>
    /// Both sides are tried so that a preference for left or right cannot pass for a preference for
    /// list order.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void Of_two_enemies_at_exactly_the_same_distance_the_earlier_in_the_list_is_the_target(float earlierSide)
    {
        var p = Player(startDelay: 0f);
        var game = p.Scene.Game;
        game.BeginRound();
        p.RunUntil(() => game.State == RoundState.Combat, 1f, "combat");
        game.SpawnEnemy();
        game.SpawnEnemy();
        // Pool slots 0 and 2 come from the same template; slot 1 is another kind and leaves.
        var earlier = game.Enemies[0];
        var later = game.Enemies[2];
        game.Enemies[1].Despawn();
        Assert.True(earlier.Alive && later.Alive);
        var hand = p.World.CreateObject("Level hand").Transform;
        hand.Position = new Vector3(0f, 25f, 0f);
        p.Scene.Flight.rightHandEmitter = hand;
        earlier.Transform.SetPositionAndRotation(new Vector3(8f * earlierSide, 20f, 0f), Quaternion.Identity);
        later.Transform.SetPositionAndRotation(new Vector3(-8f * earlierSide, 20f, 0f), Quaternion.Identity);
        // Equality must be exact here. If either enemy were nearer by the smallest step of a
        // float, distance would choose the target and the order in the list would go untested.
        Assert.Equal(Vector3.DistanceSquared(earlier.TargetAimPoint, hand.Position), Vector3.DistanceSquared(later.TargetAimPoint, hand.Position));

        p.Scene.Monitor.StartOptInCombatBenchmark();
        p.Step();
        Assert.Equal(1, p.Scene.Monitor.BenchmarkVolleys);
        // With earlierSide at -1 the earlier enemy stands at x = -8 and the hand at x = 0, so the
        // aim must point towards negative x; with 1 it is the other way round.
        Assert.Equal(MathF.Sign(earlierSide), MathF.Sign(Aim(p).Forward.X));
        Assert.Same(earlier, p.Scene.Lock.LockedTarget);
    }

    [Fact]
    public void Without_a_right_hand_emitter_the_round_begins_but_nothing_is_ever_fired()
    {
        var p = Player(startDelay: 0.5f, spawnInterval: 0.5f);
        var emitter = p.Scene.Flight.rightHandEmitter;
        p.Scene.Flight.rightHandEmitter = null;
        p.Scene.Monitor.StartOptInCombatBenchmark();
        // Four seconds cover the 0.5 s start delay and more than two 1.5 s intervals, so attempts
        // would have shown if the missing emitter did not hold them back.
        p.Run(4f);

        Assert.Equal(RoundState.Combat, p.Scene.Game.State);
        Assert.True(p.Scene.Game.ActiveEnemies > 1);
        Assert.Equal(0, p.Scene.Monitor.BenchmarkAttempts);
        Assert.Equal(0, p.Scene.Swarm.acceptedVolleys);
        Assert.Equal(0, p.Scene.Monitor.Transform.ChildCount);

        // The skipped attempts never moved the due time: with the hand back the volley comes at once.
        p.Scene.Flight.rightHandEmitter = emitter;
        p.Step();
        Assert.Equal(1, p.Scene.Monitor.BenchmarkVolleys);
    }

    [Fact]
    public void An_enemy_at_the_hand_is_not_fired_at_and_the_next_attempt_waits_a_whole_interval()
    {
        var p = Player(startDelay: 0f);
        var game = p.Scene.Game;
        var monitor = p.Scene.Monitor;
        game.BeginRound();
        p.RunUntil(() => game.State == RoundState.Combat, 1f, "combat");
        var enemy = Assert.Single(game.Enemies, e => e.Alive);
        // A hand that rides on the enemy's aim point wherever the enemy flies.
        var hand = p.World.CreateObject("Hand on the enemy", enemy.Transform).Transform;
        // With the hand on the aim point the direction between them has no length, so there is
        // nothing to aim along. The attempt is counted, the volley is not.
        hand.Position = enemy.TargetAimPoint;
        p.Scene.Flight.rightHandEmitter = hand;

        monitor.StartOptInCombatBenchmark();
        p.Step();
        double first = Clock(p);
        Assert.Equal(1, monitor.BenchmarkAttempts);
        // Called for its assertions alone: the aim object exists although nothing was fired.
        Aim(p);
        p.RunUntil(() => monitor.BenchmarkAttempts == 2, 2f, "the second attempt");

        Assert.InRange(Clock(p) - first, 1.5, 1.5 + ScenePlayer.Frame);
        Assert.Equal(0, monitor.BenchmarkVolleys);
        Assert.Equal(0, p.Scene.Swarm.acceptedVolleys);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switched_on_again_the_command_makes_an_attempt_due_at_once_where_the_setting_alone_keeps_the_pending_one(bool command)
    {
        var p = Player(startDelay: 0f);
        var monitor = p.Scene.Monitor;
        monitor.StartOptInCombatBenchmark();
        p.RunUntil(() => monitor.BenchmarkAttempts == 1, 1f, "the first attempt");
        double first = Clock(p);
        monitor.StopOptInCombatBenchmark();
        // A frame passes with the benchmark off, so the restart is seen as a real change and not
        // as a setting that never altered.
        p.Step();

        if (command) monitor.StartOptInCombatBenchmark();
        else monitor.enableOptInCombatBenchmark = true;
        p.Step();
        Assert.Equal(command ? 2 : 1, monitor.BenchmarkAttempts);
        if (command) return;
        p.RunUntil(() => monitor.BenchmarkAttempts == 2, 2f, "the pending attempt");
        // The time is taken from the first attempt, not from switching on again: the setting alone
        // leaves the old due time standing.
        Assert.InRange(Clock(p) - first, 1.5, 1.5 + ScenePlayer.Frame);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Paused_or_unfocused_it_neither_begins_the_round_nor_attempts_and_keeps_its_due_time(bool pause)
    {
        var p = Player(startDelay: 0f);
        var app = p.World.Application;
        // SetFocus takes the opposite sense to SetPaused, hence the negation.
        void Away(bool away)
        {
            if (pause) app.SetPaused(away);
            else app.SetFocus(!away);
        }

        Away(true);
        p.Scene.Monitor.StartOptInCombatBenchmark();
        p.Run(1f);
        Assert.Equal(RoundState.AwaitingFlight, p.Scene.Game.State);
        Away(false);
        p.Step();
        Assert.Equal(RoundState.SpawnDelay, p.Scene.Game.State);

        p.RunUntil(() => p.Scene.Monitor.BenchmarkAttempts == 1, 1f, "the first attempt");
        Away(true);
        p.Run(3f);
        Assert.Equal(1, p.Scene.Monitor.BenchmarkAttempts);
        // The attempt fell due while away: it comes in the first frame back.
        Away(false);
        p.Step();
        // Two 1.5 s intervals went by in the 3 s away, yet the count rises by one only: missed
        // attempts do not pile up.
        Assert.Equal(2, p.Scene.Monitor.BenchmarkAttempts);
    }

    [Fact]
    public void The_stop_command_ends_the_volleys_and_leaves_the_round_as_it_is()
    {
        var p = Player(startDelay: 0f, spawnInterval: 0.5f);
        var monitor = p.Scene.Monitor;
        monitor.StartOptInCombatBenchmark();
        p.RunUntil(() => monitor.BenchmarkVolleys == 2, 4f, "two volleys");
        monitor.StopOptInCombatBenchmark();
        int enemies = p.Scene.Game.ActiveEnemies;
        p.Run(4f);

        Assert.Equal(2, monitor.BenchmarkVolleys);
        Assert.Equal(RoundState.Combat, p.Scene.Game.State);
        // Enemies go on spawning every 0.5 s after the stop, so the number may grow but must not
        // fall.
        Assert.True(p.Scene.Game.ActiveEnemies >= enemies);
        Assert.False(monitor.enableOptInCombatBenchmark);
    }

    [Fact]
    public void After_the_player_dies_the_benchmark_begins_the_restarted_round_in_the_frame_it_waits_again()
    {
        var p = Player(startDelay: 0f);
        var game = p.Scene.Game;
        p.Scene.Monitor.StartOptInCombatBenchmark();
        p.RunUntil(() => game.State == RoundState.Combat, 1f, "combat");
        game.ApplyPlayerDamage(game.maximumPlayerHealth);
        Assert.Equal(RoundState.Failed, game.State);

        p.RunUntil(() => game.RoundRestarts == 1, game.restartDelay + 1f, "the restart");
        // RunUntil returns in the frame that counts the restart. Finding SpawnDelay there instead
        // of AwaitingFlight shows that the benchmark, still switched on, began the new round
        // without waiting for another frame.
        Assert.Equal(RoundState.SpawnDelay, game.State);
    }

    [Fact]
    public void A_benchmark_window_reports_the_rounds_load_and_the_simulators_display_and_tracking()
    {
        var p = Player(startDelay: 1f, spawnInterval: 0.5f);
        var monitor = p.Scene.Monitor;
        // The settings change while the monitor is off, so that enabling it starts a session with
        // no warm-up and 5 s windows.
        monitor.Enabled = false;
        monitor.focusedWarmupSeconds = 0;
        monitor.reportWindowSeconds = 5;
        monitor.Enabled = true;
        monitor.StartOptInCombatBenchmark();
        // Just past 5 s, so that exactly one window has closed when the report is read.
        p.Run(5.1f);

        using var report = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(monitor.OutputPath));
        Assert.True(report.RootElement.GetProperty("optInBenchmark").GetBoolean());
        var window = Assert.Single(report.RootElement.GetProperty("windows").EnumerateArray().ToList());
        Assert.Equal("Combat", window.GetProperty("roundState").GetString());
        Assert.True(window.GetProperty("optInBenchmark").GetBoolean());
        Assert.InRange(window.GetProperty("maximumActiveEnemies").GetInt32(), 3, 9);
        // Combat starts after the 1 s delay and fills about 4 of the 5 seconds, a fraction near
        // 0.8.
        Assert.InRange(window.GetProperty("combatFrameFraction").GetDouble(), 0.7, 0.85);
        Assert.Equal(1.0, window.GetProperty("xrRunningFraction").GetDouble());
        Assert.Equal(1.0, window.GetProperty("headTrackedFraction").GetDouble());
        Assert.Equal(1.0, window.GetProperty("leftControllerTrackedFraction").GetDouble());
        Assert.Equal(1.0, window.GetProperty("rightControllerTrackedFraction").GetDouble());
        Assert.Equal(72.0, window.GetProperty("reportedDisplayHzAverage").GetDouble());
        Assert.True(monitor.BenchmarkVolleys >= 2);
    }
}
