/*
 * Plays rounds from start to end through simulated controllers, so that flight, aiming, locking,
 * firing, spawning, damage and restart are tested together. Input is set on the left or right
 * device and is acted on when Step, Run or RunUntil moves the clock; RunUntil also takes a time
 * limit and a label for what it waits for. The stages of a test cannot be reordered, because each
 * starts from the state the last one left. Time checks allow one extra frame, since the round
 * changes state only when a frame runs.
 */
using System.Numerics;
using Tolvy.Mathematics;
using State = SwordCombatGame.RoundState;

namespace Feijian.Tests.Combat;

/// <summary>Two whole rounds played on simulated devices: a kill, and a failure with its restart.</summary>
public class ScriptedRoundTests
{
    // Spawn places come from the shared random source: a few seeds, so no lucky layout carries the test.
    [Theory]
    [InlineData(1234)]
    [InlineData(7)]
    [InlineData(2026)]
    public void Flight_starts_the_round_enemies_spawn_to_the_cap_and_a_locked_volley_kills_one(int seed)
    {
        var rig = CombatRig.Create(seed: seed, configure: r =>
        {
            r.Game.enemyStartDelay = 2f;
            r.Game.spawnInterval = 1f;
            r.Game.maximumEnemies = 3;
        });
        rig.Step();
        Assert.Equal(State.AwaitingFlight, rig.Game.State);
        // A second without input must leave the round waiting, as time alone does not begin it.
        rig.Run(1f);
        Assert.Equal(State.AwaitingFlight, rig.Game.State);

        rig.Right.PrimaryButton.Set(true);
        rig.Step();
        rig.Right.PrimaryButton.Set(false);
        float begun = rig.Now;
        Assert.True(rig.Flight.flying);
        Assert.Equal(State.SpawnDelay, rig.Game.State);
        Assert.Equal(begun + 2f, rig.Game.EnemySpawnAt);

        rig.RunUntil(() => rig.Game.State == State.Combat, 3f, "combat");
        float combatAt = rig.Now;
        Assert.InRange(combatAt - begun, 2f - 1e-4f, 2f + CombatRig.Frame + 1e-4f);
        Assert.Equal(1, rig.Game.TotalSpawned);

        var spawnTimes = new List<float> { combatAt };
        // 3.5 s covers attempts at about 1, 2 and 3 s after the first spawn. The first two reach
        // the cap of 3 and the last is refused, so spawnTimes ends with three entries.
        while (rig.Now < combatAt + 3.5f)
        {
            int before = rig.Game.TotalSpawned;
            rig.Step();
            if (rig.Game.TotalSpawned > before) spawnTimes.Add(rig.Now);
        }
        Assert.Equal(3, rig.Game.TotalSpawned);
        Assert.Equal(3, rig.Game.ActiveEnemies);
        Assert.InRange(spawnTimes[1] - spawnTimes[0], 1f - 1e-4f, 1f + CombatRig.Frame + 1e-4f);
        Assert.InRange(spawnTimes[2] - spawnTimes[1], 1f - 1e-4f, 1f + CombatRig.Frame + 1e-4f);

        // The right hand's ray finds the first enemy.
        var target = rig.Game.Enemies[0];
        Assert.True(target.Alive);
        // Aims again on each check, because the enemy moves and a ray set once could slide off it.
        rig.RunUntil(() =>
        {
            rig.Aim(rig.Right, target.TargetAimPoint);
            return rig.Lock.LockedTarget == target;
        }, 2f, "the lock");
        Assert.True(rig.Lock.Marker!.SceneObject.ActiveSelf);
        // Kept to show after the kill that the slot was not spawned into again, in which case
        // Alive would describe another enemy.
        int version = target.SpawnVersion;

        rig.Aim(rig.Right, target.TargetAimPoint);
        rig.Right.Trigger.Set(1f);
        rig.Step();
        Assert.Equal(1, rig.Flight.AcceptedTriggerVolleys);
        Assert.Equal("Right", rig.Flight.LastFiredHand);

        // Look away so no other enemy is locked by the hover meanwhile.
        rig.Right.DeviceRotation.Set(Rotation.LookRotation(Vec.Up, Vec.Forward));
        rig.Right.Trigger.Set(0f);
        rig.RunUntil(() => !target.Alive, 5f, "the kill");
        // Gives the lock one more frame to react to the dead target before its cleared state and
        // hidden marker are checked.
        rig.Step();

        Assert.Equal(1, rig.Game.EnemiesDestroyed);
        Assert.Equal(version, target.SpawnVersion);
        Assert.Null(rig.Lock.LockedTarget);
        Assert.False(rig.Lock.Marker.SceneObject.ActiveSelf);
        Assert.True(rig.Game.LaunchSounds >= 1);
        Assert.True(rig.Game.ExplosionSounds >= 1);
        Assert.Equal(State.Combat, rig.Game.State);
    }

