using System.Collections.Concurrent;
using System.Reflection;

namespace Tolvy;

/// <summary>
/// The running behaviours in execution order (ties by creation), with the first-frame calls still
/// owed. Changes made while a phase runs take effect at the next phase, so iteration never breaks
/// and a steady frame allocates nothing.
/// </summary>
internal sealed class BehaviourSchedule
{
    private static readonly ConcurrentDictionary<Type, TypeTraits> Traits = new();
    private static readonly IComparer<Behaviour> Order = Comparer<Behaviour>.Create(Compare);
    // Sorting through a comparer wraps it in a new delegate each time; this one is made once.
    private static readonly Comparison<Behaviour> OrderComparison = Compare;

    private readonly World world;
    private readonly List<Behaviour> running = new();
    private readonly List<Behaviour> pendingAdd = new();
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<Behaviour> startBatch = new();
    private bool needsCompaction;
    private int behaviourCount;

    public BehaviourSchedule(World world) => this.world = world;

    public int RunningCount => running.Count;

    public static int OrderOf(Type type) => TraitsOf(type).Order;

    /// <summary>
    /// Counts the world's behaviours as they are made and destroyed, running or not, and keeps room
    /// for all of them: a pool is made at start-up, so enabling it in play grows no list.
    /// </summary>
    public void CountBehaviour(int change)
    {
        behaviourCount += change;
        running.EnsureCapacity(behaviourCount);
        pendingAdd.EnsureCapacity(behaviourCount);
        pendingStart.EnsureCapacity(behaviourCount);
        startBatch.EnsureCapacity(behaviourCount);
    }

    /// <summary>
    /// A behaviour was made: counted, and what its type overrides looked up now, so one kept
    /// switched off in a pool until play costs no reflection when it is first switched on.
    /// </summary>
    public void BehaviourMade(Behaviour b)
    {
        CountBehaviour(1);
        TraitsOf(b);
    }

    public void Add(Behaviour b)
    {
        b.Running = true;
        if (!b.Started && !b.PendingStart)
        {
            b.PendingStart = true;
            pendingStart.Add(b);
        }
        if (!b.Scheduled)
        {
            b.Scheduled = true;
            pendingAdd.Add(b);
        }
    }

    public void Remove(Behaviour b)
    {
        if (!b.Running) return;
        b.Running = false;
        needsCompaction = true;
    }

    /// <summary>Merges newly enabled behaviours and pays the first-frame calls they are owed.</summary>
    public void Prepare()
    {
        Merge();
        RunPendingStarts();
        Merge();
    }

    public void RunFrame()
    {
        var list = running;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.Running || !b.Started || !TraitsOf(b).HasFrame) continue;
            try { b.OnFrame(); }
            catch (Exception ex) when (!world.Options.RethrowExceptions) { world.ReportException(ex, b); }
        }
    }

    public void RunLateFrame()
    {
        var list = running;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.Running || !b.Started || !TraitsOf(b).HasLateFrame) continue;
            try { b.OnLateFrame(); }
            catch (Exception ex) when (!world.Options.RethrowExceptions) { world.ReportException(ex, b); }
        }
    }

    public void RunDrawGizmos(Tolvy.Rendering.Gizmos gizmos)
    {
        var list = running;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.Running || !b.Started || !TraitsOf(b).HasDrawGizmos) continue;
            gizmos.ResetState();
            try { b.OnDrawGizmos(); }
            catch (Exception ex) when (!world.Options.RethrowExceptions) { world.ReportException(ex, b); }
        }
    }

    /// <summary>Calls <paramref name="callback"/> on every running behaviour in order (pause, focus, quit).</summary>
    public void Broadcast(Action<Behaviour, bool> callback, bool value)
    {
        Merge();
        for (int i = 0; i < running.Count; i++)
        {
            var b = running[i];
            if (!b.Running) continue;
            try { callback(b, value); }
            catch (Exception ex) when (!world.Options.RethrowExceptions) { world.ReportException(ex, b); }
        }
    }

    private void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        startBatch.AddRange(pendingStart);
        pendingStart.Clear();
        startBatch.Sort(OrderComparison);
        for (int i = 0; i < startBatch.Count; i++)
        {
            var b = startBatch[i];
            b.PendingStart = false;
            if (b.Started) continue;
            if (!b.Running || b.IsDestroyed) continue; // owed again when it is next enabled
            b.Started = true;
            try { b.OnFirstFrame(); }
            catch (Exception ex) when (!world.Options.RethrowExceptions) { world.ReportException(ex, b); }
        }
        startBatch.Clear();
    }

    private void Merge()
    {
        if (needsCompaction)
        {
            int w = 0;
            for (int r = 0; r < running.Count; r++)
            {
                var b = running[r];
                if (b.Running) running[w++] = b;
                else b.Scheduled = false;
            }
            running.RemoveRange(w, running.Count - w);
            needsCompaction = false;
            // A behaviour switched off and on again before compaction is still listed once.
        }
        if (pendingAdd.Count == 0) return;
        for (int i = 0; i < pendingAdd.Count; i++)
        {
            var b = pendingAdd[i];
            if (!b.Running)
            {
                b.Scheduled = false;
                continue;
            }
            int at = running.BinarySearch(b, Order);
            if (at >= 0) continue;
            running.Insert(~at, b);
        }
        pendingAdd.Clear();
    }

    private static int Compare(Behaviour? a, Behaviour? b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a is null) return -1;
        if (b is null) return 1;
        int c = TraitsOf(a).Order.CompareTo(TraitsOf(b).Order);
        return c != 0 ? c : a.CreationIndex.CompareTo(b.CreationIndex);
    }

    private static TypeTraits TraitsOf(Behaviour b) => b.Traits ??= TraitsOf(b.GetType());

    private static TypeTraits TraitsOf(Type t) => Traits.GetOrAdd(t, static type => new TypeTraits(type));

    internal sealed class TypeTraits
    {
        public TypeTraits(Type type)
        {
            Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
            HasFrame = Overrides(type, nameof(Behaviour.OnFrame));
            HasLateFrame = Overrides(type, nameof(Behaviour.OnLateFrame));
            HasDrawGizmos = Overrides(type, nameof(Behaviour.OnDrawGizmos));
        }

        public int Order { get; }
        public bool HasFrame { get; }
        public bool HasLateFrame { get; }
        public bool HasDrawGizmos { get; }

        private static bool Overrides(Type type, string name)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Behaviour);
        }
    }
}
