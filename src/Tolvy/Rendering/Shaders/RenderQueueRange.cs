/*
 * Tests a queue number against two inclusive bounds, so Opaque ends at 2500, Transparent starts at
 * 2501 and no queue falls in both.
 */
namespace Tolvy.Rendering;

/// <summary>An inclusive range of render queues.</summary>
public readonly record struct RenderQueueRange(int Min, int Max)
{
    public static RenderQueueRange Opaque => new(0, RenderQueues.OpaqueLast);

    public static RenderQueueRange Transparent => new(RenderQueues.OpaqueLast + 1, RenderQueues.Last);

    public static RenderQueueRange All => new(0, RenderQueues.Last);

    public bool Contains(int queue) => queue >= Min && queue <= Max;
}
