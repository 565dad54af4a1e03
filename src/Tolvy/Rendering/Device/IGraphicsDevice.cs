namespace Tolvy.Rendering;

/// <summary>
/// What the render pipeline needs from a GPU. All calls come from the main thread.
/// <para>
/// Resources: the pipeline calls <see cref="UploadMesh"/>, <see cref="UploadTexture"/>,
/// <see cref="CreateRenderTexture"/> and <see cref="CompileShaderPass"/> before a resource's first use
/// and again whenever its <see cref="GraphicsResource.Version"/> moved past its
/// <see cref="GraphicsResource.DeviceVersion"/>; afterwards the pipeline itself sets DeviceVersion and
/// Device. The device keeps its own handles in <see cref="GraphicsResource.DeviceData"/>, updates them in
/// place when they exist (a mesh whose counts fit its buffers is updated without reallocation, a render
/// texture of another size is made again), and frees them in <see cref="Release"/>.
/// </para>
/// <para>
/// Conventions: left-handed world, camera looking along +z; matrices in System.Numerics order;
/// GL clip space and depth 0..1; front faces clockwise; pixel rows bottom first in every read-back.
/// </para>
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>Shown in reports ("Null device", the GL renderer string...).</summary>
    string Name { get; }

    /// <summary>Size of the window's drawable area in pixels.</summary>
    int BackBufferWidth { get; }

    int BackBufferHeight { get; }

    /// <summary>Whether the device can render into (and sample) a texture of that format.</summary>
    bool SupportsRenderTarget(TextureFormat format);

    /// <summary>Colour attachments one draw can write (at least 1, at most <see cref="RenderTargetSetup.MaxColorAttachments"/>).</summary>
    int MaxColorAttachments { get; }

    // ---- frame ----

    /// <summary>Start of a world frame, before any rendering of it.</summary>
    void BeginFrame();

    /// <summary>End of a world frame, after the final blit and screenshots; the host presents after it.</summary>
    void EndFrame();

    // ---- resources ----

    void UploadMesh(Mesh mesh);

    /// <summary>Uploads a <see cref="Texture2D"/> or <see cref="Texture3D"/> with its filter and wrap.</summary>
    void UploadTexture(Texture texture);

    /// <summary>Makes (or remakes, after a resize) the storage of a render texture.</summary>
    void CreateRenderTexture(RenderTexture texture);

    /// <summary>Compiles and links a pass; throws <see cref="ShaderCompileException"/> with the driver's log on failure.</summary>
    void CompileShaderPass(ShaderPass pass);

    /// <summary>Frees what the device holds for the resource and clears its DeviceData.</summary>
    void Release(GraphicsResource resource);

    // ---- passes and targets ----

    /// <summary>Marks the start of a named pass (a debug group); every draw until <see cref="EndPass"/> belongs to it.</summary>
    void BeginPass(string name);

    void EndPass();

    /// <summary>Binds the targets and sets the viewport to the whole of the first target (or the window).</summary>
    void SetRenderTarget(in RenderTargetSetup target);

    void SetViewport(RectInt viewport);

    /// <summary>Clears the bound targets: every colour attachment to <paramref name="color"/>, depth to <paramref name="depth"/>.</summary>
    void Clear(ClearTargets what, Color color, float depth = 1f);

    /// <summary>Camera values for the draws that follow.</summary>
    void SetViewConstants(in ViewConstants constants);

    // ---- drawing ----

    void Draw(in DrawCommand command);

    void DrawProcedural(in ProceduralDrawCommand command);

    /// <summary>Copies <paramref name="source"/> scaled (bilinear) into a rectangle of the destination; colour only.</summary>
    void Blit(RenderTexture source, in RenderTargetSetup destination, RectInt destinationRect);

    /// <summary>Copies all of a texture into another of the same size and format (colour or depth).</summary>
    void CopyTexture(RenderTexture source, RenderTexture destination);

    // ---- read-back ----

    /// <summary>Reads colour pixels as <see cref="TextureFormat.RGBA8"/> or <see cref="TextureFormat.RGB8"/> bytes, bottom row first.</summary>
    void ReadPixels(RenderTexture source, RectInt rect, TextureFormat format, Span<byte> destination);

    /// <summary>Reads float pixels with the source's channel count (depth as 0..1), bottom row first.</summary>
    void ReadPixels(RenderTexture source, RectInt rect, Span<float> destination);

    /// <summary>Reads the window's back buffer as RGB8 bytes, bottom row first, after the frame's final blit.</summary>
    void ReadBackBuffer(RectInt rect, Span<byte> destination);

    // ---- timing ----

    /// <summary>GPU time of the most recent frame whose timer query has finished; false when not available.</summary>
    bool TryGetGpuFrameTime(out double milliseconds);
}
