namespace Zorbrawl.Engine;

/// <summary>
/// One animated value of a clip on the object at <see cref="path"/> below the animator ("" is the animator's
/// own object, "a/b" a descendant). The track writes through its own setter, so the engine needs to know
/// nothing about the components it animates.
/// </summary>
public abstract class AnimationTrack
{
    public string path { get; }
    protected AnimationTrack(string path) { this.path = path ?? ""; }

    /// <summary>Time of the last key, so a clip without an explicit length knows how long it is.</summary>
    public abstract float EndTime { get; }

    /// <summary>Writes the track's value at <paramref name="time"/> (seconds into the clip) to <paramref name="target"/>.</summary>
    public abstract void Apply(GameObject target, float time);
}

/// <summary>A float along a curve.</summary>
public sealed class FloatTrack : AnimationTrack
{
    public AnimationCurve curve { get; }
    public Action<GameObject, float> setter { get; }

    public FloatTrack(string path, AnimationCurve curve, Action<GameObject, float> setter) : base(path)
    {
        this.curve = curve ?? throw new ArgumentNullException(nameof(curve));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    public override float EndTime => curve.length > 0 ? curve[curve.length - 1].time : 0f;
    public override void Apply(GameObject target, float time) => setter(target, curve.Evaluate(time));
}

/// <summary>A colour from four channel curves.</summary>
public sealed class ColorTrack : AnimationTrack
{
    public AnimationCurve r { get; }
    public AnimationCurve g { get; }
    public AnimationCurve b { get; }
    public AnimationCurve a { get; }
    public Action<GameObject, Color> setter { get; }

    public ColorTrack(string path, AnimationCurve r, AnimationCurve g, AnimationCurve b, AnimationCurve a, Action<GameObject, Color> setter) : base(path)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    public override float EndTime
    {
        get
        {
            float end = 0f;
            foreach (var c in (ReadOnlySpan<AnimationCurve>)[r, g, b, a])
                if (c.length > 0) end = MathF.Max(end, c[c.length - 1].time);
            return end;
        }
    }

    public override void Apply(GameObject target, float time)
        => setter(target, new Color(r.Evaluate(time), g.Evaluate(time), b.Evaluate(time), a.Evaluate(time)));
}

/// <summary>Values that hold from their key until the next one (sprites, on/off).</summary>
public abstract class StepTrack<T> : AnimationTrack
{
    private readonly float[] times;
    private readonly T[] values;

    protected StepTrack(string path, IReadOnlyList<(float time, T value)> keys) : base(path)
    {
        if (keys == null || keys.Count == 0) throw new ArgumentException("A step track needs at least one key", nameof(keys));
        var sorted = keys.OrderBy(k => k.time).ToArray();
        times = new float[sorted.Length];
        values = new T[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) { times[i] = sorted[i].time; values[i] = sorted[i].value; }
    }

    public override float EndTime => times[^1];

    /// <summary>The value of the last key at or before <paramref name="time"/>; before the first key, the first.</summary>
    public T ValueAt(float time)
    {
        int lo = 0, hi = times.Length - 1;
        if (time <= times[0]) return values[0];
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid - 1;
        }
        return values[lo];
    }
}

/// <summary>Keyed sprites, each shown until the next key.</summary>
public sealed class SpriteTrack : StepTrack<Sprite?>
{
    public Action<GameObject, Sprite?> setter { get; }

    public SpriteTrack(string path, IReadOnlyList<(float time, Sprite? sprite)> keys, Action<GameObject, Sprite?> setter) : base(path, keys)
    {
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    public override void Apply(GameObject target, float time) => setter(target, ValueAt(time));
}

/// <summary>Whether the target object is active, switching at its keys.</summary>
public sealed class ActiveTrack : StepTrack<bool>
{
    public ActiveTrack(string path, IReadOnlyList<(float time, bool active)> keys) : base(path, keys) { }
    public override void Apply(GameObject target, float time) => target.SetActive(ValueAt(time));
}

/// <summary>Something that happens when playback reaches a time: a callback, or a named message to the animator's object.</summary>
public sealed class AnimationEvent
{
    public float time { get; }
    /// <summary>Sent to every enabled <see cref="IAnimationEventReceiver"/> on the animator's object; null for callbacks.</summary>
    public string? message { get; }
    internal readonly Action? Callback;
    internal readonly Action<GameObject>? ObjectCallback;

    public AnimationEvent(float time, string message) { this.time = time; this.message = message ?? throw new ArgumentNullException(nameof(message)); }
    public AnimationEvent(float time, Action callback) { this.time = time; Callback = callback ?? throw new ArgumentNullException(nameof(callback)); }
    /// <summary>A callback told which animator's object reached the event, for clips shared by many animators.</summary>
    public AnimationEvent(float time, Action<GameObject> callback) { this.time = time; ObjectCallback = callback ?? throw new ArgumentNullException(nameof(callback)); }
}

/// <summary>A behaviour that receives an animator's named events.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}

/// <summary>
/// Keyframed tracks and timed events. Build once (scene builders, art code) and share between animators;
/// a clip is not changed while it plays.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> trackList = new();
    private readonly List<AnimationEvent> eventList = new();
    private float? explicitLength;

