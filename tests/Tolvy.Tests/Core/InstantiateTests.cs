/*
 * Checks what Instantiate carries from a template to its copy. Holder has one field for each case:
 * references into the template, references out of it, plain values, a private setting and pure
 * run-time state. The first test fills them all on the template, copies it under a pool object and
 * compares field by field. The second follows a switched-off template, whose copy must wait for
 * activation before it is created.
 */
namespace Tolvy.Tests.Core;

public class InstantiateTests
{
    private sealed class Holder : Behaviour
    {
        public Transform? inside;
        public SceneObject? outside;
        public Holder? peer;
        public Transform[] bones = [];
        public float speed = 1;
        /// <summary>
        /// The attribute is what makes this private field travel with a copy; the unmarked private
        /// field below does not.
        /// </summary>
        [Setting] private int secret = 1;
        private int runtime = 1;
        public readonly List<float> times = new();
        public int CreatedCount;

        public int Secret { get => secret; set => secret = value; }
        public int Runtime { get => runtime; set => runtime = value; }
        protected internal override void OnCreated() => CreatedCount++;
    }

    [Fact]
    public void Copy_remaps_internal_references_and_keeps_external_ones()
    {
        var world = TestWorlds.Create();
        var external = world.CreateObject("external");
        var template = world.CreateTemplate("tengu");
        var palm = world.CreateObject("palm", template.Transform);
        palm.Layer = 7;
        var holder = template.AddComponent<Holder>();
        var peer = palm.AddComponent<Holder>();
        holder.inside = palm.Transform;
        holder.outside = external;
        holder.peer = peer;
        // One element lies inside the template and one outside, so the array has to be remapped
        // element by element and cannot be shared.
        holder.bones = [palm.Transform, external.Transform];
        holder.speed = 7;
        holder.Secret = 5;
        // Differs from the initial 1, so a copy that wrongly took this value would show 9.
        holder.Runtime = 9;
        holder.times.Add(3);
        template.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        Assert.Equal(0, holder.CreatedCount); // templates get no callbacks

        var pool = world.CreateObject("pool");
        var copy = world.Instantiate(template, pool.Transform);
        var h = copy.GetComponent<Holder>()!;

        Assert.False(copy.IsTemplate);
        Assert.Same(pool.Transform, copy.Transform.Parent);
        // The template's position is kept as a local one under the new parent.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.LocalPosition);
        var copiedPalm = copy.Transform.Find("palm")!;
        Assert.Same(copiedPalm, h.inside);
        Assert.NotSame(palm.Transform, h.inside);
        Assert.Equal(7, copiedPalm.SceneObject.Layer);
        Assert.Same(external, h.outside);
        Assert.Same(copiedPalm.SceneObject.GetComponent<Holder>(), h.peer);
        Assert.Equal([copiedPalm, external.Transform], h.bones);
        Assert.NotSame(holder.bones, h.bones);
        Assert.Equal(7, h.speed);
        Assert.Equal(5, h.Secret);
        Assert.Equal(1, h.Runtime);   // private state comes from the constructor
        Assert.Empty(h.times);        // read-only run-time lists too
        // The template's count was 0, so this 1 is the copy's own single creation call.
        Assert.Equal(1, h.CreatedCount);
        Assert.True(h.IsActiveAndEnabled);
    }

    [Fact]
    public void Copy_of_an_inactive_template_stays_inactive_and_uncreated()
    {
        var world = TestWorlds.Create();
        var template = world.CreateTemplate("orb");
        template.AddComponent<Holder>();
        template.SetActive(false);
        var copy = world.Instantiate(template);
        var h = copy.GetComponent<Holder>()!;
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, h.CreatedCount);
        copy.SetActive(true);
        Assert.Equal(1, h.CreatedCount);
        // The copy is the only root; the template is not counted among the scene's roots.
        Assert.Equal(1, world.Scene.RootCount);
    }
}
