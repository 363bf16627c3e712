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
    /// <summary>The feint chance when one pin decides the round: a missed feint there is a lost round.</summary>
    public const float OneHitFeint = 0.04f;
    /// <summary>The late pounce chance when one pin decides the round: a late pounce there wins the round off any slow
    /// riser, so it is left to the quick one; a thumb left lying for seconds is still caught.</summary>
    public const float OneHitReflexLate = 0.005f;

    public Action<Thumb, Thumb>? callbackBegin;
    public Action<Thumb, Thumb>? callbackEnd;
    public float ai_reflex = 0.11f;
    /// <summary>Chance per decision to pounce on a thumb that has lain for <see cref="ai_quick"/> seconds or more.</summary>
    public float ai_reflex_late = 0.04f;
    /// <summary>Seconds after an opponent lies down during which the bot pounces with <see cref="ai_reflex"/>.</summary>
    public float ai_quick = 0.25f;
    public float ai_error = 0.1f;
    public float ai_amague = 0.15f;
    /// <summary>Chance per decision to let go while lying after a miss, so the thumb gets back up.</summary>
    public float ai_recover = 0.1f;
    /// <summary>Chance per decision to let go while pinned, so the thumb gets up the moment the pin ends.</summary>
    public float ai_escape = 0.05f;
    /// <summary>Share of <see cref="ai_amague"/> left for a feint at an opponent that has kept still for <see cref="ai_watch"/> seconds.</summary>
    public float ai_still_feint = 0.3f;
    /// <summary>Stamina at which the bot lets go of a pin rather than be thrown off exhausted (which stands the other thumb up rested).</summary>
    public float ai_reserve = 8f;
    /// <summary>Seconds an opponent's thumb must keep its state to count as keeping still.</summary>
    public float ai_watch = 0.4f;
    public Thumb my_thumb = null!;
    public Thumb other_thumb = null!;
    private float up_time;
    private string? seen_state;
    private bool seen_let_go;
    private float seen_since;

    /// <summary>One bot step; <paramref name="ai_fuerza"/> is the bot side's stamina.</summary>
    public void Update(float ai_fuerza)
    {
        float now = Time.time;
        // Watched every frame: a quick press and release between two decisions is still seen.
        if (other_thumb.State != seen_state) { seen_state = other_thumb.State; seen_since = now; seen_let_go = false; }
        if (seen_state == ThumbStates.THUMB_UNDER && other_thumb.try_to_up) seen_let_go = true;
        if (now <= up_time) return;
        up_time = now + Settings.Instance.ai_clock_speed;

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

    /// <summary>A uniform draw in [0, 1) from the rules' seeded stream.</summary>
    private static float Draw() => (float)Replays.RulesRandom.Next();
}
