using Raylib_cs;
using Tolvy.Rendering;

namespace Tolvy.Desktop.Graphics;

/// <summary>
/// Draws a world's gizmos over the window once its frame is rendered: lines and solid spheres in the
/// view of the camera the window shows, over everything (not depth-tested) and blended by their
/// opacity, through the window library's own batch.
/// </summary>
public static class GizmoOverlay
{
    private const int SphereRings = 10;
    private const int SphereSlices = 16;

    public static void Draw(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var gizmos = world.Gizmos;
        if (!gizmos.Enabled) return;
        var lines = gizmos.Lines;
        var spheres = gizmos.Spheres;
        if (lines.Length == 0 && spheres.Length == 0) return;
        if (!GizmoView.TryGetViewProjection(world.Rendering, out var viewProjection)) return;

        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        // The window library's matrices are the transpose of ours (column vectors).
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        // Our frame is left-handed, so the library's front faces would be the spheres' backs.
        Rlgl.DisableBackfaceCulling();

        Rlgl.Begin((int)DrawMode.Lines);
        for (int i = 0; i < lines.Length; i++)
        {
            ref readonly var line = ref lines[i];
            var c = line.Color;
            Rlgl.Color4f(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(line.From.X, line.From.Y, line.From.Z);
            Rlgl.Color4f(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(line.To.X, line.To.Y, line.To.Z);
        }
        Rlgl.End();
        for (int i = 0; i < spheres.Length; i++)
        {
            ref readonly var sphere = ref spheres[i];
            var c = sphere.Color;
            Raylib.DrawSphereEx(sphere.Center, sphere.Radius, SphereRings, SphereSlices, new Raylib_cs.Color(c.R, c.G, c.B, c.A));
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }
}
