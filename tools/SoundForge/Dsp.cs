/*
 * Supplies the signal-processing parts that the synth voices and the mixer are built from: seeded
 * random numbers, level and fade helpers, filters, oscillators, noise, a reverb and a WAV writer.
 * Sound is held as float arrays at 44100 samples per second, and most helpers in Dsp change the
 * array in place. Filters, oscillators and reverbs carry state from one sample to the next, so a
 * separate signal needs its own instance and samples must be fed in time order. Randomness comes
 * from Rng, so equal seeds and an equal order of draws give equal output.
 */
namespace SoundForge;

/// <summary>Seeded generator of our own so a regenerated file is identical on every run and runtime.</summary>
public sealed class Rng
{
    /// <summary>
    /// Must not be zero: the shifts and xors would keep a zero state at zero, and the output would
    /// be zero from then on. The constructor guards against it.
    /// </summary>
    private ulong s;
    public Rng(ulong seed) { s = seed * 0x9E3779B97F4A7C15UL ^ 0xD1B54A32D192ED03UL; if (s == 0) s = 1; }
    public ulong Next() { s ^= s >> 12; s ^= s << 25; s ^= s >> 27; return s * 2685821657736338717UL; }
    /// <summary>
    /// Keeps the top 53 bits, the precision of a double, and scales them by 2^-53, so the result is
    /// at least 0 and below 1.
    /// </summary>
    public double NextDouble() => (Next() >> 11) * (1.0 / 9007199254740992.0);
    public float Bipolar() => (float)(NextDouble() * 2 - 1);
    /// <summary>
    /// Truncation keeps the upper bound out: for Range(0, 3) a draw of 0.99 gives 2.97 and so 2.
    /// </summary>
    public int Range(int min, int maxExclusive) => min + (int)(NextDouble() * (maxExclusive - min));
    public double Range(double min, double max) => min + NextDouble() * (max - min);
    public bool Chance(double p) => NextDouble() < p;
    /// <summary>
    /// Uses up one draw; an empty list throws, because index 0 is still read.
    /// </summary>
    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];
}

public static class Dsp
{
    public const int SR = 44100;
    public const double TwoPi = Math.PI * 2;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SR);
    /// <summary>
    /// Note 69 is 440 Hz and twelve notes make a doubling, so 57 gives 220 Hz.
    /// </summary>
    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
    public static float DbToGain(double db) => (float)Math.Pow(10, db / 20);

    /// <summary>Band-limited step correction, keeps saws and squares from aliasing into hiss.</summary>
    public static double PolyBlep(double t, double dt)
    {
        // t is the phase in 0..1 and dt the phase step per sample. The correction runs from -1 at
        // the wrap to 0 one sample later, and on the other side from 0 up to 1 just before the
        // wrap, so a jump is spread over two samples.
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    public static void MixInto(float[] dst, float[] src, int offset, float gain = 1)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            // A negative offset drops the head of src: at -3, src[3] lands on dst[0].
            if (j < 0) continue;
            if (j >= dst.Length) break;
            dst[j] += src[i] * gain;
        }
    }

    public static float Peak(float[] x) { float p = 0; foreach (var v in x) p = MathF.Max(p, MathF.Abs(v)); return p; }

    /// <summary>Removes DC (pulse waves and asymmetric envelopes leave some), then scales to the peak.</summary>
    public static void Normalize(float[] x, double peakDb)
    {
        var dc = Biquad.HighPass(25, 0.7);
        dc.Apply(x);
        var p = Peak(x);
        // Silence has no peak to scale and would divide by zero.
        if (p <= 0) return;
        var g = DbToGain(peakDb) / p;
        for (int i = 0; i < x.Length; i++) x[i] *= g;
    }

    public static void Normalize(float[] l, float[] r, double peakDb)
    {
        // One gain from the louder channel serves both, which keeps the stereo balance. Unlike the
        // mono overload this does no DC filtering, and r must be at least as long as l.
        var p = MathF.Max(Peak(l), Peak(r));
        if (p <= 0) return;
        var g = DbToGain(peakDb) / p;
        for (int i = 0; i < l.Length; i++) { l[i] *= g; r[i] *= g; }
    }

    /// <summary>Gentle saturation: linear up to the knee, then bends smoothly towards 1.</summary>
    public static float SoftClip(float x, float knee = 0.6f)
    {
        float a = MathF.Abs(x);
        if (a <= knee) return x;
        float over = (a - knee) / (1 - knee);
        // The curve leaves the knee with slope 1, so there is no corner. With knee 0.6 an input of
        // 1 gives 0.6 + 0.4 * tanh(1), about 0.905.
        float y = knee + (1 - knee) * MathF.Tanh(over);
        return MathF.CopySign(y, x);
    }

    public static void FadeIn(float[] x, double seconds)
    {
        int n = Math.Min(x.Length, Samples(seconds));
        for (int i = 0; i < n; i++) x[i] *= (float)i / n;
    }

    /// <summary>Short fade at the end so no file ends on a click.</summary>
    public static void FadeOut(float[] x, double seconds)
    {
        int n = Math.Min(x.Length, Samples(seconds));
        // Counts back from the end: the last sample is multiplied by 0. If n is 0 the loop does
        // not run, so there is no division by zero.
        for (int i = 0; i < n; i++) x[x.Length - 1 - i] *= (float)i / n;
    }

    public static float[] Trim(float[] x, int length)
    {
        // Returns a new array of exactly the given length; a shorter input is padded with silence.
        var y = new float[length];
        Array.Copy(x, y, Math.Min(length, x.Length));
        return y;
    }
}

