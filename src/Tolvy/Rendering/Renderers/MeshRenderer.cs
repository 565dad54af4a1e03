/*
 * Gives the pipeline the mesh of a sibling MeshFilter and its world bounds. DeviceMesh and the
 * bounds both go through GetDrawMesh, which reads the filter anew, so a swapped mesh shows at the
 * next call. Bounds stay cached until the mesh or transform changes.
 */
namespace Tolvy.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object with its materials, one per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;
    private uint boundsTransformVersion;
    private int boundsMeshVersion;
    private Mesh? boundsMesh;
    private Bounds worldBounds;

    internal override Mesh? GetDrawMesh()
    {
        var mesh = Filter()?.SharedMesh;
        return mesh is null || mesh.IsDisposed || mesh.VertexCount == 0 ? null : mesh;
    }

    internal override Mesh? DeviceMesh => GetDrawMesh();

    internal override bool TryGetWorldBounds(out Bounds bounds)
    {
        var mesh = GetDrawMesh();
        if (mesh is null)
        {
            bounds = default;
            return false;
        }
        uint tv = Transform.Version;
        // The instance is compared as well, since two different meshes can carry equal version
        // numbers.
        if (!ReferenceEquals(mesh, boundsMesh) || mesh.Version != boundsMeshVersion || tv != boundsTransformVersion)
        {
            worldBounds = mesh.Bounds.Transform(Transform.LocalToWorld);
            boundsMesh = mesh;
            boundsMeshVersion = mesh.Version;
            boundsTransformVersion = tv;
        }
        bounds = worldBounds;
        return true;
    }

    private MeshFilter? Filter()
    {
        // While no filter exists the search repeats on every call, so one added later is found.
        if (filter is null || filter.IsDestroyed) filter = SceneObject.GetComponent<MeshFilter>();
        return filter;
    }
}
