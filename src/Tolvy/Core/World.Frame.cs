/*
 * Drives the world frame by frame through Step and ends it through Shutdown. Step passes control
 * to the systems, the behaviour schedule and the routines in a fixed order, with InFrame set so
 * that Destroy queues its work until the flush near the end. Before-render handlers live in a list
 * that may change while it is being run. After Shutdown, Step throws.
 */
namespace Tolvy;

public sealed partial class World
{
    private readonly List<Action?> beforeRender = new();
    private bool beforeRenderHoles;
    private bool shutDown;

    public int RunningBehaviourCount => schedule.RunningCount;

    /// <summary>
    /// Runs one frame with exactly <paramref name="deltaTime"/> seconds of unscaled frame time:
    /// devices, per-frame phase, routines, systems' after-frame step, late phase, before-render callbacks, gizmos (when enabled), rendering,
    /// deferred destroys, end-of-frame work.
    /// </summary>
    public void Step(float deltaTime)
    {
        if (shutDown) throw new InvalidOperationException("The world has shut down.");
        if (InFrame) throw new InvalidOperationException("World.Step is not re-entrant.");
        // The negated comparison also rejects not-a-number, which fails every comparison; zero is
        // accepted.
        if (!(deltaTime >= 0) || float.IsInfinity(deltaTime)) throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Frame time must be a finite, non-negative number of seconds.");
        InFrame = true;
        try
        {
            Time.BeginFrame(deltaTime);
            for (int i = 0; i < systems.Count; i++) systems[i].BeginFrame();

            schedule.Prepare();
            schedule.RunFrame();
            Routines.Resume();
            for (int i = 0; i < systems.Count; i++) systems[i].AfterFrame();

            schedule.Prepare();
            schedule.RunLateFrame();

            RunBeforeRender();
            CollectGizmos();
            for (int i = 0; i < systems.Count; i++) systems[i].Render();

            FlushDestroys();
        }
        finally
        {
            // Cleared even when a phase throws, so Step can be called again; destroys still queued
            // then wait for a later flush.
            InFrame = false;
        }
        FlushDestroys();
        for (int i = 0; i < systems.Count; i++) systems[i].EndFrame();
    }

    /// <summary>Subscribes to the before-render callback; handlers run in subscription order.</summary>
    public void SubscribeBeforeRender(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        beforeRender.Add(handler);
    }

    public void UnsubscribeBeforeRender(Action handler)
    {
        for (int i = 0; i < beforeRender.Count; i++)
        {
            if (beforeRender[i] is { } h && h.Equals(handler))
            {
                // The slot is emptied, not removed, so a handler can unsubscribe during the run
                // without shifting the indices of those after it. Of duplicate subscriptions, only
                // the first goes.
                beforeRender[i] = null;
                beforeRenderHoles = true;
                return;
            }
        }
    }

    private void RunBeforeRender()
    {
        // The count is fixed up front, so a handler subscribed during the run is first called in
        // the next frame.
        int count = beforeRender.Count;
        for (int i = 0; i < count; i++)
        {
            var h = beforeRender[i];
            if (h is null) continue;
            try { h(); }
            catch (Exception ex) when (!Options.RethrowExceptions) { ReportException(ex, h.Target); }
        }
        if (beforeRenderHoles)
        {
            beforeRender.RemoveAll(static h => h is null);
            beforeRenderHoles = false;
        }
    }

    // ---- application notifications ----

    internal void BroadcastPause(bool paused) => schedule.Broadcast(static (b, v) => b.OnPause(v), paused);

    internal void BroadcastFocus(bool focused) => schedule.Broadcast(static (b, v) => b.OnFocus(v), focused);

    /// <summary>Ends the world: quit callbacks, then every object destroyed, then the systems shut down.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        // Quit callbacks come first, while the objects still exist. The value true is a filler
        // that the lambda ignores.
        schedule.Broadcast(static (b, _) => b.OnQuit(), true);
        for (int i = Scene.roots.Count - 1; i >= 0; i--)
        {
            // A destroy callback may remove other roots as well, so the index is checked again
            // before use.
            if (i < Scene.roots.Count) DestroyNow(Scene.roots[i]);
        }
        shutDown = true;
        for (int i = 0; i < systems.Count; i++) systems[i].Shutdown();
        Log.Flush();
    }
}
