/*
 * Checks that queries follow the present state of the colliders, both between frames and in the
 * middle of one. The static tests send one expected list through AssertEveryQuerySees, which
 * compares the ray, sphere cast and overlap queries so that none can filter differently. The frame
 * tests put their queries in a Probe behaviour, let world.Step run it, gather distances in a list
 * and compare the list afterwards. In those lists -1 usually stands for a miss, since no real
 * distance is negative.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.Physics;
using static Tolvy.Tests.Physics.PhysicsScenes;

namespace Tolvy.Tests.Physics;

/// <summary>Which colliders a query sees: layers, triggers, enabled and active state, and where they stand now.</summary>
public class ColliderVisibilityTests
{
    private static readonly LayerMask All = LayerMask.All;

    // Which of the colliders every query kind sees through a sphere around the origin.
    private static void AssertEveryQuerySees(World world, LayerMask mask, QueryTriggers triggers, params Collider[] expected)
    {
        // The cast starts left of the colliders and runs along +x. One expected list serves casts
        // and overlaps alike, so the scenes create their colliders from left to right, and the
        // order along the ray is also the order of creation. A new scene should keep to that and
        // stay within 3 of the origin, or the overlap query will miss it.
        var origin = new Vector3(-10f, 0f, 0f);
        var ray = new Ray(origin, Vector3.UnitX);
        Assert.Equal(expected, world.Physics.RaycastAll(ray, 100f, mask, triggers).Select(h => h.Collider));
        Assert.Equal(expected, world.Physics.SphereCastAll(origin, 0.25f, Vector3.UnitX, 100f, mask, triggers).Select(h => h.Collider));
        Assert.Equal(expected, world.Physics.OverlapSphere(Vector3.Zero, 3f, mask, triggers));
        Assert.Equal(expected.Length > 0, world.Physics.Raycast(ray, 100f, out var hit, mask, triggers));
        Assert.Equal(expected.Length > 0, world.Physics.SphereCast(origin, 0.25f, Vector3.UnitX, out _, 100f, mask, triggers));
        // The single-hit query can return only one collider, so it is enough that it is one of
        // those expected.
        if (expected.Length > 0) Assert.Contains(hit.Collider, expected);
        // Room for the four colliders of the fullest scene here. Only the returned count is
        // compared.
        var buffer = new Collider[4];
        Assert.Equal(expected.Length, world.Physics.OverlapSphere(Vector3.Zero, 3f, buffer, mask, triggers));
    }

    /// <summary>
    /// Bit n of the mask stands for layer n. Bit 31 is the sign bit, which makes that mask a
    /// negative int, and layer 31 must still match. A mask of 0 selects nothing.
    /// </summary>
    [Theory]
    [InlineData(~0, "a b c")]
    [InlineData(1 << 3, "b")]
    [InlineData((1 << 0) | (1 << 31), "a c")]
    [InlineData(1 << 5, "")]
    [InlineData(0, "")]
    public void The_mask_selects_colliders_by_their_object_layer(int mask, string expected)
    {
        var world = TestWorlds.Create();
        var byName = new Dictionary<string, Collider>
        {
            ["a"] = Sphere(world, new Vector3(-1f, 0f, 0f), 0.5f, layer: 0),
            ["b"] = Sphere(world, new Vector3(0f, 0f, 0f), 0.5f, layer: 3),
            ["c"] = Sphere(world, new Vector3(1f, 0f, 0f), 0.5f, layer: 31),
        };
        // Dropping empty entries turns the empty text into an empty list. Without that, Split
        // would return one empty name and the lookup would throw.
        var seen = expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => byName[n]).ToArray();

        AssertEveryQuerySees(world, new LayerMask(mask), QueryTriggers.Collide, seen);
    }

    [Fact]
    public void A_layer_change_is_seen_by_the_next_query()
    {
        var world = TestWorlds.Create();
        var sphere = Sphere(world, Vector3.Zero, 0.5f, layer: 0);
        // With no colliders passed, the expected list is empty and the helper checks that each
        // query comes back with nothing.
        AssertEveryQuerySees(world, LayerMask.FromLayer(4), QueryTriggers.Ignore);

        sphere.SceneObject.Layer = 4;
        AssertEveryQuerySees(world, LayerMask.FromLayer(4), QueryTriggers.Ignore, sphere);
    }

    [Fact]
    public void Triggers_are_seen_only_when_the_query_asks_for_them()
    {
        var world = TestWorlds.Create();
        var trigger = Sphere(world, new Vector3(-1f, 0f, 0f), 0.5f);
        trigger.IsTrigger = true;
        var solid = Box(world, new Vector3(1f, 0f, 0f), Vector3.One);

        AssertEveryQuerySees(world, All, QueryTriggers.Ignore, solid);
        AssertEveryQuerySees(world, All, QueryTriggers.Collide, trigger, solid);

        // The flag is changed on a live collider that was already queried, so the next query has
        // to read it afresh.
        trigger.IsTrigger = false;
        AssertEveryQuerySees(world, All, QueryTriggers.Ignore, trigger, solid);
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_colliders_are_never_hit()
    {
        var world = TestWorlds.Create();
        var disabled = Sphere(world, new Vector3(-1f, 0f, 0f), 0.5f);
        var inactive = Sphere(world, Vector3.Zero, 0.5f);
        var parent = world.CreateObject("parent");
        var child = Capsule(world, new Vector3(1f, 0f, 0f), 0.3f, 1f, 2);
        // The child gets no switch of its own. It has to vanish and come back with its parent's
        // active state.
        child.Transform.SetParent(parent.Transform);
        var destroyed = Box(world, new Vector3(1.5f, 0f, 0f), Vector3.One);
        AssertEveryQuerySees(world, All, QueryTriggers.Collide, disabled, inactive, child, destroyed);

        disabled.Enabled = false;
        inactive.SceneObject.SetActive(false);
        parent.SetActive(false);
        world.Destroy(destroyed);
        // The four colliders left in four different ways: disabled, set inactive, hidden through
        // the parent and destroyed.
        AssertEveryQuerySees(world, All, QueryTriggers.Collide);

        disabled.Enabled = true;
        inactive.SceneObject.SetActive(true);
        parent.SetActive(true);
        // The three that were switched back on return in their old order, and the destroyed box
        // stays gone.
        AssertEveryQuerySees(world, All, QueryTriggers.Collide, disabled, inactive, child);
    }

    /// <summary>
    /// Runs a test's own code inside the frame, which is the only way here to query between the
    /// updates of other behaviours.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public Action? Body;

        protected internal override void OnFrame() => Body?.Invoke();
    }

    /// <summary>
    /// The negative order runs this before Probe, which has no order of its own, so the probe sees
    /// the collider after the move of the same frame.
    /// </summary>
    [ExecutionOrder(-10)]
    private sealed class Mover : Behaviour
    {
        public Vector3 Step;

        protected internal override void OnFrame() => Transform.Position += Step;
    }

    [Fact]
    public void A_collider_that_moved_between_frames_is_seen_at_its_new_place()
    {
        var world = TestWorlds.Create();
        var parent = world.CreateObject("parent");
        var sphere = Sphere(world, new Vector3(5f, 0f, 0f), 0.5f);
        sphere.Transform.SetParent(parent.Transform);
        var seen = new List<float>();
        var probe = world.CreateObject("probe").AddComponent<Probe>();
        probe.Body = () =>
        {
            bool hit = world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out var h, All, QueryTriggers.Ignore);
            seen.Add(hit ? h.Distance : -1f);
        };

        world.Step(0.02f);
        // Moves the collider after a step has already queried it, so a place remembered from that
        // frame would give 4.5 again.
        sphere.Transform.Position = new Vector3(9f, 0f, 0f);
        world.Step(0.02f);
        parent.Transform.Position = new Vector3(0f, 3f, 0f); // moves the child off the ray
        world.Step(0.02f);
        parent.Transform.Position = new Vector3(-3f, 0f, 0f);
        world.Step(0.02f);

        // The radius is 0.5, so the distances are 5 - 0.5 and 9 - 0.5, then a miss when the parent
        // lifts the child by 3. With the parent at x = -3 the child stands at 9 - 3 = 6, which
        // gives 5.5.
        Assert.Equal(new[] { 4.5f, 8.5f, -1f, 5.5f }, seen);
    }

    [Fact]
    public void A_collider_moved_earlier_in_the_frame_is_seen_by_that_frame_s_queries()
    {
        var world = TestWorlds.Create();
        var sphere = Sphere(world, new Vector3(5f, 0f, 0f), 0.5f);
        sphere.SceneObject.AddComponent<Mover>().Step = new Vector3(1f, 0f, 0f);
        var seen = new List<float>();
        world.CreateObject("probe").AddComponent<Probe>().Body = () =>
        {
            world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out var h, All, QueryTriggers.Ignore);
            seen.Add(h.Distance);
        };

        for (int i = 0; i < 3; i++) world.Step(0.02f);

        // The first value is already 5 + 1 - 0.5 = 5.5. A query that saw the place from the start
        // of the frame would begin at 4.5.
        Assert.Equal(new[] { 5.5f, 6.5f, 7.5f }, seen);
    }

    [Fact]
    public void A_collider_moved_between_two_queries_of_one_frame_is_seen_by_the_second()
    {
        // An enemy spawned or moved after an early query must still be hit by later ones that frame.
        var world = TestWorlds.Create();
        var parent = world.CreateObject("parent");
        var sphere = Sphere(world, new Vector3(5f, 0f, 0f), 0.5f);
        sphere.Transform.SetParent(parent.Transform);
        var seen = new List<float>();
        // Each layer except 3, so moving the sphere to layer 3 hides it without touching its
        // collider or its transform.
        LayerMask notThree = ~(1 << 3);
        void Look()
        {
            bool hit = world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out var h, notThree, QueryTriggers.Ignore);
            seen.Add(hit ? h.Distance : -1f);
        }
        world.CreateObject("probe").AddComponent<Probe>().Body = () =>
        {
            Look();
            parent.Transform.Position = new Vector3(2f, 0f, 0f); // through the parent
            Look();
            sphere.SceneObject.Layer = 3;                          // off the mask
            Look();
            sphere.SceneObject.Layer = 0;
            sphere.Transform.Position = new Vector3(20f, 0f, 0f);  // the collider's own transform
            Look();
        };
        // A single step, so the four looks share one frame and nothing kept from an earlier look
        // may be reused after a change.
        world.Step(0.02f);

        // The parent's move brings the sphere to 7 - 0.5 = 6.5, and layer 3 gives the miss.
        // Setting the world position to 20 then replaces the parent's offset instead of adding to
        // it, which gives 19.5.
        Assert.Equal(new[] { 4.5f, 6.5f, -1f, 19.5f }, seen);
    }

    [Fact]
    public void Enabling_and_editing_a_collider_during_a_frame_is_seen_by_the_next_query()
    {
        var world = TestWorlds.Create();
        var sphere = Sphere(world, new Vector3(5f, 0f, 0f), 0.5f);
        // Disabled before the first frame, so the first look must miss and the second depends on
        // enabling taking effect at once.
        sphere.Enabled = false;
        var seen = new List<float>();
        void Look()
        {
            bool hit = world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out var h, All, QueryTriggers.Ignore);
            seen.Add(hit ? h.Distance : -1f);
        }
        world.CreateObject("probe").AddComponent<Probe>().Body = () =>
        {
            Look();
            sphere.Enabled = true;
            Look();
            sphere.Radius = 2f;
            Look();
            sphere.Center = new Vector3(-1f, 0f, 0f);
            Look();
        };

        world.Step(0.02f);

        // After the miss, the enabled sphere is met at 5 - 0.5 = 4.5. The radius of 2 brings that
        // to 3, and the centre shifted by -1 stands at x = 4, which gives 4 - 2 = 2.
        Assert.Equal(new[] { -1f, 4.5f, 3f, 2f }, seen);
    }
}
