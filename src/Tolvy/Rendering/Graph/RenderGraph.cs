/*
 * Collects one camera's textures, renderer lists and passes, then runs them, reusing its arrays
 * and records from camera to camera. The order is Begin, recording, Execute, End: Begin opens a
 * new generation, recording fills three growing arrays, Execute lends the transient textures and
 * hands each pass to RasterGraphContext.Run, and End gives everything back and zeroes the counts.
 * A handle is an array index with its graph and generation, which CheckHandle and CheckList
 * compare before the index is trusted. New records need the recording flag, while handles work
 * during recording and executing.
 */
namespace Tolvy.Rendering;

/// <summary>
/// The passes of one camera's frame. Passes record what they bind, read and draw; the graph then
/// lends the transient textures from its pool, runs the passes in the order they were recorded and
/// takes the textures back. Handles from an earlier camera or frame are not valid here.
/// </summary>
public sealed class RenderGraph
{
    private struct TextureEntry
    {
        /// <summary>
        /// Set from the start for an imported texture; null for a transient one until Execute lends
        /// it.
        /// </summary>
        public RenderTexture? Texture;
        public TextureDescriptor Descriptor;
        public string Name;
        public bool Transient;
        public FilterMode Filter;
        public WrapMode Wrap;
        public bool Clear;
        public Color ClearColor;
    }

    private readonly RenderPipeline pipeline;
    /// <summary>
    /// Maps a data type to its Stack&lt;GraphPass&lt;TData&gt;&gt;, stored as object because the
    /// stacks differ in type.
    /// </summary>
    private readonly Dictionary<Type, object> passPools = new();
    private TextureEntry[] textures = new TextureEntry[16];
    private int textureCount;
    private RendererList[] lists = new RendererList[8];
    private int listCount;
    /// <summary>
    /// Draws that each list has room for. It only grows, and new lists are created with it.
    /// </summary>
    private int drawCapacity;
    private GraphPass[] passes = new GraphPass[16];
    private int passCount;
    private int generation;
    private bool recording;
    private bool executing;
    private CullingResults? culling;

    internal RenderGraph(RenderPipeline pipeline) => this.pipeline = pipeline;

    /// <summary>Passes recorded so far for the current camera.</summary>
    public int PassCount => passCount;

    /// <summary>
    /// At least 1 even if the device reports 0, and at most the length of a pass's colour arrays,
    /// so a slot accepted by the builder fits them.
    /// </summary>
    internal int MaxColorAttachments => Math.Clamp(pipeline.Device.MaxColorAttachments, 1, RenderTargetSetup.MaxColorAttachments);

    /// <summary>
    /// Both flags are false after End, so handles expire there and not just when the next Begin
    /// changes the generation.
    /// </summary>
    internal bool IsCurrent(int handleGeneration) => (recording || executing) && handleGeneration == generation;

    internal GraphPass GetPass(int index) => passes[index];

    // ---- recording ----

    internal void Begin(CullingResults results)
    {
        // Outdates earlier handles even where their index is in use again: texture 0 of generation
        // 7 is not texture 0 of generation 8. The counts are not reset here, so End must have run
        // for the previous camera.
        generation++;
        recording = true;
        culling = results;
    }

    /// <summary>Makes an existing texture (a camera target) usable by passes.</summary>
    public TextureHandle ImportTexture(RenderTexture texture, string? name = null)
    {
        CheckRecording("import");
        ArgumentNullException.ThrowIfNull(texture);
        texture.ThrowIfDisposed();
        // Transient and Clear stay false, so End forgets the texture without giving it to the
        // pool, and binding it does not trigger a clear.
        return AddTexture(new TextureEntry { Texture = texture, Descriptor = texture.Descriptor, Name = name ?? texture.Name });
    }

