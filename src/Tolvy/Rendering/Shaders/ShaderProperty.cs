namespace Tolvy.Rendering;

/// <summary>
/// Maps shader property names to small integer ids, once per name for the whole process, so hot code
/// keeps ids in static fields and never hashes strings per frame. Ids start at 1; 0 is "none".
/// </summary>
public static class ShaderProperty
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new() { string.Empty };
    private static readonly object Gate = new();

    public static int ToId(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A shader property needs a name.", nameof(name));
        lock (Gate)
        {
            if (Ids.TryGetValue(name, out int id)) return id;
            id = Names.Count;
            Names.Add(name);
            Ids.Add(name, id);
            return id;
        }
    }

    /// <summary>The name of an id made by <see cref="ToId"/>.</summary>
    public static string NameOf(int id)
    {
        lock (Gate)
        {
            if (id <= 0 || id >= Names.Count) throw new ArgumentOutOfRangeException(nameof(id), id, "Not a shader property id.");
            return Names[id];
        }
    }

    /// <summary>How many ids exist: devices size per-program lookup tables by it.</summary>
    public static int Count
    {
        get { lock (Gate) return Names.Count; }
    }
}
