namespace Groundwork.Platform;

/// <summary>
/// Game time. Scaled time drives the simulation: physics steps, timed sequences, delayed calls and tweens.
/// At time scale 0 none of them advance. Unscaled time is kept for the frame rate and the UI.
///
/// Time is counted in whole ticks of 100 ns, not summed in floating point: a frame time of 0.02f is really
/// 0.0199999996 s, and adding that up drifts far enough in a few minutes that a 1 s repeating call or an 8 s wait
/// would fire a frame late. Each frame's delta is rounded to ticks once, so 50 frames of 0.02 are exactly 1 s.
/// </summary>
public sealed class GameClock
{
    public const long TicksPerSecond = 10_000_000;
    private const float MinFixedDeltaTime = 0.0001f;

    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;
    private long fixedDeltaTicks = ToTicks(0.02f);

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) || float.IsInfinity(value) ? 0f : value;
    }

    /// <summary>The physics step in seconds of game time (default 0.02).</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            fixedDeltaTime = float.IsNaN(value) || value < MinFixedDeltaTime ? MinFixedDeltaTime : value;
            fixedDeltaTicks = ToTicks(fixedDeltaTime);
        }
    }

    /// <summary>Most physics steps one frame may run; the rest of a long frame is dropped, not caught up.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public float UnscaledDeltaTime { get; private set; }
    public float FrameDeltaTime { get; private set; }
    public float SmoothDeltaTime { get; private set; }

    /// <summary>Game time since the start, in seconds: the sum of the scaled frame times.</summary>
    public double Time => TimeTicks / (double)TicksPerSecond;
    public double UnscaledTime => UnscaledTimeTicks / (double)TicksPerSecond;
    public double FixedTime => FixedTimeTicks / (double)TicksPerSecond;

    public long TimeTicks { get; private set; }
    public long UnscaledTimeTicks { get; private set; }
    public long FixedTimeTicks { get; private set; }
    public long FrameDeltaTicks { get; private set; }
    public long FixedDeltaTicks => fixedDeltaTicks;

    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Scaled delta of the current step: the frame's inside a frame step, the fixed step inside a physics step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Game time not yet consumed by physics steps.</summary>
    internal long FixedAccumulatorTicks;

    public static long ToTicks(double seconds)
    {
        if (double.IsNaN(seconds) || seconds <= 0)
            return 0;
        double t = Math.Round(seconds * TicksPerSecond);
        return t >= long.MaxValue / 4 ? long.MaxValue / 4 : (long)t;
    }

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta) || float.IsInfinity(unscaledDelta))
            unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        FrameDeltaTime = unscaledDelta * timeScale;
        FrameDeltaTicks = ToTicks((double)unscaledDelta * timeScale);
        SmoothDeltaTime = FrameCount == 1 ? FrameDeltaTime : SmoothDeltaTime + (FrameDeltaTime - SmoothDeltaTime) * 0.2f;
        TimeTicks += FrameDeltaTicks;
        UnscaledTimeTicks += ToTicks(unscaledDelta);
        FixedAccumulatorTicks += FrameDeltaTicks;
    }

    internal void AdvanceFixed() => FixedTimeTicks += fixedDeltaTicks;
}

/// <summary>Static front of the current engine's clock.</summary>
public static class Time
{
    private static GameClock Clock => Engine.Current.Clock;

    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float SmoothDeltaTime => Clock.SmoothDeltaTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    public static float GameTime => (float)Clock.Time;
    public static double GameTimeExact => Clock.Time;
    public static float UnscaledTime => (float)Clock.UnscaledTime;
    public static float FixedTime => (float)Clock.FixedTime;
    public static int FrameCount => Clock.FrameCount;
    public static bool InFixedTimeStep => Clock.InFixedStep;
}
