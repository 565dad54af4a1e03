using Tolvy;

namespace Feijian.Scenes;

/// <summary>
/// What <see cref="MainScene.Build"/> makes of the main scene. The defaults are the playable scene;
/// tests and benches leave out what they do not look at, or bring enemies of their own.
/// </summary>
public sealed record MainSceneOptions
{
    /// <summary>The playable scene.</summary>
    public static MainSceneOptions Default { get; } = new();

    /// <summary>The swarm's live sword count.</summary>
    public int SwordCount { get; init; } = MainScene.SwordCount;

    /// <summary>The cloud layer with its cloud pass and the runtime quality controller that scales it.</summary>
    public bool Sky { get; init; } = true;

    /// <summary>The ambient creatures that fly round the scene: the eastern dragon and the cranes.</summary>
    public bool Creatures { get; init; } = true;

    /// <summary>Templates, made in the scene's world, that the round spawns its enemies from; none builds the game's two tengu.</summary>
    public SceneObject[]? Enemies { get; init; }
}
