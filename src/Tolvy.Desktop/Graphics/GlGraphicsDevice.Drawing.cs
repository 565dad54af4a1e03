/*
 * Issues the device's draws: indexed draws of meshes, and instanced draws whose vertices the
 * shader makes up itself. Both go through Prepare, which selects the program, fills in its camera,
 * object and material uniforms and applies the render state; the caller then binds a vertex array
 * and draws. Meshes, shader passes and textures are brought to the GPU lazily, when a draw finds
 * their device data missing or their version changed. Camera values come from the shared view and
 * are sent again to a program only when viewStamp has moved on.
 */
using Silk.NET.OpenGL;
using Tolvy.Rendering;
using Texture = Tolvy.Rendering.Texture;

namespace Tolvy.Desktop.Graphics;

public sealed partial class GlGraphicsDevice
{
    public unsafe void Draw(in DrawCommand command)
    {
        ThrowIfDisposed();
        var mesh = command.Mesh;
        // The unsigned cast lets one test reject both ends of the range: -1 becomes 4294967295. A
        // submesh that does not exist is skipped without an error.
        if ((uint)command.SubMesh >= (uint)mesh.SubMeshCount) return;
        var sub = mesh.GetSubMesh(command.SubMesh);
        if (sub.IndexCount == 0) return;
        // Uploads on first use and again whenever the mesh's version differs from the uploaded
        // one. UploadMesh has to leave a GlMeshData in DeviceData, since the cast below relies on
        // it.
        if (mesh.DeviceData is not GlMeshData data || mesh.DeviceVersion != mesh.Version)
        {
            UploadMesh(mesh);
            MarkUploaded(mesh);
            data = (GlMeshData)mesh.DeviceData!;
        }
        var program = Prepare(command.Pass, command.Material, command.Properties, command.ObjectToWorld, command.State);
        if (program is null) return;
        state.BindVertexArray(data.VertexArray);
        var type = data.IndexFormat == IndexFormat.UInt16 ? DrawElementsType.UnsignedShort : DrawElementsType.UnsignedInt;
        // With an index buffer in the vertex array, GL reads this pointer argument as a byte
        // offset into it. IndexStart counts indices, so 300 becomes 600 for 16-bit indices and
        // 1200 for 32-bit ones.
        nint offset = sub.IndexStart * (data.IndexFormat == IndexFormat.UInt16 ? 2 : 4);
        gl.DrawElements(GlFormats.Primitive(sub.Topology), (uint)sub.IndexCount, type, (void*)offset);
    }

    public void DrawProcedural(in ProceduralDrawCommand command)
    {
        ThrowIfDisposed();
        // Negative counts must stop here too, because the casts to uint below would turn them into
        // huge ones.
        if (command.VertexCount <= 0 || command.InstanceCount <= 0) return;
        var program = Prepare(command.Pass, command.Material, command.Properties, command.ObjectToWorld, command.State);
        if (program is null) return;
        // Core profile draws need a vertex array even when the shader reads no attribute.
        state.BindVertexArray(emptyVertexArray);
        gl.DrawArraysInstanced(GlFormats.Primitive(command.Topology), 0, (uint)command.VertexCount, (uint)command.InstanceCount);
    }

    /// <summary>Program, camera and object values, material values and render state for one draw.</summary>
    private GlProgram? Prepare(ShaderPass pass, Material material, PropertySheet? overrides, in Matrix4x4 objectToWorld, in RenderState renderState)
    {
        // Same lazy scheme as for meshes: the pass is compiled on its first draw and again after
        // its version changes.
        if (pass.DeviceData is not GlProgram program || pass.DeviceVersion != pass.Version)
        {
            CompileShaderPass(pass);
            MarkUploaded(pass);
            program = (GlProgram)pass.DeviceData!;
        }
        // Uniform calls write to the program in use, so this has to precede every upload below.
        state.UseProgram(program.Handle);
        // GL keeps uniform values per program, so each program needs its own copy of the camera
        // values. Ten draws with one program under the same stamp upload them once; a second
        // program then uploads its own.
        if (program.ViewStamp != viewStamp) UploadView(program);
        // GL reports -1 for a uniform the program does not have, while 0 is a valid location,
        // hence the test for >= 0 here and in UploadView.
        if (program.ObjectToWorld >= 0) Matrix(program.ObjectToWorld, objectToWorld);
        if (program.WorldToObject >= 0)
        {
            // The inverse is computed only for programs that read it.
            Matrix4x4.Invert(objectToWorld, out var inverse);
            Matrix(program.WorldToObject, inverse);
        }
        UploadMaterial(program, material.Properties, overrides, pass.Shader?.Defaults);
        state.Apply(renderState, depthReadOnly);
        return program;
    }