    /// <summary>
    /// A texture that lives for this camera's graph only, lent from the pool. Its content is undefined
    /// at the first pass unless <paramref name="clear"/> asks for a clear to <paramref name="clearColor"/>.
    /// </summary>
    public TextureHandle CreateTexture(in TextureDescriptor descriptor, string name, FilterMode filter = FilterMode.Bilinear, WrapMode wrap = WrapMode.Clamp, bool clear = false, Color clearColor = default)
    {
        CheckRecording(name);
        descriptor.Validate();
        var d = descriptor;
        // Values below 1, such as 0, become 1 in the local copy, so the pool and GetDescriptor see
        // the adjusted numbers.
        if (d.VolumeDepth < 1) d.VolumeDepth = 1;
        if (d.MsaaSamples < 1) d.MsaaSamples = 1;
        if (!pipeline.Device.SupportsRenderTarget(d.ColorFormat))
            throw new NotSupportedException($"Texture '{name}': the device cannot render to {d.ColorFormat}; check RenderPipeline.SupportsRenderTarget first.");
        return AddTexture(new TextureEntry { Descriptor = d, Name = name, Transient = true, Filter = filter, Wrap = wrap, Clear = clear, ClearColor = clearColor });
    }

    public TextureDescriptor GetDescriptor(TextureHandle texture)
    {
        CheckHandle(texture, "descriptor");
        return textures[texture.Index].Descriptor;
    }

    public string GetName(TextureHandle texture)
    {
        CheckHandle(texture, "name");
        return textures[texture.Index].Name;
    }

    /// <summary>Filters and sorts the camera's visible renderers now; the list is drawn by a pass that declares it.</summary>
    public RendererListHandle CreateRendererList(in RendererListDesc desc)
    {
        CheckRecording("renderer list");
        if (desc.Tags is null) throw new ArgumentException("A renderer list needs its pass tags.", nameof(desc));
        if (listCount == lists.Length) Array.Resize(ref lists, listCount * 2);
        // List objects stay in their slot from camera to camera; only a slot used for the first
        // time allocates one.
        var list = lists[listCount] ??= new RendererList(drawCapacity);
        // Uses the culling results given to Begin. The count rises only afterwards, so if Build
        // throws, the next list takes the same slot.
        list.Build(desc, culling!);
        return new RendererListHandle(this, listCount++, generation);
    }

    /// <summary>Records a raster pass; <paramref name="data"/> is a pooled record, so set every field the draw step reads.</summary>
    public RasterPassBuilder<TData> AddRasterPass<TData>(string name, out TData data) where TData : class, new()
    {
        CheckRecording(name);
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A pass needs a name.", nameof(name));
        if (!passPools.TryGetValue(typeof(TData), out var boxed))
        {
            boxed = new Stack<GraphPass<TData>>();
            passPools.Add(typeof(TData), boxed);
        }
        var pool = (Stack<GraphPass<TData>>)boxed;
        // A new pass is given the stack it belongs to, so Recycle can push it back without knowing
        // about the graph.
        var pass = pool.Count > 0 ? pool.Pop() : new GraphPass<TData>(pool);
        pass.Reset(name);
        if (passCount == passes.Length) Array.Resize(ref passes, passCount * 2);
        passes[passCount++] = pass;
        data = pass.Data;
        return new RasterPassBuilder<TData>(this, pass);
    }

    // ---- running ----

    internal void Execute(RasterGraphContext context, TransientTexturePool pool, int frame)
    {
        // From here CheckRecording throws, so a draw step cannot add passes or textures, while its
        // handles stay valid through the executing flag.
        recording = false;
        executing = true;
        for (int i = 0; i < textureCount; i++)
        {
            ref var t = ref textures[i];
            // Each transient texture is lent before the first pass and held until End, whether or
            // not a pass uses it. The ref local matters: a plain local would set Texture on a copy
            // of the struct.
            if (t.Transient) t.Texture = pool.Acquire(t.Descriptor, t.Filter, t.Wrap, t.Name, frame);
        }
        for (int i = 0; i < passCount; i++)
        {
            var pass = passes[i];
            context.Run(pass);
        }
    }

    /// <summary>Returns the transient textures and recycles the pass records.</summary>
    internal void End(TransientTexturePool pool)
    {
        for (int i = 0; i < textureCount; i++)
        {
            ref var t = ref textures[i];
            // The texture is null if Execute never reached this entry, so End can also clean up
            // after a run that stopped early.
            if (t.Transient && t.Texture is not null) pool.Return(t.Texture);
            t = default;
        }
        textureCount = 0;
        for (int i = 0; i < listCount; i++) lists[i].Clear();
        listCount = 0;
        for (int i = 0; i < passCount; i++)
        {
            passes[i].Recycle();
            // The record is back in its pool and may be handed out again, so the array must not
            // keep it as well.
            passes[i] = null!;
        }
        passCount = 0;
        recording = false;
        executing = false;
        culling = null;
    }

