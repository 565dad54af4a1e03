namespace BirdFlight;

// Views of the flock's run-time records for the game's tests.
public sealed partial class BirdFlightController
{
    internal bool HasStates => states is not null;

    internal int StateCount => states?.Length ?? 0;

    internal State StateOf(int index) => states![index];

    /// <summary>Replaces a bird's record, as if it had flown into that state.</summary>
    internal void SetState(int index, State state) => states![index] = state;

    internal int LastRequestedBirdCount => lastRequestedBirdCount;

    internal int RuntimeBirdCount => runtimeBirds.Count;

    internal static float NextDraw(ref State state) => Next(ref state);
}
