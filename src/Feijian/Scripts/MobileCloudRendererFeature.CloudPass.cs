/*
 * Draws a cloud volume in two graph passes: a march into small colour and depth targets, then a
 * composite that lays the result over the camera's colour. Setup supplies the volume, and
 * RecordRenderGraph checks it, sizes the targets and fills one PassData for each pass.
 * ExecuteMarch and ExecuteComposite run later and work from that data alone. Both bind textures on
 * the volume's shared material, so the march must run before the composite.
 */
using System.Numerics;
using Tolvy.Rendering;

namespace Tessavin;

public sealed partial class MobileCloudRendererFeature
{
    /// <summary>The two recorded cloud passes of one camera: the reduced-resolution march and the composite.</summary>
    public sealed class CloudPass : RenderPass
    {
        public const string MarchPassName = "Tessavin: reduced resolution volume";
        public const string CompositePassName = "Tessavin: depth aware composite";
        public const string ColorTargetName = "Tessavin Reduced Resolution";
        public const string DepthTargetName = "Tessavin Surface Depth";

        // Made once: recording hands the graph these cached delegates, so a frame allocates none.
        private static readonly RenderFunc<PassData> MarchFunc = ExecuteMarch;
        private static readonly RenderFunc<PassData> CompositeFunc = ExecuteComposite;

        private MobileCloudVolume? volume;
        private readonly MaterialPropertyBlock properties;
        private readonly bool stepsFromMaterial;

        /// <param name="stepsFromMaterial">March with the material's own "_Steps" instead of the volume's samples.</param>
        public CloudPass(bool stepsFromMaterial = false) : base("Tessavin clouds")
        {
            this.stepsFromMaterial = stepsFromMaterial;
            properties = new MaterialPropertyBlock();
            PassEvent = PassEvents.AfterTransparent;
            // Asks the pipeline for the camera depth texture; without a valid one, recording
            // returns and no clouds are drawn.
            ConfigureInput(PassInput.Depth);
        }

        /// <summary>What the render graph hands each draw step.</summary>
        public sealed class PassData
        {
            public Material material = null!;
            public TextureHandle depth;
            public TextureHandle color;
            public TextureHandle lowDepth;
            public Matrix4x4 worldToLocal;
            public Vector4 lowSize;
            public int samples;
            public bool reintegrateEdges;
            public MaterialPropertyBlock? properties;
        }

        public void Setup(MobileCloudVolume value) => volume = value;

        // At least one pixel, rounded up, the product in single precision.
        private static int ReducedSize(int size, float scale) => Math.Max(1, (int)MathF.Ceiling(scale * size));

        private static int ClampSamples(int samples) => Math.Clamp(samples, MobileCloudVolume.MinSamples, MobileCloudVolume.MaxSamples);

