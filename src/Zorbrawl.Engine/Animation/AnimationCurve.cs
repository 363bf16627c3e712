namespace Zorbrawl.Engine;

/// <summary>Which sides of a key use their weight; an unweighted side behaves as a weight of 1/3.</summary>
[Flags]
public enum WeightedMode
{
    None = 0,
    In = 1,
    Out = 2,
    Both = In | Out,
}

/// <summary>How a curve is read before its first key or after its last.</summary>
public enum WrapMode
{
    /// <summary>Hold the value of the nearest end key.</summary>
    Clamp,
    Loop,
    PingPong,
}

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time with the slopes leaving and entering it.</summary>
public struct Keyframe
{
    public const float DefaultWeight = 1f / 3f;

    public float time;
    public float value;
    public float inTangent;
    public float outTangent;
    public float inWeight;
    public float outWeight;
    public WeightedMode weightedMode;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
        inWeight = DefaultWeight; outWeight = DefaultWeight; weightedMode = WeightedMode.None;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent, float inWeight, float outWeight)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
        this.inWeight = inWeight; this.outWeight = outWeight; weightedMode = WeightedMode.Both;
    }

    public override readonly string ToString() => $"Key({time}, {value}, in {inTangent}, out {outTangent})";
}

/// <summary>
/// A function of time made of keys. Between two keys the value follows a cubic Hermite segment built from
/// the keys' tangents; where a key's side is weighted, the segment is the cubic Bezier whose handles lie at
/// the weights along the time axis, and the curve is read at the Bezier parameter whose time matches.
/// An infinite tangent makes the segment a step that holds the left key's value.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keyList;
    private int count;

    public WrapMode preWrapMode { get; set; } = WrapMode.Clamp;
    public WrapMode postWrapMode { get; set; } = WrapMode.Clamp;

    public AnimationCurve() { keyList = Array.Empty<Keyframe>(); }

    public AnimationCurve(params Keyframe[] keys)
    {
        keyList = Array.Empty<Keyframe>();
        this.keys = keys;
    }

    /// <summary>A copy, so an authored template can be changed per object.</summary>
    public AnimationCurve(AnimationCurve other)
    {
        keyList = other.keys;
        count = keyList.Length;
        preWrapMode = other.preWrapMode;
        postWrapMode = other.postWrapMode;
    }

    /// <summary>Number of keys.</summary>
    public int length => count;

    public Keyframe this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return keyList[index];
        }
    }

    /// <summary>A copy of the keys in time order; assigning sorts them and drops keys at a repeated time.</summary>
    public Keyframe[] keys
    {
        get => keyList.AsSpan(0, count).ToArray();
        set
        {
            var sorted = (Keyframe[])(value ?? Array.Empty<Keyframe>()).Clone();
            // Stable sort: of several keys at one time the first given wins.
            var order = new int[sorted.Length];
            for (int i = 0; i < order.Length; i++) order[i] = i;
            Array.Sort(order, (a, b) => sorted[a].time != sorted[b].time ? sorted[a].time.CompareTo(sorted[b].time) : a.CompareTo(b));
            keyList = new Keyframe[sorted.Length];
            count = 0;
            foreach (var i in order)
            {
                var k = sorted[i];
                if (float.IsNaN(k.time)) continue;
                if (count > 0 && keyList[count - 1].time == k.time) continue;
                keyList[count++] = k;
            }
        }
    }

    /// <summary>Adds a key with flat tangents; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key in time order; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        if (float.IsNaN(key.time)) return -1;
        int i = FindInsert(key.time);
        if (i < count && keyList[i].time == key.time) return -1;
        if (count == keyList.Length) Array.Resize(ref keyList, Math.Max(4, count * 2));
        Array.Copy(keyList, i, keyList, i + 1, count - i);
        keyList[i] = key;
        count++;
        return i;
    }

    // First index whose time is >= t.
    private int FindInsert(float t)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keyList[mid].time < t) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>The curve's value at <paramref name="time"/>. Allocates nothing.</summary>
    public float Evaluate(float time)
    {
        if (count == 0) return 0f;
        ref readonly var first = ref keyList[0];
        if (count == 1 || float.IsNaN(time)) return first.value;
        ref readonly var last = ref keyList[count - 1];
        float start = first.time, end = last.time, span = end - start;

        if (time < start)
        {
            if (preWrapMode == WrapMode.Clamp || span <= 0f) return first.value;
            time = Wrap(time, start, span, preWrapMode);
        }
        else if (time > end)
        {
            if (postWrapMode == WrapMode.Clamp || span <= 0f) return last.value;
            time = Wrap(time, start, span, postWrapMode);
        }

        // The segment [i-1, i] holding time.
        int i = FindInsert(time);
        if (i == 0) return first.value;
        if (i >= count) return last.value;
        if (keyList[i].time == time) return keyList[i].value;
        return EvaluateSegment(in keyList[i - 1], in keyList[i], time);
    }

    private static float Wrap(float time, float start, float span, WrapMode mode)
        => mode == WrapMode.PingPong ? start + Mathf.PingPong(time - start, span) : start + Mathf.Repeat(time - start, span);

    internal static float EvaluateSegment(in Keyframe k0, in Keyframe k1, float time)
    {
        float dt = k1.time - k0.time;
        if (dt <= 0f) return k0.value;
        float m0 = k0.outTangent, m1 = k1.inTangent;
        if (float.IsInfinity(m0) || float.IsInfinity(m1) || float.IsNaN(m0) || float.IsNaN(m1)) return k0.value;
        float s = (time - k0.time) / dt;

        bool outWeighted = (k0.weightedMode & WeightedMode.Out) != 0;
        bool inWeighted = (k1.weightedMode & WeightedMode.In) != 0;
        if (!outWeighted && !inWeighted)
        {
            float s2 = s * s, s3 = s2 * s;
            float h00 = 2f * s3 - 3f * s2 + 1f;
            float h10 = s3 - 2f * s2 + s;
            float h01 = -2f * s3 + 3f * s2;
            float h11 = s3 - s2;
            return h00 * k0.value + h10 * dt * m0 + h01 * k1.value + h11 * dt * m1;
        }

        // Bezier handles: (w0, v0 + w0·dt·m0) and (1 − w1, v1 − w1·dt·m1) in units of the segment's time.
        float w0 = outWeighted ? Mathf.Clamp01(k0.outWeight) : Keyframe.DefaultWeight;
        float w1 = inWeighted ? Mathf.Clamp01(k1.inWeight) : Keyframe.DefaultWeight;
        float u = SolveBezierParameter(w0, 1f - w1, s);
        float p0 = k0.value, p1 = k0.value + w0 * dt * m0, p2 = k1.value - w1 * dt * m1, p3 = k1.value;
        float iu = 1f - u;
        return iu * iu * iu * p0 + 3f * iu * iu * u * p1 + 3f * iu * u * u * p2 + u * u * u * p3;
    }

    /// <summary>
    /// The parameter u in [0, 1] where the Bezier time 3(1−u)²u·a + 3(1−u)u²·b + u³ equals x. With handle
    /// times a, b in [0, 1] that time grows monotonically, so Newton steps guarded by bisection converge.
    /// </summary>
    internal static float SolveBezierParameter(float a, float b, float x)
    {
        if (x <= 0f) return 0f;
        if (x >= 1f) return 1f;
        float c1 = 3f * a, c2 = 3f * b - 6f * a, c3 = 1f + 3f * a - 3f * b;
        float lo = 0f, hi = 1f, u = x;
        for (int iter = 0; iter < 24; iter++)
        {
            float f = ((c3 * u + c2) * u + c1) * u - x;
            if (MathF.Abs(f) < 1e-7f) return u;
            if (f > 0f) hi = u; else lo = u;
            float d = (3f * c3 * u + 2f * c2) * u + c1;
            float next = d > 1e-6f ? u - f / d : -1f;
            u = next > lo && next < hi ? next : 0.5f * (lo + hi);
        }
        return u;
    }

    // ---- ready-made curves ----

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>The same value from t0 to t1.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => timeStart == timeEnd ? new AnimationCurve(new Keyframe(timeStart, value)) : new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>From (t0, v0) to (t1, v1), starting and ending with a flat slope.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => timeStart == timeEnd ? new AnimationCurve(new Keyframe(timeStart, valueStart)) : new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
}