    /// <summary>
    /// Sends the camera, time, sun and sky values that this program declares and records the stamp,
    /// so Prepare skips the work until viewStamp changes.
    /// </summary>
    private void UploadView(GlProgram p)
    {
        p.ViewStamp = viewStamp;
        ref readonly var v = ref view;
        if (p.MatrixV >= 0) Matrix(p.MatrixV, v.View);
        if (p.MatrixP >= 0) Matrix(p.MatrixP, v.Projection);
        if (p.MatrixVP >= 0) Matrix(p.MatrixVP, v.ViewProjection);
        if (p.MatrixInvVP >= 0) Matrix(p.MatrixInvVP, v.InverseViewProjection);
        if (p.CameraPosition >= 0) gl.Uniform4(p.CameraPosition, v.CameraPosition.X, v.CameraPosition.Y, v.CameraPosition.Z, 1f);
        if (p.ScreenParams >= 0)
        {
            // Sizes are held to at least 1 so the reciprocals stay finite. A 1920 x 1080 target
            // gives (1920, 1080, 1/1920, 1/1080).
            float w = Math.Max(1, v.TargetWidth), h = Math.Max(1, v.TargetHeight);
            gl.Uniform4(p.ScreenParams, w, h, 1f / w, 1f / h);
        }
        if (p.ClipPlanes >= 0)
        {
            // Clip distances that are not positive are replaced before dividing: with both at 0
            // the shader gets (0.01, 1000, 100, 0.001).
            float n = v.NearClip > 0 ? v.NearClip : 0.01f, f = v.FarClip > 0 ? v.FarClip : 1000f;
            gl.Uniform4(p.ClipPlanes, n, f, 1f / n, 1f / f);
        }
        if (p.Time >= 0) gl.Uniform4(p.Time, v.Time, v.DeltaTime, v.UnscaledTime, v.FrameCount);
        if (p.SunDirection >= 0) gl.Uniform4(p.SunDirection, v.SunDirection.X, v.SunDirection.Y, v.SunDirection.Z, 0f);
        if (p.SunColor >= 0) Color(p.SunColor, v.SunColor);
        if (p.AmbientColor >= 0) Color(p.AmbientColor, v.AmbientColor);
        if (p.SkyZenithColor >= 0) Color(p.SkyZenithColor, v.SkyZenithColor);
        if (p.SkyHorizonColor >= 0) Color(p.SkyHorizonColor, v.SkyHorizonColor);
        if (p.SkyGroundColor >= 0) Color(p.SkyGroundColor, v.SkyGroundColor);
        if (p.SunDisc >= 0) gl.Uniform4(p.SunDisc, v.SunDiscCosine, v.SunGlowStrength, v.SunGlowSharpness, 0f);
    }

