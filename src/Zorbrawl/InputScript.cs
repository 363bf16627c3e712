using System.Globalization;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl;

using Zorbrawl.Game.Ui;

/// <summary>
/// Scripted input for automation and the smoke run, given as "STEP; STEP; …" and run in the order written.
/// Each step starts with "FRAME:" (runs at that frame, once the steps before it have run) or "+N:" (N frames
/// after the step before it ran). Actions: "down X Y" / "up" (mouse, window pixels from the top-left),
/// "click X Y" (down, then up a frame later), "click @NAME" (waits until the element named NAME, or whose
/// path ends with NAME such as left_buttons/readyButton, exists, is shown and would take the pointer, then
/// clicks its centre; "click @A|B" clicks whichever of A and B becomes clickable first), "key NAME" / "keyup NAME" (hold and release, e.g. key A), "tap NAME" (press for one frame),
/// "pad N BUTTON" / "padup N BUTTON" / "padtap N BUTTON" (the same for gamepad N, 0 or 1, e.g. padtap 0 FaceDown),
/// "stick N X Y" (gamepad N's left stick leans to X, Y in -1..1, y up; "stick N 0 0" lets it go), "padconnect N" /
/// "paddisconnect N" (plugs the pad in or pulls it out).
/// A "click @NAME" whose element never becomes clickable within <see cref="ClickTimeout"/> seconds ends the run.
/// </summary>
public static class InputScript
{
    public const float ClickTimeout = 300f;

    public static InputScriptRunner Parse(string script)
    {
        var steps = new List<InputScriptRunner.Step>();
        foreach (var raw in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var colon = raw.IndexOf(':');
            if (colon <= 0) throw new FormatException($"input step \"{raw}\" must start with a frame number (or +N) and a colon");
            var head = raw[..colon].Trim();
            bool relative = head.StartsWith('+');
            if (!int.TryParse(relative ? head[1..] : head, NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 0)
                throw new FormatException($"input step \"{raw}\" must start with a frame number (or +N) and a colon");
            var parts = raw[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) throw new FormatException($"input step \"{raw}\" has no action");
            var step = new InputScriptRunner.Step { Frame = frame, Relative = relative, Text = raw };
            switch (parts[0].ToLowerInvariant())
            {
                case "down": step.Kind = InputScriptRunner.Kind.Down; step.Point = Point(parts, raw); break;
                case "up": step.Kind = InputScriptRunner.Kind.Up; break;
                case "click" when parts.Length >= 2 && parts[1].StartsWith('@'):
                    step.Kind = InputScriptRunner.Kind.ClickNamed;
                    step.Name = parts[1][1..];
                    step.Names = step.Name.Split('|');
                    if (step.Name.Length == 0 || parts.Length > 2 || Array.Exists(step.Names, n => n.Length == 0)) throw new FormatException($"input step \"{raw}\" needs one element name after @");
                    break;
                case "click": step.Kind = InputScriptRunner.Kind.Click; step.Point = Point(parts, raw); break;
                case "key": step.Kind = InputScriptRunner.Kind.Key; step.Key = KeyOf(parts, raw); break;
                case "keyup": step.Kind = InputScriptRunner.Kind.KeyUp; step.Key = KeyOf(parts, raw); break;
                case "tap": step.Kind = InputScriptRunner.Kind.Tap; step.Key = KeyOf(parts, raw); break;
                case "pad": step.Kind = InputScriptRunner.Kind.Pad; PadOf(parts, raw, step); break;
                case "padup": step.Kind = InputScriptRunner.Kind.PadUp; PadOf(parts, raw, step); break;
                case "padtap": step.Kind = InputScriptRunner.Kind.PadTap; PadOf(parts, raw, step); break;
                case "stick":
                    step.Kind = InputScriptRunner.Kind.Stick;
                    step.Pad = PadIndex(parts, raw, 4);
                    step.Point = Point(parts[1..], raw);
                    if (MathF.Abs(step.Point.X) > 1f || MathF.Abs(step.Point.Y) > 1f) throw new FormatException($"input step \"{raw}\" needs X and Y between -1 and 1");
                    break;
                case "padconnect": step.Kind = InputScriptRunner.Kind.PadConnect; step.Pad = PadIndex(parts, raw, 2); break;
                case "paddisconnect": step.Kind = InputScriptRunner.Kind.PadDisconnect; step.Pad = PadIndex(parts, raw, 2); break;
                default: throw new FormatException($"input step \"{raw}\": unknown action \"{parts[0]}\"");
            }
            steps.Add(step);
        }
        return new InputScriptRunner(steps);
    }

    private static Vector2 Point(string[] parts, string raw)
    {
        if (parts.Length >= 3 && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
            return new Vector2(x, y);
        throw new FormatException($"input step \"{raw}\" needs X and Y");
    }

    private static Key KeyOf(string[] parts, string raw)
    {
        if (parts.Length >= 2 && Enum.TryParse<Key>(parts[1], ignoreCase: true, out var k) && k is > Key.None and < Key.Count) return k;
        throw new FormatException($"input step \"{raw}\" needs a key name such as A, L or Escape");
    }

    private static int PadIndex(string[] parts, string raw, int length)
    {
        if (parts.Length == length && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var pad) && pad < RawInput.MaxGamepads) return pad;
        throw new FormatException($"input step \"{raw}\" needs a gamepad 0 or 1");
    }

    private static void PadOf(string[] parts, string raw, InputScriptRunner.Step step)
    {
        if (parts.Length == 3 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var pad) && pad < RawInput.MaxGamepads
            && !int.TryParse(parts[2], out _) && Enum.TryParse<GamepadButton>(parts[2], ignoreCase: true, out var b) && b is >= 0 and < GamepadButton.Count)
        {
            step.Pad = pad;
            step.Button = b;
            return;
        }
        throw new FormatException($"input step \"{raw}\" needs a gamepad 0 or 1 and a button such as FaceDown, FaceRight, DpadUp or Start");
    }
}

