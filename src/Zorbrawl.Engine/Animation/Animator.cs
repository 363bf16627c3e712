namespace Zorbrawl.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Advances with game time: stands still at time scale 0.</summary>
    Normal,
    /// <summary>Advances with real time, so pop-ups animate while the game is paused.</summary>
    UnscaledTime,
}

/// <summary>
/// Plays the states of a controller on its object and the objects below it. Advanced once per frame after
/// routines and before LateUpdate, so a LateUpdate can override what the animation wrote.
/// A state started this frame shows its first pose in this frame; a finished non-looping state holds its
/// last pose and stays current. When the animator (or its object) is switched off and on again it starts
/// over from the default state, unless a state was asked for while it was off.
/// </summary>
public sealed class Animator : Behaviour
{
    private sealed class Binding
    {
        public GameObject?[] Targets = Array.Empty<GameObject?>();
        public int Version = -1;
    }

    private AnimatorController? controllerValue;
    private AnimatorState? current;
    private float clipTime;
    private int laps;
    private bool startPending;
    private bool playedWhileOff;
    private int serial;
    private readonly Dictionary<AnimationClip, Binding> bindings = new();
    private HashSet<string>? warned, warnedEvents;
    internal int SystemIndex = -1;

    public AnimatorController? controller
    {
        get => controllerValue;
        set
        {
            if (controllerValue == value) return;
            controllerValue = value;
            bindings.Clear();
            current = null;
            startPending = false;
        }
    }

    /// <summary>Multiplies every state's speed. Negative speeds stand still.</summary>
    public float speed { get; set; } = 1f;

    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.Normal;

    public string GetCurrentStateName() => current?.name ?? "";

    /// <summary>True while <paramref name="stateName"/> is the current state (a finished one-shot stays current).</summary>
    public bool IsPlaying(string stateName) => current != null && current.name == stateName;

    /// <summary>A non-looping state that has reached its end.</summary>
    public bool IsFinished => current != null && !current.loops && !startPending && clipTime >= current.clip.length;

    /// <summary>Progress through the current state: 0 at its start, 1 at its end; looping states count on past 1.</summary>
    public float normalizedTime
    {
        get
        {
            if (current == null) return 0f;
            float len = current.clip.length;
            if (len <= 0f) return 1f;
            return (laps * len + clipTime) / len;
        }
    }

    public bool HasState(string stateName) => controllerValue?.HasState(stateName) ?? false;

    /// <summary>Plays <paramref name="stateName"/> from its start, unless it is already the current state.</summary>
    public void Play(string stateName)
    {
        var s = Lookup(stateName);
        if (s == null || (current != null && current.name == s.name)) return;
        Begin(s, 0f);
    }

    /// <summary>
    /// Plays <paramref name="stateName"/> from <paramref name="normalizedTime"/> (0 = its start), even if it is
    /// playing. There is only the base layer: every layer number plays there. A NaN or negative infinite time is a plain play.
    /// </summary>
    public void Play(string stateName, int layer, float normalizedTime = float.NegativeInfinity)
    {
        if (float.IsNaN(normalizedTime) || float.IsNegativeInfinity(normalizedTime)) { Play(stateName); return; }
        var s = Lookup(stateName);
        if (s == null) return;
        Begin(s, normalizedTime);
    }

    private AnimatorState? Lookup(string stateName)
    {
        if (controllerValue == null)
        {
            WarnOnce("\0", $"Animator on \"{name}\" has no controller; cannot play \"{stateName}\"");
            return null;
        }
        var s = controllerValue.GetState(stateName);
        if (s == null) WarnOnce(stateName ?? "(null)", $"Animator on \"{name}\": no state \"{stateName}\" in controller \"{controllerValue.name}\"");
        return s;
    }

