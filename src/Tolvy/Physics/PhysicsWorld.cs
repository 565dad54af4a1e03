namespace Tolvy.Physics;

/// <summary>
/// Ray casts, sphere casts and sphere overlaps against the active colliders of one world.
///
/// Every query takes a layer mask and whether triggers count. Directions are normalised; a
/// (nearly) zero direction, a negative or NaN distance hits nothing. A cast that starts inside or
/// touching a collider reports it at distance 0 with point = the start and normal = −direction.
/// Queries that fill a caller's buffer write at most its length results, in collider registration
/// order (the order in which colliders became active and enabled), not sorted by distance, and
/// return how many they wrote; the allocating variants return every result in that order.
///
/// Collider poses and layers are refreshed once per batch of queries: at the first query of each
/// frame, and again after any collider was enabled, disabled or edited. So a collider moved (or
/// put on another layer) during a frame, after that frame's first query, is seen at its new place
/// from the next frame on. Outside a frame every query refreshes.
/// </summary>
public sealed class PhysicsWorld
{
    // Bounds are widened by this much so that rounding never drops a grazing contact before the exact test.
    private const float BoundsPad = 1e-4f;
    // Stands in for an unlimited distance in the wide test.
    private const float FarAway = 1e30f;

    private readonly ColliderRegistry registry = new();
    private RaycastHit[] scratchHits = Array.Empty<RaycastHit>();
    private Collider[] scratchColliders = Array.Empty<Collider>();

    internal PhysicsWorld() { }

    // ---- ray casts ----

