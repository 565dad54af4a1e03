using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Physics;

namespace Feijian.Scenes;

// The stone platform's solid shape: what the cranes' casts, the tengu's look-ahead, the orbs, the
// lock rays and the swords meet.
public sealed partial class MainScene
{
    // The rock's profile below the slab, as the platform's mesh shapes it: heights and radii.
    private static readonly float[] RockHeights = { -0.45f, -1.6f, -2.9f, -4.3f, -5.6f, -6.6f, -StonePlatformMesh.Depth };
    private static readonly float[] RockRadii = { StonePlatformMesh.Radius - 0.35f, 5.1f, 3.9f, 2.6f, 1.3f, 0.45f, 0f };
    private const int RockTiers = 8;
    private const float SquareShare = 0.85f;

    // The slab, its posts and the rock below in boxes that hold each piece's bulk: what the cranes'
    // casts, the tengu's look-ahead, the orbs and the swords meet. The octagonal slab is four bars
    // through its middle, each as long as the slab is across its faces and as wide as one face, an
    // eighth of a turn apart: together they fill the octagon and nothing beyond it. The rock is a
    // stack of square slices, each a little narrower than the rock at its top so that its corners
    // stick out no more than its faces sink in, turned a little more at each slice.
    private void BuildPlatformColliders()
    {
        var platform = Platform.Transform;
        float apothem = StonePlatformMesh.Radius * MathF.Cos(MathF.PI / 8f);
        float face = 2f * StonePlatformMesh.Radius * MathF.Sin(MathF.PI / 8f);
        for (int i = 0; i < 4; i++)
            Solid(platform, "Slab " + (i + 1), new Vector3(0f, -0.28f, 0f), new Vector3(2f * apothem, 0.56f, face), 45f * i);
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 4f + i * MathF.PI / 2f;
            var at = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (StonePlatformMesh.Radius - 0.85f);
            Solid(platform, "Post " + (i + 1), at + new Vector3(0f, 0.57f, 0f), new Vector3(0.6f, 1.14f, 0.6f), 45f);
        }

        float top = RockHeights[0], bottom = RockHeights[^1];
        for (int k = 0; k < RockTiers; k++)
        {
            float upper = Maths.Lerp(top, bottom, k / (float)RockTiers);
            float lower = Maths.Lerp(top, bottom, (k + 1) / (float)RockTiers);
            float width = 2f * SquareShare * RockRadius(upper);
            Solid(platform, "Rock " + (k + 1), new Vector3(0f, 0.5f * (upper + lower), 0f), new Vector3(width, upper - lower, width), 22.5f * k);
        }
    }

    private static float RockRadius(float y)
    {
        for (int i = 1; i < RockHeights.Length; i++)
            if (y >= RockHeights[i]) return Maths.Lerp(RockRadii[i - 1], RockRadii[i], (RockHeights[i - 1] - y) / (RockHeights[i - 1] - RockHeights[i]));
        return 0f;
    }

    private void Solid(Transform parent, string name, Vector3 centre, Vector3 size, float yawDegrees)
    {
        var obj = world.CreateObject(name + " collider", parent);
        obj.Layer = parent.SceneObject.Layer;
        obj.Transform.SetLocalPositionAndRotation(centre, Rotation.Euler(0f, yawDegrees, 0f));
        obj.AddComponent<BoxCollider>().Size = size;
    }
}
