namespace Tolvy.Rendering;

/// <summary>
/// The forward pipeline of a world (<c>world.Rendering</c>). Every frame it renders each enabled base
/// camera by depth order through a render graph: clear, opaque objects front to back, the sky,
/// transparent objects back to front, and the passes its renderer features queue, by pass event;
/// then the camera's overlay stack. Window cameras render at <see cref="RenderScale"/> × the window
/// size into a shared image that is blitted to the window at the end of the frame.
/// </summary>
public sealed partial class RenderPipeline : WorldSystem
{
    private static readonly ShaderTagId[] ForwardTags = { ShaderTags.Forward, ShaderTags.ForwardOnly, ShaderTags.Unlit };

    private readonly World world;
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<RendererFeature> features = new();
    private readonly List<Camera> baseCameras = new();
    private readonly RenderPassQueue queue = new();
    private readonly CullingResults culling = new();
    private readonly RenderGraph graph;
    private readonly RasterGraphContext context;
    private readonly TransientTexturePool pool = new();
    private readonly CameraFrame frame;
    private readonly HashSet<string> reportedFailures = new(StringComparer.Ordinal);
    // Room in each renderer list: a renderer draws once per material pass of the list's tags, and no
    // material of this game has more than two such passes.
    private const int DrawsPerRenderer = 2;
    private int rendererCount;
    private float renderScale = 1f;
    private int frameIndex;
    private bool frameBegun;
    private bool renderingCamera;
    private int enableCounter;
    private Material? skyMaterial;
    private bool skyMaterialSet;

    internal RenderPipeline(World world)
    {
        this.world = world;
        Device = world.Options.GraphicsDevice ?? new NullGraphicsDevice();
        graph = new RenderGraph(this);
        context = new RasterGraphContext(this);
        frame = new CameraFrame(this);
        Diagnostics = new RenderDiagnostics(Device);
        Shaders = new BuiltinShaders();
    }

    /// <summary>After every other system's rendering hook.</summary>
    public override int Order => 1000;

    public World World => world;

    public IGraphicsDevice Device { get; }

    public RenderDiagnostics Diagnostics { get; }

    /// <summary>The engine's own shaders: lit, unlit, transparent, additive, sky, blit.</summary>
    public BuiltinShaders Shaders { get; }

    public SceneLighting Lighting { get; } = new();

