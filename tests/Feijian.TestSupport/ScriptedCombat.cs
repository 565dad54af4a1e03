using Tolvy.Input;

namespace Feijian.TestSupport;

/// <summary>
/// The main scene's round played hands-off through the keyboard and mouse, one frame per call:
/// Space takes off whenever the round waits for flight, the head looks at the newest live tengu,
/// and E and Q take turns firing every 1.6 s; a failed round restarts and flight goes on again.
/// </summary>
public sealed class ScriptedCombat(ScenePlayer player)
{
    private const int FireEvery = 115;
    private const int HoldFrames = 14;

    private int frame;

    public ScenePlayer Player => player;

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
