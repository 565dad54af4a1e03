/*
 * Builds a reproducible world from a seed and then supplies the random query parameters for it.
 * The constructor makes three parents, then the colliders, and files each one under Active with a
 * matching ReferenceShape, or under Hidden. Tests then draw points, directions, masks and trigger
 * modes from the same Random, and use Counts to decide which shapes a query may see. Scene and
 * queries share one random sequence, so adding, removing or reordering a draw changes everything
 * after it for that seed.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Physics;

namespace Tolvy.Tests.Physics;

/// <summary>
/// A seeded jumble of spheres, boxes and capsules in a 12 m cube: rotated, scaled per axis (some
/// mirrored), some below rotated and uniformly scaled parents, on layers 0 to 3, a fifth of them
/// triggers. Also a few that must never be seen: disabled ones and ones on inactive objects.
/// </summary>
internal sealed class RandomScene
{
    public RandomScene(int seed, int count = 60)
    {
        World = TestWorlds.Create();
        Random = new Random(seed);
        var parents = new Transform[3];
        for (int i = 0; i < parents.Length; i++)
        {
            var p = World.CreateObject($"parent {i}").Transform;
            p.Position = Point(4f);
            p.Rotation = Rotation();
            // Uniform on purpose: a rotated child under an unevenly scaled parent would be
            // sheared, and a rotation with per-axis scales cannot describe that.
            p.LocalScale = new Vector3(Range(0.5f, 1.8f));
            parents[i] = p;
        }

        for (int i = 0; i < count; i++)
        {
            // About one collider in three gets a parent.
            var parent = Random.Next(3) == 0 ? parents[Random.Next(parents.Length)] : null;
            var obj = World.CreateObject($"collider {i}", parent);
            obj.Layer = Random.Next(4);
            obj.Transform.Position = Point(6f);
            obj.Transform.Rotation = Rotation();
            // One in eight is mirrored along X. The reference takes absolute scales, so mirroring
            // must not change a shape's size.
            obj.Transform.LocalScale = new Vector3(Range(0.5f, 2f), Range(0.5f, 2f), Range(0.5f, 2f))
                * (Random.Next(8) == 0 ? new Vector3(-1f, 1f, 1f) : Vector3.One);

            Collider c = Random.Next(3) switch
            {
                0 => Sphere(obj),
                1 => Box(obj),
                _ => Capsule(obj),
            };
            c.Center = Point(0.4f);
            c.IsTrigger = Random.Next(5) == 0;

            // One in twelve is disabled and one in twelve sits on an inactive object, leaving
            // about 50 of 60 active.
            switch (Random.Next(12))
            {
                case 0:
                    c.Enabled = false;
                    Hidden.Add(c);
                    break;
                case 1:
                    obj.SetActive(false);
                    Hidden.Add(c);
                    break;
                default:
                    Active.Add(c);
                    // Must stay paired with the line above, as tests use an index from Active in
                    // Shapes. The shape copies pose and dimensions now, so everything has to be
                    // set before this point.
                    Shapes.Add(new ReferenceShape(c));
                    break;
            }
        }
    }

    public World World { get; }

    public Random Random { get; }

    /// <summary>Colliders that take part, in registration order, with their reference shapes.</summary>
    public List<Collider> Active { get; } = new();

    public List<ReferenceShape> Shapes { get; } = new();

    public List<Collider> Hidden { get; } = new();

    public float Range(float min, float max) => min + (float)Random.NextDouble() * (max - min);

    public Vector3 Point(float half) => new(Range(-half, half), Range(-half, half), Range(-half, half));

    public Vector3 Direction()
    {
        // Keeps only points inside the unit ball, so directions are not biased towards the cube's
        // corners; very short vectors are rejected before the division.
        while (true)
        {
            var v = Point(1f);
            float l = v.Length();
            if (l > 0.1f && l <= 1f) return v / l;
        }
    }

    public Quaternion Rotation() => Quaternion.Normalize(new Quaternion(Point(1f), Range(-1f, 1f)));

    /// <summary>A mask of some of the four layers in use (rarely all).</summary>
    public LayerMask Mask()
    {
        // From 1 to 15, so never an empty mask: 5 selects layers 0 and 2. When all four bits are
        // set, the mask is widened to every layer.
        int bits = Random.Next(1, 16);
        return new LayerMask(bits == 15 ? ~0 : bits);
    }

    public QueryTriggers Triggers() => Random.Next(2) == 0 ? QueryTriggers.Ignore : QueryTriggers.Collide;

    /// <summary>
    /// The filter rule as the reference sees it. Hidden colliders need no test here because they
    /// have no entry in Shapes.
    /// </summary>
    public bool Counts(Collider c, LayerMask mask, QueryTriggers triggers) =>
        mask.Contains(c.SceneObject.Layer) && (!c.IsTrigger || triggers == QueryTriggers.Collide);

    private SphereCollider Sphere(SceneObject obj)
    {
        var c = obj.AddComponent<SphereCollider>();
        c.Radius = Range(0.2f, 1.5f);
        return c;
    }

    private BoxCollider Box(SceneObject obj)
    {
        var c = obj.AddComponent<BoxCollider>();
        c.Size = new Vector3(Range(0.2f, 2.5f), Range(0.2f, 2.5f), Range(0.2f, 2.5f));
        return c;
    }

    private CapsuleCollider Capsule(SceneObject obj)
    {
        var c = obj.AddComponent<CapsuleCollider>();
        c.Radius = Range(0.15f, 0.9f);
        // Can be less than twice the radius: at height 0.2 and radius 0.9, unscaled, the core
        // segment shrinks to nothing and the capsule is a sphere.
        c.Height = Range(0.2f, 4f);
        c.Direction = Random.Next(3);
        return c;
    }
}
