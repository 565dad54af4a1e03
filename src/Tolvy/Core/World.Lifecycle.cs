namespace Tolvy;

public sealed partial class World
{
    private readonly BehaviourSchedule schedule;
    private readonly List<SceneObject> pendingObjectDestroys = new();
    private readonly List<Component> pendingComponentDestroys = new();
    private readonly Stack<List<Component>> scratchLists = new();

    // Callbacks can re-enter (an enable that activates another object), so each level rents its own copy.
    private List<Component> RentCopy(List<Component> source)
    {
        var list = scratchLists.Count > 0 ? scratchLists.Pop() : new List<Component>(8);
        list.AddRange(source);
        return list;
    }

    private void Return(List<Component> list)
    {
        list.Clear();
        scratchLists.Push(list);
    }

    internal void OnActivationChanged(SceneObject obj, bool active)
    {
        if (IsLoading || obj.IsDestroyed) return;
        // Copy: a callback may add or remove components on the same object.
        var list = RentCopy(obj.components);
        if (active)
        {
            for (int i = 0; i < list.Count; i++)
                if (!list[i].CreatedCalled && !list[i].IsDestroyed) DeliverCreated(list[i]);
        }
        else
        {
            Routines.StopAllOn(obj);
        }
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && !b.IsDestroyed) RefreshBehaviour(b);
        Return(list);
    }

    internal void OnBehaviourSwitch(Behaviour b)
    {
        if (IsLoading || b.SceneObject.IsTemplate) return;
        if (b.Enabled && !b.CreatedCalled && b.SceneObject.ActiveInHierarchy) DeliverCreated(b);
        RefreshBehaviour(b);
    }

    internal void DeliverCreated(Component c)
    {
        c.CreatedCalled = true;
        Invoke(c, static x => x.OnCreated());
    }

    /// <summary>Brings a behaviour's enabled state in line with its switch and its object's activation.</summary>
    internal void RefreshBehaviour(Behaviour b)
    {
        bool shouldRun = b.Enabled && !b.IsDestroyed && b.CreatedCalled && b.SceneObject.ActiveInHierarchy;
        if (shouldRun == b.EnabledCalled) return;
        b.EnabledCalled = shouldRun;
        if (shouldRun)
        {
            Invoke(b, static x => ((Behaviour)x).OnEnabled());
            // The callback may have switched it off again.
            if (!b.EnabledCalled) return;
            schedule.Add(b);
        }
        else
        {
            schedule.Remove(b);
            Invoke(b, static x => ((Behaviour)x).OnDisabled());
        }
    }

    // ---- destruction ----

    /// <summary>Destroys an object and everything below it; during a frame, at the frame's end.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.PendingDestroy) return;
        if (InFrame)
        {
            obj.PendingDestroy = true;
            pendingObjectDestroys.Add(obj);
            return;
        }
        DestroyNow(obj);
    }

    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        if (InFrame)
        {
            if (!pendingComponentDestroys.Contains(component)) pendingComponentDestroys.Add(component);
            return;
        }
        DestroyComponentNow(component);
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children first, so each sees its parent still standing in its own destroy callback.
        var t = obj.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) DestroyNow(t.GetChild(i).SceneObject);
        Routines.StopAllOn(obj);
        var list = RentCopy(obj.components);
        for (int i = 0; i < list.Count; i++) DestroyComponentNow(list[i], detach: false);
        Return(list);
        obj.IsDestroyed = true;
        obj.components.Clear();
        t.Detach();
    }

    private void DestroyComponentNow(Component c, bool detach = true)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            if (b.EnabledCalled)
            {
                b.EnabledCalled = false;
                schedule.Remove(b);
                Invoke(b, static x => ((Behaviour)x).OnDisabled());
            }
        }
        c.IsDestroyed = true;
        if (c is Behaviour) schedule.CountBehaviour(-1);
        if (c is Tolvy.Rendering.Renderer) Rendering.CountRenderer(-1);
        if (c.CreatedCalled) Invoke(c, static x => x.OnDestroyed());
        if (detach) c.SceneObject.components.Remove(c);
    }

    private void FlushDestroys()
    {
        // Destroy callbacks may destroy more: loop until nothing is pending.
        while (pendingObjectDestroys.Count > 0 || pendingComponentDestroys.Count > 0)
        {
            for (int i = 0; i < pendingComponentDestroys.Count; i++) DestroyComponentNow(pendingComponentDestroys[i]);
            pendingComponentDestroys.Clear();
            for (int i = 0; i < pendingObjectDestroys.Count; i++) DestroyNow(pendingObjectDestroys[i]);
            pendingObjectDestroys.Clear();
        }
    }

    // ---- callbacks ----

    /// <summary>Runs one callback; an exception is logged against the component and the frame goes on.</summary>
    internal void Invoke(Component c, Action<Component> callback)
    {
        try
        {
            callback(c);
        }
        catch (Exception ex) when (!Options.RethrowExceptions)
        {
            ReportException(ex, c);
        }
    }

    internal void ReportException(Exception ex, object? context)
    {
        Log.Error($"{ex.GetType().Name}: {ex.Message}", context);
    }
}
