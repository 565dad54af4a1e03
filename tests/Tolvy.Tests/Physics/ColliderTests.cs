/*
 * Covers the collider shapes apart from casting: world bounds, closest points, copying from a
 * template and the refusal of bad settings. Shapes are set up through the PhysicsScenes helpers or
 * as components on a template, then changed through their transform or properties and read back.
 * The expected values depend on the order of the pose steps, with scale applied in local space
 * before the rotation and the position.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Physics;
using static Tolvy.Tests.Physics.PhysicsScenes;

namespace Tolvy.Tests.Physics;

public class ColliderTests
{
    private static readonly Quaternion QuarterTurnY = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
    private static readonly Quaternion QuarterTurnZ = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    /// <summary>
    /// Extents are half sizes, measured from the centre. The tolerance absorbs the rounding of the
    /// quarter turns, which are not exact in floats.
    /// </summary>
    private static void AssertBounds(Vector3 center, Vector3 extents, Bounds actual)
    {
        Assert.True(Vector3.Distance(center, actual.Center) < 1e-5f, $"centre {actual.Center}");
        Assert.True(Vector3.Distance(extents, actual.Extents) < 1e-5f, $"extents {actual.Extents}");
    }

    [Fact]
    public void Bounds_follow_the_pose_and_the_scaling_rules_of_each_shape()
    {
        var world = TestWorlds.Create();

        // Sphere: the largest scale factor, whatever its sign; the centre moves with the scale.
        var sphere = Sphere(world, new Vector3(1f, 2f, 3f), 0.5f);
        // The largest factor by size is 3, so the radius becomes 0.5 · 3 = 1.5. The local centre
        // is scaled by its own axis: y = 2 + 1 · 3 = 5.
        sphere.Transform.LocalScale = new Vector3(1f, 3f, -2f);
        sphere.Center = new Vector3(0f, 1f, 0f);
        AssertBounds(new Vector3(1f, 5f, 3f), new Vector3(1.5f), sphere.Bounds);

        // Box: per-axis scale, then turned a quarter about y (local z lies along world x).
        var box = Box(world, Vector3.Zero, new Vector3(2f, 4f, 6f));
        // The size (2, 4, 6) becomes (2, 4, 12), with half sizes (1, 2, 6). The turn then swaps x
        // and z to give (6, 2, 1); doing it before the scale would stretch the wrong side.
        box.Transform.LocalScale = new Vector3(1f, 1f, 2f);
        box.Transform.Rotation = QuarterTurnY;
        AssertBounds(Vector3.Zero, new Vector3(6f, 2f, 1f), box.Bounds);

        // Capsule along x: height by the x scale (4·2), radius by the larger of y and z (0.5·3);
        // turned a quarter about z, so it stands along world y.
        var capsule = Capsule(world, Vector3.Zero, 0.5f, 4f, 0);
        capsule.Transform.LocalScale = new Vector3(2f, 1f, 3f);
        capsule.Transform.Rotation = QuarterTurnZ;
        AssertBounds(Vector3.Zero, new Vector3(1.5f, 4f, 1.5f), capsule.Bounds);

        // A capsule shorter than its two caps is a sphere.
        var ball = Capsule(world, Vector3.Zero, 1f, 1f, 2);
        // The height of 1 is less than twice the radius, so the radius alone decides and the
        // extent is 1 on each axis.
        AssertBounds(Vector3.Zero, new Vector3(1f), ball.Bounds);

        // Bounds are read from the transform as it is now.
        capsule.Transform.Position = new Vector3(10f, 0f, 0f);
        AssertBounds(new Vector3(10f, 0f, 0f), new Vector3(1.5f, 4f, 1.5f), capsule.Bounds);
    }

    /// <summary>
    /// The cap row measures from the centre of the top cap at (0, 1, 0). The offset (3, 4, 0) has
    /// length 5, and cut to the radius 0.5 it is (0.3, 0.4, 0), which gives (0.3, 1.4, 0).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Closest => new()
    {
        { "sphere", new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, 1f) },
        { "sphere", new Vector3(0.2f, 0.1f, 0f), new Vector3(0.2f, 0.1f, 0f) },        // inside: itself
        { "box", new Vector3(5f, 0f, 0f), new Vector3(MathF.Sqrt(2f), 0f, 0f) },       // the turned box's edge
        { "box", new Vector3(0.5f, 0.9f, 0f), new Vector3(0.5f, 0.9f, 0f) },
        { "capsule", new Vector3(3f, 5f, 0f), new Vector3(0.3f, 1.4f, 0f) },           // off the top cap
        { "capsule", new Vector3(4f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f) },         // off the side
    };

    [Theory]
    [MemberData(nameof(Closest))]
    public void ClosestPoint_gives_the_nearest_point_of_the_solid_shape(string kind, Vector3 point, Vector3 expected)
    {
        var world = TestWorlds.Create();
        var collider = Make(world, kind);
        // Turned by 45°, the box points an edge along x, at √2 rather than 1. The turn comes after
        // the collider is made, so the answer must use the present pose.
        if (kind == "box") collider.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

        Assert.True(Vector3.Distance(expected, collider.ClosestPoint(point)) < 1e-5f, $"got {collider.ClosestPoint(point)}");
    }

    [Fact]
    public void An_instantiated_template_collides_with_the_template_s_settings()
    {
        var world = TestWorlds.Create();
        var template = world.CreateTemplate("crate");
        template.Layer = 6;
        var box = template.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 2f, 3f);
        box.Center = new Vector3(0f, 1f, 0f);
        box.IsTrigger = true;
        var capsule = template.AddComponent<CapsuleCollider>();
        capsule.Direction = 0;
        capsule.Height = 5f;
        // Colliders on a template are not part of the scene. Even a query of radius 100 that
        // includes triggers finds none.
        Assert.Empty(world.Physics.OverlapSphere(Vector3.Zero, 100f, LayerMask.All, QueryTriggers.Collide));

        // Only the position and rotation are given here. The layer, the trigger flag and the shape
        // settings have to come from the template.
        var copy = world.Instantiate(template, new Vector3(10f, 0f, 0f), Quaternion.Identity);

        var copyBox = copy.GetComponent<BoxCollider>()!;
        var copyCapsule = copy.GetComponent<CapsuleCollider>()!;
        // The box centre (0, 1, 0) is added to the copy's position. The capsule's half height of 5
        // / 2 lies along x because its direction is 0, and its radius was never set, so 0.5 is the
        // default.
        AssertBounds(new Vector3(10f, 1f, 0f), new Vector3(0.5f, 1f, 1.5f), copyBox.Bounds);
        AssertBounds(new Vector3(10f, 0f, 0f), new Vector3(2.5f, 0.5f, 0.5f), copyCapsule.Bounds);
        // The box spans y from 0 to 2, so its lower face passes through the query's centre. The
        // result lists the colliders in the order they were added, and in the second query the
        // trigger box drops out.
        Assert.Equal(new Collider[] { copyBox, copyCapsule }, world.Physics.OverlapSphere(new Vector3(10f, 0f, 0f), 0.1f, LayerMask.FromLayer(6), QueryTriggers.Collide));
        Assert.Equal(new Collider[] { copyCapsule }, world.Physics.OverlapSphere(new Vector3(10f, 0f, 0f), 0.1f, LayerMask.FromLayer(6), QueryTriggers.Ignore));
    }

    [Theory]
    [InlineData("sphere radius", -1f)]
    [InlineData("sphere radius", float.NaN)]
    [InlineData("capsule radius", -0.5f)]
    [InlineData("capsule height", float.PositiveInfinity)]
    [InlineData("box size", -2f)]
    public void Bad_shape_settings_are_refused_with_a_message(string setting, float value)
    {
        var world = TestWorlds.Create();
        var sphere = Sphere(world, Vector3.Zero, 1f);
        var capsule = Capsule(world, Vector3.Zero, 0.5f, 2f, 1);
        var box = Box(world, Vector3.Zero, Vector3.One);
        // The last arm serves the box. It puts the bad value in y only, so one bad component is
        // enough for the whole size to be refused.
        Action set = setting switch
        {
            "sphere radius" => () => sphere.Radius = value,
            "capsule radius" => () => capsule.Radius = value,
            "capsule height" => () => capsule.Height = value,
            _ => () => box.Size = new Vector3(1f, value, 1f),
        };

        var error = Assert.Throws<ArgumentOutOfRangeException>(set);
        Assert.Contains("must be a finite number of zero or more", error.Message);
        // The sphere and the box must still hold the values they were made with, so a refused
        // value is never stored.
        Assert.Equal(1f, sphere.Radius);
        Assert.Equal(Vector3.One, box.Size);
    }

    /// <summary>
    /// The two values are those just outside the accepted range of 0 to 2. After the refusal the
    /// capsule keeps its direction of 1.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_capsule_direction_other_than_x_y_or_z_is_refused(int direction)
    {
        var world = TestWorlds.Create();
        var capsule = Capsule(world, Vector3.Zero, 0.5f, 2f, 1);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => capsule.Direction = direction);
        Assert.Contains("Direction must be 0 (x), 1 (y) or 2 (z)", error.Message);
        Assert.Equal(1, capsule.Direction);
    }
}
