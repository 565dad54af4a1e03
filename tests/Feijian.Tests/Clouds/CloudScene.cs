/*
 * Builds a world that renders without a window, so tests can step frames and then inspect what was
 * drawn. The constructor wires a memory log, a recording device and a stepped clock into the
 * world, and adds a cloud volume unless told not to. Tests then add features, cameras and quads,
 * call Step, and read the result back through PassNames, PassNamed, DrawsIn and InfoRecords. Setup
 * has to come before Step, because those readers only filter what the device and log have already
 * recorded.
 */
using System.Numerics;
using Tessavin;
using Tolvy;
using Tolvy.Platform;
using Tolvy.Rendering;

namespace Feijian.Tests.Clouds;

/// <summary>A headless world on the recording device with the three render features and a cloud volume.</summary>
internal sealed class CloudScene
{
    public const string March = MobileCloudRendererFeature.CloudPass.MarchPassName;
    public const string Composite = MobileCloudRendererFeature.CloudPass.CompositePassName;
    /// <summary>
    /// Volumes made by AddVolume go on this layer, while quads default to layer 0.
    /// </summary>
    public const int CloudLayer = 8;

    /// <summary>
    /// The shader text is minimal because tests look at recorded passes, draws and render states,
    /// not at pixels.
    /// </summary>
    private const string Vertex = "#version 330 core\nvoid main() { gl_Position = vec4(0.0); }";
    private const string Fragment = "#version 330 core\nout vec4 c;\nvoid main() { c = vec4(1.0); }";

    /// <summary>
    /// No render feature is installed here, so a test adds the ones it needs. The seed is fixed for
    /// repeatable runs, exceptions are rethrown so that a failure inside the world reaches the
    /// test, and a fresh GUID folder keeps worlds from sharing persistent data.
    /// </summary>
    public CloudScene(int width = 320, int height = 180, RuntimePlatform platform = RuntimePlatform.Desktop, bool withVolume = true)
    {
        Log = new MemoryLogSink();
        Device = new RecordingGraphicsDevice(width, height);
        Clock = new SteppedClock();
        var options = new WorldOptions
        {
            RandomSeed = 7,
            Platform = platform,
            GraphicsDevice = Device,
            Clock = Clock,
            RethrowExceptions = true,
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "feijian-tests", Guid.NewGuid().ToString("N")),
        };
        options.LogSinks.Add(Log);
        World = new World(options);
        if (withVolume) Volume = AddVolume("Clouds", CloudMaterial());
    }

    public World World { get; }

    public RecordingGraphicsDevice Device { get; }

    public SteppedClock Clock { get; }

    public MemoryLogSink Log { get; }

    public RenderPipeline Pipeline => World.Rendering;

    /// <summary>
    /// Stays null when the scene was built with withVolume false, despite the non-nullable type.
    /// Volumes added later through AddVolume are not stored here.
    /// </summary>
    public MobileCloudVolume Volume { get; private set; } = null!;

    /// <summary>A stand-in cloud material: two full-screen passes, nothing to compile on this device.</summary>
    public static Material CloudMaterial() => new(new Shader("Test clouds",
        new ShaderPass("CloudMarch", Vertex, Fragment, RenderState.FullScreen),
        new ShaderPass("CloudComposite", Vertex, Fragment, new RenderState(BlendMode.Premultiplied, CompareFunction.Always, false, CullMode.Off))));

    /// <summary>
    /// The tag becomes the name of the single pass, which is what the effect and HUD tests vary to
    /// check pass selection. A null queue is handed on as it is; tests pass 2500 to put a material
    /// in the opaque range.
    /// </summary>
    public static Material MaterialWith(string tag, RenderState state, int? queue = null) =>
        new(new Shader("Test " + tag, queue, new ShaderPass(tag, Vertex, Fragment, state)));

    /// <summary>
    /// The material is assigned only after the component has been added, so it is not yet set while
    /// AddComponent runs.
    /// </summary>
    public MobileCloudVolume AddVolume(string name, Material? material)
    {
        var obj = World.CreateObject(name);
        obj.Layer = CloudLayer;
        obj.Transform.Position = new Vector3(0f, -50f, 0f);
        obj.Transform.LocalScale = new Vector3(4000f, 300f, 4000f);
        var volume = obj.AddComponent<MobileCloudVolume>();
        volume.volumeMaterial = material;
        return volume;
    }

    public Camera AddCamera(string name, Vector3? position = null, RenderTexture? target = null)
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = position ?? Vector3.Zero;
        var camera = obj.AddComponent<Camera>();
        camera.NearClip = 0.1f;
        camera.FarClip = 500f;
        camera.TargetTexture = target;
        return camera;
    }

    /// <summary>
    /// With a camera at the origin, the z of the position serves as the distance that decides
    /// back-to-front order.
    /// </summary>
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

    public MobileCloudRendererFeature AddCloudFeature()
    {
        var feature = new MobileCloudRendererFeature();
        Pipeline.AddFeature(feature);
        return feature;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1f / 60f);
    }

    /// <summary>
    /// Names keep the order in which the device recorded them. A null camera means no filter;
    /// otherwise cameras are matched by reference, so two cameras with the same name stay apart.
    /// </summary>
    public List<string> PassNames(Camera? camera = null)
    {
        var result = new List<string>();
        foreach (var p in Device.Passes)
            if (camera is null || ReferenceEquals(p.Camera, camera)) result.Add(p.Name);
        return result;
    }

    /// <summary>
    /// Returns the first match and throws if there is none, listing the recorded names so that a
    /// failed test shows what ran instead.
    /// </summary>
    public RecordedPass PassNamed(string name, Camera? camera = null)
    {
        foreach (var p in Device.Passes)
            if (p.Name == name && (camera is null || ReferenceEquals(p.Camera, camera))) return p;
        throw new InvalidOperationException($"No pass '{name}' was recorded; passes: {string.Join(", ", PassNames(camera))}.");
    }

    /// <summary>
    /// Draws keep their recorded order, which the back-to-front assertions depend on.
    /// </summary>
    public List<RecordedDraw> DrawsIn(string passName, Camera? camera = null)
    {
        var result = new List<RecordedDraw>();
        foreach (var d in Device.Draws)
            if (d.PassName == passName && (camera is null || ReferenceEquals(d.Camera, camera))) result.Add(d);
        return result;
    }

    /// <summary>
    /// Matches Info records only, with an ordinal, case-sensitive prefix, and returns the whole
    /// messages in log order.
    /// </summary>
    public List<string> InfoRecords(string prefix)
    {
        var result = new List<string>();
        foreach (var r in Log.Records)
            if (r.Level == LogLevel.Info && r.Message.StartsWith(prefix, StringComparison.Ordinal)) result.Add(r.Message);
        return result;
    }
}
