/*
 * Filters GL state changes by comparing each request with the values last sent. Invalidate makes
 * the next Apply send everything, and later calls send only the differences. Programs and vertex
 * arrays are tracked separately by handle. The filtering holds only while state changes go through
 * this class, so code that changes GL directly must be followed by Invalidate, or by
 * ForgetVertexArray if it only bound a vertex array.
 */
using Silk.NET.OpenGL;
using Tolvy.Rendering;

namespace Tolvy.Desktop.Graphics;

/// <summary>
/// The fixed-function state last set, so a draw changes only what differs. The window library
/// changes GL state behind our back, so the cache is forgotten at every frame start.
/// </summary>
internal sealed class GlStateCache(GL gl)
{
    /// <summary>
    /// Covers the blend, depth, cull and colour mask fields; program and vertexArray mark "unknown"
    /// with uint.MaxValue instead.
    /// </summary>
    private bool valid;
    private BlendMode blend;
    private CompareFunction depthTest;
    private bool depthWrite;
    private CullMode cull;
    private ColorWriteMask colorMask;
    private uint program;
    private uint vertexArray;

    public void Invalidate()
    {
        valid = false;
        // Zero would not do as the unknown mark, since it is a real request meaning "nothing
        // bound" and would be skipped.
        program = uint.MaxValue;
        vertexArray = uint.MaxValue;
    }

    /// <summary>Applies a pass's state; <paramref name="depthReadOnly"/> (a read-only depth target) vetoes depth writes.</summary>
    public void Apply(in RenderState state, bool depthReadOnly)
    {
        bool write = state.DepthWrite && !depthReadOnly;
        if (!valid)
        {
            // These three are set only on a full apply because Apply never varies them. Depth
            // testing stays on even for passes that ignore depth, since GL also stops depth writes
            // when the test is disabled.
            gl.Enable(EnableCap.DepthTest);
            gl.FrontFace(FrontFaceDirection.CW);
            gl.Disable(EnableCap.ScissorTest);
            SetBlend(state.Blend);
            gl.DepthFunc(GlFormats.Depth(state.DepthTest));
            gl.DepthMask(write);
            SetCull(state.Cull);
            SetColorMask(state.ColorMask);
            valid = true;
        }
        else
        {
            if (state.Blend != blend) SetBlend(state.Blend);
            if (state.DepthTest != depthTest) gl.DepthFunc(GlFormats.Depth(state.DepthTest));
            if (write != depthWrite) gl.DepthMask(write);
            if (state.Cull != cull) SetCull(state.Cull);
            if (state.ColorMask != colorMask) SetColorMask(state.ColorMask);
        }
        blend = state.Blend;
        depthTest = state.DepthTest;
        // Stores the combined value, not the pass's own flag. If a pass wants writes on a
        // read-only target, false is kept, so the same pass on a writable target turns the mask
        // back on.
        depthWrite = write;
        cull = state.Cull;
        colorMask = state.ColorMask;
    }

    /// <summary>Clears honour the write masks, so open them first.</summary>
    public void OpenWriteMasks()
    {
        gl.ColorMask(true, true, true, true);
        gl.DepthMask(true);
        gl.Disable(EnableCap.ScissorTest);
        // With the cache invalid the next Apply sends both masks anyway; otherwise the fields must
        // record the opened masks, or a pass with a narrower mask could be skipped.
        if (!valid) return;
        colorMask = ColorWriteMask.All;
        depthWrite = true;
    }

    public void UseProgram(uint handle)
    {
        if (handle == program) return;
        gl.UseProgram(handle);
        program = handle;
    }

    public void BindVertexArray(uint handle)
    {
        if (handle == vertexArray) return;
        gl.BindVertexArray(handle);
        vertexArray = handle;
    }

    /// <summary>Something bound a vertex array outside the cache (uploads do).</summary>
    public void ForgetVertexArray() => vertexArray = uint.MaxValue;

    private void SetBlend(BlendMode mode)
    {
        switch (mode)
        {
            case BlendMode.Opaque:
                gl.Disable(EnableCap.Blend);
                // With blending off the factors and equation have no effect, and any later change
                // of mode sets them again.
                return;
            case BlendMode.Alpha:
                gl.Enable(EnableCap.Blend);
                // Alpha has its own factors so coverage accumulates: source 0.5 over destination
                // 0.5 gives 0.5 + 0.5 × 0.5 = 0.75.
                gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                break;
            case BlendMode.Additive:
                gl.Enable(EnableCap.Blend);
                // Adds colour scaled by source alpha and leaves the destination alpha as it was.
                gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.One, BlendingFactor.Zero, BlendingFactor.One);
                break;
            default:
                gl.Enable(EnableCap.Blend);
                // The remaining modes expect colour already multiplied by alpha, so the source is
                // added unscaled.
                gl.BlendFuncSeparate(BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                break;
        }
        gl.BlendEquation(BlendEquationModeEXT.FuncAdd);
    }

    private void SetCull(CullMode mode)
    {
        if (mode == CullMode.Off)
        {
            gl.Disable(EnableCap.CullFace);
            return;
        }
        gl.Enable(EnableCap.CullFace);
        // Front and back follow the clockwise winding set in Apply; any mode besides Off and Back
        // culls front faces.
        gl.CullFace(mode == CullMode.Back ? TriangleFace.Back : TriangleFace.Front);
    }

    private void SetColorMask(ColorWriteMask mask) =>
        gl.ColorMask((mask & ColorWriteMask.Red) != 0, (mask & ColorWriteMask.Green) != 0, (mask & ColorWriteMask.Blue) != 0, (mask & ColorWriteMask.Alpha) != 0);
}
