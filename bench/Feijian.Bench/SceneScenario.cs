using Tolvy.Input;

namespace Feijian.Bench;

/// <summary>
/// The whole main scene stepped headless at 1/72 s: every component together (80-sword swarm,
/// round, tengu, orbs, lock, flight, quality controller, clouds and HUD set-up), played through the
/// keyboard and mouse the XR simulator reads. Space takes off, the head looks at the newest live
/// tengu, and E and Q take turns firing every 1.6 s; a failed round restarts and flight is switched
/// on again.
/// </summary>
public sealed class SceneScenario : IScenario
{
    private const int FireEvery = 115;
    private const int HoldFrames = 14;

    private ScenePlayer player = null!;
    private int frame;

    public string Name => "scene";

    public int Frames => 3_600;

    public void Setup()
    {
        player = new ScenePlayer(seed: 5);
        player.Scene.Game.enemyStartDelay = 2f;
        player.Step();
    }

    public void Frame()
    {
        frame++;
        var game = player.Scene.Game;
        var keyboard = player.Keyboard;
        // Flight on whenever the round waits for it: one frame down, one up.
        bool waiting = game.State == SwordCombatGame.RoundState.AwaitingFlight;
        keyboard[Key.Space].Set(waiting && (frame & 1) == 0);

        var target = NewestLiveEnemy(game);
        if (target is not null) player.LookAt(target.TargetAimPoint);
        else player.StopLooking();

        int phase = frame % FireEvery;
        bool right = (frame / FireEvery & 1) == 0;
        keyboard[Key.E].Set(right && phase < HoldFrames);
        keyboard[Key.Q].Set(!right && phase < HoldFrames);
        player.Step();
    }

    private static FighterEnemyAI? NewestLiveEnemy(SwordCombatGame game)
    {
        var enemies = game.Enemies;
        for (int i = enemies.Count - 1; i >= 0; i--)
            if (enemies[i].Alive) return enemies[i];
        return null;
    }
}
