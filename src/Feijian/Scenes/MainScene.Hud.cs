using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.UI;

namespace Feijian.Scenes;

// The HUD on its own layer: health text and bar, the instructions and the failure notice.
public sealed partial class MainScene
{
    /// <summary>Canvas units from the bottom to the top of the view.</summary>
    public const float HudHeight = 720f;

    public static readonly Vector2 HealthTextCentre = new(-440f, 318f);
    public static readonly Vector2 HealthTextSize = new(360f, 40f);
    public static readonly Vector2 HealthBarCentre = new(-440f, 286f);
    public static readonly Vector2 HealthBarSize = new(360f, 16f);

    public const string InstructionsText =
        "Space: take off on the sword board      W / S: dive / climb      A / D: turn\n" +
        "Look at a tengu to lock it, then Q / E fire a volley from the left / right hand\n" +
        "Left click fires at the pointer      hold the right mouse button to look round      Esc quits";

    public const string FailureText = "You have fallen. The round starts again...";

    public static readonly Vector2 InstructionsCentre = new(0f, -250f);
    public static readonly Vector2 InstructionsSize = new(1100f, 96f);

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

        HealthText = Label("Health Text", HealthTextCentre, HealthTextSize, 28f, Color.White, HorizontalAlignment.Left);
        // The track first, so the fill is drawn over it.
        var track = HudObject("Health Track", HealthBarCentre).AddComponent<Image>();
        track.RectSize = HealthBarSize + new Vector2(6f, 6f);
        track.Color = TrackColor;
        HealthFill = HudObject("Health Bar", HealthBarCentre, lift: ForegroundLift).AddComponent<Image>();
        HealthFill.RectSize = HealthBarSize;

        // A dark panel under the instructions keeps them readable over bright cloud tops.
        Instructions = HudObject("Instructions", InstructionsCentre);
        var panel = Instructions.AddComponent<Image>();
        panel.RectSize = InstructionsSize + new Vector2(40f, 24f);
        panel.Color = PanelColor;
        var instructions = Label("Instructions text", Vector2.Zero, InstructionsSize, 22f, new Color(1f, 0.97f, 0.9f), HorizontalAlignment.Center, Instructions.Transform);
        instructions.Value = InstructionsText;

        var failure = Label("Failure", new Vector2(0f, 60f), new Vector2(1000f, 70f), 40f, new Color(1f, 0.35f, 0.25f), HorizontalAlignment.Center);
        failure.Value = FailureText;
        Failure = failure.SceneObject;
        Failure.SetActive(false);
    }

    /// <summary>A HUD element; <paramref name="lift"/> brings it nearer the camera, so it sorts over what lies behind it.</summary>
    private SceneObject HudObject(string name, Vector2 centre, Transform? parent = null, float lift = 0f)
    {
        var obj = world.CreateObject(name, parent ?? Hud.Transform);
        obj.Layer = HudLayer;
        obj.Transform.LocalPosition = new Vector3(centre, -lift);
        return obj;
    }

    private Text Label(string name, Vector2 centre, Vector2 size, float fontSize, Color color, HorizontalAlignment alignment, Transform? parent = null)
    {
        var text = HudObject(name, centre, parent, ForegroundLift).AddComponent<Text>();
        text.RectSize = size;
        text.FontSize = fontSize;
        text.Color = color;
        text.HorizontalAlignment = alignment;
        return text;
    }
}
