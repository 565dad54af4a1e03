/*
 * Logs what the pipeline asks for and models just enough of the result to answer read-backs.
 * BeginFrame empties the lists; SetViewConstants and SetRenderTarget set the camera and targets
 * that later clears and draws are stamped with, and BeginPass to EndPass gives them a pass name.
 * Beside the lists, two dictionaries and one colour remember a single fill per texture and for the
 * back buffer, changed by clears, blits and copies but not by draws. These fills, the camera, the
 * targets and the counters outlive the frame.
 */
namespace Tolvy.Rendering;

/// <summary>
/// A headless device that keeps every pass, target, clear, blit and draw of the current frame (cleared
/// at each frame start) so tests can check what the pipeline asked for. Read-backs return the colour
/// a texture was last cleared (or blitted, or copied) to, which makes capture paths testable without a GPU.
/// Its lists keep their storage, so a steady frame allocates nothing here either.
/// </summary>
public sealed class RecordingGraphicsDevice : IGraphicsDevice
{
    private static readonly object Handle = new();

    private readonly List<RecordedPass> passes = new();
    private readonly List<RecordedDraw> draws = new();
    private readonly List<RecordedClear> clears = new();
    private readonly List<RecordedBlit> blits = new();
    /// <summary>
    /// Keyed by reference, so an entry belongs to one texture object. One colour stands for the
    /// whole texture, and entries stay until Release.
    /// </summary>
    private readonly Dictionary<RenderTexture, Color> fills = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, float> depthFills = new(ReferenceEqualityComparer.Instance);
    private RenderTargetSetup target;
    private Camera? camera;
    /// <summary>
    /// Index in passes of the pass now open, or -1 for none. The records are immutable values, so
    /// updating one means replacing it in the list at this index.
    /// </summary>
    private int openPass = -1;
    private Color backBufferFill = Color.Black;

    public RecordingGraphicsDevice(int backBufferWidth = 1280, int backBufferHeight = 720)
    {
        BackBufferWidth = backBufferWidth;
        BackBufferHeight = backBufferHeight;
    }

    public string Name => "Recording device";

    public int BackBufferWidth { get; set; }

    public int BackBufferHeight { get; set; }

    public int MaxColorAttachments { get; set; } = RenderTargetSetup.MaxColorAttachments;

    /// <summary>Formats this device pretends it cannot render to (to test fallbacks).</summary>
    public HashSet<TextureFormat> UnsupportedRenderTargets { get; } = new();

    /// <summary>Passes whose compilation fails with this log (to test the failure path).</summary>
    public Dictionary<ShaderPass, string> FailingPasses { get; } = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<RecordedPass> Passes => passes;

    public IReadOnlyList<RecordedDraw> Draws => draws;

    public IReadOnlyList<RecordedClear> Clears => clears;

    public IReadOnlyList<RecordedBlit> Blits => blits;

    public ViewConstants LastViewConstants { get; private set; }

    public int FramesBegun { get; private set; }

    public int FramesEnded { get; private set; }

    public int MeshUploads { get; private set; }

    public int TextureUploads { get; private set; }

    public int RenderTextureCreations { get; private set; }

    public int ShaderCompilations { get; private set; }

    public int Releases { get; private set; }

    public bool SupportsRenderTarget(TextureFormat format) => format != TextureFormat.RGB8 && !UnsupportedRenderTargets.Contains(format);

    public void BeginFrame()
    {
        FramesBegun++;
        passes.Clear();
        draws.Clear();
        clears.Clear();
        blits.Clear();
        // An index left from an unclosed pass would point into the list just emptied.
        openPass = -1;
    }

    public void EndFrame() => FramesEnded++;

    public void UploadMesh(Mesh mesh)
    {
        MeshUploads++;
        mesh.DeviceData = Handle;
    }

    public void UploadTexture(Texture texture)
    {
        TextureUploads++;
        texture.DeviceData = Handle;
    }