    /// <summary>
    /// Every material uniform of the program gets a value on every draw: the renderer's own value,
    /// else the material's, else the shader's default, else zero (white for textures), so no value
    /// leaks from an earlier draw.
    /// </summary>
    private void UploadMaterial(GlProgram program, PropertySheet material, PropertySheet? overrides, PropertySheet? defaults)
    {
        var uniforms = program.Materials;
        for (int i = 0; i < uniforms.Length; i++)
        {
            ref readonly var u = ref uniforms[i];
            switch (u.Kind)
            {
                case GlUniformKind.Float:
                    gl.Uniform1(u.Location, FloatOf(u.PropertyId, material, overrides, defaults));
                    break;
                case GlUniformKind.Int:
                    // Integers are looked up as floats, so they are rounded rather than truncated:
                    // 2.9999 gives 3, not 2.
                    gl.Uniform1(u.Location, (int)MathF.Round(FloatOf(u.PropertyId, material, overrides, defaults)));
                    break;
                case GlUniformKind.Vec2:
                {
                    var v = VectorOf(u.PropertyId, material, overrides, defaults);
                    gl.Uniform2(u.Location, v.X, v.Y);
                    break;
                }
                case GlUniformKind.Vec3:
                {
                    var v = VectorOf(u.PropertyId, material, overrides, defaults);
                    gl.Uniform3(u.Location, v.X, v.Y, v.Z);
                    break;
                }
                case GlUniformKind.Vec4:
                {
                    var v = VectorOf(u.PropertyId, material, overrides, defaults);
                    gl.Uniform4(u.Location, v.X, v.Y, v.Z, v.W);
                    break;
                }
                case GlUniformKind.Mat4:
                {
                    // The chain stops at the first sheet that has the matrix. When none has it the
                    // value is the identity, not zero, so a transform by it changes nothing.
                    if ((overrides is null || !overrides.TryGetMatrix(u.PropertyId, out var m))
                        && !material.TryGetMatrix(u.PropertyId, out m)
                        && (defaults is null || !defaults.TryGetMatrix(u.PropertyId, out m)))
                        m = Matrix4x4.Identity;
                    Matrix(u.Location, m);
                    break;
                }
                default:
                {
                    // The remaining kinds are samplers. A sheet that holds the property with a
                    // null texture counts as not having it, so the search goes on to the next
                    // sheet; a null left at the end makes BindSampler use white.
                    Texture? texture = null;
                    if (overrides is null || !overrides.TryGetTexture(u.PropertyId, out texture) || texture is null)
                        if (!material.TryGetTexture(u.PropertyId, out texture) || texture is null)
                            defaults?.TryGetTexture(u.PropertyId, out texture);
                    BindSampler(u, texture);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Presence decides, not the value: an override of 0 wins over a material's 1. VectorOf follows
    /// the same order.
    /// </summary>
    private static float FloatOf(int id, PropertySheet material, PropertySheet? overrides, PropertySheet? defaults)
    {
        if (overrides is not null && overrides.TryGetFloat(id, out float v)) return v;
        if (material.TryGetFloat(id, out v)) return v;
        return defaults is not null && defaults.TryGetFloat(id, out v) ? v : 0f;
    }

    private static Vector4 VectorOf(int id, PropertySheet material, PropertySheet? overrides, PropertySheet? defaults)
    {
        if (overrides is not null && overrides.TryGetVector(id, out var v)) return v;
        if (material.TryGetVector(id, out v)) return v;
        return defaults is not null && defaults.TryGetVector(id, out v) ? v : Vector4.Zero;
    }

    /// <summary>
    /// Binds the texture to the sampler's own unit, or a white one of the right dimension when the
    /// texture is null, disposed or of the other dimension.
    /// </summary>
    private void BindSampler(in GlProgram.MaterialUniform u, Texture? texture)
    {
        var wanted = u.Kind == GlUniformKind.Sampler3D ? TextureTarget.Texture3D : TextureTarget.Texture2D;
        uint handle = 0;
        if (texture is not null && !texture.IsDisposed)
        {
            var (h, target) = TextureHandle(texture);
            // A 2D texture offered to a 3D sampler leaves handle at 0, which selects the white
            // fallback below.
            if (target == wanted) handle = h;
        }
        if (handle == 0) handle = wanted == TextureTarget.Texture3D ? white3D : white2D;
        // BindTexture acts on the active unit, so the unit must be selected first.
        gl.ActiveTexture(TextureUnit.Texture0 + u.Unit);
        gl.BindTexture(wanted, handle);
    }

    /// <summary>The GL texture of any engine texture, uploading or creating it when it is out of date.</summary>
    private (uint Handle, TextureTarget Target) TextureHandle(Texture texture)
    {
        // Render textures are handled by EnsureCreated and return before the version check, which
        // serves textures with uploaded content.
        if (texture is RenderTexture rt)
        {
            var data = EnsureCreated(rt);
            return (data.Texture, data.Target);
        }
        if (texture.DeviceData is not GlTextureData tex || texture.DeviceVersion != texture.Version)
        {
            UploadTexture(texture);
            MarkUploaded(texture);
            tex = (GlTextureData)texture.DeviceData!;
        }
        return (tex.Handle, tex.Target);
    }

    /// <summary>
    /// No transpose is asked for. A translation sits in M41 to M43, floats 12 to 14 in memory,
    /// which GL reads as the fourth column, where GLSL expects it.
    /// </summary>
    private unsafe void Matrix(int location, in Matrix4x4 m)
    {
        // System.Numerics memory order read column-major by GL: GLSL's matrix * vector is our v * M.
        fixed (Matrix4x4* p = &m) gl.UniformMatrix4(location, 1, false, (float*)p);
    }

    private void Color(int location, Tolvy.Mathematics.Color c) => gl.Uniform4(location, c.R, c.G, c.B, c.A);
}
