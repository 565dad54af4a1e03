/*
 * Runs real frames without a window and lets rendering tests ask what was drawn. RenderScene owns
 * a world on a recording device, places cameras and quads in it, steps it and filters the recorded
 * draws and passes. TestFeature queues given passes for the cameras it accepts, and ListPass is
 * such a pass, drawing one filtered renderer list. A test sets up objects and features first,
 * calls Step, and only then queries, because the recordings are made during the step.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Platform;
using Tolvy.Rendering;

namespace Tolvy.Tests.Rendering;

/// <summary>A headless world on the recording device with helpers to place cameras and renderers.</summary>
internal sealed class RenderScene
{
    /// <summary>
    /// Puts every vertex on one point, which is enough because tests look at recorded calls and not
    /// at pixels.
    /// </summary>
    public const string Vertex = "#version 330 core\nvoid main() { gl_Position = vec4(0.0); }";
    public const string Fragment = "#version 330 core\nout vec4 c;\nvoid main() { c = vec4(1.0); }";

    public RenderScene(int width = 320, int height = 180, RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        Log = new MemoryLogSink();
        Device = new RecordingGraphicsDevice(width, height);
        // The fixed seed keeps runs repeatable, rethrowing makes an exception inside a frame fail
        // the test, and the new GUID gives each scene its own data folder so that scenes cannot
        // read each other's files.
        var options = new WorldOptions { RandomSeed = 7, Platform = platform, GraphicsDevice = Device, RethrowExceptions = true, PersistentDataPath = Path.Combine(Path.GetTempPath(), "tolvy-tests", Guid.NewGuid().ToString("N")) };
        options.LogSinks.Add(Log);
        World = new World(options);
    }

    public World World { get; }

    public RecordingGraphicsDevice Device { get; }

    public MemoryLogSink Log { get; }

    public RenderPipeline Pipeline => World.Rendering;

    /// <summary>
    /// Makes one pass per tuple, in the given order. All share the same sources, so passes differ
    /// only in tag and render state.
    /// </summary>
    public static Shader MakeShader(string name, int? queue, params (string Tag, RenderState State)[] passes)
    {
        var list = new ShaderPass[passes.Length];
        for (int i = 0; i < passes.Length; i++) list[i] = new ShaderPass(passes[i].Tag, Vertex, Fragment, passes[i].State);
        return new Shader(name, queue, list);
    }

    /// <summary>
    /// Each call makes a new shader and material, so changing one quad's queue leaves others alone.
    /// With no queue given, the opaque state places it within 0 to 2500.
    /// </summary>
    public static Material Opaque(string tag = ShaderTags.ForwardName) => new(MakeShader("Opaque " + tag, null, (tag, RenderState.Opaque)));

    /// <summary>
    /// With no queue given, the alpha-blended state places this within 2501 to 5000.
    /// </summary>
    public static Material Transparent(string tag = ShaderTags.ForwardName) => new(MakeShader("Transparent " + tag, null, (tag, RenderState.AlphaBlended)));

    /// <summary>A camera at <paramref name="position"/> looking along +z.</summary>
    public Camera AddCamera(string name, Vector3 position, float depth = 0f)
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = position;
        var camera = obj.AddComponent<Camera>();
        camera.Depth = depth;
        // With these clip planes a quad at z = 1 is in range and one at z = 900 is not.
        camera.NearClip = 0.1f;
        camera.FarClip = 500f;
        return camera;
    }

    /// <summary>A unit quad facing -z at <paramref name="position"/>.</summary>
    public MeshRenderer AddQuad(string name, Vector3 position, Material material, int layer = 0)
    {
        var obj = World.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        // Quads share the pipeline's one quad mesh, so a test that edits geometry should assign a
        // mesh of its own.
        obj.AddComponent<MeshFilter>().SharedMesh = Pipeline.GetPrimitiveMesh(PrimitiveShape.Quad);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// Advances by a sixtieth of a second per frame; zero frames do nothing.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1f / 60f);
    }

    /// <summary>
    /// Keeps the recorded order, which the sorting tests compare directly. A null camera matches
    /// every draw, and an unknown pass name gives an empty list.
    /// </summary>
    public List<RecordedDraw> DrawsIn(string passName, Camera? camera = null)
    {
        var result = new List<RecordedDraw>();
        foreach (var d in Device.Draws)
            if (d.PassName == passName && (camera is null || ReferenceEquals(d.Camera, camera))) result.Add(d);
        return result;
    }

    /// <summary>
    /// With a camera given, passes recorded without one, such as the final blit, are left out.
    /// </summary>
    public List<string> PassNames(Camera? camera = null)
    {
        var result = new List<string>();
        foreach (var p in Device.Passes)
            if (camera is null || ReferenceEquals(p.Camera, camera)) result.Add(p.Name);
        return result;
    }
}

/// <summary>A feature built from delegates, for tests that only care about which cameras get which passes.</summary>
internal sealed class TestFeature : RendererFeature
{
    private readonly Func<CameraFrame, bool> accepts;

    public TestFeature(Func<CameraFrame, bool> accepts, params RenderPass[] passes)
    {
        this.accepts = accepts;
        Passes = passes;
    }

    public RenderPass[] Passes { get; }

    public int CreateCount { get; private set; }

    public List<Camera> AskedBy { get; } = new();

    public override void Create() => CreateCount++;

    public override void AddPasses(RenderPassQueue queue, CameraFrame frame)
    {
        // Noted before the filter runs, so cameras that are then refused are listed too, each once
        // and in the order first asked.
        if (!AskedBy.Contains(frame.Camera)) AskedBy.Add(frame.Camera);
        if (!accepts(frame)) return;
        // The same pass objects are queued again for each accepted camera and frame, so a pass
        // must not keep state from one recording to the next.
        foreach (var p in Passes) queue.Enqueue(p);
    }
}

/// <summary>A queued pass that records one raster pass drawing a renderer list, named after itself.</summary>
internal sealed class ListPass : RenderPass
{
    private readonly ShaderTagId[] tags;
    private readonly RenderQueueRange range;
    private readonly int layerMask;
    private readonly RenderStateOverride? stateOverride;
    private readonly AccessFlags depthAccess;

    /// <summary>
    /// Left-out arguments give the widest list: the Forward tag, the whole queue range, all layers,
    /// no state override and writable depth.
    /// </summary>
    public ListPass(string name, int passEvent, string[]? tags = null, RenderQueueRange? range = null, int layerMask = ~0, RenderStateOverride? stateOverride = null, AccessFlags depthAccess = AccessFlags.ReadWrite)
        : base(name)
    {
        PassEvent = passEvent;
        this.tags = Array.ConvertAll(tags ?? new[] { ShaderTags.ForwardName }, t => new ShaderTagId(t));
        this.range = range ?? RenderQueueRange.All;
        this.layerMask = layerMask;
        this.stateOverride = stateOverride;
        this.depthAccess = depthAccess;
    }

    /// <summary>
    /// Carries the list handle from recording to execution.
    /// </summary>
    public sealed class Data
    {
        public RendererListHandle List;
    }

    public override void RecordRenderGraph(RenderGraph graph, CameraFrame frame)
    {
        // A layer must be in both masks: a pass mask of 1 << 30 under a camera mask of 1 << 5
        // gives 0 and draws nothing. The order is back to front even for opaque queues.
        var desc = new RendererListDesc(tags, range, layerMask & frame.CullingMask, DrawOrder.BackToFront) { StateOverride = stateOverride };
        var list = graph.CreateRendererList(desc);
        var builder = graph.AddRasterPass<Data>(Name, out var data);
        data.List = list;
        builder.UseRendererList(list);
        // Reading as well as writing keeps what earlier stages drew, so this pass draws on top of
        // it.
        builder.SetColorAttachment(frame.ActiveColor, 0, AccessFlags.ReadWrite);
        // With Read, draws are recorded without depth writes even if their material asks for them.
        builder.SetDepthAttachment(frame.ActiveDepth, depthAccess);
        // The static lambda cannot capture locals, so the handle has to come through the pass
        // data.
        builder.SetRenderFunc(static (d, ctx) => ctx.DrawRendererList(d.List));
    }
}
