/*
 * Gathers the renderers that pass the active, layer and frustum tests for one camera into a reused
 * array. Cull starts by clearing the last camera's results, so one object serves camera after
 * camera. RendererList.Build then reads the entries by index, and Clear drops the references once
 * the camera is done.
 */
namespace Tolvy.Rendering;

/// <summary>The renderers one camera sees: active, on its layers and inside its view frustum.</summary>
internal sealed class CullingResults
{
    public struct Visible
    {
        public Renderer Renderer;
        public Bounds Bounds;
        /// <summary>
        /// Measured to the centre of the world bounds, not to the renderer's own position.
        /// </summary>
        public float DistanceSquared;
    }

    private Visible[] visible = new Visible[64];

    public int Count { get; private set; }

    public ref readonly Visible this[int index] => ref visible[index];

    public void Cull(List<Renderer> renderers, int cullingMask, in Matrix4x4 viewProjection, Vector3 cameraPosition)
    {
        Clear();
        var frustum = new Frustum(viewProjection);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // The cheap flag and layer tests come first, so bounds are computed only for renderers
            // that could be seen.
            if (!r.IsActiveAndEnabled || (cullingMask & (1 << r.Layer)) == 0) continue;
            if (!r.TryGetWorldBounds(out var bounds) || !frustum.Intersects(bounds)) continue;
            if (Count == visible.Length) Array.Resize(ref visible, Count * 2);
            visible[Count++] = new Visible
            {
                Renderer = r,
                Bounds = bounds,
                DistanceSquared = Vector3.DistanceSquared(bounds.Center, cameraPosition),
            };
        }
    }

    /// <summary>Room for <paramref name="renderers"/> visible renderers.</summary>
    public void Reserve(int renderers)
    {
        // At least doubles: from 64, asking for 65 gives 128 and asking for 300 gives 300.
        if (visible.Length < renderers) Array.Resize(ref visible, Math.Max(renderers, visible.Length * 2));
    }

    public void Clear()
    {
        Array.Clear(visible, 0, Count);
        Count = 0;
    }
}
