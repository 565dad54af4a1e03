/*
 * Renders a base camera and its overlay stack into one shared colour and depth target, then brings
 * window images to the back buffer. RenderBaseCamera chooses the targets and calls RenderView for
 * the base camera first and each overlay after it. RenderView fills the shared frame object,
 * culls, lets features queue passes, records everything into the graph in stage order and executes
 * it. The frame, culling results, queue and graph are reused by every view, so views must run one
 * after another. Window targets stay held across window cameras until PresentWindow shows and
 * returns them.
 */
namespace Tolvy.Rendering;

public sealed partial class RenderPipeline
{
    private sealed class ListPassData
    {
        public RendererListHandle List;
    }

    private sealed class ClearPassData
    {
        public ClearTargets What;
        public Color Color;
    }

    private sealed class SkyPassData
    {
        public Material Material = null!;
    }

    private sealed class CopyPassData
    {
        public TextureHandle Source;
        public TextureHandle Destination;
    }

    /// <summary>
    /// Lent by the pool and held until ReleaseWindowTargets. While held they count as in use, so
    /// the pool neither lends them out again nor trims them.
    /// </summary>
    private RenderTexture? windowColor;
    private RenderTexture? windowDepth;
    /// <summary>
    /// Tells PresentWindow whether a window camera drew; without it the window is cleared to black.
    /// </summary>
    private bool windowTargetsUsed;

    /// <summary>
    /// Renders one camera now into its target (with its overlay stack), outside the frame's own
    /// camera loop: captures use it. A window camera's image goes to the window at once.
    /// </summary>
    public void RenderCamera(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (camera.IsDestroyed) throw new InvalidOperationException("Cannot render a destroyed camera.");
        // A nested call, for example from a pass that is recording, would overwrite the frame,
        // queue and graph the outer camera is still using.
        if (renderingCamera) throw new InvalidOperationException($"Camera '{camera.Name}' cannot render while another camera is rendering.");
        RenderBaseCamera(camera);
        if (camera.TargetTexture is null)
        {
            PresentWindow();
            // The image has been shown and its targets returned, so a later present must not count
            // this camera as having drawn.
            windowTargetsUsed = false;
        }
    }

    private void RenderBaseCamera(Camera camera)
    {
        var target = camera.TargetTexture;
        bool toWindow = target is null;
        float scale = toWindow ? renderScale : 1f;
        TextureDescriptor descriptor;
        RenderTexture color, depth;
        if (toWindow)
        {
            // Rounds to whole pixels and never below 1: a back buffer 1 pixel wide at scale 0.25
            // rounds to 0 and is raised to 1.
            int w = Math.Max(1, (int)MathF.Round(Device.BackBufferWidth * scale));
            int h = Math.Max(1, (int)MathF.Round(Device.BackBufferHeight * scale));
            // HDR needs both the camera's consent and device support; otherwise the target falls
            // back to RGBA8.
            bool hdr = camera.AllowHdr && Device.SupportsRenderTarget(TextureFormat.RGBA16F);
            descriptor = new TextureDescriptor(w, h, hdr ? TextureFormat.RGBA16F : TextureFormat.RGBA8, 24);
            AcquireWindowTargets(descriptor);
            color = windowColor!;
            depth = windowDepth!;
        }
        else
        {
            target!.ThrowIfDisposed();
            descriptor = target.Descriptor;
            descriptor.DepthBufferBits = 24;
            EnsureRenderTexture(target);
            color = target;
            // The texture target supplies colour only, so a depth texture of the same size is
            // borrowed for this camera and its overlays. It is acquired last, so a failure in the
            // steps above leaves nothing to return.
            depth = pool.Acquire(new TextureDescriptor(target.Width, target.Height, TextureFormat.Depth), FilterMode.Point, WrapMode.Clamp, "Camera Depth", frameIndex);
        }

        renderingCamera = true;
        try
        {
            RenderView(camera, camera, color, depth, descriptor, scale, toWindow);
            var stack = camera.OverlayStack;
            for (int i = 0; i < stack.Count; i++)
            {
                var overlay = stack[i];
                // Stack entries are checked at each render, because a listed camera may be
                // missing, disabled or no longer have the overlay role.
                if (overlay is null || !overlay.IsActiveAndEnabled || overlay.RenderRole != CameraRenderRole.Overlay) continue;
                RenderView(overlay, camera, color, depth, descriptor, scale, toWindow);
            }
        }
        finally
        {
            // Runs on failure too; otherwise one exception would block all later calls to
            // RenderCamera. Window targets are not returned here, because they still have to be
            // presented.
            renderingCamera = false;
            if (!toWindow) pool.Return(depth);
        }
    }

