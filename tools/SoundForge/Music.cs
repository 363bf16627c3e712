/*
 * Composes and mixes seamless song loops from the recipes in Songs, and a separate one-shot sting.
 * Render draws two motifs, then walks the form bar by bar, letting Drums, Harmony, BassLine and
 * the lead code drop notes from Instruments onto four buses. Afterwards it ducks bass and chords
 * under the kicks, adds echo and reverb, folds the tail back to the start and sets the level.
 * Pitches are scale degrees until Pitch turns them into MIDI notes, and times are sixteenth steps
 * until T turns them into seconds. One seeded Rng is shared along the way, so an added or removed
 * draw changes what is drawn after it.
 */
namespace SoundForge;

using static Dsp;

public enum Style { Rock, Funk, Dance }

/// <summary>One song's recipe. Chords are scale degrees (0 = tonic) so melody and harmony share one grid.</summary>
public sealed record Song(string Name, ulong Seed, double Bpm, int Tonic, int[] Scale, Style Style,
    int[][] ProgressionA, int[][] ProgressionB, (char section, int bars)[] Form, double Swing = 0);

/// <summary>Stereo bus that notes are dropped into; renders to two float arrays.</summary>
public sealed class Bus(int length)
{
    public readonly float[] L = new float[length], R = new float[length];

    /// <summary>
    /// Notes add to what is already there, and whatever runs past the end is dropped. Just the
    /// upper end is checked, so at must not be negative.
    /// </summary>
    public void Add(float[] mono, double at, double gain, double pan = 0)
    {
        int o = Samples(at);
        // Constant-power pan.
        double a = (pan + 1) * Math.PI / 4;
        // In the centre both factors are 0.707 * 1.414, about 1, so an unpanned note keeps its
        // gain; panned hard, one side gets 1.414 and the other 0.
        float gl = (float)(Math.Cos(a) * gain * 1.414), gr = (float)(Math.Sin(a) * gain * 1.414);
        for (int i = 0; i < mono.Length; i++)
        {
            int j = o + i;
            if (j >= L.Length) break;
            L[j] += mono[i] * gl; R[j] += mono[i] * gr;
        }
    }
}

