/*
 * Start runs a routine to its first wait and lists it only if it is unfinished; Resume then
 * advances each listed routine that is due. Advance records the next wait on the routine, and
 * IsDue reads it back. Stopping only sets IsDone, and entries leave the list at the end of Resume,
 * so a routine body may stop or start routines during the pass.
 */
using System.Collections;

namespace Tolvy;

/// <summary>Resumes routines after their waits, once per frame after the per-frame phase.</summary>
public sealed class RoutineRunner
{
    private readonly World world;
    private readonly List<Routine> routines = new();
    private bool resuming;

    internal RoutineRunner(World world) => this.world = world;

    public int Count => routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.IsActiveAndEnabled)
            throw new InvalidOperationException($"Routine cannot start: '{owner}' is not active and enabled.");
        var routine = new Routine(owner, body);
        // Runs to its first wait at once, as callers expect from a plain method call.
        Advance(routine);
        if (!routine.IsDone) routines.Add(routine);
        return routine;
    }

    internal void Stop(Routine? routine)
    {
        if (routine is null) return;
        routine.IsDone = true;
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < routines.Count; i++)
            if (ReferenceEquals(routines[i].Owner, owner)) routines[i].IsDone = true;
    }

    internal void StopAllOn(SceneObject obj)
    {
        for (int i = 0; i < routines.Count; i++)
            if (ReferenceEquals(routines[i].Owner.SceneObject, obj)) routines[i].IsDone = true;
    }

    internal void Resume()
    {
        if (resuming) return;
        resuming = true;
        try
        {
            // Fixed before the loop, so routines started by a resumed body are appended but not
            // advanced in this pass.
            int count = routines.Count;
            for (int i = 0; i < count; i++)
            {
                var r = routines[i];
                if (r.IsDone || !IsDue(r)) continue;
                Advance(r);
            }
            routines.RemoveAll(static r => r.IsDone);
        }
        finally
        {
            resuming = false;
        }
    }

    private bool IsDue(Routine r)
    {
        // No frame test here: if the awaited routine finishes earlier in the same pass, the waiter
        // resumes in that pass. A stopped routine counts as done too.
        if (r.WaitingFor is { } other) return other.IsDone;
        return world.Time.FrameCount >= r.ResumeAtFrame && world.Time.GameTimeExact >= r.ResumeAtGameTime;
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception ex) when (!world.Options.RethrowExceptions)
        {
            world.ReportException(ex, r.Owner);
            more = false;
        }
        if (!more)
        {
            r.IsDone = true;
            return;
        }
        r.WaitingFor = null;
        r.ResumeAtGameTime = 0;
        // The default wait, kept for null and any value not matched below. A WaitSeconds of 0.5
        // yielded in frame 10 at game time 2.0 is due once the frame is at least 11 and game time
        // at least 2.5.
        r.ResumeAtFrame = world.Time.FrameCount + 1;
        switch (r.Body.Current)
        {
            case WaitSeconds w:
                // Started inside a frame: the wait counts from this frame's game time.
                r.ResumeAtGameTime = world.Time.GameTimeExact + w.Duration;
                break;
            case Routine other:
                r.WaitingFor = other;
                break;
        }
    }
}
