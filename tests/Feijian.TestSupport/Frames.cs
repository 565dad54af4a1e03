using Tolvy;

namespace Feijian.TestSupport;

/// <summary>Stepping a world through game time: for a while, or until something holds.</summary>
public static class Frames
{
    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public static void Run(World world, float seconds, float dt)
    {
        float until = world.Time.GameTime + seconds;
        while (world.Time.GameTime < until) world.Step(dt);
    }

    /// <summary>Steps until the condition holds; fails the test after <paramref name="seconds"/> of game time.</summary>
    public static void RunUntil(World world, Func<bool> condition, float seconds, string what, float dt) =>
        RunUntil(world, condition, seconds, what, () => world.Step(dt));

    /// <inheritdoc cref="RunUntil(World, Func{bool}, float, string, float)"/>
    public static void RunUntil(World world, Func<bool> condition, float seconds, string what, Action step)
    {
        float until = world.Time.GameTime + seconds;
        while (!condition())
        {
            if (world.Time.GameTime >= until) throw new Xunit.Sdk.XunitException($"Timed out after {seconds} s waiting for {what}.");
            step();
        }
    }
}
