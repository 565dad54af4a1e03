/*
 * Brings meshes, textures and shader passes up to date on the device and issues draws with them.
 * Each resource remembers the version and the device it was last made for, and device work happens
 * only when either differs from the current one. The draw methods share one order: prepare the
 * pass, settle its render state, ensure mesh and textures, then hand a command to the device. If
 * the pass cannot be compiled, that draw is dropped before anything is uploaded for it.
 */
namespace Tolvy.Rendering;

public sealed partial class RenderPipeline
{
    internal void EnsureRenderTexture(RenderTexture texture)
    {
        texture.ThrowIfDisposed();
        if (texture.DeviceVersion == texture.Version && ReferenceEquals(texture.Device, Device)) return;
        Device.CreateRenderTexture(texture);
        // Stamped only after the device call returns, so a creation that throws is tried again at
        // the next use.
        texture.DeviceVersion = texture.Version;
        texture.Device = Device;
        texture.MarkCreated();
    }

    internal void EnsureMesh(Mesh mesh)
    {
        mesh.ThrowIfDisposed();
        if (mesh.DeviceVersion == mesh.Version && ReferenceEquals(mesh.Device, Device)) return;
        Device.UploadMesh(mesh);
        mesh.DeviceVersion = mesh.Version;
        mesh.Device = Device;
    }

    internal void EnsureTexture(Texture texture)
    {
        // Render textures have no pixels to upload and are created on the device instead, so they
        // must branch off before the upload path.
        if (texture is RenderTexture rt)
        {
            EnsureRenderTexture(rt);
            return;
        }
        texture.ThrowIfDisposed();
        if (texture.DeviceVersion == texture.Version && ReferenceEquals(texture.Device, Device)) return;
        Device.UploadTexture(texture);
        texture.DeviceVersion = texture.Version;
        texture.Device = Device;
    }

    /// <summary>
    /// Accepts a missing sheet and skips empty slots, so callers can pass optional properties
    /// unchecked.
    /// </summary>
    private void EnsureTextures(PropertySheet? sheet)
    {
        if (sheet is null) return;
        var textures = sheet.Textures;
        for (int i = 0; i < textures.Length; i++)
            if (textures[i] is { } t) EnsureTexture(t);
    }

    /// <summary>Compiles a pass at its first use; a pass that fails is reported once and skipped from then on.</summary>
    internal bool PreparePass(ShaderPass pass)
    {
        // Tested before the version, so while the error is set even a changed pass is not compiled
        // again here.
        if (pass.CompileError is not null) return false;
        if (pass.DeviceVersion == pass.Version && ReferenceEquals(pass.Device, Device)) return true;
        try
        {
            Device.CompileShaderPass(pass);
        }
        catch (ShaderCompileException ex)
        {
            pass.CompileError = ex.Message;
            world.Log.Error($"Rendering: shader '{pass.Shader?.Name}' pass {pass.Index} ('{pass.Tag}') failed to compile: {ex.Log}", null);
            return false;
        }
        pass.DeviceVersion = pass.Version;
        pass.Device = Device;
        return true;
    }

    /// <summary>
    /// Draws the items in list order; a pass that fails to compile skips only its own item.
    /// </summary>
    internal void DrawList(RendererList list, bool depthReadOnly)
    {
        var stateOverride = list.StateOverride;
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var item = ref list[i];
            if (!PreparePass(item.Pass)) continue;
            var state = item.Pass.State;
            if (stateOverride is { } o) state = o.Apply(state);
            // Applied after the override so that it wins: an override that turns depth writes on
            // still draws without them. The with expression changes a copy, leaving the pass's own
            // state intact for other draws.
            if (depthReadOnly) state = state with { DepthWrite = false };
            var own = item.Renderer.OwnProperties;
            EnsureMesh(item.Mesh);
            EnsureTextures(item.Material.Properties);
            EnsureTextures(own);
            Device.Draw(new DrawCommand(item.Mesh, item.SubMesh, item.Material, item.Pass, item.Renderer.GetObjectToWorld(), own, state, item.Renderer));
        }
    }

    /// <summary>
    /// Has no mesh to ensure; the vertices are given only as a topology and counts.
    /// </summary>
    internal void DrawProcedural(in Matrix4x4 objectToWorld, Material material, int passIndex, MeshTopology topology, int vertexCount, int instanceCount, PropertySheet? properties, bool depthReadOnly)
    {
        ArgumentNullException.ThrowIfNull(material);
        var pass = material.Shader.GetPass(passIndex);
        if (!PreparePass(pass)) return;
        var state = pass.State;
        if (depthReadOnly) state = state with { DepthWrite = false };
        EnsureTextures(material.Properties);
        EnsureTextures(properties);
        Device.DrawProcedural(new ProceduralDrawCommand(material, pass, objectToWorld, topology, vertexCount, instanceCount, properties, state));
    }

    internal void DrawMesh(Mesh mesh, in Matrix4x4 objectToWorld, Material material, int subMesh, int passIndex, PropertySheet? properties, bool depthReadOnly)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        // The cast folds two tests into one: -1 becomes 4294967295 and fails the same comparison
        // as an index that is too large.
        if ((uint)subMesh >= (uint)mesh.SubMeshCount) throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"Mesh '{mesh.Name}' has {mesh.SubMeshCount} sub-meshes.");
        var pass = material.Shader.GetPass(passIndex);
        if (!PreparePass(pass)) return;
        var state = pass.State;
        if (depthReadOnly) state = state with { DepthWrite = false };
        EnsureMesh(mesh);
        EnsureTextures(material.Properties);
        EnsureTextures(properties);
        // No renderer stands behind this draw, hence the null where DrawList passes the item's
        // renderer.
        Device.Draw(new DrawCommand(mesh, subMesh, material, pass, objectToWorld, properties, state, null));
    }
}
