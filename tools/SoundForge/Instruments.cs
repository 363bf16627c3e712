/*
 * Renders drum and pitched notes, one call per note, into new mono buffers that Music places on
 * its buses. The voices share a pattern: work out the length in samples, create fresh oscillators
 * and filters, then multiply a source by envelopes sample by sample. Because no state survives a
 * call, the same arguments give the same samples. Drums have fixed lengths and end with FadeOut,
 * while pitched voices last dur plus a release that brings the envelope down.
 */
namespace SoundForge;

using static Dsp;

/// <summary>Synth voices of the music: each renders one note into a fresh mono buffer.</summary>
public static class Instruments
{
    public static float[] Kick(double vel)
    {
        int n = Samples(0.42);
        var x = new float[n];
        // The click noise has a fixed seed, so kicks differ in velocity alone.
        var o = new Osc(); var rng = new Rng(11); var click = Biquad.HighPass(2000, 0.7);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SR;
            // The pitch falls from 168 Hz towards 48 Hz and is near 92 Hz after 35 ms; that quick
            // drop is heard as the thump.
            double body = o.Sine(48 + 120 * Math.Exp(-t / 0.035)) * Math.Exp(-t / 0.22);
            double c = click.Process(rng.Bipolar()) * Math.Exp(-t / 0.003) * 0.5;
            // Velocity is applied outside the tanh, so it changes the loudness but not the amount
            // of distortion.
            x[i] = (float)(vel * MathF.Tanh((float)(1.6 * (body + c))));
        }
        // The body is still at about 15% of its level at 0.42 s, so without the fade the note
        // would end on a click.
        FadeOut(x, 0.02);
        return x;
    }

    public static float[] Snare(double vel, ulong seed)
    {
        int n = Samples(0.32);
        var x = new float[n];
        var rng = new Rng(seed); var a = new Osc(); var b = new Osc();
        var hp = Biquad.HighPass(1100, 0.7); var pk = Biquad.Peak(4500, 1, 4);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SR;
            double tone = (a.Sine(185 + 40 * Math.Exp(-t / 0.01)) * 0.7 + b.Sine(330) * 0.3) * Math.Exp(-t / 0.045);
            // The noise decays more slowly than the tone (0.11 against 0.045), so the hit starts
            // pitched and ends as a rattle.
            double noise = pk.Process(hp.Process(rng.Bipolar())) * Math.Exp(-t / 0.11);
            x[i] = (float)(vel * (tone * 0.55 + noise * 0.75));
        }
        FadeOut(x, 0.03);
        return x;
    }

    public static float[] Clap(double vel, ulong seed)
    {
        int n = Samples(0.3);
        var x = new float[n];
        var rng = new Rng(seed); var bp = Biquad.BandPass(1250, 1.1); var bp2 = Biquad.BandPass(2600, 1.5);
        double[] bursts = [0, 0.009, 0.019, 0.027];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SR, env = 0;
            // Three short bursts lead into a fourth with a long tail. Taking the maximum keeps
            // overlapping bursts from adding up. The 0.027 test picks out the last entry of
            // bursts, so the two values must change together.
            foreach (var b in bursts) if (t >= b) env = Math.Max(env, Math.Exp(-(t - b) / (b == 0.027 ? 0.09 : 0.006)));
            float w = rng.Bipolar();
            x[i] = (float)(vel * env * (bp.Process(w) * 1.4 + bp2.Process(w) * 0.6));
        }
        FadeOut(x, 0.03);
        return x;
    }

    public static float[] Hat(double vel, bool open, ulong seed)
    {
        int n = Samples(open ? 0.4 : 0.08);
        var x = new float[n];
        var rng = new Rng(seed); var hp = Biquad.HighPass(7200, 0.8); var bp = Biquad.BandPass(10000, 1.2);
        // Square partials at odd ratios give the metallic colour noise alone lacks.
        double[] metal = [205.3, 304.4, 369.6, 522.7, 540.0, 800.0];
        var osc = metal.Select(_ => new Osc()).ToArray();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SR;
            double m = 0;
            // Times eight, the partials start between 1642 and 6400 Hz, under the 7200 Hz
            // high-pass, so mainly their overtones are heard.
            for (int k = 0; k < osc.Length; k++) m += osc[k].Pulse(metal[k] * 8);
            float s = hp.Process((float)(rng.Bipolar() * 0.7 + m * 0.05));
            double env = Math.Exp(-t / (open ? 0.14 : 0.022));
            x[i] = (float)(vel * env * (s + bp.Process(s) * 0.5));
        }
        FadeOut(x, 0.01);
        return x;
    }

    public static float[] Crash(double vel, ulong seed)
    {
        int n = Samples(2.2);
        var x = new float[n];
        var rng = new Rng(seed); var hp = Biquad.HighPass(3500, 0.7); var pk = Biquad.Peak(6000, 0.8, 5);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SR;
            // A 2 ms ramp softens the start before the long decay.
            double env = Math.Exp(-t / 0.7) * Math.Min(1, t / 0.002);
            x[i] = (float)(vel * env * pk.Process(hp.Process(rng.Bipolar())) * 0.6);
        }
        FadeOut(x, 0.3);
        return x;
    }

    public static float[] Tom(double hz, double vel)
    {
        int n = Samples(0.35);
        var x = new float[n];
        var o = new Osc();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SR;
            // Starts at one and a half times hz and drops to hz.
            x[i] = (float)(vel * o.Sine(hz * (1 + 0.5 * Math.Exp(-t / 0.03))) * Math.Exp(-t / 0.14));
        }
        FadeOut(x, 0.03);
        return x;
    }

    /// <summary>Resonant saw bass with a plucky filter envelope; sub sine keeps the low end round.</summary>
    public static float[] Bass(double hz, double dur, double vel, double pluck = 1, bool square = false)
    {
        double rel = 0.05;
        int n = Samples(dur + rel);
        var x = new float[n];
        var a = new Osc(); var sub = new Osc(); var f = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SR;
            // The release ramp reaches zero at the end of the buffer, which is why no FadeOut is
            // needed.
            double env = Math.Min(1, t / 0.003) * (t < dur ? 1 : Math.Max(0, 1 - (t - dur) / rel));
            double raw = (square ? a.Pulse(hz, 0.42) : a.Saw(hz)) * 0.7 + sub.Sine(hz) * 0.6;
            // Velocity opens the filter as well as raising the level: at 82 Hz, pluck 0.8 and vel
            // 0.9 the cutoff falls from about 1580 to 284 Hz.
            f.Process((float)raw, 160 + hz * 1.5 + 1800 * pluck * vel * Math.Exp(-t / 0.07), 1.6);
            x[i] = (float)(f.Low * env * vel);
        }
        return x;
    }

    /// <summary>One layer of a detuned saw stack; call twice with different seeds for a wide chord.</summary>
    public static float[] SuperSaw(double hz, double dur, double vel, ulong seed, double attack = 0.004, double release = 0.12, double brightness = 1)
    {
        int n = Samples(dur + release);
        var x = new float[n];
        var rng = new Rng(seed);
        double[] det = [-0.011, -0.004, 0.0, 0.005, 0.012];
        // Start phases come from the seed, so two layers of the same note with different seeds are
        // not copies and sound wide when panned apart.
        var osc = det.Select(_ => new Osc(rng.NextDouble())).ToArray();
        var f = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SR;
            // The level sinks to 0.75 over 0.3 s and the release starts from there. attack must be
            // above zero, or the first sample would be 0/0.
            double env = Math.Min(1, t / attack) * (t < dur ? 1 - 0.25 * Math.Min(1, t / 0.3) : 0.75 * Math.Max(0, 1 - (t - dur) / release));
            double s = 0;
            for (int k = 0; k < osc.Length; k++) s += osc[k].Saw(hz * (1 + det[k]));
            f.Process((float)(s * 0.3), (900 + 2600 * Math.Exp(-t / 0.18)) * brightness, 0.9);
            x[i] = (float)(f.Low * env * vel);
        }
        return x;
    }

    /// <summary>FM electric piano: a bell-ish tine over a soft body; the funk's chords.</summary>
    public static float[] EPiano(double hz, double dur, double vel)
    {
        double rel = 0.15;
        int n = Samples(dur + rel);
        var x = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SR;
            double env = Math.Min(1, t / 0.002) * Math.Exp(-t / 1.1) * (t < dur ? 1 : Math.Max(0, 1 - (t - dur) / rel));
            // A larger index means more overtones, so hard notes start brighter and every note
            // mellows as it rings.
            double idx = (0.6 + 1.6 * vel) * Math.Exp(-t / 0.35);
            // hz is fixed for the whole note, so the phase can be computed from t without an Osc.
            double m = Math.Sin(TwoPi * hz * t) * idx;
            double tine = Math.Sin(TwoPi * hz * 7.02 * t) * 0.25 * Math.Exp(-t / 0.03);
            x[i] = (float)(vel * env * (Math.Sin(TwoPi * hz * t + m) + tine));
        }
        return x;
    }

    /// <summary>Lead voices. kind 0: square chip lead, 1: twin-saw lead, 2: soft FM whistle.</summary>
    public static float[] Lead(double hz, double dur, double vel, int kind)
    {
        double rel = kind == 2 ? 0.12 : 0.07;
        int n = Samples(dur + rel);
        var x = new float[n];
        var a = new Osc(); var b = new Osc(0.3); var lfo = new Osc(); var f = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SR;
            // Vibrato is absent for 0.15 s and reaches its full 0.7% at 0.35 s, so short notes
            // stay straight.
            double vibDepth = 0.007 * Math.Clamp((t - 0.15) / 0.2, 0, 1);
            double h = hz * (1 + vibDepth * lfo.Sine(5.6));
            double env = Math.Min(1, t / (kind == 2 ? 0.02 : 0.005)) * (t < dur ? 1 - 0.2 * Math.Min(1, t / 0.25) : 0.8 * Math.Max(0, 1 - (t - dur) / rel));
            // The chip lead's pulse width drifts between 0.22 and 0.38, and the second saw is 0.6%
            // sharp so that the pair beats.
            double s = kind switch
            {
                0 => a.Pulse(h, 0.3 + 0.08 * Math.Sin(TwoPi * 0.9 * t)) * 0.6,
                1 => (a.Saw(h) + b.Saw(h * 1.006)) * 0.4,
                _ => Math.Sin(TwoPi * h * t + 0.8 * Math.Exp(-t / 0.1) * Math.Sin(TwoPi * h * 2 * t)) * 0.8,
            };
            f.Process((float)s, kind == 2 ? 6000 : 2200 + 2500 * Math.Exp(-t / 0.2), 0.8);
            x[i] = (float)(f.Low * env * vel);
        }
        return x;
    }
}
