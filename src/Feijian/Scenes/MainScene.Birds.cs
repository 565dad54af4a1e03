using System.Numerics;
using BirdFlight;
using Tolvy;

namespace Feijian.Scenes;

// The crane flock round the start, flying round the stone platform's solid shape.
public sealed partial class MainScene
{
    public const string BirdCenterName = "BirdCenter";

    public const int CraneCount = 12;

    /// <summary>The cranes are drawn larger than life so they read across the flock's cylinder.</summary>
    public const float CraneScale = 1.5f;

    /// <summary>
    /// The flock's cylinder takes in the platform and the first stretch of the flight ahead, from
    /// just above the slab, among the posts, to well above the rider, so cranes cross the view soon
    /// after take-off. Its floor stays above the stone: the cranes' casts lift them off what lies
    /// below them but cannot keep them out of the rock's underside.
    /// </summary>
    public static readonly Vector3 BirdCentre = new(0f, 12f, 45f);
    public const float BirdRadius = 70f;
    public const float BirdHalfHeight = 11f;

    /// <summary>The flock and its template; none without the creatures.</summary>
    public BirdFlightController? Birds { get; private set; }
    public SceneObject? CraneTemplate { get; private set; }

    private void BuildBirds()
    {
        if (!Options.Creatures) return;
        CraneTemplate = CraneModel.CreateTemplate(world, CraneScale);

        var centre = world.CreateObject(BirdCenterName);
        centre.Transform.Position = BirdCentre;
        Birds = centre.AddComponent<BirdFlightController>();
        Birds.birdPrefab = CraneTemplate;
        Birds.birdCount = CraneCount;
        Birds.horizontalRadius = BirdRadius;
        Birds.verticalHalfHeight = BirdHalfHeight;
    }
}
