using System.Numerics;

namespace Feijian.Tests.Combat;

public class SteadyFrameAllocationTests
{
    [Fact]
    public void A_round_in_full_combat_allocates_nothing_per_frame_once_warmed_up()
    {
        // Ten enemies casting and circling, the pool of orbs in flight with their lightning, a hand
        // ray sweeping over the enemies and the rider holding still so they go through their whole
        // cycle (chase, attack with the palm release, cooldown, reposition); orbs too slow to reach the player,
        // so no health text changes. The flock circles the rider all along, trails and all.
        var rig = CombatRig.Create(r =>
        {
            r.Game.spawnInterval = 0.1f;
            r.Game.bulletSpeed = 4f;
            r.Flight.forwardSpeed = 0f;
        });
        rig.StartCombat();

        void Frame(int i)
        {
            var enemies = rig.Game.Enemies;
            var aimed = enemies[(i / 20) % enemies.Count];
            if (aimed.Alive) rig.Aim(rig.Right, aimed.TargetAimPoint);
            for (int k = 0; k < enemies.Count && rig.Game.ActiveBullets < 64; k++) rig.Game.TryShoot(enemies[(i + k) % enemies.Count]);
            rig.Step();
        }

        for (int i = 0; i < 720; i++) Frame(i);
        Assert.Equal(10, rig.Game.ActiveEnemies);
        int locks = rig.Lock.LockCount;
        int transitions = rig.Game.Enemies.Sum(e => e.StateTransitions);

        long before = ThreadAllocations.Start();
        for (int i = 720; i < 1440; i++) Frame(i);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(64, rig.Game.ActiveBullets);
        Assert.True(rig.Lock.LockCount > locks, "the hand ray kept locking enemies");
        Assert.True(rig.Game.TotalShots > 64);
        Assert.True(rig.Game.Enemies.Sum(e => e.StateTransitions) >= transitions + 20, "the enemies kept cycling");
        Assert.Equal(SwordCombatGame.RoundState.Combat, rig.Game.State);
    }

    [Fact]
    public void Orb_hits_on_the_player_and_the_swarms_sounds_allocate_nothing()
    {
        // The health text changes at every hit; the round still builds nothing while it plays.
        var rig = CombatRig.Create(r =>
        {
            r.Game.fighterPrefabs = new[] { r.EnemyTemplateNamed("Quiet", withAnimator: false) };
            r.Game.maximumEnemies = 1;
            r.Game.spawnInterval = 1000f;
            r.Flight.forwardSpeed = 0f;
        });
        rig.StartCombat();
        rig.Swarm.Enabled = false;
        var enemy = rig.LiveEnemies()[0];
        enemy.muzzle = null;

        void HitAndSound()
        {
            // Fired from just in front of the aim point, so the orb hits in its first step.
            Vector3 keep = enemy.Transform.Position;
            enemy.Transform.Position = rig.Game.PlayerAimPoint + new Vector3(0f, 0f, -0.3f);
            Assert.True(rig.Game.TryShoot(enemy));
            enemy.Transform.Position = keep;
            rig.Game.OnSwordLaunched(keep, Vector3.UnitZ);
            rig.Game.OnSwordImpact(keep, null);
            rig.Step();
        }

        for (int i = 0; i < 3; i++) HitAndSound();
        Assert.Equal("生命 170 / 200", rig.HealthText.Value);

        long before = ThreadAllocations.Start();
        for (int i = 0; i < 5; i++) HitAndSound();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(120f, rig.Game.PlayerHealth);
        Assert.Equal("生命 120 / 200", rig.HealthText.Value);
        Assert.Equal(8, rig.Game.LaunchSounds);
        Assert.Equal(8, rig.Game.ExplosionSounds);
    }
}
