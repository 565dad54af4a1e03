using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tolvy.Physics;

/// <summary>
/// The registered colliders in registration order, with their world shapes and world bounds packed
/// in flat arrays (bounds one array per coordinate, so the wide test runs several colliders per
/// vector instruction). Slots past the count hold empty bounds and no layer, so the wide test can
/// run over whole vectors. The two wide tests are compiled fully optimised from their first call:
/// unoptimised vector code is many times slower, and the first frames of a game should not pay it.
/// </summary>
internal sealed class ColliderRegistry
{
    private static readonly int Lanes = Vector<float>.Count;

    private Collider?[] colliders = Array.Empty<Collider?>();
    private WorldShape[] shapes = Array.Empty<WorldShape>();
    private float[] minX = Array.Empty<float>(), minY = Array.Empty<float>(), minZ = Array.Empty<float>();
    private float[] maxX = Array.Empty<float>(), maxY = Array.Empty<float>(), maxZ = Array.Empty<float>();
    // Layer bit per slot: of every collider, and of solid ones only (0 for triggers).
    private int[] allLayers = Array.Empty<int>();
    private int[] solidLayers = Array.Empty<int>();
    private int[] candidates = Array.Empty<int>();
    private int count;
    private bool holes;

    public int Count => count;

    /// <summary>Registered, removed or edited since the last refresh.</summary>
    public bool Changed { get; set; } = true;

    public Collider ColliderAt(int index) => colliders[index]!;

    public ref readonly WorldShape ShapeAt(int index) => ref shapes[index];

    public void Add(Collider collider)
    {
        if (count == colliders.Length) Grow();
        colliders[count] = collider;
        collider.RegistryIndex = count;
        collider.ShapeDirty = true;
        count++;
        Changed = true;
    }

    public void Remove(Collider collider)
    {
        int i = collider.RegistryIndex;
        if (i < 0 || i >= count || colliders[i] != collider) return;
        colliders[i] = null;
        allLayers[i] = 0;
        solidLayers[i] = 0;
        collider.RegistryIndex = -1;
        holes = true;
        Changed = true;
    }

    /// <summary>
    /// Closes the gaps left by removals (keeping the order) and rebuilds the shape and bounds of
    /// every collider whose transform moved or whose settings changed. Layers and trigger flags
    /// are read again for all.
    /// </summary>
    public void Refresh()
    {
        if (holes) Compact();
        for (int i = 0; i < count; i++)
        {
            var c = colliders[i]!;
            var obj = c.SceneObject;
            uint version = obj.Transform.Version;
            if (c.ShapeDirty || version != c.SeenVersion)
            {
                shapes[i] = c.BuildShape();
                ShapeGeometry.GetBounds(shapes[i], out var min, out var max);
                minX[i] = min.X; minY[i] = min.Y; minZ[i] = min.Z;
                maxX[i] = max.X; maxY[i] = max.Y; maxZ[i] = max.Z;
                c.SeenVersion = version;
                c.ShapeDirty = false;
            }
            int layer = 1 << obj.Layer;
            allLayers[i] = layer;
            solidLayers[i] = c.IsTrigger ? 0 : layer;
        }
        Changed = false;
    }

