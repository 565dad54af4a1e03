using System.Numerics;
using BirdFlight;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Physics;

namespace Feijian.Scenes;

// The crane flock round the start, and the stone platform's solid shape that the cranes fly round.
public sealed partial class MainScene
{
    public const string BirdCenterName = "BirdCenter";

    public const int CraneCount = 12;

    /// <summary>The cranes are drawn larger than life so they read across the flock's cylinder.</summary>
    public const float CraneScale = 1.5f;

    /// <summary>
    /// The flock's cylinder takes in the platform and the first stretch of the flight ahead, from
    /// the rock below the slab to well above the rider, so cranes cross the view soon after take-off.
    /// </summary>
    public static readonly Vector3 BirdCentre = new(0f, 6f, 45f);
    public const float BirdRadius = 70f;
    public const float BirdHalfHeight = 12f;

    public BirdFlightController Birds { get; private set; } = null!;
    public SceneObject CraneTemplate { get; private set; } = null!;

    private void BuildBirds()
    {
        BuildPlatformColliders();
        CraneTemplate = CraneModel.CreateTemplate(world, CraneScale);

        var centre = world.CreateObject(BirdCenterName);
        centre.Transform.Position = BirdCentre;
        Birds = centre.AddComponent<BirdFlightController>();
        Birds.birdPrefab = CraneTemplate;
        Birds.birdCount = CraneCount;
        Birds.horizontalRadius = BirdRadius;
        Birds.verticalHalfHeight = BirdHalfHeight;
    }

    // The slab with its posts and the rock below it, in boxes that hold each piece's bulk: what the
    // cranes' casts, the tengu's look-ahead, the orbs and the swords meet.
    private void BuildPlatformColliders()
    {
        var platform = Platform.Transform;
        float apothem = StonePlatformMesh.Radius * MathF.Cos(MathF.PI / 8f);
        Solid(platform, "Slab", new Vector3(0f, -0.28f, 0f), new Vector3(2f * apothem, 0.56f, 2f * apothem), 0f);
        Solid(platform, "Rock top", new Vector3(0f, -1.5f, 0f), new Vector3(7.4f, 2f, 7.4f), 45f);
        Solid(platform, "Rock middle", new Vector3(0f, -3.6f, 0f), new Vector3(4.6f, 2.2f, 4.6f), 20f);
        Solid(platform, "Rock point", new Vector3(0f, -5.6f, 0f), new Vector3(1.9f, 1.8f, 1.9f), 0f);
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 4f + i * MathF.PI / 2f;
            var at = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (StonePlatformMesh.Radius - 0.85f);
            Solid(platform, "Post " + (i + 1), at + new Vector3(0f, 0.57f, 0f), new Vector3(0.6f, 1.14f, 0.6f), 45f);
        }
    }

    private void Solid(Transform parent, string name, Vector3 centre, Vector3 size, float yawDegrees)
    {
        var obj = world.CreateObject(name + " collider", parent);
        obj.Layer = parent.SceneObject.Layer;
        obj.Transform.SetLocalPositionAndRotation(centre, Rotation.Euler(0f, yawDegrees, 0f));
        obj.AddComponent<BoxCollider>().Size = size;
    }
}
