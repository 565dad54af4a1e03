/*
 * Plays the scene with simulated input, saves screenshots at chosen moments and judges them by
 * counting pixels inside boxes projected from the scene's own joints, renderers and wrists. The
 * stages run in sequence on one world, and each leaves the scene as the next needs it: the finger
 * is uncurled before tracking is toggled, and tracking is back before the wrists are compared. Run
 * and Shoot both advance the world, so a screenshot also costs a frame. Boxes have a bottom-left
 * origin while image rows count from the top; Changed and Count do the flip.
 */
using System.Numerics;
using Feijian.Scenes;
using Tolvy;
using Tolvy.Input;
using Tolvy.Platform;
using Tolvy.Rendering;
using Tolvy.XR;
using Xunit.Abstractions;

namespace Feijian.RenderTests;

/// <summary>
/// The rider's hands and arms in the real window, looking down from the board: a held trigger
/// curls that hand's index finger, a controller that loses tracking hides its hand, and the
/// avatar's forearm ends where the shown hand begins. The clouds and the swords are left out so
/// that only the hands change between the frames compared.
/// </summary>
[Collection("Window")]
public class HandsRenderTests(WindowFixture window, ITestOutputHelper output)
{
    /// <summary>
    /// Simulated seconds per frame, shared by Run, Shoot and the ScenePlayer callback: 36 frames
    /// are half a second, 54 are three quarters.
    /// </summary>
    private const float Frame = 1f / 72f;
    // One folder per test process, so two runs side by side never read each other's frames.
    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "feijian-hands", Environment.ProcessId.ToString());

    [DisplayFact]
    public void Looking_down_shows_a_trigger_curl_a_lost_hand_hidden_and_the_forearms_meeting_the_hands()
    {
        var log = new MemoryLogSink();
        var world = window.CreateWorld(log);
        Directory.CreateDirectory(ShotFolder);
        try
        {
            var play = new ScenePlayer(world, log, frame: () => window.Frame(world, Frame));
            var scene = play.Scene;
            var keyboard = play.Keyboard;
            var mouse = play.Mouse;
            scene.Clouds!.renderClouds = false;
            scene.Swarm.poolRoot!.SceneObject.SetActive(false);

            // Look down over the hands: the right mouse button held, the mouse pulled back.
            mouse.RightButton.Set(true);
            // Dividing by the degrees per pixel gives the mouse travel that makes 55 degrees,
            // spent in the single frame that follows. Button and delta are cleared before the next
            // run, or the same movement would be fed in again.
            mouse.Delta.Set(new Vector2(0f, -LookDownDegrees / XRSimulator.LookDegreesPerPixel));
            Run(world, 1);
            mouse.RightButton.Set(false);
            mouse.Delta.Set(Vector2.Zero);
            Run(world, 36);

            // Baseline for the curl. The index boxes are projected right after it, with no frame
            // between, so they match the open fingers in this picture.
            var open = Shoot(world, "open.png");
            var leftIndex = ScreenBox(scene.Camera, scene.LeftFingers.joints!, XRControllerHandAnimation.Finger.Index);
            var rightIndex = ScreenBox(scene.Camera, scene.RightFingers.joints!, XRControllerHandAnimation.Finger.Index);

            keyboard[Key.Q].Set(true);
            Run(world, 54);
            var curled = Shoot(world, "left-trigger.png");
            // Released before the curl is asserted, yet the value read is still the held one,
            // because no frame has run since the screenshot.
            keyboard[Key.Q].Set(false);
            Assert.True(scene.LeftFingers.TriggerCurl > 0.99f, $"left trigger curl {scene.LeftFingers.TriggerCurl}");
            // The limits scale with each box: at 4,000 pixels, more than 500 must change on the
            // left and fewer than 80 on the right. The right finger is the control, showing that
            // the view itself did not move.
            int leftChanged = Changed(open, curled, leftIndex);
            int rightChanged = Changed(open, curled, rightIndex);
            output.WriteLine($"left index box {leftIndex}: {leftChanged} pixels changed; right index box {rightIndex}: {rightChanged}");
            Assert.True(leftChanged > leftIndex.Area / 8, $"holding the left trigger changed only {leftChanged} of {leftIndex.Area} pixels round the left index finger");
            Assert.True(rightChanged < rightIndex.Area / 50, $"the right index finger moved too: {rightChanged} of {rightIndex.Area} pixels changed");
            // Gives the finger time to open again, so the hand's bounds and the tracked picture
            // are not taken in mid-curl.
            Run(world, 54);

            // Measured while the hand is shown and then used for both counts, so the same region
            // is searched before and after the loss.
            var leftHand = ScreenBox(scene.Camera, scene.LeftHand.handRenderers!);
            var shown = Shoot(world, "both-tracked.png");
            play.Tap(XRSimulatorBindings.ToggleLeftTracking);
            Run(world, 4);
            var lost = Shoot(world, "left-lost.png");
            int skinBefore = Count(shown, leftHand, IsSkin);
            int skinAfter = Count(lost, leftHand, IsSkin);
            output.WriteLine($"left hand box {leftHand}: {skinBefore} skin pixels tracked, {skinAfter} after the tracking was lost");
            Assert.False(scene.LeftHand.PoseValid);
            // Proves the hand was in view, without which the drop would mean nothing. It also
            // keeps the limit below at 20 pixels or more, leaving room for a few stray matches.
            Assert.True(skinBefore > 400, $"only {skinBefore} of {leftHand.Area} pixels of skin where the left hand is shown");
            Assert.True(skinAfter < skinBefore / 20, $"{skinAfter} skin pixels remain where the lost left hand was");

            // The binding is a toggle, so a second tap brings the tracking back.
            play.Tap(XRSimulatorBindings.ToggleLeftTracking);
            Run(world, 36);
            Assert.True(scene.LeftHand.PoseValid);
            // Where the sleeve ends and the hand begins, both are drawn: hiding either (moving it to
            // a layer the camera does not see) changes the pixels round the wrist.
            var again = Shoot(world, "left-back.png");
            // Clears bit 29 alone. An object moved to that layer is no longer drawn by this camera
            // but stays active and keeps following its pose.
            scene.Camera.CullingMask &= ~(1 << HiddenLayer);
            var hands = new List<SceneObject>();
            foreach (var r in scene.LeftHand.handRenderers!) hands.Add(r.SceneObject);
            foreach (var r in scene.RightHand.handRenderers!) hands.Add(r.SceneObject);
            var sleeves = new List<SceneObject> { scene.Avatar.LeftForearm.SceneObject, scene.Avatar.RightForearm.SceneObject };
            var withoutHands = ShootWithout(world, hands, "without-hands.png");
            var withoutSleeves = ShootWithout(world, sleeves, "without-sleeves.png");
            foreach (var (hand, forearm, wrist, name) in new[]
            {
                (scene.LeftHand, scene.Avatar.LeftForearm, scene.Avatar.LeftWrist, "left"),
                (scene.RightHand, scene.Avatar.RightForearm, scene.Avatar.RightWrist, "right"),
            })
            {
                // The far end of the forearm lies down its local negative Y, one forearm length
                // from its origin.
                var sleeveEnd = Screen(scene.Camera, forearm.TransformPoint(new Vector3(0f, -RiderMeshes.ForearmLength, 0f)));
                var handWrist = Screen(scene.Camera, hand.wrist!.Position);
                float apart = Vector2.Distance(sleeveEnd, handWrist);
                // The cuff hides the wrist itself: look as far round as the cuff is wide on the screen.
                var round = Box.Around(handWrist, 64);
                // Both pictures are compared with the one that has everything drawn, so a changed
                // pixel is one where the missing part had been visible. Changed does not clamp, so
                // the wrist must lie at least 64 pixels inside the image.
                int handPixels = Changed(again, withoutHands, round), sleevePixels = Changed(again, withoutSleeves, round);
                output.WriteLine($"{name}: sleeve ends at {sleeveEnd}, the hand's wrist at {handWrist} ({apart:F2} px apart); round it {handPixels} hand and {sleevePixels} sleeve pixels");
                Assert.True(apart < 2f, $"the {name} forearm ends {apart:F1} px from the hand's wrist");
                // The distance on the screen cannot reveal a gap in depth, so the two wrists are
                // also compared in world space.
                Assert.True(Vector3.Distance(wrist.Position, hand.wrist.Position) < 1e-3f, $"the {name} hand is not on the avatar's wrist");
                Assert.True(handPixels > 100, $"only {handPixels} pixels of the {name} hand round its wrist");
                // A radius of 64 gives 129 by 129 = 16,641 pixels, so the sleeve must account for
                // more than 1,664 of them.
                Assert.True(sleevePixels > round.Area / 10, $"only {sleevePixels} pixels of the {name} sleeve round the wrist");
            }
            Assert.Equal(0, log.Count(LogLevel.Error));
        }
        finally
        {
            world.Shutdown();
        }
    }

    private const float LookDownDegrees = 55f;
    private const int HiddenLayer = 29;

    /// <summary>
    /// Takes a picture with the given objects on the hidden layer, then puts each back on the layer
    /// it had. List an object only once: a second entry would save HiddenLayer as its own layer and
    /// leave it hidden.
    /// </summary>
    private PngImage ShootWithout(World world, List<SceneObject> objects, string name)
    {
        var layers = new int[objects.Count];
        for (int i = 0; i < objects.Count; i++)
        {
            layers[i] = objects[i].Layer;
            objects[i].Layer = HiddenLayer;
        }
        var png = Shoot(world, name);
        for (int i = 0; i < objects.Count; i++) objects[i].Layer = layers[i];
        return png;
    }

    private void Run(World world, int frames)
    {
        for (int i = 0; i < frames; i++) window.Frame(world, Frame);
    }

    /// <summary>
    /// The request has to come before the frame that fulfils it, and the file is read as soon as
    /// that frame returns.
    /// </summary>
    private PngImage Shoot(World world, string name)
    {
        string path = Path.Combine(ShotFolder, name);
        world.Rendering.RequestScreenshot(path);
        window.Frame(world, Frame);
        return PngImage.Load(path);
    }

    /// <summary>A pixel rectangle of the window, bottom-left origin, both ends included.</summary>
    private readonly record struct Box(int X0, int Y0, int X1, int Y1)
    {
        /// <summary>
        /// The +1 counts the included end: columns 10 to 12 are three, not two.
        /// </summary>
        public int Area => (X1 - X0 + 1) * (Y1 - Y0 + 1);

        public static Box Around(Vector2 p, int radius) => new((int)p.X - radius, (int)p.Y - radius, (int)p.X + radius, (int)p.Y + radius);

        public override string ToString() => $"({X0}, {Y0})-({X1}, {Y1})";
    }

    /// <summary>
    /// Projects a world point to window pixels. The depth check comes first because a point behind
    /// the camera would still yield coordinates, but meaningless ones.
    /// </summary>
    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        Assert.True(p.Z > camera.NearClip, $"{world} is behind the camera");
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Two points per joint of the chosen finger: its position and one 0.03 units along its local
    /// Z, so the box reaches past the last joint. The margin of 6 pixels allows for the finger's
    /// thickness.
    /// </summary>
    private static Box ScreenBox(Camera camera, List<XRControllerHandAnimation.FingerJoint> joints, XRControllerHandAnimation.Finger finger)
    {
        var points = new List<Vector2>();
        foreach (var j in joints)
        {
            if (j.finger != finger) continue;
            points.Add(Screen(camera, j.joint!.Position));
            points.Add(Screen(camera, j.joint.TransformPoint(new Vector3(0f, 0f, 0.03f))));
        }
        return Enclose(points, 6);
    }

    /// <summary>
    /// Spans the projected minimum, maximum and centre of each renderer's bounds, with no margin.
    /// </summary>
    private static Box ScreenBox(Camera camera, List<Renderer> renderers)
    {
        var points = new List<Vector2>();
        foreach (var r in renderers)
        {
            var b = r.Bounds;
            points.Add(Screen(camera, b.Min));
            points.Add(Screen(camera, b.Max));
            points.Add(Screen(camera, b.Center));
        }
        return Enclose(points, 0);
    }

    /// <summary>
    /// Needs at least one point, since the starting extremes are only replaced by real ones. The
    /// box must lie wholly inside the window because Changed indexes the images without clamping.
    /// </summary>
    private static Box Enclose(List<Vector2> points, int margin)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        var box = new Box((int)x0 - margin, (int)y0 - margin, (int)x1 + margin, (int)y1 + margin);
        Assert.True(box.X0 >= 0 && box.Y0 >= 0 && box.X1 < WindowFixture.Width && box.Y1 < WindowFixture.Height, $"{box} is not inside the window");
        return box;
    }

    /// <summary>
    /// Counts pixels whose three channel differences add up to more than 60: a grey shift of 20 per
    /// channel (60) is ignored, one of 21 (63) counts.
    /// </summary>
    private static int Changed(PngImage a, PngImage b, Box box)
    {
        int n = 0;
        for (int y = box.Y0; y <= box.Y1; y++)
            for (int x = box.X0; x <= box.X1; x++)
            {
                var p = a[x, a.Height - 1 - y];
                var q = b[x, b.Height - 1 - y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) n++;
            }
        return n;
    }

    /// <summary>
    /// Unlike Changed, clips the box to the image, so parts outside it count as nothing.
    /// </summary>
    private static int Count(PngImage png, Box box, Func<(byte R, byte G, byte B), bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, box.Y0); y <= Math.Min(png.Height - 1, box.Y1); y++)
            for (int x = Math.Max(0, box.X0); x <= Math.Min(png.Width - 1, box.X1); x++)
                if (test(png[x, png.Height - 1 - y])) n++;
        return n;
    }

    // Lit skin stays warm: red well above blue, green between.
    private static bool IsSkin((byte R, byte G, byte B) c) => c.R > 110 && c.R > c.B + 45 && c.G > c.B && c.R >= c.G;
}
