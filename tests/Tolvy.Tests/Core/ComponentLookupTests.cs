/*
 * Checks how components are found: from an object up through its parents, down through its
 * children, and across a whole world by type. Each test makes its own world, builds the objects,
 * then switches one off or adds something and repeats the lookup to show what drops out or comes
 * in. The last test leaves lookups aside and counts the frames seen by a component added between
 * steps.
 */
namespace Tolvy.Tests.Core;

public class ComponentLookupTests
{
    private sealed class Marker : Behaviour { public int Id; }
    private sealed class Other : Behaviour { }

    [Fact]
    public void Lookups_on_object_parents_and_children_respect_activation()
    {
        var world = TestWorlds.Create();
        var root = world.CreateObject("root");
        var mid = world.CreateObject("mid", root.Transform);
        var leaf = world.CreateObject("leaf", mid.Transform);
        var top = root.AddComponent<Marker>();
        top.Id = 1;
        var bottom = leaf.AddComponent<Marker>();
        bottom.Id = 3;

        Assert.Same(bottom, leaf.GetComponentInParent<Marker>());
        Assert.Same(top, mid.GetComponentInParent<Marker>());
        Assert.Same(bottom, mid.GetComponentInChildren<Marker>());
        Assert.Null(mid.GetComponent<Marker>());

        // Only the leaf goes dark, so the root's own marker still counts: 2 found with inactive
        // objects included, 1 without.
        leaf.SetActive(false);
        Assert.Null(mid.GetComponentInChildren<Marker>());
        Assert.Same(bottom, mid.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Equal(2, root.GetComponentsInChildren<Marker>(includeInactive: true).Length);
        Assert.Single(root.GetComponentsInChildren<Marker>());
    }

    [Fact]
    public void FindFirst_returns_the_first_active_and_enabled_component()
    {
        var world = TestWorlds.Create();
        var a = world.CreateObject("a").AddComponent<Marker>();
        var b = world.CreateObject("b").AddComponent<Marker>();
        Assert.Same(a, world.FindFirst<Marker>());
        a.Enabled = false;
        Assert.Same(b, world.FindFirst<Marker>());
        // Here the object is switched off while the component stays enabled; either switch alone
        // hides a component from FindFirst.
        b.SceneObject.SetActive(false);
        Assert.Null(world.FindFirst<Marker>());
        Assert.Null(world.FindFirst<Other>());
        var template = world.CreateTemplate("t");
        template.AddComponent<Other>();
        Assert.Null(world.FindFirst<Other>()); // templates are not in the scene
    }

    [Fact]
    public void Components_added_at_run_time_join_the_frame()
    {
        var world = TestWorlds.Create();
        var obj = world.CreateObject("o");
        world.Step(0.02f);
        var counter = obj.AddComponent<Counter>();
        world.Step(0.02f);
        world.Step(0.02f);
        // Three steps ran, but the counter joined after the first, so it counts 2.
        Assert.Equal(2, counter.Frames);
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Layer = 32);
    }

    private sealed class Counter : Behaviour
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }
}
