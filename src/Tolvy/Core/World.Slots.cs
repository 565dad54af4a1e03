namespace Tolvy;

public sealed partial class World
{
    /// <summary>Per-world values that a design would keep in static fields.</summary>
    public WorldSlots Slots { get; } = new();
}
