/*
 * Pins down when behaviours get their callbacks and in what order, from creation to destruction,
 * by comparing journals of the calls. Probe writes each callback as tag.callback into a list
 * shared by a test's probes, and Add puts a probe into a world without losing its first entries. A
 * test then steps the world, switches or destroys objects, and compares the journal with the
 * expected sequence. Many tests clear the journal part-way, so their lists hold only what
 * followed. Other small behaviours run an action in a frame, throw, or record focus, pause and
 * quit.
 */
using Tolvy.Platform;

namespace Tolvy.Tests.Core;

public class LifecycleTests
{
    // Records every callback into a shared journal.
    private class Probe : Behaviour
    {
        public List<string>? Journal;
        public string Tag = "";

        /// <summary>
        /// Does nothing while Journal is null, so a callback that comes before the list is set
        /// leaves no trace.
        /// </summary>
        private void Note(string what) => Journal?.Add($"{Tag}.{what}");
        protected internal override void OnCreated() => Note("created");
        protected internal override void OnEnabled() => Note("enabled");
        protected internal override void OnFirstFrame() => Note("first");
        protected internal override void OnFrame() => Note("frame");
        protected internal override void OnLateFrame() => Note("late");
        protected internal override void OnDisabled() => Note("disabled");
        protected internal override void OnDestroyed() => Note("destroyed");
    }

    [ExecutionOrder(-80)] private sealed class Early : Probe { }
    [ExecutionOrder(160)] private sealed class Late160 : Probe { }
    [ExecutionOrder(120)] private sealed class Mid120 : Probe { }
    private sealed class Plain : Probe { }

    private static T Add<T>(World world, List<string> journal, string tag) where T : Probe, new()
    {
        // Fill the settings before the object goes live, as a scene would.
        var obj = world.CreateObject(tag);
        // An active object would run OnCreated and OnEnabled inside AddComponent, while Journal is
        // still null, and both entries would be lost.
        obj.SetActive(false);
        var p = obj.AddComponent<T>();
        p.Journal = journal;
        p.Tag = tag;
        // Outside a load this runs created and enabled at once; inside BeginLoad both wait until
        // the scope is disposed.
        obj.SetActive(true);
        return p;
    }