    /// <summary>Scale of window cameras' images against the window, 0.1..2 (values outside are clamped).</summary>
    public float RenderScale
    {
        get => renderScale;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentException("Render scale must be a number.", nameof(value));
            renderScale = Math.Clamp(value, 0.1f, 2f);
        }
    }

    /// <summary>Layers the opaque stage draws (with each camera's culling mask).</summary>
    public int OpaqueLayerMask { get; set; } = ~0;

    /// <summary>Layers the transparent stage draws (with each camera's culling mask).</summary>
    public int TransparentLayerMask { get; set; } = ~0;

    /// <summary>Drawn behind opaque objects for cameras that clear to the sky; the built-in procedural sky unless set (null draws none).</summary>
    public Material? SkyMaterial
    {
        get => skyMaterialSet ? skyMaterial : (skyMaterial ??= new Material(Shaders.Sky, "Procedural sky"));
        set
        {
            skyMaterial = value;
            skyMaterialSet = true;
        }
    }

    public IReadOnlyList<RendererFeature> Features => features;

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Enabled renderers, in the order they were enabled.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>Render textures the transient pool has made so far (a steady frame makes none).</summary>
    public int TransientTexturesCreated => pool.CreatedCount;

    /// <summary>Frames rendered so far.</summary>
    public int FrameIndex => frameIndex;

    /// <summary>The first enabled camera whose object is named "Main Camera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].Name == "Main Camera" && cameras[i].IsActiveAndEnabled) return cameras[i];
            return null;
        }
    }

    public bool SupportsRenderTarget(TextureFormat format) => Device.SupportsRenderTarget(format);

    internal bool RethrowExceptions => world.Options.RethrowExceptions;

    /// <summary>The vertex buffers every trail and line of this world is built through.</summary>
    internal StripVertices StripVertices { get; } = new();

    // ---- features ----

    /// <summary>Adds a feature and creates it.</summary>
    public void AddFeature(RendererFeature feature)
    {
        ArgumentNullException.ThrowIfNull(feature);
        if (features.Contains(feature)) throw new InvalidOperationException($"Feature '{feature.Name}' is already in the pipeline.");
        feature.Create();
        features.Add(feature);
    }

    /// <summary>Removes and disposes a feature.</summary>
    public bool RemoveFeature(RendererFeature feature)
    {
        if (!features.Remove(feature)) return false;
        feature.Dispose();
        return true;
    }

    /// <summary>Creates every feature again (as after a change of the pipeline's settings).</summary>
    public void RecreateFeatures()
    {
        for (int i = 0; i < features.Count; i++) features[i].Create();
    }

    // ---- registries ----

    internal void AddCamera(Camera camera)
    {
        if (!cameras.Contains(camera)) cameras.Add(camera);
    }

    internal void RemoveCamera(Camera camera) => cameras.Remove(camera);

    internal void AddRenderer(Renderer renderer)
    {
        if (renderers.Contains(renderer)) return;
        renderer.EnableOrder = ++enableCounter;
        renderers.Add(renderer);
    }

    internal void RemoveRenderer(Renderer renderer) => renderers.Remove(renderer);

    /// <summary>
    /// Counts the world's renderers as they are made and destroyed, shown or hidden, and sizes the
    /// registries for all of them: a pool is made at start-up, so showing one of its renderers for
    /// the first time in play grows nothing.
    /// </summary>
    internal void CountRenderer(int change)
    {
        rendererCount += change;
        if (renderers.Capacity < rendererCount) renderers.Capacity = Math.Max(rendererCount, renderers.Capacity * 2);
        culling.Reserve(rendererCount);
        graph.ReserveDraws(rendererCount * DrawsPerRenderer);
    }

    // ---- frame ----

    public override void BeginFrame()
    {
        frameBegun = true;
        Diagnostics.BeginFrame();
        Device.BeginFrame();
    }

    public override void Render()
    {
        if (!frameBegun) BeginFrame();
        Diagnostics.BeginRender();
        try
        {
            frameIndex++;
            WarmNewRenderers();
            PrepareRenderers();
            CollectBaseCameras();
            windowTargetsUsed = false;
            for (int i = 0; i < baseCameras.Count; i++)
            {
                var camera = baseCameras[i];
                try
                {
                    RenderBaseCamera(camera);
                }
                catch (Exception ex) when (!RethrowExceptions)
                {
                    // A broken camera (say, a disposed target texture) must not stop the others.
                    ReportFailure(camera.Name, ex);
                }
            }
            baseCameras.Clear();
            PresentWindow();
            pool.Trim(frameIndex, 120);
        }
        finally
        {
            Diagnostics.EndRender();
        }
    }

    public override void EndFrame()
    {
        if (!frameBegun) return;
        WriteScreenshots();
        Device.EndFrame();
        Diagnostics.EndFrame();
        frameBegun = false;
    }

    public override void Shutdown()
    {
        for (int i = 0; i < features.Count; i++) features[i].Dispose();
        features.Clear();
        ReleaseWindowTargets();
        pool.Clear();
    }

    private void PrepareRenderers()
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            try
            {
                r.PrepareFrame();
            }
            catch (Exception ex) when (!RethrowExceptions)
            {
                ReportFailure(r.Name, ex);
            }
        }
    }

    private void CollectBaseCameras()
    {
        baseCameras.Clear();
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsActiveAndEnabled && c.RenderRole == CameraRenderRole.Base) baseCameras.Add(c);
        }
        // Stable insertion sort by depth: equal depths keep their enable order.
        for (int i = 1; i < baseCameras.Count; i++)
        {
            var c = baseCameras[i];
            int j = i - 1;
            while (j >= 0 && baseCameras[j].Depth > c.Depth)
            {
                baseCameras[j + 1] = baseCameras[j];
                j--;
            }
            baseCameras[j + 1] = c;
        }
    }

    /// <summary>Logs a failing pass, feature or renderer once per name, so a broken pass does not flood the log.</summary>
    internal void ReportFailure(string what, Exception ex)
    {
        if (reportedFailures.Add(what + "\n" + ex.GetType().Name))
            world.Log.Error($"Rendering: '{what}' failed: {ex.Message}", null);
    }
}
