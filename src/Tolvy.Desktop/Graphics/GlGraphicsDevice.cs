/*
 * Drives a frame on the GL context and decides where drawing lands. BeginFrame resets cached state
 * and starts the GPU timer, SetRenderTarget, SetViewport and Clear prepare each pass, and EndFrame
 * stops the timer and restores the window library's state. A set of render textures becomes a
 * framebuffer on first use, cached under the GL numbers of its attachments until one of those
 * textures is freed. The boundFramebuffer field mirrors the target in use, so code that binds
 * another framebuffer must either update it or bind the recorded one again.
 */
using Silk.NET.OpenGL;
using Tolvy.Rendering;
using TolvyColor = Tolvy.Mathematics.Color;

namespace Tolvy.Desktop.Graphics;

/// <summary>
/// The engine's graphics device on the window's GL 3.3 context. GL calls go through the entry
/// points the window library loaded. The window library keeps its own GL state, so every frame
/// starts with a fresh state cache and ends by handing back the state it expects.
/// </summary>
public sealed partial class GlGraphicsDevice : IGraphicsDevice, IDisposable
{
    /// <summary>
    /// Indexed by the number of colour slots; entry i of a row sends fragment output i to
    /// attachment i. A count of 2 picks the row with attachments 0 and 1.
    /// </summary>
    private static readonly GLEnum[][] DrawBufferLists =
    [
        [GLEnum.None],
        [GLEnum.ColorAttachment0],
        [GLEnum.ColorAttachment0, GLEnum.ColorAttachment1],
        [GLEnum.ColorAttachment0, GLEnum.ColorAttachment1, GLEnum.ColorAttachment2],
        [GLEnum.ColorAttachment0, GLEnum.ColorAttachment1, GLEnum.ColorAttachment2, GLEnum.ColorAttachment3],
    ];

    private readonly GL gl;
    private readonly Func<(int Width, int Height)> backBufferSize;
    private readonly GlStateCache state;
    private readonly GpuFrameTimer gpuTimer;
    /// <summary>
    /// Owned by the device: entries are added by SetRenderTarget, removed by DropFramebuffersUsing
    /// and deleted in Dispose.
    /// </summary>
    private readonly Dictionary<GlFramebufferKey, uint> framebuffers = new();
    private readonly uint emptyVertexArray;
    private readonly uint white2D;
    private readonly uint white3D;
    private readonly GlProgram errorProgram;
    private ViewConstants view;
    /// <summary>
    /// Rises at each frame start and each SetViewConstants call, so a remembered value that differs
    /// shows that view constants must be sent again.
    /// </summary>
    private int viewStamp;
    /// <summary>
    /// The framebuffer drawing goes to, with 0 for the back buffer. CreateRenderTexture binds its
    /// own for a moment and then returns to this one.
    /// </summary>
    private uint boundFramebuffer;
    private bool depthReadOnly;
    /// <summary>
    /// Names the pass in error messages; empty between passes.
    /// </summary>
    private string passName = string.Empty;
    private bool disposed;

    /// <param name="gl">The API bound to the current context (see <see cref="GlEntryPoints.Bind"/>).</param>
    /// <param name="backBufferSize">The window's drawable size, asked whenever it is needed.</param>
    public GlGraphicsDevice(GL gl, Func<(int Width, int Height)> backBufferSize)
    {
        // The helpers called further down use this field, so it is set first. The context must
        // already be current, as the constructor queries the driver and creates objects.
        this.gl = gl;
        this.backBufferSize = backBufferSize;
        state = new GlStateCache(gl);
        gpuTimer = new GpuFrameTimer(gl);
        Name = gl.GetStringS(StringName.Renderer) ?? "OpenGL";
        ApiVersion = "OpenGL " + (gl.GetStringS(StringName.Version) ?? "3.3");
        gl.GetInteger(GetPName.MaxDrawBuffers, out int drawBuffers);
        // The driver may offer more draw buffers than a setup can hold, so the smaller limit wins,
        // and the result is at least 1.
        MaxColorAttachments = Math.Clamp(drawBuffers, 1, RenderTargetSetup.MaxColorAttachments);
        emptyVertexArray = gl.GenVertexArray();
        white2D = MakeWhiteTexture(TextureTarget.Texture2D);
        white3D = MakeWhiteTexture(TextureTarget.Texture3D);
        errorProgram = BuildErrorProgram();
    }