/// <summary>RBJ biquad for fixed filters (EQ, fixed band-passes).</summary>
public sealed class Biquad
{
    /// <summary>
    /// z1 and z2 are the filter's memory, so one instance serves one channel.
    /// </summary>
    private double b0, b1, b2, a1, a2, z1, z2;

    public static Biquad LowPass(double f, double q) => Make(f, q, 0);
    public static Biquad HighPass(double f, double q) => Make(f, q, 1);
    public static Biquad BandPass(double f, double q) => Make(f, q, 2);
    public static Biquad Peak(double f, double q, double db) => Make(f, q, 3, db);

    private static Biquad Make(double f, double q, int kind, double db = 0)
    {
        // The frequency is held below 0.45 of the sample rate (19845 Hz), short of the point where
        // the formulas break down.
        double w = Dsp.TwoPi * Math.Min(f, Dsp.SR * 0.45) / Dsp.SR, cs = Math.Cos(w), sn = Math.Sin(w), al = sn / (2 * q);
        // A is the square root of the peak gain, hence 40 and not 20: the centre gain is A * A, so
        // 4 dB gives A = 1.259 and a gain of 1.585.
        double A = Math.Pow(10, db / 40);
        double b0, b1, b2, a0, a1, a2;
        switch (kind)
        {
            case 0: b0 = (1 - cs) / 2; b1 = 1 - cs; b2 = b0; a0 = 1 + al; a1 = -2 * cs; a2 = 1 - al; break;
            case 1: b0 = (1 + cs) / 2; b1 = -(1 + cs); b2 = b0; a0 = 1 + al; a1 = -2 * cs; a2 = 1 - al; break;
            case 2: b0 = al; b1 = 0; b2 = -al; a0 = 1 + al; a1 = -2 * cs; a2 = 1 - al; break;
            default: b0 = 1 + al * A; b1 = -2 * cs; b2 = 1 - al * A; a0 = 1 + al / A; a1 = -2 * cs; a2 = 1 - al / A; break;
        }
        // Dividing by a0 here spares Process that division on each sample.
        return new Biquad { b0 = b0 / a0, b1 = b1 / a0, b2 = b2 / a0, a1 = a1 / a0, a2 = a2 / a0 };
    }

    public float Process(float x)
    {
        double y = b0 * x + z1;
        // z1 needs the old z2, so it must be updated first.
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return (float)y;
    }

    public void Apply(float[] x) { for (int i = 0; i < x.Length; i++) x[i] = Process(x[i]); }
}

/// <summary>State-variable filter (trapezoidal), stable when the cutoff moves every sample: used for sweeps.</summary>
public sealed class Svf
{
    private double ic1, ic2;
    public float Low, Band, High;

    public void Process(float x, double cutoff, double q)
    {
        // The tangent makes up for the frequency warping of the digital form; the clamp keeps its
        // argument away from the pole at half the sample rate.
        double g = Math.Tan(Math.PI * Math.Clamp(cutoff, 10, Dsp.SR * 0.45) / Dsp.SR);
        double k = 1 / q;
        double a1 = 1 / (1 + g * (g + k)), a2 = g * a1, a3 = g * a2;
        double v3 = x - ic2;
        double v1 = a1 * ic1 + a2 * v3;
        double v2 = ic2 + a2 * ic1 + a3 * v3;
        // The integrator states are updated after both outputs are known, since v1 and v2 depend
        // on the old values.
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        Low = (float)v2; Band = (float)v1; High = (float)(x - k * v1 - v2);
    }
}

/// <summary>Phase-accumulating oscillator: frequency may change every sample (sweeps, vibrato).</summary>
public sealed class Osc
{
    private double phase;
    public Osc(double phase = 0) { this.phase = phase; }

    public float Sine(double hz) { var v = Math.Sin(Dsp.TwoPi * phase); Step(hz); return (float)v; }
    /// <summary>
    /// Phase 0 gives -1, 0.25 gives 0 and 0.5 gives 1.
    /// </summary>
    public float Tri(double hz) { var v = 1 - 4 * Math.Abs(phase - 0.5); Step(hz); return (float)(v); }

    public float Saw(double hz)
    {
        double dt = hz / Dsp.SR;
        // The drop at the wrap is smoothed: at phase 0 the raw value -1 is corrected to 0, halfway
        // through the jump.
        var v = 2 * phase - 1 - Dsp.PolyBlep(phase, dt);
        Step(hz);
        return (float)v;
    }

