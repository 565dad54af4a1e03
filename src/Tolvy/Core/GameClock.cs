namespace Tolvy;

/// <summary>Frame time, game time and the realtime clock of one world.</summary>
public sealed class GameClock
{
    private readonly IRealtimeClock clock;
    private double gameTime;
    private double unscaledTime;
    private float timeScale = 1f;

    internal GameClock(IRealtimeClock clock) => this.clock = clock;

    /// <summary>Scaled frame time of the current frame, in seconds.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start: the sum of scaled frame times.</summary>
    public float GameTime => (float)gameTime;

    public double GameTimeExact => gameTime;

    public float UnscaledTime => (float)unscaledTime;

    /// <summary>Scale of game time; 0 holds it.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be finite and non-negative.");
            timeScale = value;
        }
    }

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Seconds since start on the realtime clock; keeps running while the game is paused.</summary>
    public double Realtime => clock.Seconds;

    /// <summary>Milliseconds since start, wrapping like a system tick count.</summary>
    public int TickCount => unchecked((int)(long)(clock.Seconds * 1000.0));

    public DateTime UtcNow => clock.UtcNow;

    internal void BeginFrame(float unscaledDelta)
    {
        clock.OnFrame(unscaledDelta);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * timeScale;
        unscaledTime += unscaledDelta;
        gameTime += DeltaTime;
    }
}