    private void RenderView(Camera camera, Camera baseCamera, RenderTexture color, RenderTexture depth, in TextureDescriptor descriptor, float scale, bool toWindow)
    {
        bool overlay = !ReferenceEquals(camera, baseCamera);
        var view = camera.ViewMatrix;
        var projection = camera.RenderProjectionMatrix;
        // Vectors are rows here, so the view is applied first and the projection second. Frustum
        // reads its planes from the columns of this product.
        var viewProjection = view * projection;
        var position = camera.Transform.Position;

        // The frame is filled before features run, since AddPasses reads it. Its texture handles
        // are still default at that point and become valid only after graph.Begin.
        frame.Camera = camera;
        frame.BaseCamera = baseCamera;
        frame.IsOverlay = overlay;
        frame.ColorDescriptor = descriptor;
        frame.RenderScale = scale;
        frame.TargetsWindow = toWindow;
        frame.ViewMatrix = view;
        frame.ProjectionMatrix = projection;
        frame.CameraPosition = position;

        culling.Cull(renderers, camera.CullingMask, viewProjection, position);
        // Only renderers that survived culling are prepared, before any renderer list is created.
        // With RethrowExceptions off, a failing one is reported and the loop goes on; with it on,
        // the exception leaves RenderView.
        for (int i = 0; i < culling.Count; i++)
        {
            var r = culling[i].Renderer;
            try
            {
                r.PrepareView(position);
            }
            catch (Exception ex) when (!RethrowExceptions)
            {
                ReportFailure(r.Name, ex);
            }
        }

        queue.Clear();
        for (int i = 0; i < features.Count; i++)
        {
            var feature = features[i];
            if (!feature.IsActive) continue;
            try
            {
                feature.AddPasses(queue, frame);
            }
            catch (Exception ex) when (!RethrowExceptions)
            {
                ReportFailure(feature.Name, ex);
            }
        }
        // RecordQueued walks the queue once from front to back, so it must be sorted by now. The
        // depth question also has to wait until every active feature has queued its passes.
        queue.SortByEvent();
        bool needsDepth = queue.Needs(PassInput.Depth);

        // Must come before the imports and CreateTexture, because handles are valid only while the
        // graph records and runs.
        graph.Begin(culling);
        try
        {
            frame.ActiveColor = graph.ImportTexture(color, "Camera Color");
            frame.ActiveDepth = graph.ImportTexture(depth, "Camera Depth");
            frame.CameraDepthTexture = needsDepth
                ? graph.CreateTexture(new TextureDescriptor(descriptor.Width, descriptor.Height, TextureFormat.Depth), "Camera Depth Texture", FilterMode.Point, WrapMode.Clamp)
                : default;

            RecordClear(camera, overlay);
            // Each call takes up where the last stopped. With events 100, 150 and 300, the first
            // records 100, the call after the opaque stage records 150, and the call after the sky
            // records 300.
            int next = RecordQueued(0, PassEvents.OpaqueStage);
            RecordRendererStage("Opaque objects", RenderQueueRange.Opaque, OpaqueLayerMask & camera.CullingMask, DrawOrder.FrontToBack);
            // Recorded right after the opaque objects, so the copy holds their depth and nothing
            // that transparent objects write later. Passes with events below 150 are recorded
            // ahead of it.
            if (needsDepth) RecordDepthCopy();
            next = RecordQueued(next, PassEvents.SkyStage);
            // An overlay never draws the sky, which would cover the base camera's image. Without a
            // sky material a skybox camera keeps the horizon colour from RecordClear.
            if (!overlay && camera.ClearFlags == CameraClearFlags.Skybox && SkyMaterial is { } sky) RecordSky(sky);
            next = RecordQueued(next, PassEvents.TransparentStage);
            RecordRendererStage("Transparent objects", RenderQueueRange.Transparent, TransparentLayerMask & camera.CullingMask, DrawOrder.BackToFront);
            RecordQueued(next, int.MaxValue);

            // Uses the matrices and position read at the start of the view, so the constants match
            // what was culled. They must be set before Execute issues the draws.
            var constants = BuildViewConstants(camera, view, projection, viewProjection, position, descriptor);
            Device.SetViewConstants(constants);
            context.Begin(graph, frame);
            graph.Execute(context, pool, frameIndex);
        }
        finally
        {
            // Cleanup runs even when recording or execution throws. It drops the references to
            // renderers and passes, and resets the handles so that the shared frame does not carry
            // old ones into the next view.
            graph.End(pool);
            culling.Clear();
            queue.Clear();
            frame.ActiveColor = default;
            frame.ActiveDepth = default;
            frame.CameraDepthTexture = default;
        }
    }