    public float Pulse(double hz, double width = 0.5)
    {
        double dt = hz / Dsp.SR;
        double v = phase < width ? 1 : -1;
        v += Dsp.PolyBlep(phase, dt);
        // The falling edge sits at width, so the phase is shifted until that point reads as 0; the
        // rising edge at phase 0 is corrected by the line above.
        v -= Dsp.PolyBlep((phase + 1 - width) % 1, dt);
        Step(hz);
        return (float)v;
    }

    /// <summary>
    /// Floor brings the phase back into 0..1 even after a step of more than one cycle.
    /// </summary>
    private void Step(double hz) { phase += hz / Dsp.SR; phase -= Math.Floor(phase); }
}

/// <summary>Pinkish noise (Paul Kellet's economy filter) for softer air and crowd-like textures.</summary>
public sealed class PinkNoise(Rng rng)
{
    private float b0, b1, b2;
    public float Next()
    {
        float w = rng.Bipolar();
        // Three one-pole low-passes with different memories share one white sample; their sum
        // tilts the spectrum downwards.
        b0 = 0.99765f * b0 + w * 0.0990460f;
        b1 = 0.96300f * b1 + w * 0.2965164f;
        b2 = 0.57000f * b2 + w * 1.0526913f;
        return (b0 + b1 + b2 + w * 0.1848f) * 0.25f;
    }
}

/// <summary>A small Schroeder–Moorer room (eight damped combs, four all-passes per side).</summary>
public sealed class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassLengths = [556, 441, 341, 225];
    private readonly Channel left, right;

    public Reverb(double room = 0.6, double damp = 0.4)
    {
        left = new Channel(0, room, damp);
        // Lengthening the right side's delays by 23 samples makes the two tails differ, which
        // gives width from a mono input.
        right = new Channel(23, room, damp);
    }

    public (float l, float r) Process(float input)
    {
        // Eight resonant combs are summed, so the input is scaled down first. The result is the
        // wet signal alone; callers add the dry one.
        var x = input * 0.015f;
        return (left.Process(x), right.Process(x));
    }

    /// <summary>Wet mono signal added to a dry one.</summary>
    public static void AddMono(float[] x, double wet, double room = 0.5, double damp = 0.4)
    {
        var rv = new Reverb(room, damp);
        // The tail is cut at the end of x, so the buffer needs spare length for it.
        for (int i = 0; i < x.Length; i++)
        {
            var (l, r) = rv.Process(x[i]);
            x[i] += (float)(wet * (l + r) * 0.5);
        }
    }

    private sealed class Channel
    {
        private readonly float[][] comb, ap;
        private readonly int[] ci, ai;
        private readonly float[] store;
        private readonly float feedback, damp;

        public Channel(int spread, double room, double damping)
        {
            comb = CombLengths.Select(n => new float[n + spread]).ToArray();
            ap = AllpassLengths.Select(n => new float[n + spread]).ToArray();
            ci = new int[comb.Length]; ai = new int[ap.Length]; store = new float[comb.Length];
            // Room 0..1 maps to feedback 0.7..0.98; it has to stay below 1 for the tail to die
            // away.
            feedback = (float)(0.7 + 0.28 * room);
            damp = (float)(damping * 0.4);
        }

        public float Process(float x)
        {
            float o = 0;
            for (int c = 0; c < comb.Length; c++)
            {
                var buf = comb[c];
                float y = buf[ci[c]];
                // A low-pass inside the feedback loop makes high frequencies fade faster than low
                // ones.
                store[c] = y * (1 - damp) + store[c] * damp;
                buf[ci[c]] = x + store[c] * feedback;
                if (++ci[c] >= buf.Length) ci[c] = 0;
                o += y;
            }
            for (int a = 0; a < ap.Length; a++)
            {
                var buf = ap[a];
                float b = buf[ai[a]];
                // The buffer must take the incoming o before the next line replaces it.
                buf[ai[a]] = o + b * 0.5f;
                o = b - o;
                if (++ai[a] >= buf.Length) ai[a] = 0;
            }
            return o;
        }
    }
}

public static class Wav
{
    /// <summary>16-bit PCM with triangular dither from a fixed seed (repeatable output).</summary>
    public static void Write(string path, float[] left, float[]? right = null)
    {
        int channels = right == null ? 1 : 2, n = left.Length;
        var rng = new Rng(0xD17E);
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int dataBytes = n * channels * 2;
        // The size field counts what follows the first 8 bytes: 36 bytes of header plus the data.
        // The u8 literals are written as raw bytes, whereas a string would get a length prefix.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels);
        w.Write(Dsp.SR); w.Write(Dsp.SR * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        for (int i = 0; i < n; i++)
        {
            w.Write(ToPcm(left[i], rng));
            if (right != null) w.Write(ToPcm(right[i], rng));
        }
    }

    private static short ToPcm(float v, Rng rng)
    {
        // The difference of two uniform draws is triangular, within one 16-bit step either way;
        // clamping after it is added keeps the cast in range.
        double d = (rng.NextDouble() - rng.NextDouble()) / 32768.0;
        double s = Math.Clamp(v + d, -1, 1) * 32767;
        return (short)Math.Round(s);
    }
}
