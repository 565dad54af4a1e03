using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.UI;

namespace Feijian.Scenes;

// The HUD on its own layer: health text and bar, the instructions and the failure notice.
public sealed partial class MainScene
{
    /// <summary>Canvas units from the bottom to the top of a 16:9 view.</summary>
    public const float HudHeight = 720f;

    /// <summary>Canvas units the layout needs across: a narrower view shows more units up and down, so all of it still fits.</summary>
    public const float HudWidth = 1280f;

    // Each element keeps to a point of the view (0, 0 bottom-left to 1, 1 top-right) at an offset in canvas units.
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 BottomCentre = new(0.5f, 0f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static readonly Vector2 HealthTextOffset = new(200f, -42f);
    public static readonly Vector2 HealthTextSize = new(360f, 40f);
    public static readonly Vector2 HealthBarOffset = new(200f, -74f);
    public static readonly Vector2 HealthBarSize = new(360f, 16f);

    public const string InstructionsText =
        "Space: take off on the sword board      W / S: dive / climb      A / D: turn\n" +
        "Look at a tengu to lock it, then Q / E fire a volley from the left / right hand\n" +
        "Left click fires at the pointer      hold the right mouse button to look round      Esc quits";

    public const string FailureText = "You have fallen. The round starts again...";

    public static readonly Vector2 InstructionsOffset = new(0f, 110f);
    public static readonly Vector2 InstructionsSize = new(1100f, 96f);
    public static readonly Vector2 FailureOffset = new(0f, 60f);

    private const float ForegroundLift = 2f;

    private static readonly Color PanelColor = new(0.03f, 0.04f, 0.08f, 0.6f);
    private static readonly Color TrackColor = new(0.05f, 0.07f, 0.1f, 0.55f);

    private void BuildHud()
    {
        var hud = world.CreateObject("HUD");
        hud.Layer = HudLayer;
        Hud = hud.AddComponent<Canvas>();
        Hud.Space = CanvasSpace.Camera;
        Hud.Camera = HudCamera;
        Hud.PlaneDistance = 1f;
        Hud.ReferenceHeight = HudHeight;
        Hud.ReferenceWidth = HudWidth;

        HealthText = Label(HudObject("Health Text", TopLeft, HealthTextOffset, ForegroundLift), HealthTextSize, 28f, Color.White, HorizontalAlignment.Left);
        // The track first, so the fill is drawn over it.
        var track = HudObject("Health Track", TopLeft, HealthBarOffset).AddComponent<Image>();
        track.RectSize = HealthBarSize + new Vector2(6f, 6f);
        track.Color = TrackColor;
        HealthFill = HudObject("Health Bar", TopLeft, HealthBarOffset, ForegroundLift).AddComponent<Image>();
        HealthFill.RectSize = HealthBarSize;

        // A dark panel under the instructions keeps them readable over bright cloud tops.
        Instructions = HudObject("Instructions", BottomCentre, InstructionsOffset);
        var panel = Instructions.AddComponent<Image>();
        panel.RectSize = InstructionsSize + new Vector2(40f, 24f);
        panel.Color = PanelColor;
        var text = world.CreateObject("Instructions text", Instructions.Transform);
        text.Layer = HudLayer;
        text.Transform.LocalPosition = new Vector3(0f, 0f, -ForegroundLift);
        Label(text, InstructionsSize, 22f, new Color(1f, 0.97f, 0.9f), HorizontalAlignment.Center).Value = InstructionsText;

        var failure = Label(HudObject("Failure", Middle, FailureOffset, ForegroundLift), new Vector2(1000f, 70f), 40f, new Color(1f, 0.35f, 0.25f), HorizontalAlignment.Center);
        failure.Value = FailureText;
        // Left shown: the round hides it before the first frame, and so its text is laid out as the
        // scene loads rather than the first time a round fails.
        Failure = failure.SceneObject;
    }

    /// <summary>
    /// A HUD element kept to a point of the view; <paramref name="lift"/> brings it nearer the camera,
    /// so it sorts over what lies behind it.
    /// </summary>
    private SceneObject HudObject(string name, Vector2 anchor, Vector2 offset, float lift = 0f)
    {
        var obj = world.CreateObject(name, Hud.Transform);
        obj.Layer = HudLayer;
        obj.Transform.LocalPosition = new Vector3(0f, 0f, -lift);
        var keep = obj.AddComponent<ViewAnchor>();
        keep.Anchor = anchor;
        keep.Offset = offset;
        return obj;
    }

    private static Text Label(SceneObject obj, Vector2 size, float fontSize, Color color, HorizontalAlignment alignment)
    {
        var text = obj.AddComponent<Text>();
        text.RectSize = size;
        text.FontSize = fontSize;
        text.Color = color;
        text.HorizontalAlignment = alignment;
        return text;
    }
}
