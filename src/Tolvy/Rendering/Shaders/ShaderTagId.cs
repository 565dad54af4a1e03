/*
 * Interns tag names into process-wide ids, so equality and hashing touch one integer and take no
 * lock. The constructor finds or adds a name under a shared lock, and Name looks it up again under
 * the same lock. Ids follow the order in which names are first seen, so they hold only within one
 * run.
 */
namespace Tolvy.Rendering;

/// <summary>A shader pass tag ("Forward", "TessavinCombatFX"...) as an id: renderer lists compare ids, not strings.</summary>
public readonly struct ShaderTagId : IEquatable<ShaderTagId>
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Slot 0 is the empty name, so a default tag still has a readable Name and the first real tag
    /// gets id 1.
    /// </summary>
    private static readonly List<string> Names = new() { string.Empty };
    private static readonly object Gate = new();

    public ShaderTagId(string name)
    {
        name ??= string.Empty;
        lock (Gate)
        {
            if (name.Length == 0) { Id = 0; return; }
            if (!Ids.TryGetValue(name, out int id))
            {
                id = Names.Count;
                Names.Add(name);
                Ids.Add(name, id);
            }
            Id = id;
        }
    }

    /// <summary>The empty tag (id 0).</summary>
    public static ShaderTagId None => default;

    public int Id { get; }

    public string Name
    {
        get { lock (Gate) return Names[Id]; }
    }

    public bool IsNone => Id == 0;

    public bool Equals(ShaderTagId other) => Id == other.Id;

    public override bool Equals(object? obj) => obj is ShaderTagId other && Equals(other);

    public override int GetHashCode() => Id;

    public static bool operator ==(ShaderTagId a, ShaderTagId b) => a.Id == b.Id;

    public static bool operator !=(ShaderTagId a, ShaderTagId b) => a.Id != b.Id;

    public override string ToString() => Name;
}
