using System.Diagnostics.Tracing;
using System.Globalization;
using System.Text;

namespace Feijian.TestSupport;

/// <summary>
/// What the process allocates, by type, from the runtime's own allocation samples (one about every
/// 100 KB on any thread): enough to name what a long run keeps allocating without a profiler.
/// Counts only between <see cref="Start"/> and disposal.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GarbageCollection = (EventKeywords)0x1;

    // Field initialisers run before the base constructor, which may already report the runtime's source.
    private readonly Dictionary<string, long> bytes = new();
    private volatile bool counting;

    /// <summary>Forgets what was sampled so far and counts from now on.</summary>
    public void Start()
    {
        lock (bytes) bytes.Clear();
        counting = true;
    }

    /// <summary>The most allocated types, most first: "System.Byte[] 1.9 MB, Tolvy.Rendering.Gradient 0.7 MB"; "none sampled" when empty.</summary>
    public string Top(int count)
    {
        KeyValuePair<string, long>[] rows;
        lock (bytes) rows = [.. bytes];
        if (rows.Length == 0) return "none sampled";
        Array.Sort(rows, (a, b) => b.Value.CompareTo(a.Value));
        var text = new StringBuilder();
        for (int i = 0; i < Math.Min(count, rows.Length); i++)
        {
            if (i > 0) text.Append(", ");
            text.Append(rows[i].Key).Append(' ').Append((rows[i].Value / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture)).Append(" MB");
        }
        return text.ToString();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Verbose, GarbageCollection);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!counting || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        var names = e.PayloadNames!;
        int type = names.IndexOf("TypeName");
        int amount = names.IndexOf("AllocationAmount64");
        if (type < 0 || amount < 0 || e.Payload![type] is not string name) return;
        long sampled = Convert.ToInt64(e.Payload[amount], CultureInfo.InvariantCulture);
        lock (bytes) bytes[name] = bytes.GetValueOrDefault(name) + sampled;
    }
}