    /// <summary>
    /// Does no check of its own: the index must come from a handle checked before, and a transient
    /// texture is null until Execute has lent it.
    /// </summary>
    internal RenderTexture Resolve(TextureHandle texture) => textures[texture.Index].Texture!;

    internal bool TakeClear(TextureHandle texture, out Color color)
    {
        // Taken by ref so that resetting Clear reaches the stored entry. The first call returns
        // true and later ones false, so a second pass on the same target keeps what the first one
        // drew.
        ref var t = ref textures[texture.Index];
        color = t.ClearColor;
        if (!t.Clear) return false;
        t.Clear = false;
        return true;
    }

    internal RendererList GetList(int index) => lists[index];

    /// <summary>Room for <paramref name="draws"/> draws in every renderer list, those made later included.</summary>
    internal void ReserveDraws(int draws)
    {
        if (draws <= drawCapacity) return;
        // At least doubling avoids a new allocation for each small increase: from 100, a request
        // for 120 gives 200 and one for 500 gives 500.
        drawCapacity = Math.Max(draws, drawCapacity * 2);
        // Goes past listCount on purpose, since idle lists are reused later. Empty slots get the
        // capacity when their list is created.
        for (int i = 0; i < lists.Length; i++) lists[i]?.Reserve(drawCapacity);
    }

    // ---- checks ----

    internal void CheckRecording(string what)
    {
        if (!recording) throw new InvalidOperationException($"Render graph: '{what}' can only be recorded while a camera's passes are being recorded.");
    }

    internal void CheckHandle(TextureHandle texture, string pass)
    {
        // Refuses a handle from another graph, from an earlier generation, or used outside
        // recording and executing.
        if (!ReferenceEquals(texture.Graph, this) || !IsCurrent(texture.Generation))
            throw new ArgumentException($"Pass '{pass}': the texture handle is not valid for this camera's frame.");
    }

    internal void CheckList(RendererListHandle list, string pass)
    {
        if (!ReferenceEquals(list.Graph, this) || !IsCurrent(list.Generation))
            throw new ArgumentException($"Pass '{pass}': the renderer list handle is not valid for this camera's frame.");
    }

    internal void CheckSameSize(GraphPass pass, TextureHandle texture)
    {
        // The index is used directly, so callers run CheckHandle on the texture first.
        var d = textures[texture.Index].Descriptor;
        for (int i = 0; i < pass.ColorCount; i++)
        {
            // Slots can be bound in any order, so one below ColorCount may still be empty and has
            // no size to compare.
            if (!pass.Colors[i].IsValid) continue;
            var other = textures[pass.Colors[i].Index].Descriptor;
            if (other.Width != d.Width || other.Height != d.Height) throw SizeMismatch(pass, texture, other);
        }
        if (pass.HasDepth)
        {
            var other = textures[pass.Depth.Index].Descriptor;
            // Depth must match as well: a 960x540 depth texture on a pass with a 1920x1080 colour
            // target throws, whichever was bound first.
            if (other.Width != d.Width || other.Height != d.Height) throw SizeMismatch(pass, texture, other);
        }
    }

    private ArgumentException SizeMismatch(GraphPass pass, TextureHandle texture, in TextureDescriptor other)
    {
        var d = textures[texture.Index].Descriptor;
        return new ArgumentException($"Pass '{pass.Name}': attachment '{textures[texture.Index].Name}' is {d.Width}x{d.Height} but the pass already binds {other.Width}x{other.Height}.");
    }

    private TextureHandle AddTexture(in TextureEntry entry)
    {
        if (textureCount == textures.Length) Array.Resize(ref textures, textureCount * 2);
        textures[textureCount] = entry;
        // The handle gets the count before the increment, so the first texture has index 0.
        return new TextureHandle(this, textureCount++, generation);
    }
}
