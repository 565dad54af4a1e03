/*
 * Checks the viewer's three quality presets, numbered 0 to 2, and the ways to pick them:
 * SetQuality, the right secondary button and the digit keys. A preset shows in the viewer's
 * quality, in the step count and step length on the cloud and form materials, and in the world's
 * render scale. The desktop starts at 1 and can reach all three, while Android stays at 0 whatever
 * is asked. Each test takes one frame first, so that the starting preset is in place.
 */
using Tolvy.Input;
using Tolvy.Platform;

namespace Feijian.Tests.Viewer;

public class ViewerPresetTests
{
    [Theory]
    [InlineData(RuntimePlatform.Desktop, 1, 48f, 7f, 0.85f)]
    [InlineData(RuntimePlatform.Android, 0, 24f, 10f, 0.65f)]
    public void Before_the_first_frame_the_viewer_aims_at_72_fps_and_applies_its_starting_preset(
        RuntimePlatform platform, int preset, float steps, float stepLength, float renderScale)
    {
        var rig = new ViewerRig(platform: platform);
        rig.Step();

        Assert.Equal(72, rig.World.Application.TargetFrameRate);
        Assert.Equal(preset, rig.Viewer.quality);
        Assert.Equal(steps, rig.Clouds.GetFloat(ViewerRig.Steps));
        Assert.Equal(stepLength, rig.Clouds.GetFloat(ViewerRig.StepLength));
        Assert.Equal(renderScale, rig.World.Rendering.RenderScale);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, -1, 0)]
    [InlineData(RuntimePlatform.Desktop, 0, 0)]
    [InlineData(RuntimePlatform.Desktop, 1, 1)]
    [InlineData(RuntimePlatform.Desktop, 2, 2)]
    [InlineData(RuntimePlatform.Desktop, 3, 2)]
    [InlineData(RuntimePlatform.Desktop, 40, 2)]
    [InlineData(RuntimePlatform.Android, 1, 0)]
    [InlineData(RuntimePlatform.Android, 2, 0)]
    [InlineData(RuntimePlatform.Android, 5, 0)]
    public void A_requested_preset_is_clamped_and_on_Android_always_the_lowest(RuntimePlatform platform, int requested, int preset)
    {
        // Indexed by the preset expected after clamping: a request for 40 on the desktop ends at 2
        // and must give 80 steps of 4.5 at full render scale.
        float[] steps = { 24f, 48f, 80f };
        float[] lengths = { 10f, 7f, 4.5f };
        float[] scales = { 0.65f, 0.85f, 1f };
        var rig = new ViewerRig(platform: platform);
        rig.Step();

        rig.Viewer.SetQuality(requested);

        Assert.Equal(preset, rig.Viewer.quality);
        Assert.Equal(steps[preset], rig.Clouds.GetFloat(ViewerRig.Steps));
        Assert.Equal(lengths[preset], rig.Clouds.GetFloat(ViewerRig.StepLength));
        Assert.Equal(scales[preset], rig.World.Rendering.RenderScale);
        // Every form marches like the cloud material, shown or not.
        foreach (var form in rig.Forms!)
        {
            // ViewerRig gives each form its own material, so a preset written to the cloud
            // material alone would not reach them.
            var material = form.GetComponent<Tolvy.Rendering.MeshRenderer>()!.SharedMaterial!;
            Assert.Equal(steps[preset], material.GetFloat(ViewerRig.Steps));
            Assert.Equal(lengths[preset], material.GetFloat(ViewerRig.StepLength));
        }
    }

    /// <summary>
    /// From the starting preset 1 the desktop goes up and wraps after 2, hence 2, 0, 1, 2. On
    /// Android a press changes nothing.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Desktop, new[] { 2, 0, 1, 2 })]
    [InlineData(RuntimePlatform.Android, new[] { 0, 0, 0, 0 })]
    public void Each_press_of_the_right_secondary_button_alone_steps_the_preset(RuntimePlatform platform, int[] after)
    {
        var rig = new ViewerRig(headset: true, platform: platform);
        rig.Step();

        foreach (int expected in after)
        {
            rig.Press(rig.Right!.SecondaryButton);
            Assert.Equal(expected, rig.Viewer.quality);
        }
        Assert.Equal(0, rig.Viewer.viewpoint);
    }

    [Fact]
    public void A_held_secondary_button_steps_once()
    {
        var rig = new ViewerRig(headset: true);
        rig.Step();

        // One step per held frame would make 30 steps, ten full rounds of three, and end back at
        // 1; ending at 2 therefore shows a single step.
        rig.Right!.SecondaryButton.Set(true);
        rig.Step(30);

        Assert.Equal(2, rig.Viewer.quality);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, Key.Digit1, 0)]
    [InlineData(RuntimePlatform.Desktop, Key.Digit2, 1)]
    [InlineData(RuntimePlatform.Desktop, Key.Digit3, 2)]
    [InlineData(RuntimePlatform.Android, Key.Digit2, 0)]
    [InlineData(RuntimePlatform.Android, Key.Digit3, 0)]
    public void The_digit_keys_pick_a_preset_on_the_desktop(RuntimePlatform platform, Key key, int preset)
    {
        var rig = new ViewerRig(platform: platform);
        rig.Step();
        // On the desktop this first moves to a preset other than the one the key picks, so the key
        // has to change something. On Android it already ends at 0, and the key must leave it
        // there.
        rig.Viewer.SetQuality(key == Key.Digit1 ? 2 : 0);

        rig.Press(key);

        Assert.Equal(preset, rig.Viewer.quality);
    }
}
