namespace Feijian.Bench;

/// <summary>
/// The whole main scene stepped headless at 1/72 s: every component together (80-sword swarm,
/// round, tengu, orbs, lock, flight, quality controller, clouds and HUD set-up), played through the
/// keyboard and mouse the XR simulator reads by the shared scripted round.
/// </summary>
public sealed class SceneScenario : IScenario
{
    private ScriptedCombat script = null!;

    public string Name => "scene";

    public int Frames => 3_600;

    public void Setup()
    {
        var player = new ScenePlayer(seed: 5);
        player.Scene.Game.enemyStartDelay = 2f;
        player.Step();
        script = new ScriptedCombat(player);
    }

    public void Frame() => script.Frame();
}