public static class Music
{
    /// <summary>
    /// Semitones above the tonic. A scale needs seven entries, because Pitch treats seven degrees
    /// as an octave.
    /// </summary>
    public static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    public static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    public static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];

    /// <summary>
    /// In a form, 'B' uses ProgressionB and the other letters use ProgressionA. 'I' is a thinner
    /// intro, 'X' a breakdown with sparse drums, and neither has a lead. Each inner array holds the
    /// chords of one bar, which share its 16 steps equally.
    /// </summary>
    public static readonly Song[] Songs =
    [
        // Punchy chip-rock in E major: I–V–vi–IV, then vi–IV–I–V.
        new("ring_rumble", 0xE1, 148, 64, Major, Style.Rock,
            [[0], [4], [5], [3]], [[5], [3], [0], [4]],
            [('I', 4), ('A', 8), ('B', 8), ('A', 8), ('X', 4)]),
        // Swinging disco-funk in F: ii7–V7–Imaj7–vi7, two chords a bar.
        new("thumb_funk", 0xF2, 108, 65, Major, Style.Funk,
            [[1, 4], [0, 5]], [[3, 4], [2, 5]],
            [('I', 2), ('A', 8), ('B', 8), ('A', 4)], Swing: 0.14),
        // Bright dance floor in A minor: i–VI–III–VII.
        new("pin_party", 0xA3, 126, 57, Minor, Style.Dance,
            [[0], [5], [2], [6]], [[5], [6], [0], [0]],
            [('I', 4), ('A', 8), ('B', 8), ('A', 8)]),
    ];

    /// <summary>
    /// Step runs from 0 to 31 across the motif's two bars, Len is in steps and Degree counts scale
    /// degrees from the tonic.
    /// </summary>
    private readonly record struct Note(int Step, int Len, int Degree);

    public static (float[] l, float[] r) Render(Song song)
    {
        var rng = new Rng(song.Seed);
        double beat = 60.0 / song.Bpm, step = beat / 4, bar = beat * 4;
        int bars = song.Form.Sum(f => f.bars);
        double loopLen = bars * bar;
        // Four extra seconds catch notes and reverb that ring past the last bar; they are folded
        // back onto the start below.
        int total = Samples(loopLen + 4);
        var drums = new Bus(total); var bass = new Bus(total); var chords = new Bus(total); var lead = new Bus(total);
        var kickTimes = new List<double>();

        // Odd steps come late by Swing of a step: at 108 bpm a step is 139 ms, so 0.14 delays them
        // by about 19 ms.
        double T(int barIndex, double s) => barIndex * bar + s * step + ((int)Math.Floor(s) % 2 == 1 ? song.Swing * step : 0);
        int Pitch(int degree, int baseMidi)
        {
            // Floor, unlike integer division, also handles degrees below the tonic: -1 becomes
            // octave -1, degree 6, which in major is one semitone under the base.
            int oct = (int)Math.Floor(degree / 7.0);
            int d = degree - oct * 7;
            return baseMidi + song.Scale[d] + 12 * oct;
        }
        // Stacks every other degree. Root 4 gives 4, 6, 8, and on a base of 64 in major Pitch
        // turns that into 71, 75, 78.
        int[] ChordTones(int root, bool seventh) => seventh ? [root, root + 2, root + 4, root + 6] : [root, root + 2, root + 4];

        var motifA = MakeMotif(rng, song, song.ProgressionA);
        var motifB = MakeMotif(rng, song, song.ProgressionB);
        int leadKind = song.Style switch { Style.Rock => 0, Style.Dance => 1, _ => 2 };
        int chordsPerBar = song.ProgressionA[0].Length;

        // Counts bars over the whole song, while b starts again in each section; times and seeds
        // use this one, progressions and phrases use b.
        int barIndex = 0;
        foreach (var (section, count) in song.Form)
        {
            var prog = section == 'B' ? song.ProgressionB : song.ProgressionA;
            for (int b = 0; b < count; b++, barIndex++)
            {
                int[] barChords = prog[b % prog.Length];
                // The last bar of the section, where the drums play a fill.
                bool lastOfPhrase = b == count - 1;
                bool sectionStart = b == 0;

                // Drums.
                Drums(song.Style, section, drums, kickTimes, barIndex, T, lastOfPhrase, sectionStart, rng);

                // Harmony and bass follow each chord of the bar.
                for (int c = 0; c < barChords.Length; c++)
                {
                    int root = barChords[c];
                    // With two chords in a bar they start at steps 0 and 8 and span 8 steps each.
                    int s0 = c * 16 / barChords.Length, span = 16 / barChords.Length;
                    bool seventh = song.Style == Style.Funk;
                    var tones = ChordTones(root, seventh).Select(d => Pitch(d, song.Tonic - 12)).ToArray();
                    int lo = song.Style == Style.Funk ? 58 : 55;
                    // Folds the tones into the octave that starts at lo, so chords stay in one
                    // register whatever their root. The double modulo is for tones below lo: 52,
                    // 56, 59 with lo 55 become 64, 56, 59 and are sorted to 56, 59, 64.
                    var voiced = tones.Select(p => lo + ((p - lo) % 12 + 12) % 12).OrderBy(p => p).ToArray();
                    // Two octaves under the tonic, or three if that would put the base above 43.
                    int bassNote = Pitch(root, song.Tonic - 24 - (song.Tonic - 24 > 43 ? 12 : 0));
                    Harmony(song.Style, section, chords, voiced, barIndex, s0, span, T, step, rng);
                    BassLine(song.Style, section, bass, bassNote, barIndex, s0, span, T, step, rng);
                }

                // Lead: motifs of two bars; the intro stays instrumental.
                if (section is 'A' or 'B')
                {
                    var motif = section == 'A' ? motifA : motifB;
                    int place = b % 8;
                    int twoBar = place / 2;
                    int barInMotif = place % 2;
                    // Within eight bars the motif is played plain, then moved to follow the
                    // harmony of bar 2, then plain again; the eighth bar is a cadence.
                    int shift = twoBar == 1 ? ShiftFor(prog, 2) : 0;
                    bool cadence = twoBar == 3 && barInMotif == 1;
                    int leadBase = song.Tonic + (section == 'B' && song.Style == Style.Dance ? 12 : 0);
                    if (cadence)
                    {
                        // The phrase aims for the tonic an octave up, or in B for the root of the
                        // progression's last chord, and then settles on the nearest tone of the
                        // chord now sounding.
                        int home = section == 'B' ? prog[^1][^1] + 7 : 7;
                        home = NearestTone(home, ChordTones(barChords[0], false), 7);
                        lead.Add(Instruments.Lead(MidiToHz(Pitch(home, leadBase)), step * 10, 0.8, leadKind), T(barIndex, 0), 0.45);
                    }
                    else
                    {
                        foreach (var note in motif)
                        {
                            // The motif covers two bars, so notes belonging to the other bar are
                            // skipped.
                            if (note.Step / 16 != barInMotif) continue;
                            int deg = note.Degree + shift;
                            // Finds the chord under the note: with two chords in the bar, steps 0
                            // to 7 give index 0 and 8 to 15 give index 1.
                            var chordNow = barChords[(note.Step % 16) * barChords.Length / 16];
                            // The shift or a different bar may have moved a note off the harmony,
                            // so notes on the beat are snapped again to the present chord; the
                            // others stay as passing notes.
                            if (note.Step % 4 == 0) deg = NearestTone(deg, ChordTones(chordNow, false), deg);
                            double vel = note.Step % 4 == 0 ? 0.9 : 0.75;
                            lead.Add(Instruments.Lead(MidiToHz(Pitch(deg, leadBase)), note.Len * step * 0.92, vel, leadKind), T(barIndex, note.Step % 16), 0.45);
                        }
                    }
                }
            }
        }

        // Sidechain pump from the kicks: the band breathes with the beat.
        var pump = new float[total];
        // A gain of 1 means no ducking; bars without kicks nearby stay there.
        Array.Fill(pump, 1f);
        foreach (var k in kickTimes)
        {
            int s = Samples(k);
            // The gain dips to 0.55 at the kick and is back at 0.83 after 70 ms. Taking the
            // minimum keeps close kicks from ducking twice over.
            for (int i = 0; i < Samples(0.25) && s + i < total; i++)
                pump[s + i] = MathF.Min(pump[s + i], (float)(1 - 0.45 * Math.Exp(-(double)i / SR / 0.07)));
        }
        foreach (var bus in new[] { bass, chords })
            for (int i = 0; i < total; i++) { bus.L[i] *= pump[i]; bus.R[i] *= pump[i]; }

        // Three quarters of a beat is three steps, so echoes fall between the beats. The lead is
        // not pumped.
        PingPong(lead, beat * 0.75, 0.34, 0.22);
        var outL = new float[total]; var outR = new float[total];
        // A reverb holds its own tail, so each bus needs one; the same goes for the left and right
        // low-cut filters.
        var rvChords = new Reverb(0.65, 0.45); var rvLead = new Reverb(0.7, 0.4); var rvDrums = new Reverb(0.35, 0.6);
        var lowCut = Biquad.HighPass(30, 0.7); var lowCutR = Biquad.HighPass(30, 0.7);
        for (int i = 0; i < total; i++)
        {
            var (cl, cr) = rvChords.Process(chords.L[i] + chords.R[i]);
            var (ll, lr) = rvLead.Process(lead.L[i] + lead.R[i]);
            var (dl, dr) = rvDrums.Process(drums.L[i] + drums.R[i]);
            // The bass has no reverb send, which keeps the low end clear.
            float l = drums.L[i] + bass.L[i] + chords.L[i] + lead.L[i] + 0.35f * cl + 0.4f * ll + 0.15f * dl;
            float r = drums.R[i] + bass.R[i] + chords.R[i] + lead.R[i] + 0.35f * cr + 0.4f * lr + 0.15f * dr;
            outL[i] = lowCut.Process(l); outR[i] = lowCutR.Process(r);
        }

        // Fold the tail past the loop point back onto the start, so the track loops without a seam.
        int loop = Samples(loopLen);
        for (int i = loop; i < total; i++) { outL[i - loop] += outL[i]; outR[i - loop] += outR[i]; }
        outL = Trim(outL, loop); outR = Trim(outR, loop);

        // The first pass sets a known level, so the clipper bends every song alike: a peak of
        // 0.708 times 1.25 is 0.885 and comes out near 0.855. It has to follow the fold, since
        // adding the tail can raise the peak. The last pass sets the final level.
        Normalize(outL, outR, -3);
        for (int i = 0; i < loop; i++) { outL[i] = SoftClip(outL[i] * 1.25f, 0.65f); outR[i] = SoftClip(outR[i] * 1.25f, 0.65f); }
        Normalize(outL, outR, -1.5);
        return (outL, outR);
    }

    /// <summary>A two-bar hook: strong beats land on chord tones, the rest walk the scale in an arc.</summary>
    private static List<Note> MakeMotif(Rng rng, Song song, int[][] prog)
    {
        // Draws rhythms until one has 7 to 13 notes. Rejected attempts use up random numbers too,
        // so changing the limits or the chances also changes what follows.
        while (true)
        {
            var onsets = new List<int>();
            double busy = song.Style == Style.Funk ? 0.34 : 0.22;
            for (int s = 0; s < 32; s++)
            {
                double p = s % 8 == 0 ? 0.9 : s % 4 == 0 ? 0.6 : s % 2 == 0 ? 0.45 : busy;
                // Step 0 is taken without a draw, so a motif starts on the downbeat and onsets is
                // not empty.
                if (s == 0 || rng.Chance(p)) onsets.Add(s);
            }
            if (onsets.Count < 7 || onsets.Count > 13) continue;
            var notes = new List<Note>();
            int deg = rng.Pick(new[] { 4, 7, 9 });
            int dir = 1;
            for (int k = 0; k < onsets.Count; k++)
            {
                int s = onsets[k];
                int next = k + 1 < onsets.Count ? onsets[k + 1] : 32;
                // A note lasts until the next one but at most 4 steps, or 6 for the last: onsets
                // at 0 and 6 give a length of 4 and a rest of 2.
                int len = Math.Min(next - s, k + 1 == onsets.Count ? 6 : 4);
                if (k > 0)
                {
                    // The line starts upwards and turns round at the middle note, which makes the
                    // arc.
                    if (k == onsets.Count / 2) dir = -dir;
                    int move = rng.Chance(0.7) ? 1 : 2;
                    // Overrides the step just drawn, so about 15% of the notes stay on the same
                    // degree.
                    if (rng.Chance(0.15)) move = 0;
                    deg += dir * move;
                    // Turns the walk back at the edges of 2..11: 12 becomes 10 and heads down. The
                    // snap to a chord tone below can still go one degree past an edge.
                    if (deg > 11) { deg = 10; dir = -1; }
                    if (deg < 2) { deg = 3; dir = 1; }
                }
                int[] chord = prog[s / 16 % prog.Length];
                int root = chord[(s % 16) * chord.Length / 16];
                // deg itself is replaced, so the walk goes on from the chord tone and not from
                // where it would have been.
                if (s % 4 == 0) deg = NearestTone(deg, [root, root + 2, root + 4], deg);
                notes.Add(new Note(s, len, deg));
            }
            return notes;
        }
    }

    private static int ShiftFor(int[][] prog, int barOffset)
    {
        // The distance between the two roots is wrapped into -3..3 so the motif moves the short
        // way: from 0 to 5 is -2 rather than +5.
        int d = (prog[barOffset % prog.Length][0] - prog[0][0]) % 7;
        if (d > 3) d -= 7;
        if (d < -3) d += 7;
        return d;
    }

    /// <summary>The chord tone (in any octave) closest to the wanted degree.</summary>
    private static int NearestTone(int wanted, int[] tones, int fallback)
    {
        int best = fallback, bestDist = int.MaxValue;
        foreach (var t in tones)
            for (int oct = -2; oct <= 3; oct++)
            {
                // Reduces the tone to one octave and tries it in six. The strict comparison lets
                // the first tone win a tie: for 8 with tones 0, 2, 4, both 7 and 9 are one away
                // and 7 is kept. fallback is returned if tones is empty.
                int c = t % 7 + 7 * oct;
                int dist = Math.Abs(c - wanted);
                if (dist < bestDist) { bestDist = dist; best = c; }
            }
        return best;
    }

    private static void Drums(Style style, char section, Bus bus, List<double> kicks, int bar, Func<int, double, double> T,
        bool lastOfPhrase, bool sectionStart, Rng rng)
    {
        // Patterns have one character per sixteenth: x is a hit, g a quiet ghost snare and a dot a
        // rest. They must be 16 long, since the loop indexes all 16 steps.
        string kick, snare, hat, open = "................";
        switch (style)
        {
            case Style.Rock:
                // Drawn in every rock bar, even when the breakdown then replaces the pattern.
                kick = rng.Chance(0.5) ? "x.....x.x......." : "x.....x.x..x....";
                snare = "....x.......x...";
                hat = "x.x.x.x.x.x.x.x.";
                break;
            case Style.Funk:
                kick = "x.....x...x..x..";
                snare = "....x..g.g..x..g";
                hat = "xxxxxxxxxxxxxxxx";
                open = "..............x.";
                break;
            default:
                kick = "x...x...x...x...";
                snare = "....x.......x...";
                hat = "xxxxxxxxxxxxxxxx";
                open = "..x...x...x...x.";
                break;
        }
        bool intro = section == 'I', breakdown = section == 'X';
        // Comes after the switch so that it overrides the style's kick and snare; the hats carry
        // on.
        if (breakdown) { kick = "x..............."; snare = "........x......."; }
        if (intro && style == Style.Dance) snare = "................";
        // A crash marks the start of a section; an intro gets one just when it opens the song.
        if (sectionStart && (section != 'I' || bar == 0)) bus.Add(Instruments.Crash(0.55, (ulong)bar), T(bar, 0), 0.45, -0.3);

        for (int s = 0; s < 16; s++)
        {
            // A different seed per step makes hits vary in noise, yet they repeat exactly on the
            // next render.
            ulong seed = (ulong)(bar * 16 + s);
            bool fill = lastOfPhrase && s >= 12 && !breakdown;
            // During a fill the kick may sound on step 12 alone. The time is also recorded,
            // because Render ducks bass and chords from this list.
            if (kick[s] == 'x' && !(fill && s > 12)) { bus.Add(Instruments.Kick(0.95), T(bar, s), 0.9); kicks.Add(T(bar, s)); }
            if (fill)
            {
                var snareVel = 0.45 + 0.12 * (s - 12);
                // Four toms step down, MIDI 50, 47, 44, 41, while moving from right to left. The
                // other styles play a snare roll rising from 0.45 to 0.81.
                if (style == Style.Rock) bus.Add(Instruments.Tom(Dsp.MidiToHz(50 - (s - 12) * 3), 0.8), T(bar, s), 0.55, 0.2 - 0.15 * (s - 12));
                else bus.Add(Instruments.Snare(snareVel, seed), T(bar, s), 0.6);
                // Leaves out the usual snare and hats while the fill plays.
                continue;
            }
            if (snare[s] == 'x')
            {
                if (style == Style.Rock) bus.Add(Instruments.Snare(0.9, seed), T(bar, s), 0.65);
                else bus.Add(Instruments.Clap(0.9, seed), T(bar, s), 0.6, 0.05);
                if (style == Style.Funk) bus.Add(Instruments.Snare(0.6, seed + 7), T(bar, s), 0.35);
            }
            if (snare[s] == 'g') bus.Add(Instruments.Snare(0.25, seed), T(bar, s), 0.35);
            // An open hat takes the place of the closed one; in the intro the test fails and the
            // closed pattern is used instead.
            if (open[s] == 'x' && !intro) bus.Add(Instruments.Hat(0.6, true, seed), T(bar, s), 0.28, 0.25);
            else if (hat[s] == 'x')
            {
                double v = s % 4 == 0 ? 0.8 : s % 2 == 0 ? 0.6 : 0.38;
                bus.Add(Instruments.Hat(v, false, seed), T(bar, s), 0.28, 0.3);
            }
        }
    }

    private static void Harmony(Style style, char section, Bus bus, int[] voiced, int bar, int s0, int span,
        Func<int, double, double> T, double step, Rng rng)
    {
        switch (style)
        {
            case Style.Rock:
                {
                    // Stabs in A, held chords in B.
                    string pattern = section == 'B' ? "x..............." : "x.....x...x.x...";
                    for (int s = 0; s < span; s++)
                    {
                        if (pattern[s] != 'x') continue;
                        int next = pattern.IndexOf('x', s + 1);
                        // Stabs last 60% of the gap to the next one: with hits at 0, 6, 10 and 12
                        // that is 3.6, 2.4, 1.2 and 2.4 steps.
                        double len = section == 'B' ? span * step : (next < 0 ? span - s : next - s) * step * 0.6;
                        foreach (var p in voiced)
                        {
                            // The two layers differ in seed and sit on opposite sides, so their
                            // unlike phases spread the chord.
                            bus.Add(Instruments.SuperSaw(MidiToHz(p), len, 0.7, (ulong)(bar * 31 + s + p)), T(bar, s0 + s), 0.12, -0.6);
                            bus.Add(Instruments.SuperSaw(MidiToHz(p), len, 0.7, (ulong)(bar * 37 + s + p + 1000)), T(bar, s0 + s), 0.12, 0.6);
                        }
                    }
                    break;
                }
            case Style.Funk:
                {
                    // Short syncopated chords over half a bar.
                    string pattern = section == 'I' ? "x......." : "x..x..x.";
                    // These patterns cover 8 steps, so span must not be longer: funk bars need at
                    // least two chords.
                    if (section == 'B') pattern = ".x.x..x.";
                    for (int s = 0; s < span; s++)
                    {
                        if (pattern[s] != 'x') continue;
                        double len = (s == 0 && section == 'I' ? span : 1.6) * step;
                        // The four notes of a seventh chord are spread from -0.35 on the left to
                        // 0.34 on the right.
                        for (int k = 0; k < voiced.Length; k++)
                            bus.Add(Instruments.EPiano(MidiToHz(voiced[k]), len, 0.55 + 0.1 * (s == 0 ? 1 : 0)), T(bar, s0 + s), 0.15, -0.35 + 0.23 * k);
                    }
                    break;
                }
            default:
                {
                    // A wide pad all bar long, offbeat plucks once the song is rolling.
                    foreach (var p in voiced)
                    {
                        // A slow 0.12 s attack and low brightness keep the pad behind the plucks.
                        bus.Add(Instruments.SuperSaw(MidiToHz(p), span * step, 0.5, (ulong)(bar * 41 + p), 0.12, 0.3, 0.55), T(bar, s0), 0.1, -0.7);
                        bus.Add(Instruments.SuperSaw(MidiToHz(p), span * step, 0.5, (ulong)(bar * 43 + p + 500), 0.12, 0.3, 0.55), T(bar, s0), 0.1, 0.7);
                    }
                    // Plucks fall on steps 2, 6, 10 and 14, an octave up, and switch sides each
                    // time.
                    if (section != 'I')
                        for (int s = 2; s < span; s += 4)
                            foreach (var p in voiced)
                                bus.Add(Instruments.SuperSaw(MidiToHz(p + 12), step * 0.8, 0.6, (ulong)(bar * 47 + s + p), 0.002, 0.06, 1.3), T(bar, s0 + s), 0.07, s % 8 == 2 ? -0.3 : 0.3);
                    break;
                }
        }
    }

    private static void BassLine(Style style, char section, Bus bus, int root, int bar, int s0, int span,
        Func<int, double, double> T, double step, Rng rng)
    {
        (int s, int interval, double len)[] pattern = style switch
        {
            Style.Rock => [(0, 0, 1.8), (2, 0, 1.8), (4, 0, 1.8), (6, 0, 1.8), (8, 0, 1.8), (10, 0, 1.8), (12, 7, 1.8), (14, 12, 1.8)],
            Style.Funk => [(0, 0, 1.5), (3, 12, 0.8), (4, 0, 0.8), (6, 10, 1.2)],
            _ => [(2, 0, 1.5), (6, 0, 1.5), (10, 0, 1.5), (14, 12, 1.5)],
        };
        // The dance intro swaps the offbeat notes for one note held for 12 steps.
        if (section == 'I' && style == Style.Dance) pattern = [(0, 0, 12)];
        // Entries are the start step within the chord, the semitones above the root and the length
        // in steps.
        foreach (var (s, interval, len) in pattern)
        {
            // Patterns may be written for a full bar; entries beyond the chord's share are
            // dropped.
            if (s >= span) continue;
            double vel = style == Style.Funk && interval != 0 ? 0.75 : 0.9;
            bus.Add(Instruments.Bass(MidiToHz(root + interval), len * step, vel, style == Style.Funk ? 1.3 : 0.8, style == Style.Funk),
                T(bar, s0 + s), 0.55);
        }
    }

    private static void PingPong(Bus bus, double delay, double feedback, double wet)
    {
        int d = Samples(delay);
        var l = bus.L; var r = bus.R;
        var bufL = new float[l.Length]; var bufR = new float[l.Length];
        var lp = Biquad.LowPass(3500, 0.7); var lp2 = Biquad.LowPass(3500, 0.7);
        for (int i = 0; i < l.Length; i++)
        {
            // The dry signal enters on the left, and each side is fed by the other's past, so a
            // note echoes left at d, right at 2d with 0.34 of the level and left at 3d with 0.12.
            // The low-pass sits in the loop, so repeats also get duller.
            float inL = i >= d ? bufR[i - d] * (float)feedback + (l[i - d] + r[i - d]) * 0.5f : 0;
            float inR = i >= d ? bufL[i - d] * (float)feedback : 0;
            bufL[i] = lp.Process(inL); bufR[i] = lp2.Process(inR);
        }
        // A second pass, because the loop above still reads the dry l and r; mixing there would
        // feed echoes back in as new input.
        for (int i = 0; i < l.Length; i++) { l[i] += bufL[i] * (float)wet; r[i] += bufR[i] * (float)wet; }
    }

    /// <summary>The intro's sting: a snare run into a brassy "ba-BAM" with a crash.</summary>
    public static (float[] l, float[] r) Sting()
    {
        int total = Samples(3.4);
        var dry = new Bus(total); var wet = new Bus(total);
        for (int k = 0; k < 10; k++)
        {
            // The gaps shrink from about 70 ms to 40 ms, and the last hit comes at 0.52 s, just
            // before the first chord.
            double at = 0.55 * (1 - Math.Pow(1 - k / 10.0, 1.3));
            dry.Add(Instruments.Snare(0.35 + 0.06 * k, (ulong)k), at, 0.5);
        }
        // A short hit, then a longer and louder one that the crash joins at 0.82 s.
        foreach (var (at, len, gain) in new[] { (0.6, 0.1, 0.8), (0.82, 1.3, 1.0) })
        {
            dry.Add(Instruments.Kick(1), at, 1.0);
            int[] chord = [60, 64, 67, 72, 76];
            foreach (var p in chord)
            {
                wet.Add(Instruments.SuperSaw(MidiToHz(p), len, 0.8, (ulong)p, 0.004, 0.4, 1.3), at, 0.16 * gain, -0.6);
                wet.Add(Instruments.SuperSaw(MidiToHz(p), len, 0.8, (ulong)p + 99, 0.004, 0.4, 1.3), at, 0.16 * gain, 0.6);
            }
            dry.Add(Instruments.Bass(MidiToHz(36), len, 1, 1.2), at, 0.7);
        }
        dry.Add(Instruments.Crash(0.9, 5), 0.82, 0.6);
        var rv = new Reverb(0.8, 0.35);
        var l = new float[total]; var r = new float[total];
        for (int i = 0; i < total; i++)
        {
            // The brass feeds the reverb in full and the drums and bass at 0.3, so the low hits
            // stay firm.
            var (a, b) = rv.Process(wet.L[i] + wet.R[i] + 0.3f * (dry.L[i] + dry.R[i]));
            l[i] = dry.L[i] + wet.L[i] + 0.5f * a;
            r[i] = dry.R[i] + wet.R[i] + 0.5f * b;
        }
        // The sting does not loop, so its tail is faded to silence instead of being folded back.
        FadeOut(l, 0.6); FadeOut(r, 0.6);
        Normalize(l, r, -2);
        for (int i = 0; i < total; i++) { l[i] = SoftClip(l[i], 0.75f); r[i] = SoftClip(r[i], 0.75f); }
        Normalize(l, r, -1.5);
        return (l, r);
    }
}
