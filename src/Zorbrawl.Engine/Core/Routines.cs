using System.Collections;

namespace Zorbrawl.Engine;

/// <summary>Wait in game (scaled) seconds: stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Wait in real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float Seconds;
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
}

public sealed class WaitUntil
{
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}

public sealed class WaitWhile
{
    public readonly Func<bool> Condition;
    public WaitWhile(Func<bool> condition) { Condition = condition; }
}

/// <summary>Resume after this frame has been drawn, before a pending scene load.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>A running routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new(2);
    internal Behaviour? Owner;
    internal int Kind; // what it waits for, see RoutineScheduler
    internal double Until;
    internal Func<bool>? Condition;
    internal Routine? WaitingFor;
    internal int LastStepFrame = -1;
    public bool IsDone { get; internal set; }
}

/// <summary>Steps routines once per frame after Update. The first step of a routine runs inside Start.</summary>
public sealed class RoutineScheduler
{
    private const int KindNextFrame = 0, KindScaled = 1, KindRealtime = 2, KindUntil = 3, KindWhile = 4, KindRoutine = 5, KindEndOfFrame = 6;
    // A wait ends on the frame that reaches its time; rounding in the last digits must not push it a frame later.
    private const double WaitSlack = 1e-7;
    private readonly GameEngine engine;
    private readonly List<Routine> running = new();
    private bool anyDone;

    internal RoutineScheduler(GameEngine engine)
    {
        this.engine = engine;
        engine.Time.GameTimeShifted = ShiftGameTimeWaits;
    }

    private void ShiftGameTimeWaits(double shift)
    {
        foreach (var r in running)
            if (r.Kind == KindScaled) r.Until += shift;
    }

    public int Count => running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine { Owner = owner };
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            engine.Logger.Write(LogLevel.Warning, $"Routine could not start because \"{owner.gameObject.name}\" is inactive");
            r.IsDone = true;
            return r;
        }
        r.Frames.Push(body);
        running.Add(r);
        Step(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        r.Frames.Clear();
        anyDone = true;
    }

    internal void StopAllOf(Behaviour owner)
    {
        foreach (var r in running)
            if (r.Owner == owner && !r.IsDone) { r.IsDone = true; r.Frames.Clear(); anyDone = true; }
    }

    /// <summary>Resumes every routine whose wait is over. Routines started this frame wait for the next.</summary>
    internal void Tick(bool endOfFrame)
    {
        int frame = engine.Time.FrameCount;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            if (endOfFrame != (r.Kind == KindEndOfFrame)) continue;
            if (r.LastStepFrame == frame && r.Kind != KindEndOfFrame) continue;
            if (!Ready(r)) continue;
            Step(r);
        }
        if (anyDone)
        {
            anyDone = false;
            running.RemoveAll(static r => r.IsDone);
        }
    }

    private bool Ready(Routine r)
    {
        switch (r.Kind)
        {
            case KindNextFrame: case KindEndOfFrame: return true;
            case KindScaled: return engine.Time.TimeSinceStartPrecise >= r.Until - WaitSlack;
            case KindRealtime: return engine.Time.RealtimeSinceStartupPrecise >= r.Until - WaitSlack;
            case KindUntil: return SafeCondition(r);
            case KindWhile: return !SafeCondition(r);
            case KindRoutine: return r.WaitingFor!.IsDone;
            default: return true;
        }
    }

    private bool SafeCondition(Routine r)
    {
        try { return r.Condition!(); }
        catch (Exception e) { engine.ReportException(e, "routine wait condition"); Stop(r); return false; }
    }

    private void Step(Routine r)
    {
        r.LastStepFrame = engine.Time.FrameCount;
        // A nested routine that ends hands control straight back to its parent in the same step.
        while (!r.IsDone)
        {
            if (r.Owner != null && (r.Owner.IsDestroyed || !r.Owner.gameObject.activeInHierarchy)) { Stop(r); return; }
            var top = r.Frames.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                engine.ReportException(e, $"routine of {r.Owner?.GetType().Name} on \"{r.Owner?.gameObject.name}\"");
                Stop(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside its own step
            if (!more)
            {
                r.Frames.Pop();
                if (r.Frames.Count == 0) { r.IsDone = true; anyDone = true; return; }
                continue;
            }
            if (SetWait(r, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it should keep running at once (nested enumerator).</summary>
    private bool SetWait(Routine r, object? value)
    {
        r.Condition = null; r.WaitingFor = null;
        switch (value)
        {
            case null: r.Kind = KindNextFrame; return true;
            case WaitForSeconds w: r.Kind = KindScaled; r.Until = engine.Time.TimeSinceStartPrecise + w.Seconds; return true;
            case WaitForSecondsRealtime w: r.Kind = KindRealtime; r.Until = engine.Time.RealtimeSinceStartupPrecise + w.Seconds; return true;
            case WaitUntil w: r.Kind = KindUntil; r.Condition = w.Condition; return true;
            case WaitWhile w: r.Kind = KindWhile; r.Condition = w.Condition; return true;
            case WaitForEndOfFrame: r.Kind = KindEndOfFrame; return true;
            case Routine other:
                if (other.IsDone) { r.Kind = KindNextFrame; return true; }
                r.Kind = KindRoutine; r.WaitingFor = other; return true;
            case IEnumerator nested: r.Frames.Push(nested); return false;
            default: r.Kind = KindNextFrame; return true;
        }
    }

    internal void ClearAll() { running.Clear(); }
}
