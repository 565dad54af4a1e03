/*
 * Gives UI tests a world that runs without a window, and lets them look at what it drew. The
 * constructor wires the log and the device into the options before the world exists, then creates
 * the camera. Tests place objects with Add or AddText, advance with Step, and read the results
 * through DrawsOf or the camera.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Platform;
using Tolvy.Rendering;
using Tolvy.UI;

namespace Tolvy.Tests.UI;

/// <summary>A headless world on the recording device with one camera at the origin looking along +z.</summary>
internal sealed class UIScene
{
    public const int HudLayer = 30;

    public UIScene()
    {
        Log = new MemoryLogSink();
        Device = new RecordingGraphicsDevice(1280, 720);
        var options = new WorldOptions { RandomSeed = 1, GraphicsDevice = Device };
        options.LogSinks.Add(Log);
        World = new World(options);
        Camera = World.CreateObject("Main Camera").AddComponent<Camera>();
        Camera.ClearFlags = CameraClearFlags.SolidColor;
    }

    public World World { get; }

    public RecordingGraphicsDevice Device { get; }

    public MemoryLogSink Log { get; }

    public Camera Camera { get; }

    public T Add<T>(string name, float z = 2f, int layer = HudLayer, Transform? parent = null) where T : Component, new()
    {
        var obj = World.CreateObject(name, parent);
        obj.Layer = layer;
        obj.Transform.LocalPosition = new Vector3(0, 0, z);
        return obj.AddComponent<T>();
    }

    public Text AddText(string value, Font? font = null, float z = 2f)
    {
        // At z = 0 the text would sit in the camera's own plane, so the default puts it 2 units
        // ahead.
        var text = Add<Text>("Text", z);
        // Small world-space units: 1 em is a tenth of a metre.
        text.SceneObject.Transform.LocalScale = new Vector3(0.01f);
        if (font is not null) text.Font = font;
        text.FontSize = 10f;
        text.Value = value;
        return text;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1f / 60f);
    }

    public List<RecordedDraw> DrawsOf(Renderer renderer)
    {
        var found = new List<RecordedDraw>();
        // Matching by reference keeps two renderers with equal settings apart, and the hits stay
        // in the order of Device.Draws.
        foreach (var d in Device.Draws) if (ReferenceEquals(d.Renderer, renderer)) found.Add(d);
        return found;
    }
}
