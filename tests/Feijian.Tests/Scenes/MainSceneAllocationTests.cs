using Tolvy.Platform;

namespace Feijian.Tests.Scenes;

public class MainSceneAllocationTests
{
    [Fact]
    public void After_start_up_no_frame_of_the_whole_scene_allocates_through_volleys_kills_respawns_failures_and_restarts()
    {
        // The playable scene (sky, clouds, quality controller, dragon, cranes, hands and avatar,
        // 80 swords) in a round scripted through keyboard and mouse, the board hovering. The swords
        // kill every tengu long before it casts, so a live one casts every two seconds; health for
        // three orbs makes the round fail and restart over and over. A left click now and then
        // fires at the pointer.
        var player = new ScenePlayer(seed: 5);
        var scene = player.Scene;
        var game = scene.Game;
        game.enemyStartDelay = 2f;
        game.maximumPlayerHealth = 30f;
        scene.Flight.forwardSpeed = 0f;
        var script = new ScriptedCombat(player);
        const int StartUp = 3;
        const int Frames = 6_000;
        int firstAllocating = 0;
        long firstBytes = 0;

        for (int frame = 1; frame <= StartUp; frame++) script.Frame();
        long start = ThreadAllocations.Start(), mark = start;
        for (int frame = StartUp + 1; frame <= Frames; frame++)
        {
            player.Mouse.LeftButton.Set(frame % 250 == 0);
            if (frame % 144 == 0) CastFromFirstLive(game);
            script.Frame();
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (now != mark && firstAllocating == 0) (firstAllocating, firstBytes) = (frame, now - mark);
            mark = now;
        }
        long total = mark - start;

        Assert.True(total == 0, $"{total} B allocated after start-up, the first {firstBytes} B in frame {firstAllocating}");
        var swarm = scene.Swarm;
        Assert.True(swarm.launchedSwords > 20 && swarm.returnedSwords > 20 && swarm.impacts > 5, $"{swarm.launchedSwords} launches, {swarm.returnedSwords} returns, {swarm.impacts} impacts");
        Assert.True(swarm.inputClicks > 10);
        Assert.True(game.EnemiesDestroyed > 2, $"{game.EnemiesDestroyed} kills");
        Assert.True(game.TotalSpawned > game.maximumEnemies, $"{game.TotalSpawned} spawns: some were respawns");
        Assert.True(game.RoundRestarts > 1, $"{game.RoundRestarts} restarts");
        Assert.Equal(0, player.Log.Count(LogLevel.Error));
    }

    private static void CastFromFirstLive(SwordCombatGame game)
    {
        var enemies = game.Enemies;
        for (int i = 0; i < enemies.Count; i++)
            if (enemies[i].Alive && game.TryShoot(enemies[i])) return;
    }
}
