namespace Zorbrawl.Engine;

/// <summary>Where real elapsed time comes from: the wall clock for the window, a fixed step for the headless host.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }
}

public sealed class StopwatchClock : IClock
{
    private readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to; the headless host advances it one fixed step per frame.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; set; }
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>
/// Per-engine time state. Scaled time stands still at time scale 0; real time always runs.
/// Time since start is kept in double precision, so frame steps add up exactly enough that a wait
/// ends on the same frame after five minutes or five hours of play; the float readings are views of it.
/// </summary>
public sealed class TimeState
{
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double TimeSinceStartPrecise { get; private set; }
    public double UnscaledTimePrecise { get; private set; }
    public float TimeSinceStart => (float)TimeSinceStartPrecise;
    public float UnscaledTime => (float)UnscaledTimePrecise;
    public float RealtimeSinceStartup => (float)(clock.Now - startReal);
    public double RealtimeSinceStartupPrecise => clock.Now - startReal;
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public int FrameCount { get; internal set; }
    /// <summary>True while fixed steps run, so Time.DeltaTime reads the fixed step there.</summary>
    internal bool InFixedStep;
    internal float FixedAccumulator;

    private float timeScale = 1f;
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>When set, every frame takes exactly this step whatever the clock says (the steady frames of a replay).</summary>
    public double? StepOverride { get; set; }
    /// <summary>While true, frames pass with no game time (a paused replay); real time runs on.</summary>
    public bool HoldGameTime { get; set; }
    /// <summary>Frames that still take their game time while it is held (stepping a paused replay frame by frame).</summary>
    public int StepsWhileHeld { get; set; }
    /// <summary>Called with the shift when game time is set, so waits on game time keep their length.</summary>
    internal Action<double>? GameTimeShifted;

    private readonly IClock clock;
    private double startReal;
    private double lastReal;
    public IClock Clock => clock;

    public TimeState(IClock clock)
    {
        this.clock = clock;
        startReal = lastReal = clock.Now;
    }

    /// <summary>Moves every reading forward as if the session had already run this long (long-session tests and runs).</summary>
    public void AddElapsed(double seconds)
    {
        if (!(seconds > 0) || double.IsInfinity(seconds)) return;
        TimeSinceStartPrecise += seconds;
        UnscaledTimePrecise += seconds;
        startReal -= seconds;
    }

    /// <summary>
    /// Sets game time since start, forward or back; waits on game time move with it. A replayed round starts at
    /// the very game time the recorded one did, so every reading of the clock rounds as it did then.
    /// </summary>
    public void SetTimeSinceStart(double seconds)
    {
        // A moment before zero is allowed: the frame that follows adds its step.
        if (!double.IsFinite(seconds)) return;
        double shift = seconds - TimeSinceStartPrecise;
        TimeSinceStartPrecise = seconds;
        GameTimeShifted?.Invoke(shift);
    }

    internal void BeginFrame()
    {
        double now = clock.Now;
        double raw = now - lastReal;
        lastReal = now;
        if (!(raw > 0)) raw = 0;
        if (StepOverride is { } steady) raw = steady;
        double step = Math.Min(raw, MaximumDeltaTime);
        double scaled = step * timeScale;
        if (HoldGameTime)
        {
            if (StepsWhileHeld > 0) StepsWhileHeld--;
            else scaled = 0;
        }
        UnscaledDeltaTime = (float)step;
        DeltaTime = (float)scaled;
        TimeSinceStartPrecise += scaled;
        UnscaledTimePrecise += step;
        FrameCount++;
    }
}

/// <summary>Static facade over the running engine's time, named as game code reads it.</summary>
public static class Time
{
    private static TimeState S => GameEngine.Current.Time;
    public static float deltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    public static float unscaledDeltaTime => S.UnscaledDeltaTime;
    public static float time => S.TimeSinceStart;
    public static float unscaledTime => S.UnscaledTime;
    /// <summary>Scaled time since start at full precision, for comparisons late in a long session.</summary>
    public static double timeAsDouble => S.TimeSinceStartPrecise;
    public static float realtimeSinceStartup => S.RealtimeSinceStartup;
    public static float timeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static int frameCount => S.FrameCount;
}
