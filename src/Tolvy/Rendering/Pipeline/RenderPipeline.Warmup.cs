namespace Tolvy.Rendering;

public sealed partial class RenderPipeline
{
    private readonly List<Renderer> unwarmed = new();

    /// <summary>A renderer was made: counted at once, its device state made at the next frame.</summary>
    internal void RendererMade(Renderer renderer)
    {
        CountRenderer(1);
        unwarmed.Add(renderer);
    }

    /// <summary>
    /// Puts on the device what the renderers made since the last frame draw with, shown or not: the
    /// mesh, the textures and every pass of their materials. A pool is made at start-up, so one of
    /// its objects shown for the first time in play compiles, uploads and allocates nothing.
    /// </summary>
    private void WarmNewRenderers()
    {
        for (int i = 0; i < unwarmed.Count; i++)
        {
            var r = unwarmed[i];
            if (r.IsDestroyed) continue;
            try
            {
                Warm(r);
            }
            catch (Exception ex) when (!RethrowExceptions)
            {
                ReportFailure(r.Name, ex);
            }
        }
        unwarmed.Clear();
    }

    private void Warm(Renderer renderer)
    {
        if (renderer.DeviceMesh is { IsDisposed: false } mesh) EnsureMesh(mesh);
        for (int m = 0; m < renderer.MaterialCount; m++)
        {
            if (renderer.GetSharedMaterial(m) is not { } material) continue;
            var shader = material.Shader;
            for (int p = 0; p < shader.PassCount; p++) PreparePass(shader.GetPass(p));
            WarmTextures(material.Properties);
        }
        WarmTextures(renderer.OwnProperties);
    }

    // A texture replaced since (a font atlas that grew) is the renderer's to drop at its next draw.
    private void WarmTextures(PropertySheet? sheet)
    {
        if (sheet is null) return;
        var textures = sheet.Textures;
        for (int i = 0; i < textures.Length; i++)
            if (textures[i] is { IsDisposed: false } t) EnsureTexture(t);
    }
}
