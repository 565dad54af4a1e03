/*
 * Turns the renderers one camera sees into a sorted array of draws, with one entry per matching
 * pair of material slot and shader pass. Build refills the array from a descriptor and the culling
 * results, then picks a comparer by draw order and hands it to Sort. Readers walk the indices from
 * 0 to Count - 1. Both arrays are kept between builds and only grow, so a refill that fits
 * allocates no new array; Clear is what lets go of the objects the entries point to.
 */
namespace Tolvy.Rendering;

/// <summary>The draws of one renderer list, filtered from the camera's visible renderers and sorted.</summary>
internal sealed class RendererList
{
    public struct Entry
    {
        public Renderer Renderer;
        public Mesh Mesh;
        public int SubMesh;
        public Material Material;
        public ShaderPass Pass;
        public int Queue;
        /// <summary>
        /// Squared distance to the camera. Squaring keeps distances in the same order, so sorting
        /// needs no square root.
        /// </summary>
        public float Distance;
        public int Order;
    }

    private struct FrontToBack : IComparer<Entry>
    {
        public readonly int Compare(Entry a, Entry b)
        {
            int c = a.Queue.CompareTo(b.Queue);
            if (c != 0) return c;
            c = a.Distance.CompareTo(b.Distance);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        }
    }

    private struct BackToFront : IComparer<Entry>
    {
        public readonly int Compare(Entry a, Entry b)
        {
            int c = a.Queue.CompareTo(b.Queue);
            if (c != 0) return c;
            // The operands are swapped so that the larger distance comes first: with a at 4 and b
            // at 9 this compares 9 to 4, gets a positive result and puts b ahead.
            c = b.Distance.CompareTo(a.Distance);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        }
    }

    private struct QueueOnly : IComparer<Entry>
    {
        public readonly int Compare(Entry a, Entry b)
        {
            int c = a.Queue.CompareTo(b.Queue);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        }
    }

    private Entry[] items;
    private Entry[] scratch;

    public RendererList(int capacity)
    {
        // The floor of 16 also keeps growth working: Build doubles the length, and doubling zero
        // would stay zero.
        items = new Entry[Math.Max(16, capacity)];
        scratch = new Entry[items.Length];
    }

    public int Count { get; private set; }

    public RenderStateOverride? StateOverride { get; private set; }

    /// <summary>
    /// The index must be below Count. The array is usually longer, and reading past Count gives an
    /// empty or left-over slot instead of an exception.
    /// </summary>
    public ref readonly Entry this[int index] => ref items[index];

    public void Build(in RendererListDesc desc, CullingResults culling)
    {
        Count = 0;
        StateOverride = desc.StateOverride;
        var tags = desc.Tags;
        for (int v = 0; v < culling.Count; v++)
        {
            ref readonly var visible = ref culling[v];
            var renderer = visible.Renderer;
            // Layer 3 tests bit 8 of the mask; a renderer whose bit is not set adds nothing.
            if ((desc.LayerMask & (1 << renderer.Layer)) == 0) continue;
            var mesh = renderer.GetDrawMesh();
            if (mesh is null) continue;
            int subMeshes = mesh.SubMeshCount;
            int materialCount = renderer.MaterialCount;
            // Slot m draws sub-mesh m, so the shorter of the two counts decides: three materials
            // on a mesh with two sub-meshes give slots 0 and 1 only.
            for (int m = 0; m < materialCount && m < subMeshes; m++)
            {
                var material = renderer.GetSharedMaterial(m);
                if (material is null) continue;
                int queue = material.RenderQueue;
                if (!desc.QueueRange.Contains(queue)) continue;
                var shader = material.Shader;
                // Each pass with a wanted tag becomes its own entry, so one slot whose shader has
                // two such passes is drawn twice.
                for (int p = 0; p < shader.PassCount; p++)
                {
                    var pass = shader.GetPass(p);
                    if (!HasTag(tags, pass.TagId)) continue;
                    if (Count == items.Length) Array.Resize(ref items, Count * 2);
                    // The index is taken and Count raised before the initializer runs, so Order is
                    // the slot plus one: 1, 2, 3 in gather order. The comparers use it as their
                    // last tie-break, which leaves no two entries equal.
                    items[Count++] = new Entry
                    {
                        Renderer = renderer,
                        Mesh = mesh,
                        SubMesh = m,
                        Material = material,
                        Pass = pass,
                        Queue = queue,
                        Distance = visible.DistanceSquared,
                        Order = Count,
                    };
                }
            }
        }
        switch (desc.Order)
        {
            case DrawOrder.FrontToBack: Sort(new FrontToBack()); break;
            case DrawOrder.BackToFront: Sort(new BackToFront()); break;
            default: Sort(new QueueOnly()); break;
        }
    }

    // Bottom-up merge sort into a kept scratch array: stable and allocation-free (the library sort boxes its comparer).
    private void Sort<TComparer>(TComparer comparer) where TComparer : struct, IComparer<Entry>
    {
        int n = Count;
        if (n < 2) return;
        // Build may have grown the items since the last sort. Matching their full length, not just
        // n, avoids a new scratch array for each small rise in the count.
        if (scratch.Length < n) scratch = new Entry[items.Length];
        var source = items;
        var target = scratch;
        // Each round merges sorted runs of the current width into runs twice as long. Five entries
        // take widths 1, 2 and 4; at width 1 the fifth has no partner, so Math.Min gives it an
        // empty right half and it is just copied.
        for (int width = 1; width < n; width *= 2)
        {
            for (int lo = 0; lo < n; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, n), hi = Math.Min(lo + 2 * width, n);
                // The right run wins only when strictly smaller; on a tie the left entry goes
                // first, which keeps the sort stable.
                int i = lo, j = mid, k = lo;
                while (i < mid && j < hi) target[k++] = comparer.Compare(source[j], source[i]) < 0 ? source[j++] : source[i++];
                while (i < mid) target[k++] = source[i++];
                while (j < hi) target[k++] = source[j++];
            }
            (source, target) = (target, source);
        }
        // The arrays swap roles after each round, so an odd number of rounds leaves the result in
        // scratch: five entries need three rounds and a copy back, four need two and none.
        if (!ReferenceEquals(source, items)) Array.Copy(source, items, n);
        Array.Clear(scratch, 0, Math.Min(scratch.Length, n));
    }

    public void Reserve(int capacity)
    {
        if (items.Length >= capacity) return;
        Array.Resize(ref items, capacity);
        // Scratch holds nothing of value between sorts, so it is replaced, while the items are
        // resized with their entries kept.
        scratch = new Entry[capacity];
    }

    /// <summary>Drops the references so pooled lists do not keep destroyed objects alive.</summary>
    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    private static bool HasTag(ShaderTagId[] tags, ShaderTagId tag)
    {
        for (int i = 0; i < tags.Length; i++)
            if (tags[i] == tag) return true;
        return false;
    }
}