    /// <summary>
    /// Records queued passes from start while their event is below beforeEvent, and returns the
    /// index of the first one left. The strict comparison makes a pass at exactly 150 wait until
    /// after the opaque stage.
    /// </summary>
    private int RecordQueued(int start, int beforeEvent)
    {
        int i = start;
        for (; i < queue.Count && queue[i].PassEvent < beforeEvent; i++)
        {
            var pass = queue[i];
            try
            {
                pass.RecordRenderGraph(graph, frame);
            }
            catch (Exception ex) when (!RethrowExceptions)
            {
                ReportFailure(pass.Name, ex);
            }
        }
        return i;
    }

    /// <summary>
    /// Chooses what to clear from the camera's flags. Nothing records no pass at all, even for an
    /// overlay. Any other overlay clears depth only, so one set to SolidColor still keeps the base
    /// image under it. A base camera clears everything unless it asks for DepthOnly.
    /// </summary>
    private void RecordClear(Camera camera, bool overlay)
    {
        var flags = camera.ClearFlags;
        ClearTargets what;
        Color color = default;
        if (flags == CameraClearFlags.Nothing) return;
        if (overlay || flags == CameraClearFlags.DepthOnly) what = ClearTargets.Depth;
        else
        {
            what = ClearTargets.All;
            // A skybox camera starts from the horizon colour, which shows wherever the sky is not
            // drawn.
            color = flags == CameraClearFlags.SolidColor ? camera.BackgroundColor : Lighting.SkyHorizonColor;
        }
        var builder = graph.AddRasterPass<ClearPassData>("Clear", out var data);
        data.What = what;
        data.Color = color;
        builder.SetColorAttachment(frame.ActiveColor, 0, AccessFlags.Write);
        builder.SetDepthAttachment(frame.ActiveDepth, AccessFlags.Write);
        builder.SetRenderFunc(static (d, ctx) => ctx.ClearRenderTarget(d.What, d.Color));
    }

    /// <summary>
    /// Adds one pass that draws the forward-tagged renderers of a queue range. Callers AND the
    /// stage's layer mask with the camera's: 0111 and 0101 leave 0101, so a layer must be allowed
    /// by both.
    /// </summary>
    private void RecordRendererStage(string name, RenderQueueRange range, int layerMask, DrawOrder order)
    {
        var list = graph.CreateRendererList(new RendererListDesc(ForwardTags, range, layerMask, order));
        var builder = graph.AddRasterPass<ListPassData>(name, out var data);
        data.List = list;
        builder.UseRendererList(list);
        // Read as well as write, because the stage draws over what earlier passes left in both
        // targets.
        builder.SetColorAttachment(frame.ActiveColor, 0, AccessFlags.ReadWrite);
        builder.SetDepthAttachment(frame.ActiveDepth, AccessFlags.ReadWrite);
        // A static lambda cannot capture locals, so whatever the pass needs when it runs has to
        // travel in its data object.
        builder.SetRenderFunc(static (d, ctx) => ctx.DrawRendererList(d.List));
    }

    private void RecordSky(Material sky)
    {
        var builder = graph.AddRasterPass<SkyPassData>("Sky", out var data);
        data.Material = sky;
        builder.SetColorAttachment(frame.ActiveColor, 0, AccessFlags.ReadWrite);
        // Depth is attached for reading only: the sky can be tested against the opaque objects but
        // leaves their depth unchanged.
        builder.SetDepthAttachment(frame.ActiveDepth, AccessFlags.Read);
        builder.SetRenderFunc(static (d, ctx) => ctx.DrawProcedural(Matrix4x4.Identity, d.Material, 0, MeshTopology.Triangles, 3));
    }

    /// <summary>
    /// Needs a valid CameraDepthTexture, which RenderView creates only when a queued pass asked for
    /// depth; call it under the same condition.
    /// </summary>
    private void RecordDepthCopy()
    {
        var builder = graph.AddRasterPass<CopyPassData>("Copy camera depth", out var data);
        data.Source = frame.ActiveDepth;
        data.Destination = frame.CameraDepthTexture;
        builder.UseTexture(frame.ActiveDepth, AccessFlags.Read);
        builder.UseTexture(frame.CameraDepthTexture, AccessFlags.WriteAll);
        builder.SetRenderFunc(static (d, ctx) => ctx.CopyTexture(d.Source, d.Destination));
    }

