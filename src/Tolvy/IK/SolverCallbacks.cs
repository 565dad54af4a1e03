namespace Tolvy.IK;

/// <summary>
/// Handlers a solver calls before or after each solve, in the order added. Adding and removing
/// copy the list (registration is rare), so a solve walks a fixed snapshot and allocates nothing,
/// and a handler may add or remove handlers while the list runs.
/// </summary>
public sealed class SolverCallbacks
{
    private Action[] handlers = Array.Empty<Action>();

    public int Count => handlers.Length;

    public void Add(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var next = new Action[handlers.Length + 1];
        handlers.CopyTo(next, 0);
        next[^1] = handler;
        handlers = next;
    }

    /// <summary>Removes the last registration equal to <paramref name="handler"/> (same method and target).</summary>
    public bool Remove(Action handler)
    {
        for (int i = handlers.Length - 1; i >= 0; i--)
        {
            if (!handlers[i].Equals(handler)) continue;
            var next = new Action[handlers.Length - 1];
            Array.Copy(handlers, 0, next, 0, i);
            Array.Copy(handlers, i + 1, next, i, handlers.Length - i - 1);
            handlers = next;
            return true;
        }
        return false;
    }

    public bool Contains(Action handler)
    {
        for (int i = 0; i < handlers.Length; i++)
            if (handlers[i].Equals(handler)) return true;
        return false;
    }

    public void Clear() => handlers = Array.Empty<Action>();

    /// <summary>Runs every handler; one that throws is logged against <paramref name="context"/> and the rest still run.</summary>
    internal void Invoke(World world, object context)
    {
        var snapshot = handlers;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception ex) when (!world.Options.RethrowExceptions) { world.ReportException(ex, context); }
        }
    }
}
