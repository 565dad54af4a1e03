/*
 * Builds a world on a graphics device that records its work, so tests can check rendering by
 * reading back passes and draws. A test adds cameras and quads, calls Step to run frames, then
 * queries what the device and the log hold. The query methods only read and filter those records;
 * they neither step the world nor clear anything.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Platform;
using Tolvy.Rendering;

namespace Feijian.TestSupport;

/// <summary>A headless world on the recording device with helpers to place cameras and renderers.</summary>
public class RenderScene
{
    /// <summary>
    /// Every pass that MakeShader builds shares this source and Fragment, so passes differ only in
    /// tag and render state.
    /// </summary>
    public const string Vertex = "#version 330 core\nvoid main() { gl_Position = vec4(0.0); }";
    public const string Fragment = "#version 330 core\nout vec4 c;\nvoid main() { c = vec4(1.0); }";

    public RenderScene(int width = 320, int height = 180, RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        Log = new MemoryLogSink();
        Device = new RecordingGraphicsDevice(width, height);
        Clock = new SteppedClock();
        // The fixed seed keeps random choices the same from run to run, and the new GUID gives
        // each scene a data path of its own, so tests running side by side do not share saved
        // files.
        var options = new WorldOptions
        {
            RandomSeed = 7,
            Platform = platform,
            GraphicsDevice = Device,
            Clock = Clock,
            RethrowExceptions = true,
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "feijian-tests", Guid.NewGuid().ToString("N")),
        };
        // Added before the world is constructed, so the sink is already in place for whatever the
        // constructor logs.
        options.LogSinks.Add(Log);
        World = new World(options);
    }

    public World World { get; }

    public RecordingGraphicsDevice Device { get; }

    public MemoryLogSink Log { get; }

    /// <summary>The realtime clock, which a test moves on between frames.</summary>
    public SteppedClock Clock { get; }

    public RenderPipeline Pipeline => World.Rendering;

    /// <summary>
    /// Passes keep the order of the arguments, and a null queue is handed on to Shader as it is.
    /// </summary>
    public static Shader MakeShader(string name, int? queue, params (string Tag, RenderState State)[] passes)
    {
        var list = new ShaderPass[passes.Length];
        for (int i = 0; i < passes.Length; i++) list[i] = new ShaderPass(passes[i].Tag, Vertex, Fragment, passes[i].State);
        return new Shader(name, queue, list);
    }

    /// <summary>
    /// Each call makes a new shader and material, so changing one quad's material leaves those from
    /// other calls alone.
    /// </summary>
    public static Material Opaque(string tag = ShaderTags.ForwardName) => new(MakeShader("Opaque " + tag, null, (tag, RenderState.Opaque)));

    public static Material Transparent(string tag = ShaderTags.ForwardName) => new(MakeShader("Transparent " + tag, null, (tag, RenderState.AlphaBlended)));

    /// <summary>A camera at <paramref name="position"/> (the origin when none) looking along +z, into <paramref name="target"/> or the window.</summary>
    public Camera AddCamera(string name, Vector3? position = null, float depth = 0f, RenderTexture? target = null)
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = position ?? Vector3.Zero;
        var camera = obj.AddComponent<Camera>();
        camera.Depth = depth;
        camera.NearClip = 0.1f;
        camera.FarClip = 500f;
        camera.TargetTexture = target;
        return camera;
    }

    /// <summary>A unit quad facing -z at <paramref name="position"/>.</summary>
    public MeshRenderer AddQuad(string name, Vector3 position, Material material, int layer = 0)
    {
        var obj = World.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = Pipeline.GetPrimitiveMesh(PrimitiveShape.Quad);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// Each frame advances the world by 1/60 s, so Step(3) covers 0.05 s; zero or less steps
    /// nothing. Clock is not moved here: a test that needs realtime to pass must do that itself.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1f / 60f);
    }

    /// <summary>
    /// Cameras are matched by reference, and null accepts draws from any camera. The result is a
    /// new list in recorded order, empty when nothing matches.
    /// </summary>
    public List<RecordedDraw> DrawsIn(string passName, Camera? camera = null)
    {
        var result = new List<RecordedDraw>();
        foreach (var d in Device.Draws)
            if (d.PassName == passName && (camera is null || ReferenceEquals(d.Camera, camera))) result.Add(d);
        return result;
    }

    public List<string> PassNames(Camera? camera = null)
    {
        var result = new List<string>();
        foreach (var p in Device.Passes)
            if (camera is null || ReferenceEquals(p.Camera, camera)) result.Add(p.Name);
        return result;
    }

    /// <summary>
    /// Returns the first match in recorded order. With none it throws, listing the passes under the
    /// same camera filter, so a pass recorded only for another camera is absent from the message.
    /// </summary>
    public RecordedPass PassNamed(string name, Camera? camera = null)
    {
        foreach (var p in Device.Passes)
            if (p.Name == name && (camera is null || ReferenceEquals(p.Camera, camera))) return p;
        throw new InvalidOperationException($"No pass '{name}' was recorded; passes: {string.Join(", ", PassNames(camera))}.");
    }

    /// <summary>The info records that begin with <paramref name="prefix"/>, in order.</summary>
    public List<string> InfoRecords(string prefix)
    {
        var result = new List<string>();
        // Ordinal comparison makes the prefix case-sensitive and independent of the machine's
        // culture.
        foreach (var r in Log.Records)
            if (r.Level == LogLevel.Info && r.Message.StartsWith(prefix, StringComparison.Ordinal)) result.Add(r.Message);
        return result;
    }
}
