/*
 * Creates, refreshes and frees the GL objects behind meshes, textures, render textures and shader
 * passes. Each resource carries its GL side in DeviceData: a missing or foreign value means new
 * objects must be made, and its type later tells Release what to delete. Vertex array binds go
 * through the state cache, while texture uploads talk to GL directly on UploadUnit. Render
 * textures also touch the framebuffers cached for render target setups, so freeing one must first
 * drop those that use its textures. GL objects are made in the current context, which must be the
 * one the device was built on.
 */
using Silk.NET.OpenGL;
using Tolvy.Rendering;
using Texture = Tolvy.Rendering.Texture;

namespace Tolvy.Desktop.Graphics;

public sealed partial class GlGraphicsDevice
{
    /// <summary>Unit used to bind textures while uploading, below the units samplers use.</summary>
    private const TextureUnit UploadUnit = TextureUnit.Texture6;

    /// <summary>
    /// Passed to each shader build here with the same location constants UploadMesh writes to, so a
    /// mesh's vertex array fits a program without being set up again for it. A new mesh attribute
    /// needs an entry here and an Attribute call there.
    /// </summary>
    private static readonly (uint, string)[] AttributeNames =
    [
        (GlslLibrary.PositionLocation, GlslLibrary.PositionAttribute),
        (GlslLibrary.NormalLocation, GlslLibrary.NormalAttribute),
        (GlslLibrary.ColorLocation, GlslLibrary.ColorAttribute),
        (GlslLibrary.Uv0Location, GlslLibrary.Uv0Attribute),
        (GlslLibrary.Uv1Location, GlslLibrary.Uv1Attribute),
    ];

    /// <summary>
    /// Maps the colour or depth texture of each live render texture to its target, so AttachColor
    /// can tell a volume from a flat texture. Entries go when the texture is freed, because GL may
    /// give the same number to a later texture.
    /// </summary>
    private readonly Dictionary<uint, TextureTarget> textureTargets = new();
    /// <summary>
    /// Scratch space shared by mesh uploads for narrowing int indices to 16 bits. It grows but does
    /// not shrink, and its contents mean nothing after the upload that filled it.
    /// </summary>
    private ushort[] shortIndices = Array.Empty<ushort>();

    // ---- meshes ----

    public unsafe void UploadMesh(Mesh mesh)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(mesh);
        // True on the first upload and again after Release, which sets DeviceData to null.
        if (mesh.DeviceData is not GlMeshData data)
        {
            data = new GlMeshData { VertexArray = gl.GenVertexArray(), VertexBuffer = gl.GenBuffer(), IndexBuffer = gl.GenBuffer() };
            mesh.DeviceData = data;
        }
        int vertices = mesh.VertexCount;
        int indices = mesh.IndexCount;
        var usage = mesh.IsDynamic ? BufferUsageARB.DynamicDraw : BufferUsageARB.StaticDraw;
        // Storage is remade when the vertices outgrow it, or when the mesh switches between static
        // and dynamic, since the usage hint is given with BufferData. The zero test covers a first
        // upload without vertices, where 0 > 0 would otherwise skip the allocation.
        bool newStorage = vertices > data.VertexCapacity || mesh.IsDynamic != data.Dynamic || data.VertexCapacity == 0;

