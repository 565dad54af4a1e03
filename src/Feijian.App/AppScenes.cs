using Feijian.Scenes;
using Tolvy;
using Tolvy.UI;

namespace Feijian.App;

/// <summary>Builds the scene the command line chose, and names the window after what the player does there.</summary>
public static class AppScenes
{
    public const string MainTitle =
        "Feijian - fly the sword board over the clouds: Space takes off, WASD steers, look at a tengu to lock it, Q/E or click fire swords, Esc quits";

    public const string NoXrTitle = "Feijian - XR off: left click fires swords at the pointer, Esc quits";

    public const string ViewerTitle =
        "Feijian - cloud viewer: Space next view, R next preset, Z or F next cloud form, right mouse looks, Esc quits";

    public const string DesktopViewerTitle =
        "Feijian - cloud viewer: Tab next view, 1/2/3 presets, F next cloud form, WASD/QE move, right mouse looks, Esc quits";

    /// <summary>
    /// The main scene's panel without the XR simulator: nothing moves the headset or presses the
    /// controllers' buttons then, so only the mouse volley is left to offer.
    /// </summary>
    public const string NoXrInstructions =
        "XR is off: no simulated headset or controllers, so the board cannot take off and no tengu come.\n" +
        "--xr off is for the cloud viewer's own desktop controls: start without it to play.\n" +
        "Left click fires swords at the pointer      Esc quits";

    public static string Title(AppOptions options) => options.Scene == "viewer"
        ? options.Xr ? ViewerTitle : DesktopViewerTitle
        : options.Xr ? MainTitle : NoXrTitle;

    public static void Build(World world, AppOptions options)
    {
        if (options.Scene == "viewer")
        {
            ViewerScene.Build(world);
            return;
        }
        // One load round the scene's own, so the monitor starts with the command line's settings.
        using (world.BeginLoad())
        {
            var scene = MainScene.Build(world);
            AppMonitor.Configure(scene, options);
            if (!options.Xr) scene.Instructions.GetComponentInChildren<Text>()!.Value = NoXrInstructions;
        }
    }
}
