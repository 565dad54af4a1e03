namespace Tolvy.Rendering;

/// <summary>
/// A camera-facing ribbon through a list of points, in world space or in its object's space.
/// Colour runs from <see cref="StartColor"/> to <see cref="EndColor"/> and width follows
/// <see cref="WidthCurve"/> × <see cref="WidthMultiplier"/> along the line's length. Its mesh and
/// buffers are sized whenever its point count or vertex settings grow, so drawing never allocates.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [Setting] private Vector3[] positions = new Vector3[2];
    [Setting] private int positionCount = 2;
    [Setting] private bool useWorldSpace = true;
    [Setting] private float widthMultiplier = 1f;
    [Setting] private Curve widthCurve = Curve.Constant(1f);
    [Setting] private Color startColor = Color.White;
    [Setting] private Color endColor = Color.White;
    [Setting] private int endCapVertices;
    [Setting] private int cornerVertices;

    private readonly StripBuilder strip = new();
    private Mesh? mesh;
    private bool hasShape;
    private Bounds bounds;

    /// <summary>Number of points used; growing keeps the existing points and adds zeros.</summary>
    public int PositionCount
    {
        get => positionCount;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A line cannot have a negative point count.");
            if (value > positions.Length) Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            for (int i = positionCount; i < value; i++) positions[i] = Vector3.Zero;
            positionCount = value;
            ReserveStrip();
        }
    }

    /// <summary>False: the points are in the object's local space and move with it.</summary>
    public bool UseWorldSpace { get => useWorldSpace; set => useWorldSpace = value; }

    public float WidthMultiplier { get => widthMultiplier; set => widthMultiplier = value; }

    public Curve WidthCurve { get => widthCurve; set => widthCurve = value ?? throw new ArgumentNullException(nameof(value)); }

    public Color StartColor { get => startColor; set => startColor = value; }

    public Color EndColor { get => endColor; set => endColor = value; }

    /// <summary>Vertices on the half disc closing each end (0: square ends).</summary>
    public int EndCapVertices
    {
        get => endCapVertices;
        set
        {
            endCapVertices = Math.Clamp(value, 0, 90);
            ReserveStrip();
        }
    }

    /// <summary>Extra vertex pairs at each corner, rounding the turn (0: one pair on the mean side).</summary>
    public int CornerVertices
    {
        get => cornerVertices;
        set
        {
            cornerVertices = Math.Clamp(value, 0, 90);
            ReserveStrip();
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positionCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {positionCount} points.");
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)positionCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {positionCount} points.");
        return positions[index];
    }

    /// <summary>Sets the count and all points at once.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> values)
    {
        PositionCount = values.Length;
        values.CopyTo(positions);
    }

    internal override void PrepareFrame()
    {
        var toWorld = Transform.LocalToWorld;
        strip.Begin(positionCount);
        for (int i = 0; i < positionCount; i++) strip.Add(useWorldSpace ? positions[i] : Vector3.Transform(positions[i], toWorld));
        strip.MeasureLengths();
        for (int i = 0; i < strip.PointCount; i++)
        {
            float u = strip.Fraction(i);
            strip.SetStyle(i, widthMultiplier * widthCurve.Evaluate(u), Color.Lerp(startColor, endColor, u));
        }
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

    private void ReserveStrip()
    {
        mesh ??= CreateMesh();
        strip.Reserve(positionCount, cornerVertices, endCapVertices, World.Rendering.StripVertices, mesh);
    }

    private Mesh CreateMesh()
    {
        var m = new Mesh(Name + " line");
        m.MarkDynamic();
        return m;
    }
}