    /// <summary>
    /// Gathers the per-view values for the device. Target size comes from the descriptor, so at a
    /// render scale of 0.5 it is the scaled size, not the window's. The sun disc angle is turned
    /// from degrees to radians and stored as its cosine; 60 degrees would give 0.5.
    /// </summary>
    private ViewConstants BuildViewConstants(Camera camera, in Matrix4x4 view, in Matrix4x4 projection, in Matrix4x4 viewProjection, Vector3 position, in TextureDescriptor descriptor)
    {
        var time = world.Time;
        var light = Lighting;
        return new ViewConstants
        {
            Camera = camera,
            View = view,
            Projection = projection,
            ViewProjection = viewProjection,
            InverseViewProjection = Matrices.Inverse(viewProjection),
            CameraPosition = position,
            TargetWidth = descriptor.Width,
            TargetHeight = descriptor.Height,
            NearClip = camera.NearClip,
            FarClip = camera.FarClip,
            Time = time.GameTime,
            DeltaTime = time.DeltaTime,
            UnscaledTime = time.UnscaledTime,
            FrameCount = time.FrameCount,
            SunDirection = light.SunDirection,
            SunColor = light.SunColor,
            AmbientColor = light.AmbientColor,
            SkyZenithColor = light.SkyZenithColor,
            SkyHorizonColor = light.SkyHorizonColor,
            SkyGroundColor = light.SkyGroundColor,
            SunDiscCosine = MathF.Cos(light.SunDiscDegrees * Maths.Deg2Rad),
            SunGlowStrength = light.SunGlowStrength,
            SunGlowSharpness = light.SunGlowSharpness,
        };
    }

    // ---- window ----

    private void AcquireWindowTargets(in TextureDescriptor descriptor)
    {
        if (windowColor is not null)
        {
            // Window cameras of the same size share the held pair, so a second one draws onto the
            // first one's image. A changed size returns the pair and takes a new one.
            if (windowColor.Width == descriptor.Width && windowColor.Height == descriptor.Height)
            {
                windowTargetsUsed = true;
                return;
            }
            ReleaseWindowTargets();
        }
        var colorDescriptor = descriptor;
        // Depth lives in its own texture, so the colour texture is requested without depth bits.
        // The caller's descriptor keeps its 24.
        colorDescriptor.DepthBufferBits = 0;
        windowColor = pool.Acquire(colorDescriptor, FilterMode.Bilinear, WrapMode.Clamp, "Window Color", frameIndex);
        windowDepth = pool.Acquire(new TextureDescriptor(descriptor.Width, descriptor.Height, TextureFormat.Depth), FilterMode.Point, WrapMode.Clamp, "Window Depth", frameIndex);
        windowTargetsUsed = true;
    }

    /// <summary>
    /// Can be called with nothing held. Clearing the fields matters, because the pool may lend the
    /// textures to someone else as soon as they are returned.
    /// </summary>
    private void ReleaseWindowTargets()
    {
        if (windowColor is not null) pool.Return(windowColor);
        if (windowDepth is not null) pool.Return(windowDepth);
        windowColor = null;
        windowDepth = null;
    }

    /// <summary>The window camera image, scaled to the window; a black window when no camera drew.</summary>
    private void PresentWindow()
    {
        // The window pass belongs to no camera: plain constants sized to the window.
        Device.SetViewConstants(new ViewConstants
        {
            View = Matrix4x4.Identity,
            Projection = Matrix4x4.Identity,
            ViewProjection = Matrix4x4.Identity,
            InverseViewProjection = Matrix4x4.Identity,
            TargetWidth = Device.BackBufferWidth,
            TargetHeight = Device.BackBufferHeight,
            NearClip = 0.1f,
            FarClip = 1f,
        });
        Device.BeginPass("Final blit");
        try
        {
            Device.SetRenderTarget(RenderTargetSetup.BackBuffer);
            // Covers the whole back buffer, so a scaled image is stretched to fit: 960 by 540
            // fills 1920 by 1080 at a scale of 0.5.
            var rect = new RectInt(0, 0, Device.BackBufferWidth, Device.BackBufferHeight);
            if (windowTargetsUsed && windowColor is not null) Device.Blit(windowColor, RenderTargetSetup.BackBuffer, rect);
            else Device.Clear(ClearTargets.All, Color.Black);
        }
        finally
        {
            // Closes the pass and returns the targets even if the blit throws, so the next window
            // camera acquires its pair afresh.
            Device.EndPass();
            ReleaseWindowTargets();
        }
    }
}
