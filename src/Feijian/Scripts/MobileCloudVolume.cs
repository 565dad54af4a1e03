using Tolvy;
using Tolvy.Rendering;

namespace Tessavin;

/// <summary>
/// The cloud layer's settings. The object's transform is the volume's space and its layer decides
/// which cameras draw it. The enabled volume registers itself in its world's slot for the cloud pass
/// (<see cref="ActiveIn"/>).
/// </summary>
public sealed class MobileCloudVolume : Behaviour
{
    public const int MinSamples = 12;
    public const int MaxSamples = 32;
    public const float MinResolutionScale = 0.25f;
    public const float MaxResolutionScale = 0.5f;

    /// <summary>16 for Neo 3, 24 for balanced quality, 32 for finer cloud detail.</summary>
    [Range(MinSamples, MaxSamples)] public int samples = 24;

    /// <summary>Cloud buffer scale relative to the main eye buffer.</summary>
    [Range(MinResolutionScale, MaxResolutionScale)] public float resolutionScale = 0.5f;

    /// <summary>Full-resolution ray integration at depth edges. Disable for the Neo 3 profile.</summary>
    public bool reintegrateDepthEdges = true;

    public Material? volumeMaterial;

    public bool renderClouds = true;

    /// <summary>The world's registered volume: the one enabled last, until it is disabled.</summary>
    public static MobileCloudVolume? ActiveIn(World world) => world.Slots.Get<MobileCloudVolume>();

    protected override void OnEnabled() => World.Slots.Set(this);

    protected override void OnDisabled() => World.Slots.Release(this);
}
