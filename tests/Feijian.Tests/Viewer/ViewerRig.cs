using System.Numerics;
using Tessavin;
using Tolvy;
using Tolvy.Input;
using Tolvy.Platform;
using Tolvy.Rendering;

namespace Feijian.Tests.Viewer;

/// <summary>
/// The viewer on a bare rig in a headless world: its camera, a stand-in cloud material, gallery
/// forms that each carry their own material, two environment renderers, a keyboard and a mouse, and
/// with <c>headset</c> a head device and both controllers set directly by the test.
/// </summary>
internal sealed class ViewerRig
{
    public const float Frame = 1f / 72f;
    public static readonly int Steps = ShaderProperty.ToId("_Steps");
    public static readonly int StepLength = ShaderProperty.ToId("_StepLength");
    public static readonly int Wind = ShaderProperty.ToId("_Wind");

    private const string Vertex = "#version 330 core\nvoid main() { gl_Position = vec4(0.0); }";
    private const string Fragment = "#version 330 core\nout vec4 c;\nvoid main() { c = vec4(1.0); }";

    /// <param name="forms">Gallery forms; null leaves <c>cloudForms</c> unset.</param>
    public ViewerRig(int? forms = 3, bool headset = false, RuntimePlatform platform = RuntimePlatform.Desktop,
        IReadOnlyList<string>? args = null, bool rethrow = true)
    {
        World = TestWorlds.Create(out var log, platform, rethrow: rethrow, args: args);
        Log = log;
        Keyboard = World.Input.AddDevice(new Keyboard());
        Mouse = World.Input.AddDevice(new Mouse());
        if (headset)
        {
            Head = World.Input.AddDevice(new XRHeadset());
            Left = World.Input.AddDevice(new XRController("Left controller", InputUsages.LeftHand));
            Right = World.Input.AddDevice(new XRController("Right controller", InputUsages.RightHand));
        }

        using (World.BeginLoad())
        {
            var rig = World.CreateObject("Viewer Rig");
            Rig = rig.Transform;
            Rig.Position = new Vector3(5f, 120f, -400f);
            var cameraObject = World.CreateObject("View Camera", Rig);
            Camera = cameraObject.AddComponent<Camera>();
            Clouds = StandIn("Clouds");
            Environment = new[] { Renderer("Platform", StandIn("Stone")), Renderer("Rock", StandIn("Rock")) };
            if (forms is { } n)
            {
                Forms = new SceneObject[n];
                for (int i = 0; i < n; i++)
                {
                    Forms[i] = Renderer("Form " + i, StandIn("Form " + i)).SceneObject;
                    Forms[i].SetActive(false);
                }
            }

            Viewer = rig.AddComponent<TessavinViewer>();
            Viewer.view = Camera;
            Viewer.clouds = Clouds;
            Viewer.cloudForms = Forms;
            Viewer.environmentRenderers = Environment;
        }
    }

    public World World { get; }
    public MemoryLogSink Log { get; }
    public Keyboard Keyboard { get; }
    public Mouse Mouse { get; }
    public XRHeadset? Head { get; }
    public XRController? Left { get; }
    public XRController? Right { get; }
    public Transform Rig { get; }
    public Camera Camera { get; }
    public Material Clouds { get; }
    public MeshRenderer[] Environment { get; }
    public SceneObject[]? Forms { get; }
    public TessavinViewer Viewer { get; }

    public float Now => World.Time.GameTime;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>Runs until <paramref name="done"/> holds, failing after <paramref name="seconds"/> of game time.</summary>
    public void RunUntil(Func<bool> done, float seconds, string what)
    {
        float until = Now + seconds;
        while (!done())
        {
            if (Now >= until) throw new Xunit.Sdk.XunitException($"Timed out after {seconds} s waiting for {what}.");
            Step();
        }
    }

    /// <summary>One frame with the buttons down, then one with them up.</summary>
    public void Press(params ButtonControl[] buttons)
    {
        foreach (var b in buttons) b.Set(true);
        Step();
        foreach (var b in buttons) b.Set(false);
        Step();
    }

    /// <summary>One frame with the key down, then one with it up (without a params array, so allocation tests can use it).</summary>
    public void Press(Key key)
    {
        var button = Keyboard[key];
        button.Set(true);
        Step();
        button.Set(false);
        Step();
    }

    public List<string> FormRecords()
    {
        var list = new List<string>();
        foreach (var r in Log.WithPrefix(TessavinViewer.FormRecord)) list.Add(r.Message);
        return list;
    }

    public static Material StandIn(string name) => new(new Shader(name, new ShaderPass("Unlit", Vertex, Fragment, RenderState.Opaque)), name);

    private MeshRenderer Renderer(string name, Material material)
    {
        var obj = World.CreateObject(name);
        obj.AddComponent<MeshFilter>().SharedMesh = World.Rendering.GetPrimitiveMesh(PrimitiveShape.Cube);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }
}
