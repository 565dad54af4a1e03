namespace Tolvy.Tests.Core;

public class ComponentIdentityTests
{
    private sealed class Marker : Behaviour
    {
    }

    // A template with two components, a live copy of it and one more object made after the copy.
    private static List<Component> Build(World world)
    {
        var made = new List<Component>();
        var template = world.CreateTemplate("template");
        made.Add(template.AddComponent<Marker>());
        made.Add(world.CreateObject("child", template.Transform).AddComponent<Marker>());
        var copy = world.Instantiate(template);
        made.Add(copy.GetComponent<Marker>()!);
        made.Add(copy.Transform.GetChild(0).SceneObject.GetComponent<Marker>()!);
        made.Add(world.CreateObject("later").AddComponent<Marker>());
        return made;
    }

    [Fact]
    public void Instance_ids_are_distinct_stable_and_the_same_in_a_world_built_alike()
    {
        var world = TestWorlds.Create();
        var first = Build(world);
        var ids = first.Select(c => c.InstanceId).ToArray();

        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.All(ids, id => Assert.True(id > 0));
        // A copy's components are new ones, numbered after what came before them.
        Assert.True(ids[2] > ids[1] && ids[4] > ids[3]);

        world.Step(1f / 72f);
        first[2].SceneObject.SetActive(false);
        first[2].SceneObject.SetActive(true);
        Assert.Equal(ids, first.Select(c => c.InstanceId));

        // The numbers are the world's own: a second world built the same way repeats them.
        Assert.Equal(ids, Build(TestWorlds.Create()).Select(c => c.InstanceId));
    }
}
