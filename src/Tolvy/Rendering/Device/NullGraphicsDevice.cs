/*
 * Satisfies the device contract without a GPU: frame, pass, target and draw calls have empty
 * bodies, while uploads, render texture creation and shader compilation only mark the resource by
 * storing one shared object in its DeviceData. Release takes that mark away again. The back buffer
 * size is the only state kept, so no call depends on an earlier one.
 */
namespace Tolvy.Rendering;

/// <summary>
/// The device of a world without a window: accepts everything and draws nothing. Read-backs give
/// zeros. Its back buffer has a fixed size so cameras still have an aspect and screen points.
/// </summary>
public sealed class NullGraphicsDevice : IGraphicsDevice
{
    /// <summary>
    /// One marker shared by every resource: it makes DeviceData non-null and says nothing about the
    /// resource itself.
    /// </summary>
    private static readonly object Handle = new();

    public NullGraphicsDevice(int backBufferWidth = 1280, int backBufferHeight = 720)
    {
        // Both sizes must be at least 1, so 1x1 passes and 0x720 throws.
        if (backBufferWidth < 1 || backBufferHeight < 1) throw new ArgumentOutOfRangeException(nameof(backBufferWidth), "The back buffer needs a size of at least 1x1.");
        BackBufferWidth = backBufferWidth;
        BackBufferHeight = backBufferHeight;
    }

    public string Name => "Null device";

    public int BackBufferWidth { get; set; }

    public int BackBufferHeight { get; set; }

    public int MaxColorAttachments => RenderTargetSetup.MaxColorAttachments;

    public bool SupportsRenderTarget(TextureFormat format) => format != TextureFormat.RGB8;

    public void BeginFrame() { }

    public void EndFrame() { }

    public void UploadMesh(Mesh mesh) => mesh.DeviceData = Handle;

    public void UploadTexture(Texture texture) => texture.DeviceData = Handle;

    public void CreateRenderTexture(RenderTexture texture) => texture.DeviceData = Handle;

    public void CompileShaderPass(ShaderPass pass) => pass.DeviceData = Handle;

    public void Release(GraphicsResource resource) => resource.DeviceData = null;

    public void BeginPass(string name) { }

    public void EndPass() { }

    public void SetRenderTarget(in RenderTargetSetup target) { }

    public void SetViewport(RectInt viewport) { }

    public void Clear(ClearTargets what, Color color, float depth = 1f) { }

    public void SetViewConstants(in ViewConstants constants) { }

    public void Draw(in DrawCommand command) { }

    public void DrawProcedural(in ProceduralDrawCommand command) { }

    public void Blit(RenderTexture source, in RenderTargetSetup destination, RectInt destinationRect) { }

    public void CopyTexture(RenderTexture source, RenderTexture destination) { }

    /// <summary>
    /// Zeroes the whole span whatever the rectangle and format, so a reused buffer does not keep
    /// pixels from an earlier read.
    /// </summary>
    public void ReadPixels(RenderTexture source, RectInt rect, TextureFormat format, Span<byte> destination) => destination.Clear();

    public void ReadPixels(RenderTexture source, RectInt rect, Span<float> destination) => destination.Clear();

    public void ReadBackBuffer(RectInt rect, Span<byte> destination) => destination.Clear();

    public bool TryGetGpuFrameTime(out double milliseconds)
    {
        // The false result says that no timing exists; the zero is there because an out parameter
        // must be assigned.
        milliseconds = 0;
        return false;
    }
}
