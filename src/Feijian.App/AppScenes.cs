using Tolvy;

namespace Feijian.App;

/// <summary>Builds the scene the command line chose.</summary>
public static class AppScenes
{
    public static void Build(World world, AppOptions options)
    {
        // Both scene names run the test scene until the game's own scenes are built.
        TestScene.Build(world);
    }
}
