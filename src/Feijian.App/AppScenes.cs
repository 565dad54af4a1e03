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

    public const string ViewerTitle = "Feijian - cloud viewer (Esc quits)";

    /// <summary>
    /// The main scene's panel without the XR simulator: nothing moves the headset or presses the
    /// controllers' buttons then, so only the mouse volley is left to offer.
    /// </summary>
    public const string NoXrInstructions =
        "XR is off: no simulated headset or controllers, so the board cannot take off and no tengu come.\n" +
        "--xr off is for the cloud viewer's own desktop controls: start without it to play.\n" +
        "Left click fires swords at the pointer      Esc quits";

    public static string Title(AppOptions options) => options.Scene == "viewer" ? ViewerTitle : options.Xr ? MainTitle : NoXrTitle;

    public static void Build(World world, AppOptions options)
    {
        // The cloud viewer is not built yet: its name runs the test scene meanwhile.
        if (options.Scene == "viewer")
        {
            TestScene.Build(world);
            return;
        }
        var scene = MainScene.Build(world);
        if (!options.Xr) scene.Instructions.GetComponentInChildren<Text>()!.Value = NoXrInstructions;
    }
}
