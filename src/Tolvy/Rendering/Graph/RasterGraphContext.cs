/*
 * Runs recorded passes one at a time on the graphics device and gives their draw steps textures,
 * lists and draws. Begin sets the graph and camera frame; RenderGraph.Execute then calls Run for
 * each pass, which binds the attachments, executes the render function and lets go of the pass.
 * The pass field doubles as the sign that a draw step is running: resolving, drawing and clearing
 * go through CurrentPass, which throws outside one. Textures and renderer lists must also have
 * been declared while recording.
 */
namespace Tolvy.Rendering;

/// <summary>
/// What a pass's draw step may do while the graph runs it: resolve the textures it declared, draw
/// its renderer lists, meshes and procedural triangles into its bound targets, and clear them.
/// </summary>
public sealed class RasterGraphContext
{
    private readonly RenderPipeline pipeline;
    private RenderGraph? graph;
    private GraphPass? pass;
    /// <summary>
    /// Set by Bind, handed to the pipeline with list, mesh and procedural draws, and reset when the
    /// pass ends.
    /// </summary>
    private bool depthReadOnly;
    private readonly RenderTexture?[] colorScratch = new RenderTexture?[RenderTargetSetup.MaxColorAttachments];

    internal RasterGraphContext(RenderPipeline pipeline) => this.pipeline = pipeline;

    /// <summary>The camera whose frame is running.</summary>
    public CameraFrame Frame { get; private set; } = null!;

    /// <summary>The name of the pass running now.</summary>
    public string PassName => pass?.Name ?? string.Empty;

    internal void Begin(RenderGraph renderGraph, CameraFrame frame)
    {
        graph = renderGraph;
        Frame = frame;
    }

    internal void Run(GraphPass graphPass)
    {
        var device = pipeline.Device;
        pass = graphPass;
        device.BeginPass(graphPass.Name);
        try
        {
            // Thrown inside the try, so a missing draw step is handled like any other failure of
            // the pass. It comes before Bind, so clears still pending on the pass's targets are
            // left for a later pass.
            if (!graphPass.HasRenderFunc) throw new InvalidOperationException($"Pass '{graphPass.Name}' has no render function; call SetRenderFunc when recording it.");
            if (graphPass.HasAttachments) Bind(graphPass);
            graphPass.Execute(this);
        }
        catch (Exception ex) when (!pipeline.RethrowExceptions)
        {
            // With RethrowExceptions off, the failure ends only this pass and RenderGraph.Execute
            // goes on with the next. With it on, the filter does not match and the exception
            // leaves Run once the finally block has run.
            pipeline.ReportFailure(graphPass.Name, ex);
        }
        finally
        {
            // Runs after success and failure alike, so BeginPass stays paired and the next pass
            // does not inherit a read-only depth.
            device.EndPass();
            pass = null;
            depthReadOnly = false;
        }
    }

    /// <summary>The texture behind a handle this pass declared (attachment or use).</summary>
    public RenderTexture GetTexture(TextureHandle texture)
    {
        var current = CurrentPass();
        graph!.CheckHandle(texture, current.Name);
        if (!current.Declares(texture))
            throw new InvalidOperationException($"Pass '{current.Name}' uses texture '{graph.GetName(texture)}' without declaring it; call UseTexture when recording.");
        // Transient textures exist by now, because RenderGraph.Execute lends them all before it
        // runs the first pass.
        var rt = graph.Resolve(texture);
        pipeline.EnsureRenderTexture(rt);
        return rt;
    }

    public void DrawRendererList(RendererListHandle list)
    {
        // The list was filtered and sorted when it was created, so only the lookup by index and
        // the draw are left to do here.
        var current = CurrentPass();
        graph!.CheckList(list, current.Name);
        if (!current.DeclaresList(list.Index))
            throw new InvalidOperationException($"Pass '{current.Name}' draws a renderer list without declaring it; call UseRendererList when recording.");
        pipeline.DrawList(graph.GetList(list.Index), depthReadOnly);
    }