    private void WarnOnce(string key, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(key)) Log.Warning(message);
    }

    private void Begin(AnimatorState s, float normalized)
    {
        current = s;
        float len = s.clip.length;
        laps = 0;
        if (len <= 0f) clipTime = 0f;
        else if (s.loops) clipTime = Mathf.Repeat(normalized, 1f) * len;
        else clipTime = Mathf.Clamp01(normalized) * len;
        startPending = true;
        serial++;
        if (!isActiveAndEnabled) playedWhileOff = true;
    }

    internal override void OnActivityChanged(bool active)
    {
        var system = gameObject.Engine.Animation;
        if (active)
        {
            if (!playedWhileOff) { current = null; startPending = false; }
            playedWhileOff = false;
            system.Register(this);
        }
        else
        {
            playedWhileOff = false;
            system.Unregister(this);
        }
    }

    /// <summary>One frame of playback: advance, write the pose, then fire the events crossed.</summary>
    internal void Advance(TimeState time)
    {
        if (current == null)
        {
            var def = controllerValue?.defaultState;
            var s = def != null ? controllerValue!.GetState(def) : null;
            if (s == null) return;
            BindAll(controllerValue!);
            Begin(s, 0f);
        }
        var state = current!;
        var clip = state.clip;
        float len = clip.length;
        int mySerial = serial;

        if (startPending)
        {
            startPending = false;
            Sample(clip, clipTime);
            FireAt(clip, clipTime, mySerial);
            return;
        }

        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime;
        float delta = dt * MathF.Max(0f, speed) * MathF.Max(0f, state.speed);
        float prev = clipTime;
        if (len <= 0f || delta <= 0f)
        {
            Sample(clip, clipTime);
            return;
        }

        if (!state.loops)
        {
            clipTime = MathF.Min(prev + delta, len);
            Sample(clip, clipTime);
            if (clipTime > prev) FireBetween(clip, prev, clipTime, mySerial);
            return;
        }

        float t = prev + delta;
        if (t < len)
        {
            clipTime = t;
            Sample(clip, clipTime);
            FireBetween(clip, prev, clipTime, mySerial);
            return;
        }

        // Wrapped: the rest of this lap, then whole laps (at most one more, a long hitch is not a flood), then the new lap's start.
        int wraps = (int)MathF.Floor(t / len);
        clipTime = t - wraps * len;
        if (clipTime >= len) clipTime = 0f;
        laps += wraps;
        Sample(clip, clipTime);
        if (!FireBetween(clip, prev, len, mySerial)) return;
        if (wraps > 1 && !FireFrom(clip, 0f, len, mySerial)) return;
        FireFrom(clip, 0f, clipTime, mySerial);
    }

    private void Sample(AnimationClip clip, float t)
    {
        var targets = Bind(clip);
        var tracks = clip.tracks;
        for (int i = 0; i < targets.Length && i < tracks.Count; i++)
        {
            var target = targets[i];
            if (target is null) continue;
            if (target.IsDestroyed) { targets[i] = null; continue; }
            try { tracks[i].Apply(target, t); }
            catch (Exception e)
            {
                // A broken track is reported once and dropped for this animator instead of failing every frame.
                targets[i] = null;
                gameObject.Engine.ReportException(e, $"animation track \"{tracks[i].path}\" of clip \"{clip.name}\" on \"{name}\"");
            }
        }
    }

    /// <summary>Binds every state's clip when the animator starts, so a state first played mid-game allocates nothing.</summary>
    private void BindAll(AnimatorController c)
    {
        var states = c.allStates;
        for (int i = 0; i < states.Count; i++) Bind(states[i].clip, ahead: true);
    }

    private GameObject?[] Bind(AnimationClip clip, bool ahead = false)
    {
        if (!bindings.TryGetValue(clip, out var b))
        {
            b = new Binding();
            bindings[clip] = b;
        }
        if (b.Version == clip.Version) return b.Targets;
        var tracks = clip.tracks;
        if (b.Targets.Length != tracks.Count) b.Targets = new GameObject?[tracks.Count];
        bool missing = false;
        for (int i = 0; i < tracks.Count; i++)
        {
            string path = tracks[i].path;
            var target = path.Length == 0 ? gameObject : transform.Find(path)?.gameObject;
            if (target == null)
            {
                missing = true;
                if (!ahead) Log.Warning($"Animator on \"{name}\": clip \"{clip.name}\" animates \"{path}\", which is not below it; that track is skipped");
            }
            b.Targets[i] = target;
        }
        // Bound ahead with a part missing: the first real play looks again (the part may come later) and warns.
        b.Version = ahead && missing ? -1 : clip.Version;
        return b.Targets;
    }

    // Events with from < time <= to. False when an event changed the state or switched the animator off.
    private bool FireBetween(AnimationClip clip, float from, float to, int mySerial)
    {
        var events = clip.events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.time <= from) continue;
            if (e.time > to) break;
            if (!Fire(e, mySerial)) return false;
        }
        return true;
    }

    // Events with from <= time <= to.
    private bool FireFrom(AnimationClip clip, float from, float to, int mySerial)
    {
        var events = clip.events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.time < from) continue;
            if (e.time > to) break;
            if (!Fire(e, mySerial)) return false;
        }
        return true;
    }

    private void FireAt(AnimationClip clip, float t, int mySerial) => FireFrom(clip, t, t, mySerial);

    private bool Fire(AnimationEvent e, int mySerial)
    {
        var engine = gameObject.Engine;
        try
        {
            if (e.Callback != null) e.Callback();
            else if (e.ObjectCallback != null) e.ObjectCallback(gameObject);
            else if (e.message != null) SendMessage(e.message);
        }
        catch (Exception ex)
        {
            engine.ReportException(ex, $"animation event at {e.time}s on \"{name}\"");
        }
        return serial == mySerial && !IsDestroyed && isActiveAndEnabled;
    }

    private void SendMessage(string message)
    {
        var comps = gameObject.Components;
        bool received = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IAnimationEventReceiver r || comps[i] is not Behaviour b || b.IsDestroyed || !b.isActiveAndEnabled) continue;
            received = true;
            try { r.OnAnimationEvent(message); }
            catch (Exception ex) { gameObject.Engine.ReportException(ex, $"{b.GetType().Name}.OnAnimationEvent(\"{message}\") on \"{name}\""); }
        }
        if (received) return;
        warnedEvents ??= new HashSet<string>(StringComparer.Ordinal);
        if (warnedEvents.Add(message)) Log.Warning($"Animator on \"{name}\": animation event \"{message}\" has no receiver");
    }
}