    /// <summary>
    /// Indices, in registration order, of the colliders on the mask's layers (triggers only when
    /// asked) whose bounds touch the box [min, max]. The span is valid until the next call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ReadOnlySpan<int> Gather(Vector3 min, Vector3 max, int mask, bool triggers)
    {
        var layers = triggers ? allLayers : solidLayers;
        var qMinX = new Vector<float>(min.X);
        var qMinY = new Vector<float>(min.Y);
        var qMinZ = new Vector<float>(min.Z);
        var qMaxX = new Vector<float>(max.X);
        var qMaxY = new Vector<float>(max.Y);
        var qMaxZ = new Vector<float>(max.Z);
        var qMask = new Vector<int>(mask);
        ref float loX = ref MemoryMarshal.GetArrayDataReference(minX);
        ref float loY = ref MemoryMarshal.GetArrayDataReference(minY);
        ref float loZ = ref MemoryMarshal.GetArrayDataReference(minZ);
        ref float hiX = ref MemoryMarshal.GetArrayDataReference(maxX);
        ref float hiY = ref MemoryMarshal.GetArrayDataReference(maxY);
        ref float hiZ = ref MemoryMarshal.GetArrayDataReference(maxZ);
        ref int bits = ref MemoryMarshal.GetArrayDataReference(layers);

        int found = 0;
        for (int i = 0; i < count; i += Lanes)
        {
            nuint at = (nuint)i;
            var touch = Vector.LessThanOrEqual(Vector.LoadUnsafe(ref loX, at), qMaxX)
                & Vector.LessThanOrEqual(Vector.LoadUnsafe(ref loY, at), qMaxY)
                & Vector.LessThanOrEqual(Vector.LoadUnsafe(ref loZ, at), qMaxZ)
                & Vector.GreaterThanOrEqual(Vector.LoadUnsafe(ref hiX, at), qMinX)
                & Vector.GreaterThanOrEqual(Vector.LoadUnsafe(ref hiY, at), qMinY)
                & Vector.GreaterThanOrEqual(Vector.LoadUnsafe(ref hiZ, at), qMinZ);
            touch = Vector.AndNot(touch, Vector.Equals(Vector.LoadUnsafe(ref bits, at) & qMask, Vector<int>.Zero));
            if (touch == Vector<int>.Zero) continue;
            for (int lane = 0; lane < Lanes; lane++)
                if (touch[lane] != 0) candidates[found++] = i + lane;
        }
        return new ReadOnlySpan<int>(candidates, 0, found);
    }

    /// <summary>
    /// Indices, in registration order, of the colliders on the mask's layers (triggers only when
    /// asked) whose bounds, grown by pad, the ray o + d·t for t in [0, limit] passes through.
    /// The span is valid until the next call. This is <see cref="RayIntersection.Box(Vector3, Vector3, Vector3, Vector3, ref float, ref float)"/>
    /// for a row of boxes at once.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ReadOnlySpan<int> GatherAlong(Vector3 o, Vector3 d, float pad, float limit, int mask, bool triggers)
    {
        var layers = triggers ? allLayers : solidLayers;
        // Along an axis the ray does not move, a huge finite factor stands in for 1/0: the slab
        // then either holds the whole ray or lies far beyond it, and 0·factor stays 0, not NaN.
        var inverse = new Vector3(Inverse(d.X), Inverse(d.Y), Inverse(d.Z));
        // Growing a box by pad is moving the origin by pad against each face.
        var fromLowX = new Vector<float>(o.X + pad);
        var fromLowY = new Vector<float>(o.Y + pad);
        var fromLowZ = new Vector<float>(o.Z + pad);
        var fromHighX = new Vector<float>(o.X - pad);
        var fromHighY = new Vector<float>(o.Y - pad);
        var fromHighZ = new Vector<float>(o.Z - pad);
        var iX = new Vector<float>(inverse.X);
        var iY = new Vector<float>(inverse.Y);
        var iZ = new Vector<float>(inverse.Z);
        var end = new Vector<float>(limit);
        var qMask = new Vector<int>(mask);
        ref float loX = ref MemoryMarshal.GetArrayDataReference(minX);
        ref float loY = ref MemoryMarshal.GetArrayDataReference(minY);
        ref float loZ = ref MemoryMarshal.GetArrayDataReference(minZ);
        ref float hiX = ref MemoryMarshal.GetArrayDataReference(maxX);
        ref float hiY = ref MemoryMarshal.GetArrayDataReference(maxY);
        ref float hiZ = ref MemoryMarshal.GetArrayDataReference(maxZ);
        ref int bits = ref MemoryMarshal.GetArrayDataReference(layers);

        int found = 0;
        for (int i = 0; i < count; i += Lanes)
        {
            nuint at = (nuint)i;
            var x0 = (Vector.LoadUnsafe(ref loX, at) - fromLowX) * iX;
            var x1 = (Vector.LoadUnsafe(ref hiX, at) - fromHighX) * iX;
            var y0 = (Vector.LoadUnsafe(ref loY, at) - fromLowY) * iY;
            var y1 = (Vector.LoadUnsafe(ref hiY, at) - fromHighY) * iY;
            var z0 = (Vector.LoadUnsafe(ref loZ, at) - fromLowZ) * iZ;
            var z1 = (Vector.LoadUnsafe(ref hiZ, at) - fromHighZ) * iZ;
            // The native min and max: no NaN can arise here but from a NaN origin, which hits nothing anyway.
            var enter = Vector.MaxNative(Vector.MaxNative(Vector.MinNative(x0, x1), Vector.MinNative(y0, y1)), Vector.MaxNative(Vector.MinNative(z0, z1), Vector<float>.Zero));
            var exit = Vector.MinNative(Vector.MinNative(Vector.MaxNative(x0, x1), Vector.MaxNative(y0, y1)), Vector.MinNative(Vector.MaxNative(z0, z1), end));
            var touch = Vector.AndNot(Vector.LessThanOrEqual(enter, exit), Vector.Equals(Vector.LoadUnsafe(ref bits, at) & qMask, Vector<int>.Zero));
            if (touch == Vector<int>.Zero) continue;
            for (int lane = 0; lane < Lanes; lane++)
                if (touch[lane] != 0) candidates[found++] = i + lane;
        }
        return new ReadOnlySpan<int>(candidates, 0, found);
    }

