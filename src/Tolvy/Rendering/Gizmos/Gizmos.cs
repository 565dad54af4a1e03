namespace Tolvy.Rendering;

/// <summary>
/// Debug drawing. While enabled, every running behaviour's gizmo callback draws into a list made
/// fresh each frame after the before-render callbacks; a host draws the list over the scene. The
/// colour and the transform reset before each behaviour draws. Wire shapes become straight lines
/// here, so a host only draws lines and solid spheres.
/// </summary>
public sealed class Gizmos
{
    /// <summary>Segments of a wire sphere's circles and of a circle without a count.</summary>
    public const int DefaultCircleSegments = 48;

    private GizmoLine[] lines = new GizmoLine[256];
    private GizmoSphere[] spheres = new GizmoSphere[16];
    private int lineCount;
    private int sphereCount;

    /// <summary>Collect gizmos each frame (the app's --gizmos). Off by default: nothing is called.</summary>
    public bool Enabled { get; set; }

    /// <summary>Colour of what is drawn next.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Transform applied to what is drawn next (sizes scale with it).</summary>
    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    public ReadOnlySpan<GizmoLine> Lines => lines.AsSpan(0, lineCount);

    public ReadOnlySpan<GizmoSphere> Spheres => spheres.AsSpan(0, sphereCount);

    internal void Clear()
    {
        lineCount = 0;
        sphereCount = 0;
        ResetState();
    }

    internal void ResetState()
    {
        Color = Color.White;
        Matrix = Matrix4x4.Identity;
    }

    public void DrawLine(Vector3 from, Vector3 to)
    {
        var m = Matrix;
        AddWorldLine(Vector3.Transform(from, m), Vector3.Transform(to, m));
    }

    public void DrawRay(Vector3 from, Vector3 direction) => DrawLine(from, from + direction);

    /// <summary>The twelve edges of an axis-aligned box (in the gizmo transform's frame).</summary>
    public void DrawWireCube(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            c[i] = Vector3.Transform(center + corner, Matrix);
        }
        // Corner i and corner i with one bit flipped share an edge.
        for (int i = 0; i < 8; i++)
        {
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) AddWorldLine(c[i], c[i | bit]);
        }
    }

    /// <summary>
    /// A circle of straight segments round <paramref name="normal"/>: the point at angle a lies at
    /// centre + (u cos a + v sin a) × radius, u being +x made perpendicular to the normal (+z for a
    /// normal along x) and v = u × normal, so a horizontal circle starts on +x and turns towards +z.
    /// </summary>
    public void DrawWireCircle(Vector3 center, Vector3 normal, float radius, int segments = DefaultCircleSegments)
    {
        if (segments < 3) segments = 3;
        var n = Vec.Normalize(normal);
        if (n == Vector3.Zero) return;
        var reference = MathF.Abs(n.X) < 0.99f ? Vector3.UnitX : Vector3.UnitZ;
        var u = Vector3.Normalize(reference - n * Vector3.Dot(reference, n));
        var v = Vector3.Cross(u, n);
        var m = Matrix;
        var previous = Vector3.Transform(center + u * radius, m);
        for (int k = 1; k <= segments; k++)
        {
            float a = MathF.Tau * k / segments;
            var next = Vector3.Transform(center + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius, m);
            AddWorldLine(previous, next);
            previous = next;
        }
    }

    /// <summary>Three great circles about the transform's axes.</summary>
    public void DrawWireSphere(Vector3 center, float radius)
    {
        DrawWireCircle(center, Vector3.UnitX, radius);
        DrawWireCircle(center, Vector3.UnitY, radius);
        DrawWireCircle(center, Vector3.UnitZ, radius);
    }

    /// <summary>A solid sphere; its radius scales with the transform's largest axis.</summary>
    public void DrawSphere(Vector3 center, float radius)
    {
        var m = Matrix;
        float scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        if (sphereCount == spheres.Length) Array.Resize(ref spheres, spheres.Length * 2);
        spheres[sphereCount++] = new GizmoSphere(Vector3.Transform(center, m), radius * scale, Color);
    }

    private void AddWorldLine(Vector3 from, Vector3 to)
    {
        if (lineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[lineCount++] = new GizmoLine(from, to, Color);
    }
}