        public override void RecordRenderGraph(RenderGraph graph, CameraFrame frame)
        {
            // The pattern rejects a missing volume as well as one destroyed since Setup.
            if (volume is not { IsDestroyed: false } v || v.volumeMaterial is null || !v.renderClouds) return;
            var sceneDepth = frame.CameraDepthTexture;
            if (!sceneDepth.IsValid) return;
            var material = v.volumeMaterial;
            // The material's value is rounded to a whole number and kept at 1 or more, so 23.6
            // gives 24 and 0 gives 1. The volume's samples go through its own limits instead.
            int samples = stepsFromMaterial ? Math.Max(1, (int)MathF.Round(material.GetFloat(CloudShader.Steps))) : ClampSamples(v.samples);

            var descriptor = frame.ColorDescriptor;
            float s = Math.Clamp(v.resolutionScale, MobileCloudVolume.MinResolutionScale, MobileCloudVolume.MaxResolutionScale);
            // Rounding up keeps odd sizes covered: at a scale of 0.5, a width of 1281 becomes 641.
            descriptor.Width = ReducedSize(descriptor.Width, s);
            descriptor.Height = ReducedSize(descriptor.Height, s);
            // The composite reads these targets as plain textures, hence one sample and no
            // mipmaps. They need no depth buffer, since the surface depth goes into a colour
            // target of its own.
            descriptor.MsaaSamples = 1;
            descriptor.BindMultisampled = false;
            descriptor.DepthBufferBits = 0;
            descriptor.UseMipMap = false;
            descriptor.AutoGenerateMips = false;
            // Half-float colour needs both an HDR camera and a device that can render to it;
            // otherwise 8 bits a channel serve.
            descriptor.ColorFormat = frame.IsHdr && frame.SupportsRenderTarget(TextureFormat.RGBA16F) ? TextureFormat.RGBA16F : TextureFormat.RGBA8;
            var color = graph.CreateTexture(descriptor, ColorTargetName, FilterMode.Point, WrapMode.Clamp);
            // Reusing the descriptor with just the format changed keeps both targets the same
            // size, as attachments of one pass must be.
            descriptor.ColorFormat = frame.SupportsRenderTarget(TextureFormat.R32F) ? TextureFormat.R32F : TextureFormat.R16F;
            var lowDepth = graph.CreateTexture(descriptor, DepthTargetName, FilterMode.Point, WrapMode.Clamp);

            var march = graph.AddRasterPass<PassData>(MarchPassName, out var marchData);
            marchData.material = material;
            marchData.depth = sceneDepth;
            // Left empty because the march writes these two textures as attachments and does not
            // read them.
            marchData.color = default;
            marchData.lowDepth = default;
            marchData.worldToLocal = v.Transform.WorldToLocal;
            marchData.lowSize = default;
            marchData.samples = samples;
            marchData.reintegrateEdges = false;
            marchData.properties = properties;
            march.UseTexture(sceneDepth, AccessFlags.Read);
            // WriteAll declares that the pass overwrites the whole target, so its old contents
            // need not be loaded.
            march.SetColorAttachment(color, 0, AccessFlags.WriteAll);
            march.SetColorAttachment(lowDepth, 1, AccessFlags.WriteAll);
            march.SetRenderFunc(MarchFunc);

            var composite = graph.AddRasterPass<PassData>(CompositePassName, out var compositeData);
            compositeData.material = material;
            compositeData.depth = sceneDepth;
            compositeData.color = color;
            compositeData.lowDepth = lowDepth;
            compositeData.worldToLocal = v.Transform.WorldToLocal;
            // The descriptor already holds the reduced size: 640 by 360 gives (640, 360, 1/640,
            // 1/360), the last two being the size of one texel.
            compositeData.lowSize = new Vector4(descriptor.Width, descriptor.Height, 1f / descriptor.Width, 1f / descriptor.Height);
            compositeData.samples = samples;
            compositeData.reintegrateEdges = v.reintegrateDepthEdges;
            compositeData.properties = null;
            // Declaring the reads tells the graph that the composite depends on the march's
            // outputs.
            composite.UseTexture(sceneDepth, AccessFlags.Read);
            composite.UseTexture(color, AccessFlags.Read);
            composite.UseTexture(lowDepth, AccessFlags.Read);
            // ReadWrite keeps the scene colour already there, so the clouds can be laid over it.
            composite.SetColorAttachment(frame.ActiveColor, 0, AccessFlags.ReadWrite);
            composite.SetRenderFunc(CompositeFunc);
        }

        private static void ExecuteMarch(PassData data, RasterGraphContext context)
        {
            var material = data.material;
            material.SetTexture(CloudShader.SceneDepth, context.GetTexture(data.depth));
            // Last frame's reduced targets may since have gone back to the pool and been freed: the
            // march does not read them, so they must not stand in its way.
            material.SetTexture(CloudShader.CloudColor, null);
            material.SetTexture(CloudShader.CloudDepth, null);
            var block = data.properties!;
            // The block is reused from frame to frame, so old values are cleared first. What it
            // holds overrides the material for this draw without changing the material.
            block.Clear();
            block.SetMatrix(CloudShader.WorldToVolume, data.worldToLocal);
            block.SetFloat(CloudShader.Steps, data.samples);
            // Three vertices without a mesh make a single triangle, drawn with the material's
            // shader pass 0.
            context.DrawProcedural(Matrix4x4.Identity, material, 0, MeshTopology.Triangles, 3, 1, block);
        }

        private static void ExecuteComposite(PassData data, RasterGraphContext context)
        {
            var material = data.material;
            material.SetTexture(CloudShader.SceneDepth, context.GetTexture(data.depth));
            // Replaces the nulls the march left on the material with the targets it has just
            // filled.
            material.SetTexture(CloudShader.CloudColor, context.GetTexture(data.color));
            material.SetTexture(CloudShader.CloudDepth, context.GetTexture(data.lowDepth));
            material.SetVector(CloudShader.LowSize, data.lowSize);
            material.SetMatrix(CloudShader.WorldToVolume, data.worldToLocal);
            // Unlike the march's block, this writes to the material itself. When the steps come
            // from the material, the next recording reads back the rounded count, which rounds to
            // itself.
            material.SetFloat(CloudShader.Steps, data.samples);
            material.SetFloat(CloudShader.ReintegrateEdges, data.reintegrateEdges ? 1f : 0f);
            context.DrawProcedural(Matrix4x4.Identity, material, 1, MeshTopology.Triangles, 3);
        }
    }
}