    // Used by one test only: the first time the schedule meets this type is in that test.
    private sealed class PooledUntilPlay : Behaviour
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void A_behaviour_kept_switched_off_from_start_up_costs_nothing_in_the_frame_it_is_first_switched_on()
    {
        var world = TestWorlds.Create();
        var pooled = world.CreateObject("Pooled");
        pooled.SetActive(false);
        var behaviour = pooled.AddComponent<PooledUntilPlay>();
        // These steps get the frame loop running while the behaviour is still off, so the measured
        // step differs only in that the behaviour now takes part.
        for (int i = 0; i < 3; i++) world.Step(0.02f);
        pooled.SetActive(true);

        // Only the step lies between the two readings. Both the switching on and the assertions
        // stay outside, so whatever they allocate is not counted.
        long before = ThreadAllocations.Start();
        world.Step(0.02f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, behaviour.Frames);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Frame_callbacks_follow_execution_order_and_ties_keep_creation_order()
    {
        var world = TestWorlds.Create();
        var journal = new List<string>();
        using (world.BeginLoad())
        {
            // Added deliberately out of order. The expected result sorts by the attribute's
            // number, -80, 120, 160, with the unmarked Plain probes between -80 and 120 and plainA
            // ahead of plainB.
            Add<Late160>(world, journal, "round");
            Add<Plain>(world, journal, "plainA");
            Add<Mid120>(world, journal, "swarm");
            Add<Early>(world, journal, "flight");
            Add<Plain>(world, journal, "plainB");
        }
        // The first step uses up the first-frame calls; after the clear, the second step leaves
        // only frame and late entries.
        world.Step(0.02f);
        journal.Clear();
        world.Step(0.02f);

        var frames = journal.Where(j => j.EndsWith(".frame")).Select(j => j.Split('.')[0]).ToArray();
        var lates = journal.Where(j => j.EndsWith(".late")).Select(j => j.Split('.')[0]).ToArray();
        string[] expected = ["flight", "plainA", "plainB", "swarm", "round"];
        Assert.Equal(expected, frames);
        Assert.Equal(expected, lates);
        // The whole per-frame phase runs before the late phase.
        Assert.True(journal.FindLastIndex(j => j.EndsWith(".frame")) < journal.FindIndex(j => j.EndsWith(".late")));
    }

    [Fact]
    public void Loading_creates_everything_before_enabling_anything()
    {
        var world = TestWorlds.Create();
        var journal = new List<string>();
        using (world.BeginLoad())
        {
            Add<Plain>(world, journal, "a");
            Add<Plain>(world, journal, "b");
            // Still inside the load scope: the objects are already active, yet no callback has
            // run.
            Assert.Empty(journal);
        }
        // Both created calls come before either enabled call, so a behaviour being enabled can
        // count on the others loaded with it having been created.
        Assert.Equal(["a.created", "b.created", "a.enabled", "b.enabled"], journal);
    }

    [Fact]
    public void Behaviour_enabled_during_a_frame_gets_its_first_frame_call_before_any_frame_call()
    {
        var world = TestWorlds.Create();
        var journal = new List<string>();
        Probe? late = null;
        var spawner = world.CreateObject("spawner").AddComponent<ActionProbe>();
        spawner.OnFrameAction = () =>
        {
            // Spawns once only; without the check, the second step would add another probe under
            // the same tag and spoil the journal.
            if (late is null)
            {
                late = Add<Plain>(world, journal, "late");
            }
        };
        world.Step(0.02f);
        world.Step(0.02f);
        var mine = journal.Where(j => j.StartsWith("late.")).ToList();
        // The probe is added during the frame phase of step one: it is created and enabled on the
        // spot, then gets its first-frame and late calls in that same step. Its first frame call
        // comes in step two.
        Assert.Equal(["late.created", "late.enabled", "late.first", "late.late", "late.frame", "late.late"], mine);
    }

    private sealed class ActionProbe : Behaviour
    {
        public Action? OnFrameAction;
        protected internal override void OnFrame() => OnFrameAction?.Invoke();
    }

    [Fact]
    public void Destroyed_object_stays_readable_until_the_frame_ends()
    {
        var world = TestWorlds.Create();
        var journal = new List<string>();
        // Created before the killer, so in the second frame its frame call is already in the
        // journal when the killer acts.
        var victim = Add<Plain>(world, journal, "victim");
        var victimObj = victim.SceneObject;
        bool existedAfterDestroy = false;
        string? nameAfterDestroy = null;
        var killer = world.CreateObject("killer").AddComponent<ActionProbe>();
        killer.OnFrameAction = () =>
        {
            // FrameCount is 2 during the second step, so the victim lives through one full frame
            // first.
            if (world.Time.FrameCount != 2) return;
            world.Destroy(victimObj);
            // Read inside the frame, straight after Destroy: the object still exists and its name
            // can be read. The same checks after the step find it gone.
            existedAfterDestroy = victimObj.Exists();
            nameAfterDestroy = victimObj.Transform.Name;
        };
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.True(existedAfterDestroy);
        Assert.Equal("victim", nameAfterDestroy);
        Assert.False(victimObj.Exists());
        Assert.False(victim.Exists());
        Assert.Null(world.Scene.FindRoot("victim"));
        // It still got its late call in the frame it was destroyed, then disabled and destroyed.
        Assert.Equal(["victim.late", "victim.disabled", "victim.destroyed"], journal.Skip(journal.LastIndexOf("victim.frame") + 1));
    }

    [Fact]
    public void Destroy_outside_a_frame_is_immediate_and_takes_children()
    {
        var world = TestWorlds.Create();
        var journal = new List<string>();
        var parent = Add<Plain>(world, journal, "parent");
        var child = Add<Plain>(world, journal, "child");
        // The child is no longer a root after this, so it can only go by way of its parent.
        child.Transform.SetParent(parent.Transform);
        world.Destroy(parent.SceneObject);
        Assert.False(child.SceneObject.Exists());
        // Checked with no step in between, since no frame is running to delay the removal.
        Assert.Equal(0, world.Scene.RootCount);
        Assert.Contains("child.destroyed", journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_creation_waits_for_first_activation()
    {
        var world = TestWorlds.Create();
        var journal = new List<string>();
        var parent = world.CreateObject("parent");
        parent.SetActive(false);
        var childObj = world.CreateObject("child", parent.Transform);
        // Added directly, without the Add helper: the inactive parent already holds back creation,
        // so the journal and tag can be set afterwards.
        var child = childObj.AddComponent<Plain>();
        child.Journal = journal;
        child.Tag = "child";
        world.Step(0.02f);
        Assert.Empty(journal); // not created while inactive

        parent.SetActive(true);
        Assert.Equal(["child.created", "child.enabled"], journal);
        Assert.True(child.IsActiveAndEnabled);

        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(["child.disabled"], journal);
        Assert.False(childObj.ActiveInHierarchy);
        // The child's own switch was not touched; only the combined state, which takes in the
        // parent, turned false.
        Assert.True(childObj.ActiveSelf);
        world.Step(0.02f);
        Assert.Equal(["child.disabled"], journal);

        journal.Clear();
        // Already inactive through the parent, so switching the component off gives no second
        // disabled call.
        child.Enabled = false;
        parent.SetActive(true);
        Assert.Empty(journal); // switched off itself
        child.Enabled = true;
        // Only enabled appears: created ran at the first activation and is not repeated.
        Assert.Equal(["child.enabled"], journal);
    }

    [Fact]
    public void Before_render_handlers_run_in_subscription_order_after_the_late_phase()
    {
        var world = TestWorlds.Create();
        var journal = new List<string>();
        Add<Plain>(world, journal, "p");
        journal.Clear();
        // Held in a variable because unsubscribing below has to pass the same delegate again.
        Action second = () => journal.Add("second");
        world.SubscribeBeforeRender(() => journal.Add("first"));
        world.SubscribeBeforeRender(second);
        world.SubscribeBeforeRender(() => journal.Add("third"));
        world.Step(0.02f);
        // The first-frame call appears only in this step; the clear above removed just created and
        // enabled.
        Assert.Equal(["p.first", "p.frame", "p.late", "first", "second", "third"], journal);
        journal.Clear();
        world.UnsubscribeBeforeRender(second);
        world.Step(0.02f);
        // Taking out the middle handler leaves the other two in their order.
        Assert.Equal(["p.frame", "p.late", "first", "third"], journal);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_and_the_frame_goes_on()
    {
        var world = TestWorlds.Create(out var log);
        var journal = new List<string>();
        // Added before the probe, and ties keep creation order, so the exception comes first and
        // the probe's frame entry shows that the loop went on.
        world.CreateObject("thrower").AddComponent<Thrower>();
        Add<Plain>(world, journal, "after");
        world.Step(0.02f);
        Assert.Contains("after.frame", journal);
        var error = Assert.Single(log.Records, r => r.Level == LogLevel.Error);
        // The logged text joins the exception's type name and its message.
        Assert.Equal("InvalidOperationException: boom", error.Message);
    }

    private sealed class Focusable : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void OnFocus(bool focused) => Seen.Add($"focus {focused}");
        protected internal override void OnPause(bool paused) => Seen.Add($"pause {paused}");
        protected internal override void OnQuit() => Seen.Add("quit");
        protected internal override void OnDisabled() => Seen.Add("disabled");
    }

    [Fact]
    public void Focus_pause_and_quit_reach_running_behaviours_only()
    {
        var world = TestWorlds.Create();
        var on = world.CreateObject("on").AddComponent<Focusable>();
        var off = world.CreateObject("off").AddComponent<Focusable>();
        // Switching off records one disabled entry at once. Shutdown adds no second one, as the
        // component is already off.
        off.Enabled = false;
        world.Step(0.02f);
        world.Application.SetFocus(false);
        world.Application.SetFocus(false); // no change, no call
        world.Application.SetPaused(true);
        world.Shutdown();
        // Shutdown sends quit while the behaviour is still enabled, then disables it.
        Assert.Equal(["focus False", "pause True", "quit", "disabled"], on.Seen);
        Assert.Equal(["disabled"], off.Seen); // only its own switch-off
    }
}
