using System.Numerics;
using Tolvy.Input;
using Tolvy.Mathematics;
using Tolvy.XR;

namespace Feijian.TestSupport;

/// <summary>
/// A player made of dice, through the keyboard and mouse the XR simulator reads: every key it
/// binds held and let go for random spells (stick, triggers, grips, flight toggle, buttons), the
/// tracking of head and hands dropped now and then and given back a little later, the head looked
/// round with the right mouse button, wandering or following a tengu, and the cursor wandering over
/// the screen with left clicks, the swarm's own volley. One seed gives the same walk every time.
/// </summary>
public sealed class RandomInput
{
    /// <summary>Fastest look and cursor movement, in pixels per frame.</summary>
    private const float MaxMouseSpeed = 40f;

    private readonly ScenePlayer player;
    private readonly RandomSource random;
    private static readonly Key[] StickKeys =
        [XRSimulatorBindings.StickUp, XRSimulatorBindings.StickDown, XRSimulatorBindings.StickLeft, XRSimulatorBindings.StickRight];

    private static readonly Key[] TrackingKeys =
        [XRSimulatorBindings.ToggleHeadTracking, XRSimulatorBindings.ToggleLeftTracking, XRSimulatorBindings.ToggleRightTracking];

    private readonly Key[] heldKeys;
    private readonly Spell[] keys;
    private readonly int flightKey;
    private readonly int[] trackingWait;
    private Spell look;
    private Spell click;
    private Vector2 lookVelocity;
    private Vector2 cursor;
    private Vector2 cursorVelocity;
    private bool following;

    public RandomInput(ScenePlayer player, int seed)
    {
        this.player = player;
        random = new RandomSource(seed);
        // The stick, then every key the simulator binds, in its order.
        var bindings = XRSimulatorBindings.Keys;
        heldKeys = new Key[StickKeys.Length + bindings.Count];
        keys = new Spell[heldKeys.Length];
        for (int i = 0; i < StickKeys.Length; i++)
        {
            heldKeys[i] = StickKeys[i];
            keys[i] = Seconds(0.2f, 2.5f, 0.5f, 5f);
        }
        for (int i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            int k = StickKeys.Length + i;
            heldKeys[k] = binding.Key;
            bool flight = binding.Hand == XRNode.RightHand && binding.ControlPath == "primaryButton";
            if (flight) flightKey = k;
            keys[k] = flight ? Seconds(0.02f, 0.2f, 2f, 30f) : SpellFor(binding.ControlPath);
        }
        look = Seconds(0.5f, 6f, 0.3f, 4f);
        click = new Spell(1, 6, Frames(0.3f), Frames(5f));
        trackingWait = [Frames(5f), Frames(12f), Frames(20f)];
        var camera = player.Scene.Camera;
        cursor = new Vector2(camera.PixelWidth, camera.PixelHeight) * 0.5f;
    }

    /// <summary>Left clicks, flight-toggle presses and tracking drops so far.</summary>
    public int Clicks { get; private set; }
    public int FlightPresses { get; private set; }
    public int TrackingDrops { get; private set; }

    /// <summary>Sets the keyboard and mouse for the coming frame.</summary>
    public void BeforeFrame()
    {
        var keyboard = player.Keyboard;
        for (int i = 0; i < keys.Length; i++)
        {
            ref var spell = ref keys[i];
            if (spell.Tick(random) && spell.Held && i == flightKey) FlightPresses++;
            keyboard[heldKeys[i]].Set(spell.Held);
        }
        Tracking(keyboard);
        Look();
        Cursor();
    }

    // Each toggle key is tapped for one frame: a device that is tracked loses it after a long spell,
    // one that is not gets it back after a short one.
    private void Tracking(Keyboard keyboard)
    {
        var simulator = player.Simulator;
        for (int i = 0; i < TrackingKeys.Length; i++)
        {
            bool tap = --trackingWait[i] <= 0;
            keyboard[TrackingKeys[i]].Set(tap);
            if (!tap) continue;
            bool tracked = i switch { 0 => simulator.HeadTracked, 1 => simulator.LeftControllerTracked, _ => simulator.RightControllerTracked };
            if (tracked) TrackingDrops++;
            // The tap takes effect this frame, so the device's next state is the opposite of now.
            trackingWait[i] = tracked ? random.Range(Frames(0.2f), Frames(6f)) : random.Range(Frames(5f), Frames(45f));
        }
    }

    // While the right button is held the head turns: by a wandering mouse, or onto a live tengu.
    private void Look()
    {
        var mouse = player.Mouse;
        if (look.Tick(random) && look.Held) following = random.Value < 0.5f;
        if (!look.Held)
        {
            player.StopLooking();
            return;
        }
        var target = following ? player.NearestLiveEnemy() : null;
        if (target is not null)
        {
            player.LookAt(target.TargetAimPoint);
            return;
        }
        lookVelocity = Vector2.Clamp(lookVelocity * 0.95f + RandomStep(4f), new Vector2(-MaxMouseSpeed), new Vector2(MaxMouseSpeed));
        mouse.RightButton.Set(true);
        mouse.Delta.Set(lookVelocity);
    }

    private void Cursor()
    {
        var mouse = player.Mouse;
        var camera = player.Scene.Camera;
        var size = new Vector2(camera.PixelWidth, camera.PixelHeight);
        cursorVelocity = Vector2.Clamp(cursorVelocity * 0.9f + RandomStep(6f), new Vector2(-MaxMouseSpeed), new Vector2(MaxMouseSpeed));
        cursor = Vector2.Clamp(cursor + cursorVelocity, Vector2.Zero, size);
        mouse.Position.Set(cursor);
        if (click.Tick(random) && click.Held) Clicks++;
        mouse.LeftButton.Set(click.Held);
    }

    private Vector2 RandomStep(float size) => new(random.Range(-size, size), random.Range(-size, size));

    // Held and let-go spells in seconds: quick trigger pulls, longer grips, buttons now and then. The
    // flight toggle gets a short press, then a long spell of flight or none.
    private static Spell SpellFor(string control) => control switch
    {
        "trigger" => Seconds(0.05f, 0.8f, 0.1f, 3f),
        "grip" => Seconds(0.2f, 3f, 0.5f, 6f),
        _ => Seconds(0.05f, 1.5f, 0.5f, 10f),
    };

    private static Spell Seconds(float heldMin, float heldMax, float releasedMin, float releasedMax) =>
        new(Frames(heldMin), Frames(heldMax), Frames(releasedMin), Frames(releasedMax));

    private static int Frames(float seconds) => Math.Max(1, (int)MathF.Round(seconds / ScenePlayer.Frame));

    /// <summary>
    /// Held or let go for a random number of frames between the bounds of that state, then the other;
    /// everything starts let go, for a first spell of its released length.
    /// </summary>
    private struct Spell(int heldMin, int heldMax, int releasedMin, int releasedMax)
    {
        private int left = (releasedMin + releasedMax) / 2;

        public bool Held { get; private set; }

        /// <summary>Counts one frame down; true when the state flips in this frame.</summary>
        public bool Tick(RandomSource random)
        {
            if (--left > 0) return false;
            Held = !Held;
            left = Held ? random.Range(heldMin, heldMax + 1) : random.Range(releasedMin, releasedMax + 1);
            return true;
        }
    }
}
