namespace Feijian.TestSupport;

/// <summary>
/// Every seed of a run of the main scene: the world's shared random source (spawns, volley sizes,
/// sparks), the dragon's and the cranes' own generators, and the random walk of the player's input.
/// </summary>
public readonly record struct SoakSeeds(int World, int Dragon, int Birds, int Input)
{
    public static SoakSeeds Default { get; } = new(TestWorlds.Seed, 10203, 20_261_002, 77);
}