    public string Name { get; }

    /// <summary>"OpenGL" and the driver's version string, for system information.</summary>
    public string ApiVersion { get; }

    /// <summary>Where shader errors go; they go to standard error until the world's log is set.</summary>
    public Log? Log { get; set; }

    public int BackBufferWidth => backBufferSize().Width;

    public int BackBufferHeight => backBufferSize().Height;

    public int MaxColorAttachments { get; }

    public bool SupportsRenderTarget(TextureFormat format) => format != TextureFormat.RGB8;

    // ---- frame ----

    public void BeginFrame()
    {
        ThrowIfDisposed();
        state.Invalidate();
        // Attributes a mesh lacks read these constants (GL keeps them outside the vertex arrays).
        gl.VertexAttrib3(GlslLibrary.NormalLocation, 0f, 0f, -1f);
        // White leaves a colour unchanged when multiplied, so a mesh without vertex colours is not
        // tinted by this constant.
        gl.VertexAttrib4(GlslLibrary.ColorLocation, 1f, 1f, 1f, 1f);
        gl.VertexAttrib2(GlslLibrary.Uv0Location, 0f, 0f);
        gl.VertexAttrib2(GlslLibrary.Uv1Location, 0f, 0f);
        // A new frame counts as a view change even if the constants stay the same, so nothing
        // remembered from the last frame passes for current.
        viewStamp++;
        BindBackBuffer();
        gpuTimer.Begin();
    }

    public void EndFrame()
    {
        ThrowIfDisposed();
        // Stops the timer before the restoring calls, which keeps them out of the measured span.
        gpuTimer.End();
        RestoreWindowLibraryState();
    }

    public bool TryGetGpuFrameTime(out double milliseconds)
    {
        // A negative time means there is no measurement. The out value is set to it all the same,
        // so callers must check the result.
        milliseconds = gpuTimer.LastMilliseconds;
        return milliseconds >= 0;
    }

    // ---- passes and targets ----

    public void BeginPass(string name) => passName = name ?? string.Empty;

    public void EndPass() => passName = string.Empty;

    public void SetRenderTarget(in RenderTargetSetup target)
    {
        ThrowIfDisposed();
        if (target.IsBackBuffer)
        {
            BindBackBuffer();
            return;
        }
        var first = target.First!;
        // This must come before the lookup: KeyOf may create or rebuild render textures, and a
        // rebuild drops cached framebuffers that hold the old numbers.
        var key = KeyOf(target);
        if (!framebuffers.TryGetValue(key, out uint fbo))
        {
            fbo = MakeFramebuffer(key);
            framebuffers.Add(key, fbo);
        }
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        boundFramebuffer = fbo;
        depthReadOnly = target.DepthReadOnly;
        // The viewport is reset to the whole first target, so a smaller one must be set after this
        // call.
        gl.Viewport(0, 0, (uint)first.Width, (uint)first.Height);
    }

    public void SetViewport(RectInt viewport)
    {
        // A negative size would turn into a huge one in the cast to uint: -1 becomes
        // 4,294,967,295. Zero sizes and negative positions are accepted.
        if (viewport.Width < 0 || viewport.Height < 0) throw new ArgumentOutOfRangeException(nameof(viewport), viewport, "A viewport needs a non-negative size.");
        gl.Viewport(viewport.X, viewport.Y, (uint)viewport.Width, (uint)viewport.Height);
    }

