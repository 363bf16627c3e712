using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Thumb;

/// <summary>
/// The bot of one side: a few weighted coin flips per decision, on the clock of the game's settings.
/// It pounces on a lying thumb, gets back up quickly after a miss, and rarely attacks a thumb that
/// keeps still (a miss only leaves it lying in reach).
/// </summary>
public sealed class AI
{
    public const float PounceStamina = 30f;

    public Action<Thumb, Thumb>? callbackBegin;
    public Action<Thumb, Thumb>? callbackEnd;
    // The chances of the bot's level, set from a BotTuning (see there what each one means).
    public float ai_reflex;
    public float ai_reflex_late;
    public float ai_quick;
    public float ai_error;
    public float ai_amague;
    public float ai_recover;
    public float ai_escape;
    public float ai_still_feint;
    public float ai_reserve;
    public float ai_watch;
    /// <summary>Time between decisions as a multiple of the configured bot clock.</summary>
    public float ai_clock;
    public Thumb my_thumb = null!;
    public Thumb other_thumb = null!;
    private float up_time;
    private string? seen_state;
    private bool seen_let_go;
    private float seen_since;

    /// <summary>A bot of the normal level.</summary>
    public AI() => Apply(BotTuning.Normal);

    /// <summary>Plays with <paramref name="t"/>'s chances from its next decision on.</summary>
    public void Apply(in BotTuning t)
    {
        (ai_reflex, ai_reflex_late, ai_quick, ai_error, ai_amague) = (t.ai_reflex, t.ai_reflex_late, t.ai_quick, t.ai_error, t.ai_amague);
        (ai_recover, ai_escape, ai_still_feint, ai_reserve, ai_watch, ai_clock) = (t.ai_recover, t.ai_escape, t.ai_still_feint, t.ai_reserve, t.ai_watch, t.ai_clock);
    }

    /// <summary>One bot step; <paramref name="ai_fuerza"/> is the bot side's stamina.</summary>
    public void Update(float ai_fuerza)
    {
        float now = Time.time;
        // Watched every frame: a quick press and release between two decisions is still seen.
        if (other_thumb.State != seen_state) { seen_state = other_thumb.State; seen_since = now; seen_let_go = false; }
        if (seen_state == ThumbStates.THUMB_UNDER && other_thumb.try_to_up) seen_let_go = true;
        if (now <= up_time) return;
        up_time = now + Settings.Instance.ai_clock_speed * ai_clock;

        // The branches below follow the states as they were before this step's release.
        string mine = my_thumb.State;
        bool pinning = mine == ThumbStates.THUMB_OVER;
        bool lying = mine == ThumbStates.THUMB_DOWN;
        bool pinned = mine == ThumbStates.THUMB_UNDER;
        bool opponentDown = other_thumb.State == ThumbStates.THUMB_DOWN;

        float letGo = pinning ? ai_error : lying ? ai_recover : pinned ? ai_escape : ai_amague;
        // A thumb that let go under the pin and pressed again stays down when freed: better to free it than
        // be thrown off exhausted, which stands it up rested.
        bool spent = pinning && ai_fuerza <= ai_reserve && seen_let_go && !other_thumb.try_to_up;
        if (Draw() < letGo || spent) callbackEnd?.Invoke(my_thumb, other_thumb);

        if (ai_fuerza > PounceStamina && opponentDown)
        {
            float reflex = now - seen_since < ai_quick ? ai_reflex : ai_reflex_late;
            if (Draw() < reflex) { callbackBegin?.Invoke(my_thumb, other_thumb); return; }
        }
        if (opponentDown) return;
        float feint = now - seen_since >= ai_watch ? ai_amague * ai_still_feint : ai_amague;
        if (Draw() < feint) callbackBegin?.Invoke(my_thumb, other_thumb);
    }

    /// <summary>A uniform draw in [0, 1) from the game's seeded source.</summary>
    private static float Draw() => (float)GameRandom.Source.NextDouble();
}