    public void CreateRenderTexture(RenderTexture texture)
    {
        RenderTextureCreations++;
        texture.DeviceData = Handle;
    }

    public void CompileShaderPass(ShaderPass pass)
    {
        // Throws before the counter and DeviceData change, so ShaderCompilations counts successes
        // only and a failing pass is not marked as compiled.
        if (FailingPasses.TryGetValue(pass, out var log)) throw new ShaderCompileException(pass.Name, log);
        ShaderCompilations++;
        pass.DeviceData = Handle;
    }

    public void Release(GraphicsResource resource)
    {
        Releases++;
        resource.DeviceData = null;
        if (resource is RenderTexture rt)
        {
            // Forgets the fills, so a released texture reads back as the defaults and these
            // dictionaries no longer keep it alive.
            fills.Remove(rt);
            depthFills.Remove(rt);
        }
    }

    public void BeginPass(string name)
    {
        // Takes the camera from the latest SetViewConstants, so constants set after this call show
        // in the draws but not in the pass. DrawCount stays 0 until EndPass.
        passes.Add(new RecordedPass(name, camera, 0, null, null, null, null, null, false, false, draws.Count, 0));
        openPass = passes.Count - 1;
    }

    public void EndPass()
    {
        if (openPass < 0) return;
        var p = passes[openPass];
        // Draws are only appended during a frame, so the difference is the pass's own count:
        // opened at 5 draws and closed at 8, it gets FirstDraw 5 and DrawCount 3.
        passes[openPass] = p with { DrawCount = draws.Count - p.FirstDraw };
        openPass = -1;
    }

    public void SetRenderTarget(in RenderTargetSetup setup)
    {
        // Kept even when no pass is open, because later clears and draws read it. Within a pass
        // each call overwrites the record, which ends with the last targets bound.
        target = setup;
        if (openPass < 0) return;
        passes[openPass] = passes[openPass] with
        {
            ColorCount = setup.ColorCount,
            Color0 = setup.ColorCount > 0 ? setup.GetColor(0) : null,
            Color1 = setup.ColorCount > 1 ? setup.GetColor(1) : null,
            Color2 = setup.ColorCount > 2 ? setup.GetColor(2) : null,
            Color3 = setup.ColorCount > 3 ? setup.GetColor(3) : null,
            Depth = setup.Depth,
            DepthReadOnly = setup.DepthReadOnly,
            IsBackBuffer = setup.IsBackBuffer,
        };
    }

    public void SetViewport(RectInt viewport) { }

    public void Clear(ClearTargets what, Color color, float depth = 1f)
    {
        clears.Add(new RecordedClear(CurrentPassName, camera, what, color, depth, FirstColor, target.Depth, target.IsBackBuffer));
        if ((what & ClearTargets.Color) != 0)
        {
            if (target.IsBackBuffer) backBufferFill = color;
            // A setup built from a span may hold null slots, which are skipped.
            for (int i = 0; i < target.ColorCount; i++)
                if (target.GetColor(i) is { } rt) fills[rt] = color;
        }
        // The depth target may be a colour texture with a depth buffer, so one texture can have an
        // entry in both dictionaries.
        if ((what & ClearTargets.Depth) != 0 && target.Depth is { } d) depthFills[d] = depth;
    }

    public void SetViewConstants(in ViewConstants constants)
    {
        LastViewConstants = constants;
        camera = constants.Camera;
    }

    public void Draw(in DrawCommand command)
    {
        // Logs the vertex count of the whole mesh, whichever sub-mesh is drawn, and one instance.
        draws.Add(new RecordedDraw(CurrentPassName, camera, command.Renderer, command.Mesh, command.SubMesh, command.Material, command.Pass,
            command.State, command.ObjectToWorld, command.Properties, FirstColor, target.Depth, target.DepthReadOnly, false, command.Mesh.VertexCount, 1));
    }