        // The vertex array comes first because it records the attribute pointers and the index
        // buffer binding made below.
        state.BindVertexArray(data.VertexArray);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, data.VertexBuffer);
        if (newStorage)
        {
            // Dynamic meshes reserve the mesh's own capacity so later growth within it needs no new buffer.
            int capacity = Math.Max(1, mesh.IsDynamic ? Math.Max(vertices, mesh.VertexCapacity) : vertices);
            // A null source only reserves memory; the Attribute calls below fill it.
            gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(capacity * GlMeshData.BytesPerVertex), null, usage);
            data.VertexCapacity = capacity;
            data.Dynamic = mesh.IsDynamic;
        }
        // Attributes lie in separate blocks whose offsets follow from the capacity, not from the
        // vertex count. With room for 100 vertices and 40 in use, normals still start where 100
        // positions would end, so the blocks stay put as the mesh grows or shrinks within its
        // storage.
        int cap = data.VertexCapacity;
        // Positions count as present in every mesh; an empty array still turns the attribute off.
        Attribute(GlslLibrary.PositionLocation, 3, 0, mesh.Positions, true);
        Attribute(GlslLibrary.NormalLocation, 3, GlMeshData.NormalOffset(cap), mesh.Normals, mesh.HasNormals);
        Attribute(GlslLibrary.ColorLocation, 4, GlMeshData.ColorOffset(cap), mesh.Colors, mesh.HasColors);
        Attribute(GlslLibrary.Uv0Location, 2, GlMeshData.Uv0Offset(cap), mesh.Uv0, mesh.HasUv0);
        Attribute(GlslLibrary.Uv1Location, 2, GlMeshData.Uv1Offset(cap), mesh.Uv1, mesh.HasUv1);

        // 16-bit indices only when every vertex is reachable with them.
        var format = mesh.IndexFormat == IndexFormat.UInt16 && vertices <= ushort.MaxValue + 1 ? IndexFormat.UInt16 : IndexFormat.UInt32;
        // The limit is 65,536 vertices, because their indices run from 0 to 65,535. With 65,537
        // vertices the whole buffer uses 4-byte indices, even if the mesh asks for 16 bits.
        int indexSize = format == IndexFormat.UInt16 ? 2 : 4;
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, data.IndexBuffer);
        // IndexCapacity counts indices, not bytes, so a format change needs new storage even when
        // the count fits: 300 indices take 600 bytes as 16-bit and 1,200 as 32-bit. New vertex
        // storage also renews this buffer, which keeps the usage hint of both the same.
        if (indices > data.IndexCapacity || format != data.IndexFormat || newStorage || data.IndexCapacity == 0)
        {
            // At least one index is reserved, so a mesh without indices ends with a capacity of 1
            // and does not allocate again on each upload.
            int capacity = Math.Max(1, mesh.IsDynamic ? Math.Max(indices, mesh.IndexCapacity) : indices);
            gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(capacity * indexSize), null, usage);
            data.IndexCapacity = capacity;
            data.IndexFormat = format;
            // The 16-bit copy is sized with the buffer, so a dynamic mesh filling its reserve grows nothing.
            if (format == IndexFormat.UInt16 && shortIndices.Length < capacity) shortIndices = new ushort[capacity];
        }
        if (indices > 0)
        {
            if (format == IndexFormat.UInt32)
            {
                // The mesh keeps its indices as 4-byte ints, so they can be copied as they are.
                fixed (int* p = mesh.Indices) gl.BufferSubData(BufferTargetARB.ElementArrayBuffer, 0, (nuint)(indices * 4), p);
            }
            else
            {
                if (shortIndices.Length < indices) shortIndices = new ushort[Math.Max(indices, shortIndices.Length * 2)];
                var source = mesh.Indices;
                // The cast keeps the low 16 bits. That loses nothing while each index names an
                // existing vertex, since this branch runs with at most 65,536 of them.
                for (int i = 0; i < indices; i++) shortIndices[i] = (ushort)source[i];
                fixed (ushort* p = shortIndices) gl.BufferSubData(BufferTargetARB.ElementArrayBuffer, 0, (nuint)(indices * 2), p);
            }
        }
        // Unbinding keeps a later index buffer bind from being recorded in this mesh's vertex
        // array.
        state.BindVertexArray(0);
    }

    /// <summary>
    /// Copies one attribute into its block of the vertex buffer and points the shader location at
    /// it. The caller must have bound the mesh's vertex array and vertex buffer, because
    /// VertexAttribPointer captures both. T must be exactly the given number of floats, as a stride
    /// of 0 means tightly packed values.
    /// </summary>
    private unsafe void Attribute<T>(int location, int components, nint offset, ReadOnlySpan<T> values, bool present) where T : unmanaged
    {
        uint index = (uint)location;
        if (!present || values.Length == 0)
        {
            // An earlier upload may have enabled this location, so it is switched off explicitly.
            // The shader then reads the constant set in BeginFrame instead of old buffer contents.
            gl.DisableVertexAttribArray(index);
            return;
        }
        fixed (T* p = values) gl.BufferSubData(BufferTargetARB.ArrayBuffer, offset, (nuint)(values.Length * sizeof(T)), p);
        gl.VertexAttribPointer(index, components, VertexAttribPointerType.Float, false, 0, (void*)offset);
        gl.EnableVertexAttribArray(index);
    }

    // ---- textures ----

    public unsafe void UploadTexture(Texture texture)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(texture);
        switch (texture)
        {
            case Texture2D t2:
            {
                // TextureData leaves the texture bound on UploadUnit, and the calls below act on
                // that binding.
                var data = TextureData(t2, TextureTarget.Texture2D);
                var layout = GlFormats.Of(t2.Format);
                // Rows are packed without padding. A row of three 3-byte pixels is 9 bytes, while
                // GL's default alignment of 4 would step 12 and skew the image.
                gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
                // An unchanged size lets Image2D overwrite the existing storage.
                bool same = data.Width == t2.Width && data.Height == t2.Height;
                if (TextureFormats.IsFloat(t2.Format))
                {
                    // The format decides which of the two raw arrays holds the pixels.
                    fixed (float* p = t2.RawFloats) Image2D(t2.Width, t2.Height, layout, p, same);
                }
                else
                {
                    fixed (byte* p = t2.RawBytes) Image2D(t2.Width, t2.Height, layout, p, same);
                }
                data.Width = t2.Width;
                data.Height = t2.Height;
                Sampling(TextureTarget.Texture2D, texture.Filter, texture.Wrap);
                break;
            }
            case Texture3D t3:
            {
                var data = TextureData(t3, TextureTarget.Texture3D);
                var layout = GlFormats.Of(t3.Format);
                gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
                if (TextureFormats.IsFloat(t3.Format))
                {
                    // Volumes have no in-place path: each upload defines the storage anew.
                    fixed (float* p = t3.RawFloats)
                        gl.TexImage3D(TextureTarget.Texture3D, 0, layout.Internal, (uint)t3.Width, (uint)t3.Height, (uint)t3.Depth, 0, layout.Format, layout.Type, p);
                }
                else
                {
                    fixed (byte* p = t3.RawBytes)
                        gl.TexImage3D(TextureTarget.Texture3D, 0, layout.Internal, (uint)t3.Width, (uint)t3.Height, (uint)t3.Depth, 0, layout.Format, layout.Type, p);
                }
                data.Width = t3.Width;
                data.Height = t3.Height;
                data.Depth = t3.Depth;
                Sampling(TextureTarget.Texture3D, texture.Filter, texture.Wrap);
                break;
            }
            case RenderTexture rt:
                // A render texture has no pixels to send, so uploading it means making sure its
                // storage exists.
                CreateRenderTexture(rt);
                break;
            default:
                throw new ArgumentException($"The GL device cannot upload {texture.GetType().Name} '{texture.Name}'.", nameof(texture));
        }
    }

    /// <summary>
    /// Finds or makes the GL texture for a resource and returns it bound to the given target on
    /// UploadUnit. The first bind fixes a GL texture's target for good, so a resource must keep
    /// coming back with the same one.
    /// </summary>
    private GlTextureData TextureData(Texture texture, TextureTarget target)
    {
        if (texture.DeviceData is not GlTextureData data)
        {
            data = new GlTextureData(gl.GenTexture(), target);
            texture.DeviceData = data;
        }
        gl.ActiveTexture(UploadUnit);
        gl.BindTexture(target, data.Handle);
        return data;
    }

    private unsafe void Image2D(int width, int height, in GlFormats.Layout layout, void* pixels, bool sameSize)
    {
        // TexSubImage2D needs storage of this size from an earlier TexImage2D call, which is why
        // the first upload must take the other branch.
        if (sameSize) gl.TexSubImage2D(TextureTarget.Texture2D, 0, 0, 0, (uint)width, (uint)height, layout.Format, layout.Type, pixels);
        else gl.TexImage2D(TextureTarget.Texture2D, 0, layout.Internal, (uint)width, (uint)height, 0, layout.Format, layout.Type, pixels);
    }

    /// <summary>
    /// Sets the parameters of whatever texture is bound to the target on the active unit, so
    /// callers bind first. Filters other than Point become linear, and wraps other than Repeat
    /// clamp to the edge.
    /// </summary>
    private void Sampling(TextureTarget target, FilterMode filter, WrapMode wrap)
    {
        int f = filter == FilterMode.Point ? (int)GLEnum.Nearest : (int)GLEnum.Linear;
        int w = wrap == WrapMode.Repeat ? (int)GLEnum.Repeat : (int)GLEnum.ClampToEdge;
        gl.TexParameter(target, TextureParameterName.TextureMinFilter, f);
        gl.TexParameter(target, TextureParameterName.TextureMagFilter, f);
        gl.TexParameter(target, TextureParameterName.TextureWrapS, w);
        gl.TexParameter(target, TextureParameterName.TextureWrapT, w);
        if (target == TextureTarget.Texture3D) gl.TexParameter(target, TextureParameterName.TextureWrapR, w);
        // Only level 0 is given pixels, so the mip range ends there.
        gl.TexParameter(target, TextureParameterName.TextureMaxLevel, 0);
    }

    // ---- render textures ----

    public unsafe void CreateRenderTexture(RenderTexture texture)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(texture);
        var d = texture.Descriptor;
        var target = d.Dimension == TextureDimension.Texture3D ? TextureTarget.Texture3D : TextureTarget.Texture2D;
        // A render texture that already has storage keeps it, contents included, when its
        // descriptor is unchanged; just the sampling settings are applied again. With a different
        // descriptor the old objects are freed before new ones are made.
        if (texture.DeviceData is GlRenderTextureData old)
        {
            if (old.Descriptor == d)
            {
                gl.ActiveTexture(UploadUnit);
                gl.BindTexture(target, old.Texture);
                Sampling(target, old.IsDepth ? FilterMode.Point : texture.Filter, texture.Wrap);
                texture.MarkCreated();
                return;
            }
            FreeRenderTexture(old);
        }

        var layout = GlFormats.Of(d.ColorFormat);
        var data = new GlRenderTextureData { Descriptor = d, Width = d.Width, Height = d.Height, Format = d.ColorFormat, Target = target, Texture = gl.GenTexture() };
        gl.ActiveTexture(UploadUnit);
        gl.BindTexture(target, data.Texture);
        // The null pixel pointer allocates storage with undefined contents, so a pass must clear
        // or cover it before reading. A volume depth of 0 is raised to one slice.
        if (target == TextureTarget.Texture3D)
            gl.TexImage3D(target, 0, layout.Internal, (uint)d.Width, (uint)d.Height, (uint)Math.Max(1, d.VolumeDepth), 0, layout.Format, layout.Type, null);
        else
            gl.TexImage2D(target, 0, layout.Internal, (uint)d.Width, (uint)d.Height, 0, layout.Format, layout.Type, null);
        // Depth is never filtered: samples must be the stored distances.
        Sampling(target, layout.IsDepth ? FilterMode.Point : texture.Filter, texture.Wrap);
        textureTargets[data.Texture] = target;

        // A colour texture gets a separate depth texture when its descriptor asks for depth bits.
        // A depth-format texture needs none, being the depth attachment itself.
        if (!layout.IsDepth && d.DepthBufferBits > 0)
        {
            data.DepthBuffer = gl.GenTexture();
            gl.BindTexture(TextureTarget.Texture2D, data.DepthBuffer);
            gl.TexImage2D(TextureTarget.Texture2D, 0, GlFormats.DepthBuffer(d.DepthBufferBits), (uint)d.Width, (uint)d.Height, 0, PixelFormat.DepthComponent, PixelType.Float, null);
            Sampling(TextureTarget.Texture2D, FilterMode.Point, WrapMode.Clamp);
        }

        // This framebuffer belongs to the render texture alone and is deleted with it, apart from
        // those SetRenderTarget caches.
        data.Framebuffer = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, data.Framebuffer);
        if (layout.IsDepth)
        {
            gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, TextureTarget.Texture2D, data.Texture, 0);
            // Without colour attachments the draw buffer must be off, or the completeness check
            // below would fail on the missing colour attachment.
            SetDrawBuffers(0);
        }
        else
        {
            // A volume is attached by its first slice, layer 0.
            if (target == TextureTarget.Texture3D) gl.FramebufferTextureLayer(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, data.Texture, 0, 0);
            else gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, data.Texture, 0);
            if (data.DepthBuffer != 0) gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, TextureTarget.Texture2D, data.DepthBuffer, 0);
            SetDrawBuffers(1);
        }
        CheckComplete("render texture '" + texture.Name + "' (" + d + ")");
        // KeyOf can lead here while another target is bound, so the recorded framebuffer is put
        // back.
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, boundFramebuffer);
        texture.DeviceData = data;
        texture.MarkCreated();
    }

    /// <summary>The GL storage of a render texture, made on first use when the pipeline has not yet.</summary>
    private GlRenderTextureData EnsureCreated(RenderTexture texture)
    {
        // Equal versions mean the GL side is current. Otherwise CreateRenderTexture rebuilds or
        // merely refreshes it, and MarkUploaded records the version so that the next call returns
        // at once.
        if (texture.DeviceData is GlRenderTextureData data && texture.DeviceVersion == texture.Version) return data;
        CreateRenderTexture(texture);
        MarkUploaded(texture);
        return (GlRenderTextureData)texture.DeviceData!;
    }

    /// <summary>
    /// Ties the resource to this device and its current version. CreateRenderTexture does not do
    /// this itself, so EnsureCreated calls it afterwards.
    /// </summary>
    private void MarkUploaded(GraphicsResource resource)
    {
        resource.DeviceVersion = resource.Version;
        resource.Device = this;
    }

    /// <summary>
    /// Cached framebuffers go first, while the texture numbers still identify them. GL may reuse a
    /// deleted number, and a leftover key would then match an unrelated texture.
    /// </summary>
    private void FreeRenderTexture(GlRenderTextureData data)
    {
        DropFramebuffersUsing(data.Texture);
        DropFramebuffersUsing(data.DepthBuffer);
        // Leaves the framebuffer before deleting it, so boundFramebuffer does not keep a dead
        // number.
        if (boundFramebuffer == data.Framebuffer) BindBackBuffer();
        gl.DeleteFramebuffer(data.Framebuffer);
        gl.DeleteTexture(data.Texture);
        if (data.DepthBuffer != 0) gl.DeleteTexture(data.DepthBuffer);
        textureTargets.Remove(data.Texture);
    }

    // ---- shaders ----

    public void CompileShaderPass(ShaderPass pass)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(pass);
        // The error program is shared by the broken passes and belongs to the device, so it must
        // survive a recompile.
        if (pass.DeviceData is GlProgram old && !old.IsErrorProgram) gl.DeleteProgram(old.Handle);
        uint handle = GlShaderCompiler.TryBuild(gl, pass.VertexSource, pass.FragmentSource, AttributeNames, out var error);
        if (handle == 0)
        {
            // A broken pass draws magenta: the game keeps running and the fault is plain to see.
            string shaderName = pass.Shader?.Name ?? "(no shader)";
            ReportShaderError($"Shader '{shaderName}' pass '{pass.Name}' failed to compile, drawing it magenta: {error}");
            // Every failed pass points at the same object, which is why deletions test
            // IsErrorProgram first.
            pass.DeviceData = errorProgram;
            return;
        }
        pass.DeviceData = GlProgram.Reflect(gl, handle, isErrorProgram: false);
        // The deleted program's number may come back for the new one, so the cache must forget
        // what it believes is in use.
        state.Invalidate();
    }

    /// <summary>
    /// Built once by the constructor as the fallback for failed passes. It has no fallback of its
    /// own, so a failure here stops the device from being created. The usual object and view
    /// transforms are applied, so a broken object shows in its normal place.
    /// </summary>
    private GlProgram BuildErrorProgram()
    {
        const string fragment = "#version 330 core\nout vec4 fragColor;\nvoid main() { fragColor = vec4(1.0, 0.0, 1.0, 1.0); }\n";
        string vertex = GlslLibrary.VertexPrelude + "void main() { gl_Position = tv_MatrixVP * (tv_ObjectToWorld * vec4(in_Position, 1.0)); }\n";
        uint handle = GlShaderCompiler.TryBuild(gl, vertex, fragment, AttributeNames, out var error);
        if (handle == 0) throw new InvalidOperationException("The GL driver rejects the built-in error shader: " + error);
        return GlProgram.Reflect(gl, handle, isErrorProgram: true);
    }

    // ---- release ----

    public void Release(GraphicsResource resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        // After disposal no GL call is made, but DeviceData is still cleared, so resources may be
        // released later than the device.
        if (!disposed)
        {
            switch (resource.DeviceData)
            {
                case GlMeshData mesh:
                    // Unbinding through the cache first keeps it from remembering a vertex array
                    // whose number GL may hand out again.
                    state.BindVertexArray(0);
                    gl.DeleteVertexArray(mesh.VertexArray);
                    gl.DeleteBuffer(mesh.VertexBuffer);
                    gl.DeleteBuffer(mesh.IndexBuffer);
                    break;
                case GlTextureData texture:
                    gl.DeleteTexture(texture.Handle);
                    break;
                case GlRenderTextureData target:
                    FreeRenderTexture(target);
                    break;
                // A pass on the shared error program matches no case and just loses its reference.
                case GlProgram program when !program.IsErrorProgram:
                    state.UseProgram(0);
                    gl.DeleteProgram(program.Handle);
                    break;
            }
        }
        resource.DeviceData = null;
    }

    /// <summary>
    /// Makes a texture of a single white texel, used by the constructor for the 2D and 3D variants.
    /// No resource owns it; Dispose deletes it.
    /// </summary>
    private unsafe uint MakeWhiteTexture(TextureTarget target)
    {
        uint handle = gl.GenTexture();
        gl.ActiveTexture(UploadUnit);
        gl.BindTexture(target, handle);
        // Four bytes of 255 are opaque white, and being equal they read the same in either byte
        // order.
        uint white = 0xFFFFFFFF;
        if (target == TextureTarget.Texture3D)
            gl.TexImage3D(target, 0, InternalFormat.Rgba8, 1, 1, 1, 0, PixelFormat.Rgba, PixelType.UnsignedByte, &white);
        else
            gl.TexImage2D(target, 0, InternalFormat.Rgba8, 1, 1, 0, PixelFormat.Rgba, PixelType.UnsignedByte, &white);
        Sampling(target, FilterMode.Point, WrapMode.Repeat);
        return handle;
    }
}
