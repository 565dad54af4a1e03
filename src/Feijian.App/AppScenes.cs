using Feijian.Scenes;
using Tolvy;

namespace Feijian.App;

/// <summary>Builds the scene the command line chose, and names the window after what the player does there.</summary>
public static class AppScenes
{
    public const string MainTitle =
        "Feijian - fly the sword board over the clouds: Space takes off, WASD steers, look at a tengu to lock it, Q/E or click fire swords, Esc quits";

    public const string ViewerTitle =
        "Feijian - cloud viewer: Space next view, R next preset, Z or F next cloud form, right mouse looks, Esc quits";

    public const string DesktopViewerTitle =
        "Feijian - cloud viewer: Tab next view, 1/2/3 presets, F next cloud form, WASD/QE move, right mouse looks, Esc quits";

    public static string Title(AppOptions options) =>
        options.Scene != "viewer" ? MainTitle : options.Xr ? ViewerTitle : DesktopViewerTitle;

    public static void Build(World world, AppOptions options)
    {
        if (options.Scene == "viewer") ViewerScene.Build(world);
        else
        {
            // One load round the scene's own, so the monitor starts with the command line's settings.
            using (world.BeginLoad()) AppMonitor.Configure(MainScene.Build(world), options);
        }
    }
}
