namespace Tolvy.Rendering;

/// <summary>The view a host draws the gizmos in: that of the camera whose image fills the window.</summary>
public static class GizmoView
{
    /// <summary>
    /// The main camera when it is a base camera drawing to the window; else the window's base camera
    /// drawn last (the highest depth; of equal depths the later enabled); null when none draws to the window.
    /// </summary>
    public static Camera? CameraOf(RenderPipeline pipeline)
    {
        ArgumentNullException.ThrowIfNull(pipeline);
        if (pipeline.MainCamera is { } main && DrawsToWindow(main)) return main;
        Camera? top = null;
        var cameras = pipeline.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (DrawsToWindow(c) && (top is null || c.Depth >= top.Depth)) top = c;
        }
        return top;
    }

    /// <summary>World to clip space of <see cref="CameraOf"/>, as the pipeline renders it.</summary>
    public static bool TryGetViewProjection(RenderPipeline pipeline, out Matrix4x4 viewProjection)
    {
        var camera = CameraOf(pipeline);
        viewProjection = camera is null ? Matrix4x4.Identity : camera.ViewMatrix * camera.RenderProjectionMatrix;
        return camera is not null;
    }

    private static bool DrawsToWindow(Camera c) =>
        c.IsActiveAndEnabled && c.RenderRole == CameraRenderRole.Base && c.TargetTexture is null;
}