/// <summary>Plays an input script step by step, one poll per frame.</summary>
public sealed class InputScriptRunner : IInputSource
{
    public enum Kind { Down, Up, Click, ClickNamed, Key, KeyUp, Tap, Pad, PadUp, PadTap, Stick, PadConnect, PadDisconnect }

    public sealed class Step
    {
        public int Frame;
        public bool Relative;
        public Kind Kind;
        public Vector2 Point;
        public string Name = "";
        /// <summary>The names a "click @A|B" step accepts, in the order tried.</summary>
        public string[] Names = Array.Empty<string>();
        public Key Key;
        public int Pad;
        public GamepadButton Button;
        public string Text = "";
    }

    private readonly ScriptedInputSource state = new();
    private readonly List<Step> steps;
    private readonly Queue<Action<ScriptedInputSource>> followUps = new();
    private int next, polls, lastRan;
    private float waitingSince = -1;

    public InputScriptRunner(List<Step> steps) { this.steps = steps; }

    public IReadOnlyList<Step> Steps => steps;
    /// <summary>A named click never found its element; the run was asked to stop.</summary>
    public bool Failed { get; private set; }
    public string? FailureMessage { get; private set; }
    /// <summary>Every step has run.</summary>
    public bool Done => next >= steps.Count && followUps.Count == 0;

    public void Poll(RawInput into)
    {
        polls++;
        // The second half of a click (release, then the mouse leaves) takes the frames after it.
        if (followUps.Count > 0) followUps.Dequeue()(state);
        while (followUps.Count == 0 && next < steps.Count && !Failed)
        {
            var s = steps[next];
            int due = s.Relative ? lastRan + s.Frame : s.Frame;
            if (polls < due || !Run(s)) break;
            lastRan = polls;
            next++;
        }
        state.Poll(into);
    }

    private bool Run(Step s)
    {
        switch (s.Kind)
        {
            case Kind.Down: state.MouseDown(s.Point); return true;
            case Kind.Up: state.MouseUp(); return true;
            case Kind.Click:
                state.MouseDown(s.Point);
                followUps.Enqueue(x => x.MouseUp(s.Point));
                return true;
            case Kind.Key: state.Press(s.Key); return true;
            case Kind.KeyUp: state.Release(s.Key); return true;
            case Kind.Tap:
                state.Press(s.Key);
                followUps.Enqueue(x => x.Release(s.Key));
                return true;
            case Kind.Pad: state.GamepadDown(s.Pad, s.Button); return true;
            case Kind.PadUp: state.GamepadUp(s.Pad, s.Button); return true;
            case Kind.PadTap:
                state.GamepadDown(s.Pad, s.Button);
                followUps.Enqueue(x => x.GamepadUp(s.Pad, s.Button));
                return true;
            case Kind.Stick: state.Stick(s.Pad, s.Point.X, s.Point.Y); return true;
            case Kind.PadConnect: state.GamepadConnect(s.Pad); return true;
            case Kind.PadDisconnect: state.GamepadConnect(s.Pad, connected: false); return true;
            case Kind.ClickNamed: return ClickNamed(s);
            default: return true;
        }
    }

    private bool ClickNamed(Step s)
    {
        var engine = GameEngine.TryCurrent;
        if (engine == null) return false;
        float now = engine.Time.UnscaledTime;
        if (waitingSince < 0) waitingSince = now;
        bool exists = false;
        foreach (var name in s.Names)
        {
            if (!UiAutomation.TryFindClickable(name, out var centre, out bool found)) { exists |= found; continue; }
            waitingSince = -1;
            var p = engine.Input.ScreenToDevice(centre);
            state.MouseDown(p);
            followUps.Enqueue(x => x.MouseUp(p));
            followUps.Enqueue(x => x.MouseLeave());
            return true;
        }
        if (now - waitingSince >= InputScript.ClickTimeout)
        {
            Failed = true;
            FailureMessage = exists
                ? $"Input script: \"@{s.Name}\" never became clickable within {InputScript.ClickTimeout:0} s (step \"{s.Text}\")"
                : $"Input script: no element \"@{s.Name}\" appeared within {InputScript.ClickTimeout:0} s (step \"{s.Text}\")";
            engine.Logger.Write(LogLevel.Error, FailureMessage);
            engine.RequestQuit();
        }
        return false;
    }
}
