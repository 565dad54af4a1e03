/*
 * Checks that a world keeps one value per type in its slots, apart from other worlds.
 */
namespace Tolvy.Tests.Core;

public class WorldSlotsTests
{
    /// <summary>
    /// Serves purely as a slot key; two instances differ by reference.
    /// </summary>
    private sealed class Registered;

    [Fact]
    public void A_slot_holds_the_last_value_set_and_belongs_to_its_own_world()
    {
        var one = new World();
        var other = new World();
        var first = new Registered();
        var second = new Registered();

        Assert.Null(one.Slots.Get<Registered>());
        one.Slots.Set(first);
        one.Slots.Set(second);

        Assert.Same(second, one.Slots.Get<Registered>());
        Assert.Null(other.Slots.Get<Registered>());
    }

    [Fact]
    public void Releasing_empties_the_slot_only_when_it_holds_that_value()
    {
        var world = new World();
        var held = new Registered();
        var stale = new Registered();
        world.Slots.Set(held);

        // Releasing a value that is not held must change nothing, so a late release cannot evict
        // its successor.
        world.Slots.Release(stale);
        Assert.Same(held, world.Slots.Get<Registered>());

        world.Slots.Release(held);
        Assert.Null(world.Slots.Get<Registered>());
    }
}