    public void Clear(ClearTargets what, TolvyColor color, float depth = 1f)
    {
        ThrowIfDisposed();
        if (what == ClearTargets.None) return;
        // GL clears obey the write masks. If the last draw had depth writes off, a depth clear
        // would otherwise do nothing.
        state.OpenWriteMasks();
        ClearBufferMask mask = 0;
        if ((what & ClearTargets.Color) != 0)
        {
            gl.ClearColor(color.R, color.G, color.B, color.A);
            mask |= ClearBufferMask.ColorBufferBit;
        }
        if ((what & ClearTargets.Depth) != 0)
        {
            gl.ClearDepth(depth);
            mask |= ClearBufferMask.DepthBufferBit;
        }
        gl.Clear(mask);
    }

    public void SetViewConstants(in ViewConstants constants)
    {
        view = constants;
        viewStamp++;
    }

    /// <summary>
    /// Besides binding framebuffer 0, this resets the viewport to the window's current size. That
    /// also happens when a bound render texture is freed, so a viewport set earlier is lost then.
    /// </summary>
    private void BindBackBuffer()
    {
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        gl.DrawBuffer(DrawBufferMode.Back);
        boundFramebuffer = 0;
        depthReadOnly = false;
        var (w, h) = backBufferSize();
        gl.Viewport(0, 0, (uint)w, (uint)h);
    }

    /// <summary>
    /// Turns a setup into its cache key and makes sure each texture in it has GL storage. The slot
    /// count is part of the key because the draw buffers depend on it: one texture with an empty
    /// second slot has the same numbers as the texture alone, but a count of 2 instead of 1.
    /// </summary>
    private GlFramebufferKey KeyOf(in RenderTargetSetup target)
    {
        int count = target.ColorCount;
        if (count > MaxColorAttachments)
            throw new ArgumentException($"Pass '{passName}' binds {count} colour targets; this GPU draws into at most {MaxColorAttachments}.");
        uint c0 = ColorHandle(target, 0), c1 = ColorHandle(target, 1), c2 = ColorHandle(target, 2), c3 = ColorHandle(target, 3);
        uint depth = 0;
        if (target.Depth is { } d)
        {
            var data = EnsureCreated(d);
            depth = data.DepthTexture;
            // Zero means the texture has no depth to offer, as with a colour texture whose
            // descriptor asks for no depth bits.
            if (depth == 0)
                throw new ArgumentException($"Pass '{passName}': render texture '{d.Name}' is used as depth but has no depth buffer.");
        }
        return new GlFramebufferKey(c0, c1, c2, c3, depth, count);
    }

    /// <summary>
    /// Returns 0 for an index past the colour count or for an empty slot, which AttachColor later
    /// skips.
    /// </summary>
    private uint ColorHandle(in RenderTargetSetup target, int index)
    {
        if (index >= target.ColorCount || target.GetColor(index) is not { } texture) return 0;
        var data = EnsureCreated(texture);
        if (data.IsDepth) throw new ArgumentException($"Pass '{passName}': depth texture '{texture.Name}' cannot be a colour target.");
        return data.Texture;
    }