    public string name { get; set; }
    /// <summary>Whether the clip starts over at its end; a controller state may override it.</summary>
    public bool loop { get; set; }

    public AnimationClip(string name, float? length = null, bool loop = false)
    {
        this.name = name;
        this.loop = loop;
        if (length.HasValue) this.length = length.Value;
    }

    private float computedLength;
    private int computedVersion = -1;

    /// <summary>
    /// Seconds. Unless set, the time of the last key or event when the last track or event was added
    /// (keys added to a curve afterwards do not lengthen it: set the length then).
    /// </summary>
    public float length
    {
        get
        {
            if (explicitLength.HasValue) return explicitLength.Value;
            if (computedVersion != Version)
            {
                float end = 0f;
                foreach (var t in trackList) end = MathF.Max(end, t.EndTime);
                foreach (var e in eventList) end = MathF.Max(end, e.time);
                computedLength = end;
                computedVersion = Version;
            }
            return computedLength;
        }
        set => explicitLength = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    public IReadOnlyList<AnimationTrack> tracks => trackList;
    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> events => eventList;

    /// <summary>Bumped on every change, so animators know to bind again.</summary>
    internal int Version { get; private set; }

    public AnimationClip AddTrack(AnimationTrack track)
    {
        trackList.Add(track ?? throw new ArgumentNullException(nameof(track)));
        Version++;
        return this;
    }

    public AnimationClip AddFloat(string path, AnimationCurve curve, Action<GameObject, float> setter) => AddTrack(new FloatTrack(path, curve, setter));

    public AnimationClip AddColor(string path, AnimationCurve r, AnimationCurve g, AnimationCurve b, AnimationCurve a, Action<GameObject, Color> setter)
        => AddTrack(new ColorTrack(path, r, g, b, a, setter));

    /// <summary>Keyed colours, blended linearly between keys (or held until the next key when <paramref name="step"/>).</summary>
    public AnimationClip AddColor(string path, IReadOnlyList<(float time, Color color)> keys, Action<GameObject, Color> setter, bool step = false)
    {
        var sorted = keys.OrderBy(k => k.time).ToArray();
        AnimationCurve Channel(Func<Color, float> pick)
        {
            var c = new AnimationCurve();
            for (int i = 0; i < sorted.Length; i++)
            {
                float v = pick(sorted[i].color);
                float inT = 0f, outT = 0f;
                if (step) { inT = outT = float.PositiveInfinity; }
                else
                {
                    if (i > 0) inT = Slope(sorted[i - 1].time, pick(sorted[i - 1].color), sorted[i].time, v);
                    if (i + 1 < sorted.Length) outT = Slope(sorted[i].time, v, sorted[i + 1].time, pick(sorted[i + 1].color));
                }
                c.AddKey(new Keyframe(sorted[i].time, v, inT, outT));
            }
            return c;
        }
        return AddColor(path, Channel(c => c.r), Channel(c => c.g), Channel(c => c.b), Channel(c => c.a), setter);
    }

    private static float Slope(float t0, float v0, float t1, float v1) => t1 > t0 ? (v1 - v0) / (t1 - t0) : 0f;

    public AnimationClip AddSprite(string path, IReadOnlyList<(float time, Sprite? sprite)> keys, Action<GameObject, Sprite?> setter)
        => AddTrack(new SpriteTrack(path, keys, setter));

    public AnimationClip AddActive(string path, IReadOnlyList<(float time, bool active)> keys) => AddTrack(new ActiveTrack(path, keys));

    // Transform channels. Each setter is a static lambda, so building clips allocates once and playing never.
    public AnimationClip AddLocalPositionX(string path, AnimationCurve curve) => AddFloat(path, curve, static (go, v) => { var t = go.transform; var p = t.localPosition; p.X = v; t.localPosition = p; });
    public AnimationClip AddLocalPositionY(string path, AnimationCurve curve) => AddFloat(path, curve, static (go, v) => { var t = go.transform; var p = t.localPosition; p.Y = v; t.localPosition = p; });
    public AnimationClip AddLocalScaleX(string path, AnimationCurve curve) => AddFloat(path, curve, static (go, v) => { var t = go.transform; var s = t.localScale; s.X = v; t.localScale = s; });
    public AnimationClip AddLocalScaleY(string path, AnimationCurve curve) => AddFloat(path, curve, static (go, v) => { var t = go.transform; var s = t.localScale; s.Y = v; t.localScale = s; });

    /// <summary>Turn about the view axis in degrees. Only the z angle is written; x and y are left as they are.</summary>
    public AnimationClip AddLocalEulerZ(string path, AnimationCurve curve) => AddFloat(path, curve, static (go, v) => { var t = go.transform; var e = t.localEulerAngles; e.Z = v; t.localEulerAngles = e; });

    public AnimationClip AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        int i = eventList.Count;
        while (i > 0 && eventList[i - 1].time > e.time) i--;
        eventList.Insert(i, e);
        Version++;
        return this;
    }

    public AnimationClip AddEvent(float time, string message) => AddEvent(new AnimationEvent(time, message));
    public AnimationClip AddEvent(float time, Action callback) => AddEvent(new AnimationEvent(time, callback));
    public AnimationClip AddEvent(float time, Action<GameObject> callback) => AddEvent(new AnimationEvent(time, callback));

    public override string ToString() => name;
}
