namespace Tolvy.Rendering;

/// <summary>
/// Declares what a recorded raster pass binds and reads: colour attachments, a depth attachment,
/// textures it samples, renderer lists it draws, and its draw step.
/// </summary>
public readonly struct RasterPassBuilder<TData> where TData : class, new()
{
    private readonly RenderGraph graph;
    private readonly GraphPass<TData> pass;

    internal RasterPassBuilder(RenderGraph graph, GraphPass<TData> pass)
    {
        this.graph = graph;
        this.pass = pass;
    }

    /// <summary>Binds a colour target at slot <paramref name="index"/> (0..3).</summary>
    public void SetColorAttachment(TextureHandle texture, int index = 0, AccessFlags access = AccessFlags.Write)
    {
        graph.CheckRecording(pass.Name);
        graph.CheckHandle(texture, pass.Name);
        int max = graph.MaxColorAttachments;
        if ((uint)index >= (uint)max) throw new ArgumentOutOfRangeException(nameof(index), index, $"Pass '{pass.Name}': colour attachment slots are 0..{max - 1}.");
        if (graph.GetDescriptor(texture).ColorFormat == TextureFormat.Depth) throw new ArgumentException($"Pass '{pass.Name}': depth texture '{graph.GetName(texture)}' cannot be a colour attachment.");
        if ((access & AccessFlags.Write) == 0) throw new ArgumentException($"Pass '{pass.Name}': a colour attachment is written; give Write, ReadWrite or WriteAll access.");
        graph.CheckSameSize(pass, texture);
        pass.Colors[index] = texture;
        pass.ColorAccess[index] = access;
        if (index + 1 > pass.ColorCount) pass.ColorCount = index + 1;
    }

    /// <summary>Binds the depth target; without Write access draws test against it but never change it.</summary>
    public void SetDepthAttachment(TextureHandle texture, AccessFlags access = AccessFlags.ReadWrite)
    {
        graph.CheckRecording(pass.Name);
        graph.CheckHandle(texture, pass.Name);
        var d = graph.GetDescriptor(texture);
        if (d.ColorFormat != TextureFormat.Depth && d.DepthBufferBits == 0) throw new ArgumentException($"Pass '{pass.Name}': texture '{graph.GetName(texture)}' has no depth to attach.");
        graph.CheckSameSize(pass, texture);
        pass.Depth = texture;
        pass.DepthAccess = access;
        pass.HasDepth = true;
    }

    /// <summary>Declares a texture the pass samples (Read) or writes outside its attachments.</summary>
    public void UseTexture(TextureHandle texture, AccessFlags access = AccessFlags.Read)
    {
        graph.CheckRecording(pass.Name);
        graph.CheckHandle(texture, pass.Name);
        pass.AddUse(texture, access);
    }

    /// <summary>Declares a renderer list the draw step draws.</summary>
    public void UseRendererList(RendererListHandle list)
    {
        graph.CheckRecording(pass.Name);
        graph.CheckList(list, pass.Name);
        pass.AddList(list.Index);
    }

    /// <summary>The draw step; keep it a static lambda or a cached delegate so recording allocates nothing.</summary>
    public void SetRenderFunc(RenderFunc<TData> func)
    {
        graph.CheckRecording(pass.Name);
        pass.Func = func ?? throw new ArgumentNullException(nameof(func));
    }
}
