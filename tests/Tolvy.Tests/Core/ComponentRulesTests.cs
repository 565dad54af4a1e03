/*
 * Checks the two attributes that govern adding components: one pulls in other components, the
 * other limits a type to one per object. The small nested behaviours form a chain, NeedsChain to
 * NeedsBase to Base, so a single add can be followed through several levels. Component indexes and
 * counts show the order of adding and whether anything was added twice.
 */
namespace Tolvy.Tests.Core;

public class ComponentRulesTests
{
    private sealed class Base : Behaviour { }

    [RequireComponent(typeof(Base))]
    [DisallowMultipleComponent]
    private sealed class NeedsBase : Behaviour
    {
        public Base? FoundAtCreation;
        /// <summary>
        /// Keeps what was on the object at creation time, so a test can tell that the requirement
        /// was already attached by then.
        /// </summary>
        protected internal override void OnCreated() => FoundAtCreation = GetComponent<Base>();
    }

    [RequireComponent(typeof(NeedsBase))]
    private sealed class NeedsChain : Behaviour { }

    private class Single : Behaviour { }

    [DisallowMultipleComponent]
    private class SingleBase : Behaviour { }

    private sealed class SingleDerived : SingleBase { }

    [Fact]
    public void Adding_a_component_adds_what_it_requires_first_and_only_when_missing()
    {
        var world = TestWorlds.Create();
        var obj = world.CreateObject("o");
        // One call adds three components, deepest requirement first: Base at 0, NeedsBase at 1,
        // NeedsChain at 2.
        var chain = obj.AddComponent<NeedsChain>();
        Assert.IsType<Base>(obj.GetComponentAt(0));
        Assert.IsType<NeedsBase>(obj.GetComponentAt(1));
        Assert.Same(chain, obj.GetComponentAt(2));
        Assert.Same(obj.GetComponentAt(0), obj.GetComponent<NeedsBase>()!.FoundAtCreation);

        var other = world.CreateObject("p");
        var existing = other.AddComponent<Base>();
        other.AddComponent(typeof(NeedsBase));
        Assert.Equal(2, other.ComponentCount);
        Assert.Same(existing, other.GetComponent<NeedsBase>()!.FoundAtCreation);
    }

    [Fact]
    public void A_component_allowed_once_is_refused_a_second_time_even_as_a_derived_type()
    {
        var world = TestWorlds.Create();
        var obj = world.CreateObject("o");
        obj.AddComponent<SingleBase>();
        // The attribute sits on SingleBase, and the derived type counts against the same limit.
        // The refused add leaves the count at 1.
        var error = Assert.Throws<InvalidOperationException>(() => obj.AddComponent<SingleDerived>());
        Assert.Contains("at most one", error.Message);
        Assert.Equal(1, obj.ComponentCount);

        // Once the first is destroyed there is room again; components without the rule may repeat.
        world.Destroy(obj.GetComponent<SingleBase>());
        obj.AddComponent<SingleDerived>();
        obj.AddComponent<Single>();
        obj.AddComponent<Single>();
    }

    [Fact]
    public void A_template_copy_takes_the_template_s_components_without_adding_the_required_ones_again()
    {
        var world = TestWorlds.Create();
        var template = world.CreateTemplate("t");
        template.AddComponent<NeedsBase>();
        var copy = world.Instantiate(template);
        // Two is NeedsBase plus the Base it brought into the template; adding requirements again
        // during the copy would give 3.
        Assert.Equal(2, copy.ComponentCount);
        Assert.Single(copy.GetComponents<Base>());
    }
}
