/*
 * Holds what one raster pass declared while it was recorded, so that it can be bound and drawn
 * later. RenderGraph.AddRasterPass takes a GraphPass<TData> from its pool and resets it,
 * RasterPassBuilder fills it in, and RasterGraphContext binds its attachments, checks draw-time
 * requests against its declarations and calls Execute. RenderGraph.End then recycles it. The
 * non-generic base lets the graph keep passes with different data types in one array.
 */
namespace Tolvy.Rendering;

/// <summary>One recorded pass: its name, attachments, declared textures and lists, and its draw step.</summary>
internal abstract class GraphPass
{
    public string Name = string.Empty;
    public readonly TextureHandle[] Colors = new TextureHandle[RenderTargetSetup.MaxColorAttachments];
    public readonly AccessFlags[] ColorAccess = new AccessFlags[RenderTargetSetup.MaxColorAttachments];
    /// <summary>
    /// One past the highest bound slot, not the number of bound slots: binding only slot 2 gives 3
    /// and leaves 0 and 1 as empty handles.
    /// </summary>
    public int ColorCount;
    public TextureHandle Depth;
    public AccessFlags DepthAccess;
    public bool HasDepth;
    public TextureHandle[] Used = new TextureHandle[4];
    public AccessFlags[] UsedAccess = new AccessFlags[4];
    public int UsedCount;
    public int[] Lists = new int[2];
    public int ListCount;

    public bool HasAttachments => ColorCount > 0 || HasDepth;

    public void Reset(string name)
    {
        Name = name;
        Array.Clear(Colors);
        Array.Clear(ColorAccess);
        ColorCount = 0;
        Depth = default;
        DepthAccess = AccessFlags.None;
        HasDepth = false;
        // Clearing the filled part is enough. Old access flags and list indices stay behind, but
        // each is overwritten before its count covers it again.
        Array.Clear(Used, 0, UsedCount);
        UsedCount = 0;
        ListCount = 0;
    }

    public void AddUse(TextureHandle handle, AccessFlags access)
    {
        for (int i = 0; i < UsedCount; i++)
        {
            if (Used[i] == handle)
            {
                // A texture declared twice keeps one entry with merged flags: Read (1) then Write
                // (2) gives ReadWrite (3).
                UsedAccess[i] |= access;
                return;
            }
        }
        // Used and UsedAccess share their index, so they must grow together: 4, 8, 16.
        if (UsedCount == Used.Length)
        {
            Array.Resize(ref Used, UsedCount * 2);
            Array.Resize(ref UsedAccess, UsedCount * 2);
        }
        Used[UsedCount] = handle;
        UsedAccess[UsedCount++] = access;
    }

    public void AddList(int index)
    {
        for (int i = 0; i < ListCount; i++)
            if (Lists[i] == index) return;
        if (ListCount == Lists.Length) Array.Resize(ref Lists, ListCount * 2);
        Lists[ListCount++] = index;
    }

    /// <summary>Whether the pass declared the texture (as attachment or use).</summary>
    public bool Declares(TextureHandle handle)
    {
        for (int i = 0; i < ColorCount; i++)
            if (Colors[i] == handle) return true;
        if (HasDepth && Depth == handle) return true;
        for (int i = 0; i < UsedCount; i++)
            if (Used[i] == handle) return true;
        return false;
    }

    public bool DeclaresList(int index)
    {
        for (int i = 0; i < ListCount; i++)
            if (Lists[i] == index) return true;
        return false;
    }

    public abstract bool HasRenderFunc { get; }

    public abstract void Execute(RasterGraphContext context);

    /// <summary>Back to the pool of its data type.</summary>
    public abstract void Recycle();
}

/// <summary>A pass with its pooled data record.</summary>
internal sealed class GraphPass<TData> : GraphPass where TData : class, new()
{
    private readonly Stack<GraphPass<TData>> pool;

    public GraphPass(Stack<GraphPass<TData>> pool) => this.pool = pool;

    public readonly TData Data = new();

    public RenderFunc<TData>? Func;

    public override bool HasRenderFunc => Func is not null;

    public override void Execute(RasterGraphContext context) => Func!(Data, context);

    public override void Recycle()
    {
        // Makes HasRenderFunc false, so a reused record cannot run the previous pass's draw step.
        // Data keeps its old values.
        Func = null;
        pool.Push(this);
    }
}
