using Zorbrawl.Engine;

namespace Zorbrawl.Game.Thumb;

/// <summary>
/// The thumb's clips, posed key by key: anticipation before a move, stretch while it travels, squash where
/// it lands, and an overshoot that settles. A state the thumb holds (standing, lying down, pinning, pinned,
/// winning, losing, hopping) plays its entrance once and then loops its idle; the one-shot reactions (the
/// dodge and the three flinches) hand back to whatever state the thumb is in when they end.
/// </summary>
public static class ThumbAnimations
{
    public const string AvoidState = ThumbStates.THUMB_AVOID;
    public static string OuchState(int i) => ThumbStates.THUMB_OUCH + i;

    /// <summary>A held state replays its entrance only after this long without a change.</summary>
    private const float HeldSeconds = 600f;

    /// <summary>One key pose of the rig. Null faces keep the previous key's.</summary>
    public sealed record Pose
    {
        public float sx { get; init; } = 1f;
        public float sy { get; init; } = 1f;
        public float px { get; init; }
        public float py { get; init; }
        /// <summary>Degrees on top of the lowering; positive leans back, away from the opponent.</summary>
        public float bend { get; init; }
        /// <summary>0 standing … 1 lying on the table.</summary>
        public float low { get; init; }
        public float fx { get; init; }
        public float fy { get; init; }
        public float ms { get; init; } = 1f;
        public string? eyes { get; init; }
        public string? mouth { get; init; }
        /// <summary>Arrive at this key at full speed (a hit), instead of easing in.</summary>
        public bool sharp { get; init; }
    }

    private static readonly Pose Rest = new();

    /// <summary>A clip as keys: an entrance played once, then an optional loop (its last key should match its first).</summary>
    public sealed class ClipPlan
    {
        public string name = "";
        public float loopStart = -1f;
        public float end;
        public bool returnsToState;
        public readonly List<(float t, Pose p)> poses = new();
        public readonly List<(float t, string? eyes, string? mouth)> faces = new();

        public ClipPlan Key(float t, Pose p) { poses.Add((t, p)); end = MathF.Max(end, t); return this; }
        public ClipPlan Face(float t, string? eyes, string? mouth = null) { faces.Add((t, eyes, mouth)); end = MathF.Max(end, t); return this; }
        public ClipPlan Loop(float from) { loopStart = from; return this; }
        public bool Loops => loopStart >= 0f && end > loopStart;
    }

    /// <summary>Every clip the thumb's controller holds, by state name.</summary>
    public static IReadOnlyList<ClipPlan> Plans => plans ??= BuildPlans();
    private static List<ClipPlan>? plans;

    /// <summary>
    /// The thumb's controller: one state per name of <see cref="ThumbStates"/> plus the dodge and the flinches.
    /// <paramref name="eyes"/> and <paramref name="mouth"/> turn a face style ("happy", "grin") into its sprite.
    /// </summary>
    public static AnimatorController BuildController(Func<string, Sprite?> eyes, Func<string, Sprite?> mouth)
    {
        var controller = new AnimatorController("thumb") { defaultState = ThumbStates.THUMB_UP };
        foreach (var plan in Plans) controller.AddState(plan.name, BuildClip(plan, eyes, mouth));
        // Built now, not on the first one-shot's end mid-fight.
        _ = LoopStarts;
        return controller;
    }