    public void DrawProcedural(in ProceduralDrawCommand command)
    {
        draws.Add(new RecordedDraw(CurrentPassName, camera, null, null, 0, command.Material, command.Pass,
            command.State, command.ObjectToWorld, command.Properties, FirstColor, target.Depth, target.DepthReadOnly, true, command.VertexCount, command.InstanceCount));
    }

    public void Blit(RenderTexture source, in RenderTargetSetup destination, RectInt destinationRect)
    {
        var dst = destination.ColorCount > 0 ? destination.GetColor(0) : null;
        blits.Add(new RecordedBlit(CurrentPassName, source, dst, destinationRect));
        // A source with no remembered fill counts as black, so the destination gets a value either
        // way.
        var fill = fills.TryGetValue(source, out var c) ? c : Color.Black;
        if (dst is null) backBufferFill = fill;
        else fills[dst] = fill;
    }

    public void CopyTexture(RenderTexture source, RenderTexture destination)
    {
        // Checked before the fills change, so a rejected copy leaves both textures as they were.
        if (source.Width != destination.Width || source.Height != destination.Height || source.Format != destination.Format)
            throw new ArgumentException($"CopyTexture needs textures of one size and format: '{source.Name}' and '{destination.Name}' differ.");
        if (fills.TryGetValue(source, out var c)) fills[destination] = c;
        if (depthFills.TryGetValue(source, out var d)) depthFills[destination] = d;
    }

    public void ReadPixels(RenderTexture source, RectInt rect, TextureFormat format, Span<byte> destination)
    {
        // The rectangle plays no part, since a texture has one colour throughout; without a fill
        // it reads as Color.Clear.
        var c = fills.TryGetValue(source, out var fill) ? fill : Color.Clear;
        FillBytes(destination, c, TextureFormats.ChannelCount(format));
    }

    public void ReadPixels(RenderTexture source, RectInt rect, Span<float> destination)
    {
        if (source.IsDepth)
        {
            // Depth that was never cleared reads as 1, the default depth of Clear.
            destination.Fill(depthFills.TryGetValue(source, out var d) ? d : 1f);
            return;
        }
        var c = fills.TryGetValue(source, out var fill) ? fill : Color.Clear;
        int channels = TextureFormats.ChannelCount(source.Format);
        // The bound leaves out a pixel that does not fit whole: with 4 channels and 10 floats,
        // pixels start at 0 and 4, and elements 8 and 9 stay untouched.
        for (int i = 0; i + channels <= destination.Length; i += channels)
        {
            destination[i] = c.R;
            if (channels == 4)
            {
                destination[i + 1] = c.G;
                destination[i + 2] = c.B;
                destination[i + 3] = c.A;
            }
        }
    }

    public void ReadBackBuffer(RectInt rect, Span<byte> destination) => FillBytes(destination, backBufferFill, 3);

    public bool TryGetGpuFrameTime(out double milliseconds)
    {
        milliseconds = 0;
        return false;
    }

    /// <summary>The colour a texture was last cleared, blitted or copied to (as read-backs return it).</summary>
    public bool TryGetFill(RenderTexture texture, out Color color) => fills.TryGetValue(texture, out color);

    private string CurrentPassName => openPass >= 0 ? passes[openPass].Name : string.Empty;

    private RenderTexture? FirstColor => target.ColorCount > 0 ? target.GetColor(0) : null;

    /// <summary>
    /// Expects 3 or 4 channels: green and blue are written without a check, and only alpha depends
    /// on the count. A tail shorter than one pixel is left as it was.
    /// </summary>
    private static void FillBytes(Span<byte> destination, Color c, int channels)
    {
        byte r = Texture2D.ToByte(c.R), g = Texture2D.ToByte(c.G), b = Texture2D.ToByte(c.B), a = Texture2D.ToByte(c.A);
        for (int i = 0; i + channels <= destination.Length; i += channels)
        {
            destination[i] = r;
            destination[i + 1] = g;
            destination[i + 2] = b;
            if (channels == 4) destination[i + 3] = a;
        }
    }
}
