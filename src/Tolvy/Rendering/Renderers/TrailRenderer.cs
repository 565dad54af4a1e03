namespace Tolvy.Rendering;

/// <summary>
/// A ribbon behind a moving object. Each frame it takes the object's position as a new point when it
/// has moved at least <see cref="MinVertexDistance"/> from the last one (while <see cref="Emitting"/>),
/// drops points older than <see cref="Time"/> seconds of game time, and faces every camera that draws
/// it. Width and colour run from the head (curve and gradient time 0, at the object) to the tail (1).
/// Its storage grows when a longer trail comes, unless <see cref="Reserve"/> has sized it for the
/// longest trail its object can draw.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private struct Point
    {
        public Vector3 Position;
        public float Time;
    }

    [Setting] private float time = 5f;
    [Setting] private float minVertexDistance = 0.1f;
    [Setting] private float widthMultiplier = 1f;
    [Setting] private Curve widthCurve = Curve.Constant(1f);
    [Setting] private Gradient colorGradient = new();
    [Setting] private int endCapVertices;
    [Setting] private int cornerVertices;
    [Setting] private bool emitting = true;

    // A settings slip (a speed of millions) must not reserve gigabytes; past this a trail grows as it goes.
    private const int MaximumReservedPoints = 16_384;

    private Point[] ring = new Point[32];
    private int first;
    private int count;
    private bool hasHead;
    private Vector3 head;
    private readonly StripBuilder strip = new();
    private Mesh? mesh;
    private bool hasShape;
    private Bounds bounds;

    /// <summary>Seconds a point lives; 0 or less keeps none.</summary>
    public new float Time { get => time; set => time = value; }

    public float MinVertexDistance { get => minVertexDistance; set => minVertexDistance = Math.Max(0f, value); }

    public float WidthMultiplier { get => widthMultiplier; set => widthMultiplier = value; }

    public Curve WidthCurve { get => widthCurve; set => widthCurve = value ?? throw new ArgumentNullException(nameof(value)); }

    /// <summary>The trail's own gradient; setting copies the given one's keys into it, so a gradient can be reused for many trails.</summary>
    public Gradient ColorGradient
    {
        get => colorGradient;
        set => colorGradient.CopyFrom(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Vertices on the half disc closing each end (0: square ends).</summary>
    public int EndCapVertices { get => endCapVertices; set => endCapVertices = Math.Clamp(value, 0, 90); }

    /// <summary>Extra vertex pairs at each corner, rounding the turn (0: one pair on the mean side).</summary>
    public int CornerVertices { get => cornerVertices; set => cornerVertices = Math.Clamp(value, 0, 90); }

    /// <summary>Whether new points are added; existing points keep fading either way.</summary>
    public bool Emitting { get => emitting; set => emitting = value; }

    /// <summary>Points kept (the live head at the object not counted).</summary>
    public int PositionCount => count;

    /// <summary>Point <paramref name="index"/>, oldest first.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {count} points.");
        return ring[(first + index) % ring.Length].Position;
    }

    /// <summary>
    /// Sizes the storage once for an object that never moves faster than
    /// <paramref name="fastestSpeed"/> metres per second while <see cref="Time"/> stays at or below
    /// <paramref name="longestTime"/> seconds, with the current vertex settings: points at least
    /// <see cref="MinVertexDistance"/> apart over that path are all it can hold, so no frame grows
    /// it. Without a minimum distance the path sets no bound and nothing is reserved.
    /// </summary>
    public void Reserve(float fastestSpeed, float longestTime)
    {
        if (!(minVertexDistance > 0f) || !(fastestSpeed >= 0f) || !(longestTime >= 0f)) return;
        double path = (double)fastestSpeed * longestTime / minVertexDistance;
        // The newest point, the live head and a point of rounding come on top of the gaps.
        int points = (int)Math.Min(Math.Ceiling(path) + 3, MaximumReservedPoints);
        if (ring.Length < points) Resize(points);
        mesh ??= CreateMesh();
        strip.Reserve(points + 1, cornerVertices, endCapVertices, World.Rendering.StripVertices, mesh);
        hasShape = false;
    }

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        first = 0;
        count = 0;
        hasHead = false;
        hasShape = false;
    }

    internal override void PrepareFrame()
    {
        float now = World.Time.GameTime;
        while (count > 0 && now - ring[first].Time >= time)
        {
            first = (first + 1) % ring.Length;
            count--;
        }
        hasHead = false;
        if (emitting && time > 0f)
        {
            var p = Transform.Position;
            if (count == 0 || Vector3.Distance(Newest.Position, p) >= minVertexDistance) Push(p, now);
            else if (Vector3.DistanceSquared(Newest.Position, p) > 1e-12f)
            {
                hasHead = true;
                head = p;
            }
        }
        FillStrip();
        hasShape = strip.TryGetBounds(out bounds);
    }

    internal override void PrepareView(Vector3 cameraPosition)
    {
        if (!hasShape) return;
        mesh ??= CreateMesh();
        strip.Build(mesh, World.Rendering.StripVertices, cameraPosition, cornerVertices, endCapVertices);
    }

    internal override Mesh? GetDrawMesh() => hasShape ? mesh : null;

    internal override Mesh? DeviceMesh => mesh ??= CreateMesh();

    internal override Matrix4x4 GetObjectToWorld() => Matrix4x4.Identity;

    internal override bool TryGetWorldBounds(out Bounds result)
    {
        result = bounds;
        return hasShape;
    }

    protected internal override void OnDestroyed() => mesh?.Dispose();

    private ref Point Newest => ref ring[(first + count - 1) % ring.Length];

    private void Push(Vector3 position, float at)
    {
        if (count == ring.Length) Resize(ring.Length * 2);
        ring[(first + count) % ring.Length] = new Point { Position = position, Time = at };
        count++;
    }

    private void Resize(int size)
    {
        var bigger = new Point[size];
        for (int i = 0; i < count; i++) bigger[i] = ring[(first + i) % ring.Length];
        ring = bigger;
        first = 0;
    }

    // Head first: the live head (if any), then the points from newest to oldest.
    private void FillStrip()
    {
        strip.Begin(count + 1);
        if (hasHead) strip.Add(head);
        for (int i = count - 1; i >= 0; i--) strip.Add(ring[(first + i) % ring.Length].Position);
        strip.MeasureLengths();
        for (int i = 0; i < strip.PointCount; i++)
        {
            float u = strip.Fraction(i);
            strip.SetStyle(i, widthMultiplier * widthCurve.Evaluate(u), colorGradient.Evaluate(u));
        }
    }

    private Mesh CreateMesh()
    {
        var m = new Mesh(Name + " trail");
        m.MarkDynamic();
        return m;
    }
}