    /// <summary>
    /// Builds and checks a framebuffer and leaves it bound without touching boundFramebuffer;
    /// SetRenderTarget records it. If the check throws, nothing has been added to the cache.
    /// </summary>
    private uint MakeFramebuffer(in GlFramebufferKey key)
    {
        uint fbo = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        AttachColor(FramebufferAttachment.ColorAttachment0, key.Color0);
        AttachColor(FramebufferAttachment.ColorAttachment1, key.Color1);
        AttachColor(FramebufferAttachment.ColorAttachment2, key.Color2);
        AttachColor(FramebufferAttachment.ColorAttachment3, key.Color3);
        if (key.Depth != 0) gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, TextureTarget.Texture2D, key.Depth, 0);
        SetDrawBuffers(key.ColorCount);
        CheckComplete("pass '" + passName + "'");
        return fbo;
    }

    private void AttachColor(FramebufferAttachment attachment, uint texture)
    {
        if (texture == 0) return;
        // Volumes are drawn into by their first slice. Numbers not in the table are attached as 2D
        // textures.
        if (textureTargets.TryGetValue(texture, out var target) && target == TextureTarget.Texture3D)
            gl.FramebufferTextureLayer(FramebufferTarget.Framebuffer, attachment, texture, 0, 0);
        else
            gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, attachment, TextureTarget.Texture2D, texture, 0);
    }

    /// <summary>
    /// Draw and read buffers are stored in the bound framebuffer, so setting them once at creation
    /// is enough.
    /// </summary>
    private unsafe void SetDrawBuffers(int count)
    {
        if (count == 0)
        {
            gl.DrawBuffer(DrawBufferMode.None);
            gl.ReadBuffer(ReadBufferMode.None);
            return;
        }
        var list = DrawBufferLists[count];
        fixed (GLEnum* p = list) gl.DrawBuffers((uint)count, p);
        gl.ReadBuffer(ReadBufferMode.ColorAttachment0);
    }

    private void CheckComplete(string what)
    {
        var status = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        if (status != GLEnum.FramebufferComplete)
            throw new InvalidOperationException($"The render targets of {what} cannot be drawn into together (framebuffer status {status}).");
    }

    /// <summary>Forgets every cached framebuffer that holds <paramref name="texture"/>.</summary>
    private void DropFramebuffersUsing(uint texture)
    {
        // Zero marks an empty slot in the keys, so searching for it would hit framebuffers that
        // have nothing to do with the freed texture.
        if (texture == 0) return;
        // Matching keys are collected and removed after the loop, so the dictionary is not changed
        // while it is being walked. The list is allocated only when something matches.
        List<GlFramebufferKey>? stale = null;
        foreach (var (key, fbo) in framebuffers)
        {
            if (!key.Uses(texture)) continue;
            (stale ??= new()).Add(key);
            // Switches to the back buffer before the framebuffer in use is deleted.
            if (boundFramebuffer == fbo) BindBackBuffer();
            gl.DeleteFramebuffer(fbo);
        }
        if (stale is null) return;
        foreach (var key in stale) framebuffers.Remove(key);
    }

    /// <summary>The state the window library's own drawing and buffer swap expect.</summary>
    private void RestoreWindowLibraryState()
    {
        // These calls bypass the state cache, so it is invalidated at the end and cannot skip a
        // later change on outdated knowledge.
        BindBackBuffer();
        gl.UseProgram(0);
        gl.BindVertexArray(0);
        gl.ActiveTexture(TextureUnit.Texture0);
        gl.Disable(EnableCap.DepthTest);
        gl.DepthMask(true);
        gl.DepthFunc(DepthFunction.Lequal);
        gl.Enable(EnableCap.Blend);
        gl.BlendFunc(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha);
        gl.BlendEquation(BlendEquationModeEXT.FuncAdd);
        gl.Enable(EnableCap.CullFace);
        gl.CullFace(TriangleFace.Back);
        gl.FrontFace(FrontFaceDirection.Ccw);
        gl.ColorMask(true, true, true, true);
        state.Invalidate();
    }

    private void ThrowIfDisposed()
    {
        if (disposed) throw new ObjectDisposedException(nameof(GlGraphicsDevice), "The GL device was disposed with its window.");
    }

    private void ReportShaderError(string message)
    {
        if (Log is { } log) log.Error(message);
        else Console.Error.WriteLine(message);
    }

    /// <summary>Frees the device's own objects; call before the window closes. Resources still holding GL data are forgotten.</summary>
    public void Dispose()
    {
        // A second call does nothing, so no GL object is deleted twice.
        if (disposed) return;
        foreach (var fbo in framebuffers.Values) gl.DeleteFramebuffer(fbo);
        framebuffers.Clear();
        gpuTimer.Dispose();
        gl.DeleteVertexArray(emptyVertexArray);
        gl.DeleteTexture(white2D);
        gl.DeleteTexture(white3D);
        // The only place the error program is deleted; recompiling and Release leave it alone.
        gl.DeleteProgram(errorProgram.Handle);
        // From here on Release only clears references, and calls guarded by ThrowIfDisposed throw.
        disposed = true;
    }
}
