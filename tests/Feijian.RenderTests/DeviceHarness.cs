/*
 * Draws straight on the graphics device so a test can predict the exact pixels. The view,
 * projection and object matrices are identity, so the corners given to Rectangle are already clip
 * coordinates. A test calls Begin to open a frame and clear its target, then Draw for each mesh,
 * then End, and reads the result with Pixel.
 */
using System.Numerics;
using Tolvy.Desktop.Graphics;
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace Feijian.RenderTests;

/// <summary>Direct device draws in clip space (identity camera), for checks below the pipeline.</summary>
internal sealed class DeviceHarness(GlGraphicsDevice device)
{
    public const string ClipVertex = GlslLibrary.VertexPrelude + """
        out vec2 v_Uv;
        void main() { v_Uv = in_Uv0; gl_Position = tv_MatrixVP * (tv_ObjectToWorld * vec4(in_Position, 1.0)); }
        """;

    public GlGraphicsDevice Device { get; } = device;

    /// <summary>
    /// Without a state, culling is off, so the winding of a rectangle cannot hide it. The one pass
    /// made here is the pass 0 that Draw fetches.
    /// </summary>
    public static Shader MakeShader(string name, string fragment, RenderState? state = null) =>
        new(name, new ShaderPass("Forward", ClipVertex, fragment, state ?? RenderState.Opaque with { Cull = CullMode.Off }));

    /// <summary>A rectangle in clip space (x and y from -1 to 1) at depth z, uv 0..1 across it.</summary>
    public static Mesh Rectangle(float x0, float y0, float x1, float y1, float z = 0f, Mesh? reuse = null)
    {
        var mesh = reuse ?? new Mesh("Rectangle");
        mesh.SetPositions([new Vector3(x0, y0, z), new Vector3(x0, y1, z), new Vector3(x1, y1, z), new Vector3(x1, y0, z)]);
        mesh.SetUv0([new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0)]);
        mesh.SetIndices([0, 1, 2, 0, 2, 3]);
        return mesh;
    }

    public void Begin(in RenderTargetSetup target, Color clear)
    {
        Device.BeginFrame();
        // The target has to be bound before the clear, which acts on whatever is bound.
        Device.SetRenderTarget(target);
        Device.Clear(ClearTargets.All, clear);
        var identity = Matrix4x4.Identity;
        Device.SetViewConstants(new ViewConstants { View = identity, Projection = identity, ViewProjection = identity, InverseViewProjection = identity, TargetWidth = 64, TargetHeight = 64, NearClip = 0.1f, FarClip = 100f });
    }

    public void Draw(Mesh mesh, Material material, PropertySheet? properties = null, RenderState? state = null)
    {
        var pass = material.Shader.GetPass(0);
        // A given state replaces the pass state whole, culling included; nothing is merged.
        Device.Draw(new DrawCommand(mesh, 0, material, pass, Matrix4x4.Identity, properties, state ?? pass.State, null));
    }

    public void End() => Device.EndFrame();

    /// <summary>RGBA bytes of one pixel (bottom-left origin).</summary>
    public (byte R, byte G, byte B) Pixel(RenderTexture texture, int x, int y)
    {
        // One RGBA8 pixel takes four bytes; alpha is read but dropped.
        Span<byte> rgba = stackalloc byte[4];
        Device.ReadPixels(texture, new RectInt(x, y, 1, 1), TextureFormat.RGBA8, rgba);
        return (rgba[0], rgba[1], rgba[2]);
    }
}