    private static float Inverse(float v) => v == 0f ? 1e30f : 1f / v;

    /// <summary>Whether the ray o + d·t for t in [0, limit] passes through a collider's bounds grown by pad.</summary>
    public bool RayMeetsBounds(int index, Vector3 o, Vector3 d, float pad, float limit)
    {
        float enter = 0f;
        float exit = limit;
        var grow = new Vector3(pad);
        return RayIntersection.Box(o, d, new Vector3(minX[index], minY[index], minZ[index]) - grow,
            new Vector3(maxX[index], maxY[index], maxZ[index]) + grow, ref enter, ref exit);
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var c = colliders[i];
            if (c is null) continue;
            if (kept != i)
            {
                colliders[kept] = c;
                shapes[kept] = shapes[i];
                minX[kept] = minX[i]; minY[kept] = minY[i]; minZ[kept] = minZ[i];
                maxX[kept] = maxX[i]; maxY[kept] = maxY[i]; maxZ[kept] = maxZ[i];
                c.RegistryIndex = kept;
            }
            kept++;
        }
        for (int i = kept; i < count; i++) ClearSlot(i);
        count = kept;
        holes = false;
    }

    private void Grow()
    {
        // Whole vectors, so the wide test never reads past the arrays.
        int size = Math.Max(Lanes * 4, colliders.Length * 2);
        size = (size + Lanes - 1) / Lanes * Lanes;
        int old = colliders.Length;
        Array.Resize(ref colliders, size);
        Array.Resize(ref shapes, size);
        Array.Resize(ref minX, size); Array.Resize(ref minY, size); Array.Resize(ref minZ, size);
        Array.Resize(ref maxX, size); Array.Resize(ref maxY, size); Array.Resize(ref maxZ, size);
        Array.Resize(ref allLayers, size);
        Array.Resize(ref solidLayers, size);
        Array.Resize(ref candidates, size);
        for (int i = old; i < size; i++) ClearSlot(i);
    }

    private void ClearSlot(int i)
    {
        colliders[i] = null;
        shapes[i] = default;
        minX[i] = minY[i] = minZ[i] = float.PositiveInfinity;
        maxX[i] = maxY[i] = maxZ[i] = float.NegativeInfinity;
        allLayers[i] = 0;
        solidLayers[i] = 0;
    }
}