    /// <summary>Draws <paramref name="vertexCount"/> vertices without a mesh: the shader makes them from gl_VertexID.</summary>
    public void DrawProcedural(in Matrix4x4 objectToWorld, Material material, int passIndex, MeshTopology topology, int vertexCount, int instanceCount = 1, MaterialPropertyBlock? properties = null)
    {
        var current = CurrentPass();
        if (vertexCount < 1 || instanceCount < 1) throw new ArgumentOutOfRangeException(nameof(vertexCount), $"Pass '{current.Name}': a procedural draw needs at least one vertex and one instance.");
        pipeline.DrawProcedural(objectToWorld, material, passIndex, topology, vertexCount, instanceCount, properties?.Properties, depthReadOnly);
    }

    public void DrawMesh(Mesh mesh, in Matrix4x4 objectToWorld, Material material, int subMesh = 0, int passIndex = 0, MaterialPropertyBlock? properties = null)
    {
        // Called for its check alone: it throws when no pass is running.
        CurrentPass();
        pipeline.DrawMesh(mesh, objectToWorld, material, subMesh, passIndex, properties?.Properties, depthReadOnly);
    }

    /// <summary>Clears this pass's bound targets.</summary>
    public void ClearRenderTarget(ClearTargets what, Color color, float depth = 1f)
    {
        var current = CurrentPass();
        if (!current.HasAttachments) throw new InvalidOperationException($"Pass '{current.Name}' binds no target to clear.");
        pipeline.Device.Clear(what, color, depth);
    }

    /// <summary>Whole-texture copy for the pipeline's own passes (camera depth).</summary>
    internal void CopyTexture(TextureHandle source, TextureHandle destination)
    {
        // GetTexture applies the declaration rule to both sides, so a copying pass must declare
        // source and destination alike.
        var src = GetTexture(source);
        var dst = GetTexture(destination);
        pipeline.Device.CopyTexture(src, dst);
    }

    private GraphPass CurrentPass() =>
        pass ?? throw new InvalidOperationException("Draws through the graph context are only possible inside a pass's render function.");

    private void Bind(GraphPass p)
    {
        int count = p.ColorCount;
        for (int i = 0; i < count; i++)
        {
            // ColorCount is the highest slot plus one, so a skipped slot turns up here: with only
            // slots 0 and 2 bound, i = 1 throws.
            if (!p.Colors[i].IsValid) throw new InvalidOperationException($"Pass '{p.Name}': colour slot {i} is empty; bind slots from 0 without gaps.");
            var rt = graph!.Resolve(p.Colors[i]);
            pipeline.EnsureRenderTexture(rt);
            colorScratch[i] = rt;
        }
        RenderTexture? depth = null;
        if (p.HasDepth)
        {
            depth = graph!.Resolve(p.Depth);
            pipeline.EnsureRenderTexture(depth);
            // Read (1) has no Write bit (2), so depth is read-only; ReadWrite (3) and WriteAll (6)
            // both contain it and give false.
            depthReadOnly = (p.DepthAccess & AccessFlags.Write) == 0;
        }
        var setup = new RenderTargetSetup(colorScratch.AsSpan(0, count), depth, depthReadOnly);
        Array.Clear(colorScratch);
        pipeline.Device.SetRenderTarget(setup);

        // Transient targets that asked for a clear get it at their first pass.
        for (int i = 0; i < count; i++)
        {
            if (graph!.TakeClear(p.Colors[i], out var color))
            {
                // The target is bound alone because a clear acts on what is bound, and the other
                // targets may hold content to keep. If only the second of two colours asks for a
                // clear, the binds are both, second, both.
                pipeline.Device.SetRenderTarget(new RenderTargetSetup(graph.Resolve(p.Colors[i])));
                pipeline.Device.Clear(ClearTargets.Color, color);
                pipeline.Device.SetRenderTarget(setup);
            }
        }
        if (p.HasDepth && graph!.TakeClear(p.Depth, out var _))
        {
            // Depth is likewise bound without colours for its clear, then the full setup is
            // restored for the draw step.
            pipeline.Device.SetRenderTarget(new RenderTargetSetup((RenderTexture?)null, graph.Resolve(p.Depth)));
            pipeline.Device.Clear(ClearTargets.Depth, default);
            pipeline.Device.SetRenderTarget(setup);
        }
    }
}
