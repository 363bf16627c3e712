/*
 * Builds each effect from oscillators, filtered noise and exponential envelopes, computed sample
 * by sample into a new buffer. Oscillators and filters are advanced inside the loops, so they are
 * created per call and must be stepped once per sample, in order. After the loop come reverb where
 * wanted and a fade; Normalize stays last because the earlier stages change the peak. Noise and
 * random choices come from an Rng seeded with a constant that differs between effects. The reward
 * sounds share Chime, Blip and Sparkle, which add notes into a buffer the caller owns and
 * finishes.
 */
namespace SoundForge;

using static Dsp;

/// <summary>The game's sound effects, each a mono buffer normalised to its own peak.</summary>
public static class Sfx
{
    /// <summary>A punch landing on a thumb: pitched-down thump, a crack on top and a slap of skin.</summary>
    public static float[] Hit(int variant)
    {
        var rng = new Rng(100 + (ulong)variant);
        int n = Samples(0.42);
        var x = new float[n];
        var body = new Osc(); var mid = new Osc();
        var crack = Biquad.BandPass(1700 + 450 * variant, 0.9);
        var slap = Biquad.HighPass(3200, 0.7);
        double thumpTop = 150 + 25 * variant;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SR;
            // The pitch drops fast and settles at 42 Hz: variant 0 starts at 192 Hz and is near 97
            // Hz after 28 ms. That fall is what makes the sine read as a thump.
            float b = body.Sine(42 + thumpTop * Math.Exp(-t / 0.028)) * (float)Math.Exp(-t / 0.11);
            float m = mid.Tri(210 + 40 * variant) * (float)Math.Exp(-t / 0.045) * 0.35f;
            // One noise value per sample feeds both filters, so crack and slap are two bands of
            // the same burst.
            float noise = rng.Bipolar();
            float c = crack.Process(noise) * (float)Math.Exp(-t / 0.014) * 1.6f;
            float s = slap.Process(noise) * (float)Math.Exp(-t / 0.004) * 0.5f;
            // Tanh keeps the sum within -1 to 1. The 2.2 drive flattens the loud start, while a
            // quiet 0.1 passes almost linearly as about 0.22.
            x[i] = MathF.Tanh(2.2f * (b + m + c + s));
        }
        Reverb.AddMono(x, 0.12, 0.3, 0.6);
        FadeOut(x, 0.05);
        Normalize(x, -1.5);
        return x;
    }

    /// <summary>The swing of a lunging thumb: a band of air sweeping up and away.</summary>
    public static float[] Attack(int variant)
    {
        var rng = new Rng(200 + (ulong)variant);
        double len = 0.26 + 0.03 * variant;
        int n = Samples(len);
        var x = new float[n];
        var f = new Svf(); var f2 = new Svf();
        double top = 2600 + 500 * variant;
        for (int i = 0; i < n; i++)
        {
            double p = (double)i / n;
            // The power below 1 moves the top of the hump forward: it peaks where p^0.55 is 0.5,
            // at about 28% of the length, giving a quick rise and a long tail.
            double hump = Math.Sin(Math.PI * Math.Pow(p, 0.55));
            // The sweep is highest near p = 0.43 and is back at 450 Hz by p = 0.87. Min holds it
            // there; without it the sine would turn negative and variant 0 would end near -730 Hz.
            double cutoff = 450 + top * Math.Sin(Math.PI * Math.Min(1, p * 1.15));
            float w = rng.Bipolar();
            f.Process(w, cutoff, 2.2);
            f2.Process(w, cutoff * 1.9, 3.0);
            // Band is read from each filter after its Process call, so it belongs to the current
            // sample. Squaring the hump softens both ends.
            x[i] = (float)(hump * hump * (f.Band + 0.45 * f2.Band));
        }
        FadeOut(x, 0.02);
        Normalize(x, -2);
        return x;
    }

    /// <summary>The iris sweeping open: a long whoosh with a rising rumble under it.</summary>
    public static float[] Whoosh()
    {
        var rng = new Rng(300);
        var pink = new PinkNoise(rng);
        int n = Samples(0.75);
        var x = new float[n];
        var f = new Svf(); var g = new Svf(); var rumble = new Osc();
        for (int i = 0; i < n; i++)
        {
            double p = (double)i / n, t = (double)i / SR;
            // The level climbs to 1 at 62% of the length, then falls toward 0. Because p stays
            // below 1, the base of the second power stays positive; a negative base with a
            // fractional exponent would give NaN.
            double env = p < 0.62 ? Math.Pow(p / 0.62, 1.8) : Math.Pow(1 - (p - 0.62) / 0.38, 2.2);
            // The cutoff turns at the same point as the level but falls more slowly, since it
            // divides by 0.6 instead of 0.38. It ends near 1180 Hz rather than 250, so the air
            // stays fairly bright as it fades.
            double cutoff = 250 + 4200 * Math.Pow(p < 0.62 ? p / 0.62 : 1 - (p - 0.62) / 0.6, 1.5);
            float w = pink.Next() * 3;
            f.Process(w, cutoff, 1.4);
            g.Process(rng.Bipolar(), cutoff * 2.2, 4);
            float r = rumble.Sine(70 + 110 * p) * 0.35f;
            // The rumble is scaled by env twice, so it swells later and leaves sooner than the
            // air.
            x[i] = (float)(env * (f.Band + 0.25 * g.Band + r * env));
        }
        Reverb.AddMono(x, 0.25, 0.5, 0.5);
        FadeOut(x, 0.03);
        Normalize(x, -2);
        return x;
    }

    /// <summary>Round start: a struck gong with a blooming shimmer.</summary>
    public static float[] Gong()
    {
        var rng = new Rng(400);
        int n = Samples(3.2);
        var x = new float[n];
        double f0 = 136;
        // Inharmonic partials; the high ones give the clang that cuts through a noisy room.
        double[] ratios = [1, 1.47, 1.98, 2.44, 2.97, 3.56, 4.21, 5.02, 6.27, 7.6, 9.3, 11.7, 14.2, 17.9];
        // Entries pair up with ratios by index, so both arrays must keep the same length.
        double[] amps = [1, 0.7, 0.65, 0.5, 0.45, 0.4, 0.36, 0.3, 0.26, 0.22, 0.18, 0.14, 0.1, 0.07];
        // Two oscillators per partial, given different constructor values, so that the detuned
        // pair below can beat.
        var osc = ratios.Select((_, k) => (new Osc(k * 0.13), new Osc(k * 0.29))).ToArray();
        var strike = Biquad.LowPass(4500, 0.7);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SR;
            double s = 0;
            for (int k = 0; k < ratios.Length; k++)
            {
                // Higher partials die sooner: the time constant is 2.4 s for k = 0 and about 0.43
                // s for k = 13.
                double tau = 2.4 / (1 + 0.35 * k);
                // Partials from the fourth up start at 20% and grow in with a 0.18 s time
                // constant, which makes the shimmer arrive after the strike.
                double bloom = k > 2 ? 1 - 0.8 * Math.Exp(-t / 0.18) : 1;
                double fk = f0 * ratios[k] * (1 + 0.004 * Math.Exp(-t / 0.3));
                double a = amps[k] * Math.Exp(-t / tau) * bloom;
                // The second oscillator runs 0.7 + 0.2k Hz higher, so each partial pulses slowly:
                // 0.7 times a second for the lowest, 3.3 for the highest.
                s += a * (osc[k].Item1.Sine(fk) + 0.6 * osc[k].Item2.Sine(fk + 0.7 + 0.2 * k));
            }
            double hit = strike.Process(rng.Bipolar()) * Math.Exp(-t / 0.03) * 2.5;
            // The 2 ms ramp starts the sum from zero, which avoids a click from partials that
            // begin mid-cycle.
            x[i] = (float)((s * 0.3 + hit) * Math.Min(1, t / 0.002));
        }
        for (int i = 0; i < n; i++) x[i] = SoftClip(x[i] * 0.9f, 0.7f);
        Reverb.AddMono(x, 0.3, 0.7, 0.4);
        FadeOut(x, 0.6);
        Normalize(x, -1.5);
        return x;
    }

    /// <summary>KO: a heavy impact and the ring bell struck three times.</summary>
    public static float[] RoundEnd()
    {
        var rng = new Rng(500);
        int n = Samples(2.6);
        var x = new float[n];
        double[] ratios = [1, 2.32, 4.25, 6.63, 9.38];
        double[] amps = [1, 0.55, 0.35, 0.22, 0.12];
        double f0 = 960;
        double[] strikes = [0.0, 0.2, 0.4];
        var boom = new Osc(); var boomNoise = Biquad.LowPass(900, 0.8);
        // One oscillator per partial serves all three strikes. Only the envelopes overlap, so a
        // new strike reinforces the ringing tone instead of partly cancelling it.
        var bank = ratios.Select(_ => new Osc()).ToArray();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SR, s = 0;
            for (int k = 0; k < ratios.Length; k++)
            {
                double a = 0;
                // Strikes already begun add their own decays. For the lowest partial at 0.4 s, the
                // first still gives 0.64 and the second 0.80, while the third starts its 1 ms ramp
                // from 0.
                foreach (var st in strikes)
                    if (t >= st) a += Math.Exp(-(t - st) / (0.9 / (1 + 0.6 * k))) * Math.Min(1, (t - st) / 0.001);
                s += amps[k] * a * bank[k].Sine(f0 * ratios[k]);
            }
            double b = boom.Sine(38 + 120 * Math.Exp(-t / 0.05)) * Math.Exp(-t / 0.35) * 1.2
                     + boomNoise.Process(rng.Bipolar()) * Math.Exp(-t / 0.04) * 1.5;
            // Overlapping strikes and the boom can add up to high peaks, so they are soft-clipped
            // before the reverb.
            x[i] = SoftClip((float)(s * 0.22 + b), 0.7f);
        }
        Reverb.AddMono(x, 0.35, 0.75, 0.4);
        FadeOut(x, 0.5);
        Normalize(x, -1.5);
        return x;
    }

    /// <summary>The default button: a round, friendly pop.</summary>
    public static float[] ButtonPop()
    {
        var rng = new Rng(600);
        int n = Samples(0.14);
        var x = new float[n];
        var o = new Osc(); var h = new Osc();
        var click = Biquad.BandPass(3000, 1.5);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SR;
            // The pitch rises from 380 toward 1000 Hz, reaching about 772 Hz after 12 ms; this
            // upward bend gives the pop.
            double f = 380 + 620 * (1 - Math.Exp(-t / 0.012));
            double env = Math.Exp(-t / 0.032) * Math.Min(1, t / 0.0015);
            // The click stands outside env, so the 1.5 ms ramp does not dull it and it leads the
            // tone.
            x[i] = (float)(env * (o.Sine(f) + 0.25 * h.Sine(2 * f)) + click.Process(rng.Bipolar()) * Math.Exp(-t / 0.002) * 0.5);
        }
        FadeOut(x, 0.02);
        Normalize(x, -3);
        return x;
    }

    /// <summary>Press (down) and release (up) of an element: a low tock and a brighter tick.</summary>
    public static float[] PressClick(bool down)
    {
        var rng = new Rng(down ? 610UL : 620UL);
        int n = Samples(0.09);
        var x = new float[n];
        var o = new Osc();
        var body = Biquad.BandPass(down ? 1300 : 2600, 2.5);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SR;
            // Down glides from 620 to 360 Hz and up from 880 to 1300 Hz, so the two halves of a
            // press move in opposite directions.
            double f = down ? 620 - 260 * (1 - Math.Exp(-t / 0.01)) : 880 + 420 * (1 - Math.Exp(-t / 0.008));
            double env = Math.Exp(-t / (down ? 0.022 : 0.016)) * Math.Min(1, t / 0.001);
            x[i] = (float)(env * o.Sine(f) * 0.8 + body.Process(rng.Bipolar()) * Math.Exp(-t / 0.004) * 1.2);
        }
        FadeOut(x, 0.015);
        Normalize(x, -4);
        return x;
    }

    /// <summary>The gallery's carousel clicking onto a new thumb: a dry wooden clack.</summary>
    public static float[] Clac()
    {
        var rng = new Rng(700);
        int n = Samples(0.09);
        var x = new float[n];
        var bp = Biquad.BandPass(2400, 3.5);
        var m1 = new Osc(); var m2 = new Osc(); var m3 = new Osc();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SR;
            double attack = Math.Min(1, t / 0.0005);
            // The higher the mode, the shorter its decay (18, 12 and 7 ms), which keeps the clack
            // dry.
            double modes = m1.Sine(1150) * Math.Exp(-t / 0.018) + 0.6 * m2.Sine(1870) * Math.Exp(-t / 0.012) + 0.35 * m3.Sine(3240) * Math.Exp(-t / 0.007);
            x[i] = (float)(attack * (modes * 0.6 + bp.Process(rng.Bipolar()) * Math.Exp(-t / 0.005) * 2.0));
        }
        FadeOut(x, 0.01);
        Normalize(x, -3);
        return x;
    }

    /// <summary>Flappy: a two-note coin for a passed pipe.</summary>
    public static float[] FlappyScore()
    {
        int n = Samples(0.38);
        var x = new float[n];
        var o = new Osc(); var lp = Biquad.LowPass(6000, 0.7);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SR;
            double f = t < 0.07 ? 987.77 : 1318.51;
            // The level holds at 1 for the first note and the decay also starts from 1 at 70 ms,
            // so only the pitch jumps there. The same oscillator carries both notes.
            double env = t < 0.07 ? 1 : Math.Exp(-(t - 0.07) / 0.1);
            x[i] = lp.Process((float)(o.Pulse(f, 0.25) * env * Math.Min(1, t / 0.002)));
        }
        FadeOut(x, 0.03);
        Normalize(x, -4);
        return x;
    }

    /// <summary>Flappy: the crash and the sad slide down.</summary>
    public static float[] FlappyDeath()
    {
        var rng = new Rng(800);
        int n = Samples(0.8);
        var x = new float[n];
        var o = new Osc(); var thud = new Osc(); var lp = Biquad.LowPass(3500, 0.8); var nb = Biquad.LowPass(1200, 0.7);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SR, p = (double)i / n;
            // An exponential glide from 620 to about 74 Hz, passing 215 Hz halfway, with an 11 Hz
            // wobble of 3% either way.
            double f = 620 * Math.Pow(0.12, p) * (1 + 0.03 * Math.Sin(TwoPi * 11 * t));
            double tone = o.Saw(f) * 0.45 * (1 - p) * Math.Min(1, t / 0.01);
            double impact = thud.Sine(50 + 140 * Math.Exp(-t / 0.03)) * Math.Exp(-t / 0.09) + nb.Process(rng.Bipolar()) * Math.Exp(-t / 0.03) * 1.2;
            x[i] = SoftClip(lp.Process((float)(tone + impact)), 0.7f);
        }
        FadeOut(x, 0.05);
        Normalize(x, -2);
        return x;
    }

    /// <summary>Flappy: the light flap of a tap.</summary>
    public static float[] FlappyTouch()
    {
        var rng = new Rng(900);
        int n = Samples(0.13);
        var x = new float[n];
        var f = new Svf(); var o = new Osc();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SR, p = (double)i / n;
            f.Process(rng.Bipolar(), 700 + 2200 * p, 1.8);
            // The power of 0.4 puts the peak at about 18% of the length, roughly 23 ms in, so the
            // flap answers the tap quickly.
            double env = Math.Sin(Math.PI * Math.Pow(p, 0.4));
            x[i] = (float)(env * f.Band * 1.4 + o.Sine(480 + 380 * p) * Math.Exp(-t / 0.03) * 0.4);
        }
        FadeOut(x, 0.01);
        Normalize(x, -5);
        return x;
    }

    /// <summary>A bell-like FM note, the sparkle of the reward sounds.</summary>
    private static void Chime(float[] x, double start, double hz, double gain, double decay)
    {
        int s0 = Samples(start);
        // Five time constants leave under 1% of the level, so the note can stop there. The first
        // term clips it to the buffer; a start at or past the end makes n zero or negative and
        // adds nothing.
        int n = Math.Min(x.Length - s0, Samples(decay * 5));
        var mod = new Osc();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SR;
            // The modulation depth fades faster than most notes do, so a chime starts bright and
            // mellows toward a plain sine.
            double idx = 2.2 * Math.Exp(-t / 0.12);
            // The 3.5 ratio puts sidebands at half-multiples of the note, such as 2500 and 4500 Hz
            // for 1000 Hz; these inharmonic tones make it bell-like.
            double m = mod.Sine(hz * 3.5) * idx;
            double v = Math.Sin(TwoPi * hz * t + m) * Math.Exp(-t / decay) * Math.Min(1, t / 0.002);
            x[s0 + i] += (float)(v * gain);
        }
    }

    /// <summary>
    /// Adds a short triangle and pulse note to x, starting at start seconds and clipped to the
    /// buffer end. The decay scales with len, so short and long blips keep the same shape; width
    /// goes to the pulse alone.
    /// </summary>
    private static void Blip(float[] x, double start, double hz, double gain, double len, double width = 0.5)
    {
        int s0 = Samples(start);
        int n = Math.Min(x.Length - s0, Samples(len));
        var o = new Osc(); var o2 = new Osc();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SR;
            double env = Math.Min(1, t / 0.003) * Math.Exp(-t / (len * 0.35));
            x[s0 + i] += (float)(env * gain * (0.6 * o.Tri(hz) + 0.3 * o2.Pulse(hz, width)));
        }
    }

    /// <summary>
    /// Scatters very short high chimes at random times. The from and to values bound the starts,
    /// not the ends: each grain rings up to 0.25 s longer. It draws three values per grain from the
    /// caller's rng, so changing their order or number changes the sound.
    /// </summary>
    private static void Sparkle(float[] x, Rng rng, double from, double to, int grains, double gain)
    {
        for (int g = 0; g < grains; g++)
        {
            double at = rng.Range(from, to);
            double hz = rng.Range(3000, 7000);
            Chime(x, at, hz, gain * rng.Range(0.3, 1), 0.05);
        }
    }

    /// <summary>A new skin unlocked: a rising magic arpeggio and a sparkling tail.</summary>
    public static float[] Unlock()
    {
        var rng = new Rng(1000);
        var x = new float[Samples(2.0)];
        int[] notes = [72, 76, 79, 84, 88, 91];
        // Notes start 65 ms apart, the last at 0.345 s. Each would ring for 2.75 s, so Chime cuts
        // them at the buffer end and the 0.4 s fade below hides the cut.
        for (int k = 0; k < notes.Length; k++) Chime(x, 0.02 + k * 0.065, MidiToHz(notes[k]), 0.5, 0.55);
        Chime(x, 0.45, MidiToHz(96), 0.35, 0.8);
        Sparkle(x, rng, 0.3, 1.2, 28, 0.15);
        Reverb.AddMono(x, 0.45, 0.7, 0.3);
        FadeOut(x, 0.4);
        Normalize(x, -2);
        return x;
    }

    /// <summary>The experience bar filling: quick ticks climbing a pentatonic ladder.</summary>
    public static float[] ExperienceFill()
    {
        var x = new float[Samples(1.15)];
        int[] ladder = [0, 2, 4, 7, 9];
        for (int k = 0; k < 14; k++)
        {
            // The remainder picks the step and the integer division raises the octave every five
            // ticks: k = 0 gives 72, k = 7 gives 88 and k = 13 gives 103.
            int note = 72 + ladder[k % 5] + 12 * (k / 5);
            // Ticks start 68 ms apart but last 90 ms, so neighbours overlap slightly. The last
            // ends at 0.974 s, inside the buffer.
            Blip(x, k * 0.068, MidiToHz(note), 0.5 + 0.03 * k, 0.09, 0.3);
        }
        Reverb.AddMono(x, 0.2, 0.4, 0.5);
        FadeOut(x, 0.08);
        Normalize(x, -3);
        return x;
    }

    /// <summary>Level up: a bright brassy fanfare ending on a held major chord.</summary>
    public static float[] LevelUp()
    {
        var rng = new Rng(1100);
        int n = Samples(1.9);
        var x = new float[n];
        (double at, int note, double len)[] seq =
            [(0.0, 67, 0.11), (0.11, 72, 0.11), (0.22, 76, 0.11), (0.33, 79, 1.2), (0.33, 84, 1.2), (0.33, 76, 1.2), (0.33, 72, 1.2)];
        // The first three notes follow one another; the four that start at 0.33 s form the held
        // chord.
        foreach (var (at, note, len) in seq)
        {
            // The extra 0.3 s leaves room for the release after len. The chord therefore ends at
            // 1.83 s, within the 1.9 s buffer.
            int s0 = Samples(at), m = Math.Min(n - s0, Samples(len + 0.3));
            var a = new Osc(rng.NextDouble()); var b = new Osc(rng.NextDouble()); var f = new Svf();
            double hz = MidiToHz(note);
            for (int i = 0; i < m; i++)
            {
                double t = (double)i / SR;
                // The vibrato deepens over the first 0.3 s, so it is heard mainly on the held
                // chord.
                double vib = 1 + 0.006 * Math.Sin(TwoPi * 5.5 * t) * Math.Min(1, t / 0.3);
                // After a 12 ms attack the level sags to 0.7 over 0.4 s; once len has passed, the
                // release decays from 0.7.
                double env = Math.Min(1, t / 0.012) * (t < len ? 1 - 0.3 * Math.Min(1, t / 0.4) : 0.7 * Math.Exp(-(t - len) / 0.08));
                float s = a.Saw(hz * vib) + b.Saw(hz * vib * 1.004);
                // The filter opens near 4100 Hz and closes toward 1320 Hz on a held note, which
                // gives the brassy attack.
                f.Process(s, 900 + 3200 * Math.Exp(-t / 0.15) + 600 * env, 1.2);
                x[s0 + i] += (float)(f.Low * env * 0.22);
            }
        }
        // This continues the rng the notes drew from, so adding a note to seq also moves the
        // sparkles.
        Sparkle(x, rng, 0.33, 1.0, 16, 0.12);
        Reverb.AddMono(x, 0.35, 0.6, 0.4);
        FadeOut(x, 0.3);
        // Clipping tames peaks where chord, sparkle and reverb pile up. It must precede Normalize,
        // which then sets the final level.
        for (int i = 0; i < n; i++) x[i] = SoftClip(x[i], 0.8f);
        Normalize(x, -2);
        return x;
    }

    /// <summary>A bonus granted: a cascade of coins.</summary>
    public static float[] Reward()
    {
        var rng = new Rng(1200);
        var x = new float[Samples(1.2)];
        int[] notes = [84, 88, 91, 96, 91, 96];
        for (int k = 0; k < notes.Length; k++)
        {
            double at = k * 0.075;
            // Each coin is a 50 ms grace note five semitones below, then the main note 45 ms
            // later. Main notes last 0.22 s while coins come every 75 ms, so they ring over each
            // other as a cascade.
            Blip(x, at, MidiToHz(notes[k] - 5), 0.35, 0.05, 0.25);
            Blip(x, at + 0.045, MidiToHz(notes[k]), 0.45, 0.22, 0.25);
        }
        Sparkle(x, rng, 0.1, 0.8, 14, 0.12);
        Reverb.AddMono(x, 0.3, 0.55, 0.4);
        FadeOut(x, 0.2);
        Normalize(x, -3);
        return x;
    }
}