    public static AnimationClip BuildClip(ClipPlan plan, Func<string, Sprite?> eyes, Func<string, Sprite?> mouth)
    {
        var poses = plan.poses.OrderBy(k => k.t).ToList();
        if (poses.Count == 0 || poses[0].t > 0f) poses.Insert(0, (0f, Rest));
        float intro = plan.Loops ? plan.loopStart : plan.end;
        float loopLen = plan.Loops ? plan.end - plan.loopStart : 0f;
        var time = new TimeMap(intro, loopLen, plan.end);

        AnimationCurve Curve(Func<Pose, float> pick)
        {
            var c = new AnimationCurve();
            for (int i = 0; i < poses.Count; i++)
            {
                float v = pick(poses[i].p), inT = 0f, outT = 0f;
                if (poses[i].p.sharp && i > 0) inT = Slope(poses[i - 1], poses[i], pick);
                if (i + 1 < poses.Count && poses[i + 1].p.sharp) outT = Slope(poses[i], poses[i + 1], pick);
                c.AddKey(new Keyframe(poses[i].t, v, inT, outT));
            }
            return c;
        }

        var clip = new AnimationClip(plan.name, plan.Loops ? intro + loopLen * MathF.Max(1f, MathF.Floor(HeldSeconds / loopLen)) : plan.end, plan.Loops);
        clip.AddTrack(new PairTrack(time, Curve(p => p.sx), Curve(p => p.sy), Curve(p => p.px), Curve(p => p.py),
            static (rig, sx, sy, px, py) => rig.SetBody(sx, sy, px, py)));
        clip.AddTrack(new PairTrack(time, Curve(p => p.low), Curve(p => p.bend), Curve(p => p.fx), Curve(p => p.fy),
            static (rig, low, bend, fx, fy) => { rig.SetBend(Mathf.Clamp01(low), bend); rig.SetFace(fx, fy); }));
        clip.AddTrack(new PairTrack(time, Curve(p => p.ms), null, null, null, static (rig, ms, _, _, _) => rig.SetMouthScale(ms)));

        // Faces: the poses' own and the extra face keys (blinks, shouts between poses).
        var eyeKeys = new List<(float, Sprite?)>();
        var mouthKeys = new List<(float, Sprite?)>();
        var faceKeys = poses.Select(k => (k.t, k.p.eyes, k.p.mouth)).Concat(plan.faces).OrderBy(k => k.t).ToList();
        string curEyes = "open", curMouth = "smile";
        foreach (var (t, e, m) in faceKeys)
        {
            if (e != null) curEyes = e;
            if (m != null) curMouth = m;
            eyeKeys.Add((t, eyes(curEyes)));
            mouthKeys.Add((t, mouth(curMouth)));
        }
        clip.AddTrack(new FaceTrack(time, eyeKeys, static (rig, s) => rig.SetEyes(s)));
        clip.AddTrack(new FaceTrack(time, mouthKeys, static (rig, s) => rig.SetMouth(s)));

        if (plan.returnsToState) clip.AddEvent(plan.end, Resume);
        return clip;
    }

    /// <summary>Back to the thumb's own state after a one-shot, straight into its idle (its entrance was seen already).</summary>
    public static void Resume(GameObject go)
    {
        var thumb = go.GetComponent<Thumb>();
        var anim = go.GetComponent<Animator>();
        var state = thumb == null ? null : anim?.controller?.GetState(thumb.State);
        if (state == null) return;
        float len = state.clip.length;
        float at = LoopStarts.TryGetValue(state.name, out var from) && len > 0f ? from / len : 1f;
        anim!.Play(state.name, 0, at);
    }

    private static Dictionary<string, float> LoopStarts => loopStarts ??= Plans.Where(s => s.Loops).ToDictionary(s => s.name, s => s.loopStart);
    private static Dictionary<string, float>? loopStarts;

    private static float Slope((float t, Pose p) a, (float t, Pose p) b, Func<Pose, float> pick)
        => b.t > a.t ? (pick(b.p) - pick(a.p)) / (b.t - a.t) : 0f;

    private static void SetEyes(this ThumbRig rig, Sprite? s) { if (rig.eyes != null) rig.eyes.sprite = s; }
    private static void SetMouth(this ThumbRig rig, Sprite? s) { if (rig.mouthRenderer != null) rig.mouthRenderer.sprite = s; }

    /// <summary>Clip time to key time: the entrance once, then the loop over and over.</summary>
    private readonly struct TimeMap(float intro, float loopLen, float end)
    {
        public float End => end;
        public float Map(float t)
        {
            if (loopLen <= 0f) return MathF.Min(t, end);
            if (t < intro) return t;
            return intro + Mathf.Repeat(t - intro, loopLen);
        }
    }

    private delegate void RigSetter(ThumbRig rig, float a, float b, float c, float d);

    /// <summary>Up to four curves written together through the rig.</summary>
    private sealed class PairTrack(TimeMap time, AnimationCurve a, AnimationCurve? b, AnimationCurve? c, AnimationCurve? d, RigSetter set) : AnimationTrack("")
    {
        public override float EndTime => time.End;
        public override void Apply(GameObject target, float t)
        {
            var rig = target.GetComponent<ThumbRig>();
            if (rig == null) return;
            float k = time.Map(t);
            set(rig, a.Evaluate(k), b?.Evaluate(k) ?? 0f, c?.Evaluate(k) ?? 0f, d?.Evaluate(k) ?? 0f);
        }
    }

    private sealed class FaceTrack : AnimationTrack
    {
        private readonly TimeMap time;
        private readonly float[] times;
        private readonly Sprite?[] sprites;
        private readonly Action<ThumbRig, Sprite?> set;

