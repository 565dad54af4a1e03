/*
 * Checks the crane's template, meshes and wing beat in headless worlds. Build makes a world, a
 * template in it and one instance, and hands back the instance's animator, so the pose tests work
 * on the copy and not on the template. The mesh tests need no world: they read vertex positions
 * and colours straight from CraneMeshes. Poses are sampled by calling Play with a normalized time
 * and then Evaluate(0f); the second call is what writes the pose to the bones, so the order
 * matters.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Animation;
using Tolvy.Mathematics;
using Tolvy.Physics;
using Tolvy.Platform;
using Tolvy.Rendering;

namespace Feijian.Tests.Content;

public class CraneModelTests
{
    /// <summary>
    /// The animator is looked up below the instance's root, because it sits on a child and not on
    /// the root itself; the null-forgiving mark makes a missing one fail in the calling test.
    /// </summary>
    private static (World World, MemoryLogSink Log, SceneObject Crane, Animator Animator) Build()
    {
        var world = TestWorlds.Create(out var log);
        var template = CraneModel.CreateTemplate(world);
        var crane = world.Instantiate(template);
        return (world, log, crane, crane.GetComponentInChildren<Animator>()!);
    }

    [Fact]
    public void The_template_carries_an_animator_whose_base_layer_loops_Flight_and_no_collider()
    {
        var (world, log, crane, animator) = Build();
        Assert.Equal(CraneModel.TemplateName, crane.Name);
        Assert.Equal("Crane_Bird", CraneModel.TemplateName);
        var found = new List<Collider>();
        crane.GetComponentsInChildren(found, includeInactive: true);
        Assert.Empty(found);

        var layer = animator.Controller!.Layers[0];
        var flight = layer.FindState(Animator.StringToHash("Flight"));
        Assert.NotNull(flight);
        Assert.Same(layer.DefaultState, flight);
        Assert.True(flight!.Clip!.Looping);

        // A bone can have several curves, so the paths go into a set: the count compared with
        // BoundBoneCount below is of distinct bones, not of curves.
        var paths = new HashSet<string>();
        for (int i = 0; i < flight.Clip.CurveCount; i++) paths.Add(flight.Clip.GetCurvePath(i));
        foreach (var path in paths) Assert.NotNull(animator.Transform.Find(path));
        // The animator is given one frame to bind before its bone count and the warnings in the
        // log are read.
        world.Step(1f / 72f);
        Assert.Equal(paths.Count, animator.BoundBoneCount);
        Assert.Equal(0, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_white_crane_with_a_red_crown_a_long_black_neck_and_trailing_legs()
    {
        var body = CraneMeshes.Body();
        // Both extremes start at the opposite end of the float range, so the first vertex sets
        // them. The bill points to +z and the toes to -z, which is why the toe check uses "at
        // most".
        float front = float.MinValue, back = float.MaxValue;
        int red = 0, black = 0, white = 0;
        for (int i = 0; i < body.Positions.Length; i++)
        {
            var p = body.Positions[i];
            var c = body.Colors[i];
            front = MathF.Max(front, p.Z);
            back = MathF.Min(back, p.Z);
            if (c == CraneMeshes.Crown)
            {
                red++;
                // The crown sits on top of the head, at the end of the neck.
                Assert.True(p.Z > 0.95f && p.Y > 0.05f, $"crown vertex at {p}");
            }
            if (c == CraneMeshes.Black) black++;
            if (c == CraneMeshes.Plumage) white++;
            // Behind the body only the legs reach past the tail.
            if (p.Z < -0.65f) Assert.True(c == CraneMeshes.Legs, $"{c} vertex at {p} behind the tail");
        }
        Assert.True(red > 0 && black > 0 && white > black);
        Assert.True(front >= CraneMeshes.BillTip - 1e-4f && back <= CraneMeshes.ToeTip + 1e-4f, $"the crane reaches from {back} to {front}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_wings_are_white_towards_the_body_and_black_at_the_fingered_tips(float side)
    {
        // The side is +1 for the right wing and -1 for the left; multiplying x by it turns both
        // wings into the same outward-positive measure.
        var inner = CraneMeshes.InnerWing(side);
        Assert.All(inner.Colors.ToArray(), c => Assert.Equal(CraneMeshes.Plumage, c));
        var outer = CraneMeshes.OuterWing(side);
        for (int i = 0; i < outer.Positions.Length; i++)
        {
            var p = outer.Positions[i];
            Assert.True(p.X * side >= -1e-4f, $"the {(side > 0 ? "right" : "left")} outer wing reaches across the body at {p}");
            // Distance from the wing's own origin in the flat x-z plane, ignoring height. Between
            // 0.25 and 0.5 m either colour passes: a vertex at x 0.3, z 0.2 has a reach of about
            // 0.36 and is not checked.
            float reach = new Vector2(p.X, p.Z).Length();
            if (reach > 0.5f) Assert.Equal(CraneMeshes.Black, outer.Colors[i]);
            if (reach < 0.25f) Assert.Equal(CraneMeshes.Plumage, outer.Colors[i]);
        }
    }

    [Fact]
    public void The_wings_beat_as_mirror_images_from_high_above_the_back_to_below_the_belly_and_loop()
    {
        var (_, _, crane, animator) = Build();
        var model = animator.Transform;
        var right = model.Find(CraneModel.RightHandPath)!;
        var left = model.Find(CraneModel.LeftHandPath)!;
        var tip = new Vector3(CraneMeshes.OuterWingReach, 0f, -0.05f);

        // Gives the tip relative to the crane by removing only its position, so the mirror test
        // below relies on the crane standing unrotated.
        Vector3 Tip(Transform hand, float side) => hand.TransformPoint(new Vector3(side * tip.X, tip.Y, tip.Z)) - crane.Transform.Position;
        float highest = float.MinValue, lowest = float.MaxValue, span = 0f;
        // Takes 21 samples, from 0 to 1 in steps of 0.05, so both ends of the beat are included.
        for (int k = 0; k <= 20; k++)
        {
            animator.Play("Flight", 0, k / 20f);
            animator.Evaluate(0f);
            var r = Tip(right, 1f);
            var l = Tip(left, -1f);
            MathAssert.Near(r, new Vector3(-l.X, l.Y, l.Z), 1e-3f);
            highest = MathF.Max(highest, r.Y);
            lowest = MathF.Min(lowest, r.Y);
            // With mirrored tips the span is twice the right tip's x, so passing 2.3 m needs a tip
            // more than 1.15 m out.
            span = MathF.Max(span, r.X - l.X);
        }
        Assert.True(highest > 0.6f && lowest < -0.4f, $"the tips beat only from {lowest} to {highest} m");
        Assert.True(span > 2.3f, $"the wings span only {span} m");

        animator.Play("Flight", 0, 0f);
        animator.Evaluate(0f);
        var start = right.LocalRotation;
        // Stops just short of 1, so that a wrap to the clip's start cannot make the test compare a
        // pose with itself.
        animator.Play("Flight", 0, 0.9995f);
        animator.Evaluate(0f);
        Assert.True(Rotation.Angle(start, right.LocalRotation) < 1f, "the beat jumps at the loop");
    }

    [Fact]
    public void The_template_shows_the_first_pose_of_the_beat()
    {
        var world = TestWorlds.Create();
        var template = CraneModel.CreateTemplate(world, scale: 1.5f);
        var model = template.Transform.Find(CraneModel.ModelName)!;
        Assert.Equal(new Vector3(1.5f), model.LocalScale);
        // Read from the template before any animator is evaluated, so this is the pose stored in
        // the template itself.
        var shown = model.Find(CraneModel.RightWingPath)!.LocalRotation;

        var crane = world.Instantiate(template);
        var animator = crane.GetComponentInChildren<Animator>()!;
        animator.Play("Flight", 0, 0f);
        animator.Evaluate(0f);
        MathAssert.SameRotation(shown, animator.Transform.Find(CraneModel.RightWingPath)!.LocalRotation, 0.01f);
    }
}