    [Theory]
    [InlineData(1234)]
    [InlineData(7)]
    [InlineData(2026)]
    public void Orbs_wear_the_player_down_the_round_fails_and_restarts_with_the_rig_reset(int seed)
    {
        var rig = CombatRig.Create(seed: seed, configure: r =>
        {
            r.Game.enemyStartDelay = 0f;
            r.Game.spawnInterval = 0.5f;
            r.Game.maximumEnemies = 3;
            // 30 health lets a few orb hits end the round within the 20 s allowed below.
            r.Game.maximumPlayerHealth = 30f;
        });
        rig.Step();

        // Fly and turn for a while, so the rig leaves its start pose, then stop the board.
        rig.PressToggle();
        Assert.Equal(State.Combat, rig.Game.State);
        rig.Left.Thumbstick.Set(new Vector2(0.8f, -0.5f));
        rig.Run(1.5f);
        rig.Left.Thumbstick.Set(Vector2.Zero);
        // The second toggle stops flight but not the round, so the enemies go on shooting.
        rig.PressToggle();
        Assert.False(rig.Flight.flying);
        Vector3 away = rig.Rider.Transform.Position;
        // Without a clear move and turn here, the start pose checked after the restart would hold
        // even if nothing had been reset.
        Assert.True(Vector3.Distance(away, CombatRig.RiderStart) > 5f);
        Assert.True(Rotation.Angle(Quaternion.Identity, rig.Rider.Transform.Rotation) > 5f);

        rig.RunUntil(() => rig.Game.State == State.Failed, 20f, "the failure");
        float failedAt = rig.Now;
        Assert.True(rig.Game.TotalShots >= 3);
        Assert.Equal(0f, rig.Game.PlayerHealth);
        Assert.Equal("生命 0 / 30", rig.HealthText.Value);
        Assert.False(rig.Flight.Enabled);
        Assert.False(rig.Flight.flying);
        Assert.Equal(0, rig.Game.ActiveEnemies);
        Assert.Equal(0, rig.Game.ActiveBullets);
        Assert.True(rig.Failure.ActiveSelf);
        Assert.False(rig.Instructions.ActiveSelf);

        // Trigger and toggle held down through the failure and the restart.
        rig.Right.Trigger.Set(1f);
        rig.Right.PrimaryButton.Set(true);
        // This second lies inside the 3 s between failure and restart, so held input must not
        // spawn, lock or start anything.
        rig.Run(1f);
        Assert.Equal(State.Failed, rig.Game.State);
        Assert.Equal(0, rig.Game.ActiveEnemies);
        Assert.Null(rig.Lock.LockedTarget);

        rig.RunUntil(() => rig.Game.State == State.AwaitingFlight, 3f, "the restart");
        // Counted from the failure, so the second already run is part of the 3 s.
        Assert.InRange(rig.Now - failedAt, 3f - 1e-4f, 3f + CombatRig.Frame + 1e-4f);
        Assert.Equal(1, rig.Game.RoundRestarts);
        Assert.Equal(CombatRig.RiderStart, rig.Rider.Transform.Position);
        Assert.Equal(Quaternion.Identity, rig.Rider.Transform.Rotation);
        Assert.Equal(30f, rig.Game.PlayerHealth);
        Assert.Equal("生命 30 / 30", rig.HealthText.Value);
        Assert.Equal(1f, rig.HealthFill.FillAmount);
        Assert.True(rig.Instructions.ActiveSelf);
        Assert.False(rig.Failure.ActiveSelf);
        Assert.True(rig.Flight.Enabled);
        Assert.False(rig.Flight.flying);
        Assert.Equal(0f, rig.Flight.CurrentForwardSpeed);
        Assert.Equal(0f, rig.Flight.TurnInput);

        // Held input from before the restart neither fires nor toggles; the round waits.
        int volleys = rig.Flight.AcceptedTriggerVolleys;
        // Trigger and button have been down since before the restart, so neither counts as a new
        // press, even over 1.5 s of waiting.
        rig.Run(1.5f);
        Assert.Equal(volleys, rig.Flight.AcceptedTriggerVolleys);
        Assert.False(rig.Flight.flying);
        Assert.Equal(State.AwaitingFlight, rig.Game.State);
        Assert.Equal(CombatRig.RiderStart, rig.Rider.Transform.Position);

        // A fresh press of the toggle starts the next round.
        rig.Right.Trigger.Set(0f);
        rig.Right.PrimaryButton.Set(false);
        // This frame lets the game see both controls released. Without it the button would go from
        // held to pressed with no gap, and there would be no fresh press to act on.
        rig.Step();
        rig.PressToggle();
        Assert.True(rig.Flight.flying);
        // With a start delay of 0 the round may already be past SpawnDelay, so the check asks only
        // that the waiting is over.
        Assert.NotEqual(State.AwaitingFlight, rig.Game.State);
    }
}