        public FaceTrack(TimeMap time, List<(float t, Sprite? s)> keys, Action<ThumbRig, Sprite?> set) : base("")
        {
            this.time = time; this.set = set;
            times = keys.Select(k => k.t).ToArray();
            sprites = keys.Select(k => k.s).ToArray();
        }

        public override float EndTime => time.End;

        public override void Apply(GameObject target, float t)
        {
            var rig = target.GetComponent<ThumbRig>();
            if (rig == null) return;
            float k = time.Map(t);
            int i = 0;
            while (i + 1 < times.Length && times[i + 1] <= k) i++;
            set(rig, sprites[i]);
        }
    }

    // ---- the clips ----

    private static List<ClipPlan> BuildPlans()
    {
        var list = new List<ClipPlan>();

        // Standing, ready: springs up from wherever it was, then a boxer's idle — breathe, blink, gather, bounce.
        list.Add(new ClipPlan { name = ThumbStates.THUMB_UP }
            .Key(0.00f, Rest with { low = 0.35f, sx = 1.04f, sy = 0.94f, eyes = "determined", mouth = "smirk" })
            .Key(0.10f, Rest with { bend = 7f, sx = 0.92f, sy = 1.11f, eyes = "open", mouth = "smile", sharp = true })
            .Key(0.22f, Rest with { bend = -2.5f, sx = 1.05f, sy = 0.95f })
            .Key(0.36f, Rest)
            .Loop(0.36f)
            .Key(1.26f, Rest with { sx = 0.985f, sy = 1.035f, bend = 1.8f, fy = 0.01f })
            .Face(1.62f, "happy").Face(1.72f, "open")
            .Key(2.16f, Rest with { sx = 1.01f, sy = 0.99f, bend = -1.2f })
            .Key(2.46f, Rest with { sx = 1.045f, sy = 0.95f })
            .Key(2.60f, Rest with { sx = 0.97f, sy = 1.04f, py = 0.03f, bend = 1f })
            .Key(2.76f, Rest));

        // Lunged at nothing: a stretched smear, a squashed landing, a wobble, then a nervous glance around.
        list.Add(new ClipPlan { name = ThumbStates.THUMB_DOWN }
            .Key(0.00f, Rest with { low = 0.55f, bend = 4f, sx = 0.9f, sy = 1.14f, eyes = "determined", mouth = "shout" })
            .Key(0.05f, Rest with { low = 1f, sx = 1.14f, sy = 0.8f, eyes = "surprised", mouth = "oh", ms = 1.15f, sharp = true })
            .Key(0.14f, Rest with { low = 1f, bend = 3f, sx = 0.96f, sy = 1.06f })
            .Key(0.24f, Rest with { low = 1f, bend = -1f, sx = 1.03f, sy = 0.97f })
            .Key(0.40f, Rest with { low = 1f, eyes = "open", mouth = "wavy" })
            .Loop(0.40f)
            .Key(0.80f, Rest with { low = 1f, fx = -0.03f, sy = 1.02f, bend = 1.2f })
            .Key(1.30f, Rest with { low = 1f, fx = -0.03f, sy = 1.02f, bend = 1.2f })
            .Face(1.36f, "happy").Face(1.44f, "open")
            .Key(1.70f, Rest with { low = 1f, fx = 0.03f, bend = -0.8f })
            .Key(2.20f, Rest with { low = 1f, fx = 0.03f, bend = -0.8f })
            .Key(2.40f, Rest with { low = 1f }));

        // Pinning: raised high, slammed down, then leaning in with grinding pushes.
        list.Add(new ClipPlan { name = ThumbStates.THUMB_OVER }
            .Key(0.00f, Rest with { low = 0.5f, bend = 10f, sx = 0.88f, sy = 1.16f, eyes = "angry", mouth = "shout" })
            .Key(0.05f, Rest with { low = 1f, bend = -5f, sx = 1.16f, sy = 0.78f, ms = 1.2f, sharp = true })
            .Key(0.14f, Rest with { low = 1f, bend = 2.5f, sx = 0.96f, sy = 1.06f, mouth = "grin" })
            .Key(0.26f, Rest with { low = 1f, bend = -2f, sx = 1.04f, sy = 0.97f })
            .Key(0.40f, Rest with { low = 1f, bend = -1.5f, sx = 1.02f, sy = 0.98f })
            .Loop(0.40f)
            .Key(0.62f, Rest with { low = 1f, bend = -4f, sx = 1.07f, sy = 0.92f, fy = -0.01f, ms = 1.08f })
            .Face(0.62f, "determined")
            .Key(0.84f, Rest with { low = 1f, bend = -1.5f, sx = 1.02f, sy = 0.98f })
            .Face(0.84f, "angry"));

        // Pinned: crushed flat with a yelp, then wriggling and straining to get out.
        list.Add(new ClipPlan { name = ThumbStates.THUMB_UNDER }
            .Key(0.00f, Rest with { low = 1f, sx = 1.18f, sy = 0.72f, ms = 1.2f, eyes = "hurt", mouth = "shout" })
            .Key(0.10f, Rest with { low = 1f, bend = 4f, sx = 0.97f, sy = 1.02f })
            .Key(0.22f, Rest with { low = 1f, bend = -1f, sx = 1.09f, sy = 0.85f })
            .Key(0.36f, Rest with { low = 1f, sx = 1.06f, sy = 0.88f, mouth = "wavy", ms = 1f })
            .Loop(0.36f)
            .Key(0.51f, Rest with { low = 1f, bend = 3.5f, sx = 1.02f, sy = 0.93f, fx = -0.015f, ms = 1.1f })
            .Face(0.51f, null, "shout")
            .Key(0.66f, Rest with { low = 1f, bend = -1f, sx = 1.09f, sy = 0.85f, fx = 0.01f })
            .Face(0.66f, "dizzy", "wavy")
            .Key(0.81f, Rest with { low = 1f, bend = 2.5f, sx = 1.03f, sy = 0.92f, ms = 1.05f })
            .Face(0.81f, "hurt")
            .Key(0.96f, Rest with { low = 1f, sx = 1.06f, sy = 0.88f }));

        // Won: crouch, leap with a twist, land, then keep hopping and cheering.
        list.Add(new ClipPlan { name = ThumbStates.THUMB_WIN }
            .Key(0.00f, Rest with { sx = 1.1f, sy = 0.84f, eyes = "happy", mouth = "grin" })
            .Key(0.14f, Rest with { sx = 0.88f, sy = 1.16f, py = 0.22f, bend = 7f, mouth = "shout", ms = 1.15f, sharp = true })
            .Key(0.30f, Rest with { sx = 0.98f, sy = 1.03f, py = 0.38f, bend = -5f })
            .Key(0.44f, Rest with { sx = 1.12f, sy = 0.86f, sharp = true })
            .Key(0.56f, Rest with { sx = 0.98f, sy = 1.03f, mouth = "grin", ms = 1f })
            .Loop(0.56f)
            .Key(0.70f, Rest with { sx = 1.08f, sy = 0.9f })
            .Key(0.84f, Rest with { sx = 0.92f, sy = 1.1f, py = 0.17f, bend = 8f, sharp = true })
            .Face(0.84f, null, "tongue")
            .Key(0.98f, Rest with { py = 0.22f, bend = -6f })
            .Key(1.12f, Rest with { sx = 1.08f, sy = 0.9f, sharp = true })
            .Face(1.12f, null, "shout")
            .Key(1.26f, Rest with { sx = 0.98f, sy = 1.03f, ms = 1.1f })
            .Face(1.40f, null, "grin")
            .Key(1.56f, Rest with { sx = 0.98f, sy = 1.03f }));

        // Lost: a shocked jolt, then the head sinks and the thumb sighs.
        list.Add(new ClipPlan { name = ThumbStates.THUMB_LOSE }
            .Key(0.00f, Rest with { sy = 1.06f, sx = 0.96f, eyes = "surprised", mouth = "oh" })
            .Key(0.16f, Rest with { sy = 1.08f, sx = 0.95f, bend = 4f })
            .Key(0.50f, Rest with { low = 0.3f, sy = 0.9f, sx = 1.04f, fy = -0.012f, eyes = "sad", mouth = "frown" })
            .Key(0.72f, Rest with { low = 0.26f, sy = 0.93f, sx = 1.02f, fy = -0.012f })
            .Loop(0.72f)
            .Key(1.92f, Rest with { low = 0.2f, sy = 0.96f, sx = 1.01f, fy = -0.006f })
            .Face(2.10f, "sleepy").Face(2.30f, "sad")
            .Key(2.52f, Rest with { low = 0.32f, sy = 0.9f, sx = 1.04f, fy = -0.014f })
            .Key(3.32f, Rest with { low = 0.26f, sy = 0.93f, sx = 1.02f, fy = -0.012f }));

        // Chosen: crouch, spring high, land squashed; eager little hops afterwards.
        list.Add(new ClipPlan { name = ThumbStates.THUMB_JUMP }
            .Key(0.00f, Rest with { eyes = "open", mouth = "smile" })
            .Key(0.12f, Rest with { sx = 1.13f, sy = 0.8f, eyes = "determined", mouth = "smirk" })
            .Key(0.24f, Rest with { sx = 0.86f, sy = 1.2f, py = 0.25f, sharp = true, eyes = "happy", mouth = "grin" })
            .Key(0.42f, Rest with { py = 0.6f, bend = -8f })
            .Key(0.60f, Rest with { sx = 0.94f, sy = 1.1f, py = 0.15f, bend = 4f })
            .Key(0.68f, Rest with { sx = 1.15f, sy = 0.8f, sharp = true })
            .Key(0.80f, Rest with { sx = 0.97f, sy = 1.05f, eyes = "open", mouth = "smile" })
            .Key(0.92f, Rest)
            .Loop(0.92f)
            .Key(1.30f, Rest)
            .Key(1.40f, Rest with { sx = 1.07f, sy = 0.92f })
            .Key(1.52f, Rest with { sx = 0.94f, sy = 1.08f, py = 0.12f, sharp = true })
            .Key(1.64f, Rest with { py = 0.14f })
            .Key(1.76f, Rest with { sx = 1.07f, sy = 0.92f, sharp = true })
            .Key(1.88f, Rest));

        // Dodge: a flinch, a quick lean right back out of reach, a smug hold, and a swing back.
        list.Add(new ClipPlan { name = AvoidState, returnsToState = true }
            .Key(0.00f, Rest with { bend = -4f, sx = 1.05f, sy = 0.93f, eyes = "surprised", mouth = "oh" })
            .Key(0.09f, Rest with { bend = 20f, px = -0.08f, sx = 0.92f, sy = 1.08f, sharp = true })
            .Key(0.28f, Rest with { bend = 16f, px = -0.07f, eyes = "determined", mouth = "smirk" })
            .Key(0.42f, Rest with { bend = -4f, sx = 1.03f, sy = 0.98f })
            .Key(0.54f, Rest with { bend = 1.5f })
            .Key(0.64f, Rest with { eyes = "open", mouth = "smile" }));

        // Flinches for the menus: bonked flat, knocked reeling, and shrinking back with a shiver.
        list.Add(new ClipPlan { name = OuchState(0), returnsToState = true }
            .Key(0.00f, Rest with { sy = 1.06f, sx = 0.96f })
            .Key(0.05f, Rest with { sy = 0.76f, sx = 1.17f, eyes = "hurt", mouth = "shout", ms = 1.2f, sharp = true })
            .Key(0.18f, Rest with { sy = 1.08f, sx = 0.94f, bend = 4f })
            .Key(0.32f, Rest with { bend = -4f, sy = 0.98f, ms = 1f })
            .Key(0.46f, Rest with { bend = 2f, eyes = "dizzy", mouth = "wavy" })
            .Key(0.62f, Rest)
            .Face(0.74f, "open", "smile")
            .Key(0.76f, Rest));
        list.Add(new ClipPlan { name = OuchState(1), returnsToState = true }
            .Key(0.00f, Rest with { bend = -3f })
            .Key(0.06f, Rest with { bend = 24f, px = -0.05f, sx = 0.94f, sy = 1.04f, eyes = "dizzy", mouth = "oh", sharp = true })
            .Key(0.24f, Rest with { bend = -10f, px = 0.02f })
            .Key(0.38f, Rest with { bend = 5f, mouth = "wavy" })
            .Key(0.52f, Rest with { bend = -2f })
            .Key(0.66f, Rest with { bend = 0.5f })
            .Face(0.70f, "open", "smile")
            .Key(0.76f, Rest));
        list.Add(new ClipPlan { name = OuchState(2), returnsToState = true }
            .Key(0.00f, Rest with { eyes = "surprised", mouth = "oh" })
            .Key(0.06f, Rest with { sx = 0.86f, sy = 0.84f, px = -0.03f, bend = 6f, sharp = true })
            .Key(0.11f, Rest with { sx = 0.86f, sy = 0.84f, px = 0.02f, bend = 5f, eyes = "hurt", mouth = "frown" })
            .Key(0.16f, Rest with { sx = 0.86f, sy = 0.84f, px = -0.02f, bend = 6f })
            .Key(0.21f, Rest with { sx = 0.86f, sy = 0.84f, px = 0.015f, bend = 5f })
            .Key(0.26f, Rest with { sx = 0.87f, sy = 0.85f, bend = 5f })
            .Key(0.44f, Rest with { sx = 0.95f, sy = 1.08f, sharp = true, eyes = "sad" })
            .Key(0.58f, Rest with { sx = 1.02f, sy = 0.98f })
            .Face(0.62f, "open", "smile")
            .Key(0.70f, Rest));
        return list;
    }
}