    /// <summary>The nearest hit along the ray within maxDistance; the earliest registered on equal distances.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, LayerMask mask, QueryTriggers triggers) =>
        CastNearest(ray.Origin, ray.Direction, 0f, maxDistance, out hit, mask, triggers);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, LayerMask mask, QueryTriggers triggers) =>
        CastNearest(origin, Vec.Normalize(direction), 0f, maxDistance, out hit, mask, triggers);

    /// <summary>Every hit along the ray into results, in registration order; returns how many were written.</summary>
    public int RaycastAll(Ray ray, float maxDistance, Span<RaycastHit> results, LayerMask mask, QueryTriggers triggers) =>
        CastAll(ray.Origin, ray.Direction, 0f, maxDistance, results, mask, triggers);

    /// <summary>Every hit along the ray in a new array, in registration order.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance, LayerMask mask, QueryTriggers triggers) =>
        CastAllNew(ray.Origin, ray.Direction, 0f, maxDistance, mask, triggers);

    // ---- sphere casts ----

    /// <summary>The nearest collider a sphere of the radius meets when moved from origin along direction.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask mask, QueryTriggers triggers) =>
        CastNearest(origin, Vec.Normalize(direction), CheckRadius(radius), maxDistance, out hit, mask, triggers);

    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, Span<RaycastHit> results, LayerMask mask, QueryTriggers triggers) =>
        CastAll(origin, Vec.Normalize(direction), CheckRadius(radius), maxDistance, results, mask, triggers);

    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask mask, QueryTriggers triggers) =>
        CastAllNew(origin, Vec.Normalize(direction), CheckRadius(radius), maxDistance, mask, triggers);

    // ---- overlaps ----

    /// <summary>Colliders touching or inside the sphere into results, in registration order; returns how many were written.</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, LayerMask mask, QueryTriggers triggers)
    {
        CheckRadius(radius);
        if (results.IsEmpty) return 0;
        Refresh();
        return OverlapFresh(center, radius, results, mask, triggers);
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, LayerMask mask, QueryTriggers triggers)
    {
        CheckRadius(radius);
        Refresh();
        if (scratchColliders.Length < registry.Count) scratchColliders = new Collider[registry.Count];
        int n = OverlapFresh(center, radius, scratchColliders.AsSpan(0, registry.Count), mask, triggers);
        var result = scratchColliders.AsSpan(0, n).ToArray();
        Array.Clear(scratchColliders, 0, n);
        return result;
    }

    private int OverlapFresh(Vector3 center, float radius, Span<Collider> results, LayerMask mask, QueryTriggers triggers)
    {
        if (results.IsEmpty) return 0;
        var pad = new Vector3(radius + BoundsPad);
        var candidates = registry.Gather(center - pad, center + pad, mask.Value, triggers == QueryTriggers.Collide);
        int written = 0;
        for (int k = 0; k < candidates.Length; k++)
        {
            int i = candidates[k];
            if (!ShapeGeometry.Touches(registry.ShapeAt(i), center, radius)) continue;
            results[written++] = registry.ColliderAt(i);
            if (written == results.Length) break;
        }
        return written;
    }

    // ---- registration ----

    internal void Register(Collider collider)
    {
        registry.Add(collider);
        collider.Transform.ColliderWatchers++;
    }

    internal void Unregister(Collider collider)
    {
        registry.Remove(collider);
        collider.Transform.ColliderWatchers--;
    }

    internal void MarkChanged() => registry.Changed = true;

    // ---- the casts ----

    private bool CastNearest(Vector3 o, Vector3 d, float r, float maxDistance, out RaycastHit hit, LayerMask mask, QueryTriggers triggers)
    {
        hit = default;
        if (d == Vector3.Zero || !(maxDistance >= 0f)) return false;
        Refresh();
        var candidates = GatherAlong(o, d, r, maxDistance, mask, triggers);
        float best = float.PositiveInfinity;
        for (int k = 0; k < candidates.Length; k++)
        {
            int i = candidates[k];
            // Only strictly nearer hits replace the best, so equal distances keep the earliest collider.
            float limit = MathF.Min(best, maxDistance);
            if (!TryCast(i, o, d, r, limit, out var candidate) || !(candidate.Distance < best)) continue;
            hit = candidate;
            best = candidate.Distance;
        }
        return best < float.PositiveInfinity;
    }

    private int CastAll(Vector3 o, Vector3 d, float r, float maxDistance, Span<RaycastHit> results, LayerMask mask, QueryTriggers triggers)
    {
        if (d == Vector3.Zero || !(maxDistance >= 0f) || results.IsEmpty) return 0;
        Refresh();
        return CastAllFresh(o, d, r, maxDistance, results, mask, triggers);
    }

    private int CastAllFresh(Vector3 o, Vector3 d, float r, float maxDistance, Span<RaycastHit> results, LayerMask mask, QueryTriggers triggers)
    {
        var candidates = GatherAlong(o, d, r, maxDistance, mask, triggers);
        int written = 0;
        for (int k = 0; k < candidates.Length; k++)
        {
            if (!TryCast(candidates[k], o, d, r, maxDistance, out var candidate)) continue;
            results[written++] = candidate;
            if (written == results.Length) break;
        }
        return written;
    }

    private RaycastHit[] CastAllNew(Vector3 o, Vector3 d, float r, float maxDistance, LayerMask mask, QueryTriggers triggers)
    {
        if (d == Vector3.Zero || !(maxDistance >= 0f)) return Array.Empty<RaycastHit>();
        Refresh();
        if (scratchHits.Length < registry.Count) scratchHits = new RaycastHit[registry.Count];
        int n = CastAllFresh(o, d, r, maxDistance, scratchHits.AsSpan(0, registry.Count), mask, triggers);
        var result = scratchHits.AsSpan(0, n).ToArray();
        Array.Clear(scratchHits, 0, n);
        return result;
    }

    /// <summary>Colliders whose bounds the swept path passes through.</summary>
    private ReadOnlySpan<int> GatherAlong(Vector3 o, Vector3 d, float r, float maxDistance, LayerMask mask, QueryTriggers triggers) =>
        registry.GatherAlong(o, d, r + BoundsPad, MathF.Min(maxDistance, FarAway), mask.Value, triggers == QueryTriggers.Collide);

    private bool TryCast(int i, Vector3 o, Vector3 d, float r, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!registry.RayMeetsBounds(i, o, d, r + BoundsPad, maxDistance)) return false;
        ref readonly var shape = ref registry.ShapeAt(i);
        if (ShapeGeometry.Touches(shape, o, r))
        {
            hit = new RaycastHit(o, -d, 0f, registry.ColliderAt(i));
            return true;
        }
        if (!ShapeCasts.Cast(shape, o, d, r, maxDistance, out float distance, out var point, out var normal)) return false;
        hit = new RaycastHit(point, normal, distance, registry.ColliderAt(i));
        return true;
    }

    /// <summary>
    /// Brings the packed shapes up to date before a query, but only when a collider was added,
    /// removed or edited, or a transform carrying one moved or changed layer since the last
    /// refresh: a batch of queries with nothing moving in between pays for one refresh.
    /// </summary>
    private void Refresh()
    {
        if (!registry.Changed) return;
        registry.Refresh();
    }

    private static float CheckRadius(float radius)
    {
        if (!(radius >= 0f) || float.IsPositiveInfinity(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A query sphere's radius must be a finite number of zero or more.");
        return radius;
    }
}
