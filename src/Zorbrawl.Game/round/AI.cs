using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round.Rules;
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
    /// <summary>The two thumbs <see cref="Update"/> drives directly, through the callbacks (the rules' step calls <see cref="Decide"/> itself).</summary>
    public Thumb my_thumb = null!;
    public Thumb other_thumb = null!;
    private BotState own;
    private bool seeded;

    /// <summary>The bot of a match's rules: one-hit rounds feint less and pounce late less.</summary>
    public static AI ForMode(ZorGameMode mode)
    {
        var bot = new AI();
        if (mode == ZorGameMode.OneHit) (bot.ai_amague, bot.ai_reflex_late) = (OneHitFeint, OneHitReflexLate);
        return bot;
    }

    /// <summary>This bot's chances as the rules state keeps them, deciding every <paramref name="clock"/> seconds.</summary>
    public BotParams Params(float clock) => new()
    {
        ai_reflex = ai_reflex, ai_reflex_late = ai_reflex_late, ai_quick = ai_quick, ai_error = ai_error, ai_amague = ai_amague,
        ai_recover = ai_recover, ai_escape = ai_escape, ai_still_feint = ai_still_feint, ai_reserve = ai_reserve, ai_watch = ai_watch,
        clock = clock,
    };

    /// <summary>One bot step on the two thumbs, on the game's clock; <paramref name="ai_fuerza"/> is the bot side's stamina.</summary>
    public void Update(float ai_fuerza)
    {
        if (!seeded)
        {
            own = new BotState { seen_state = BotState.NotSeen, stream = new RulesRandom(GameRandom.Rules.NextSeed()) };
            seeded = true;
        }
        own.tuning = Params(Settings.Instance.ai_clock_speed);
        var move = Decide(ref own, Time.time, Poses.Of(my_thumb.State), Poses.Of(other_thumb.State), other_thumb.try_to_up, ai_fuerza);
        if (move.letGo) callbackEnd?.Invoke(my_thumb, other_thumb);
        if (move.attack) callbackBegin?.Invoke(my_thumb, other_thumb);
    }

    /// <summary>
    /// One bot step: what it watched of the other thumb, then, once per tick of its clock, whether it lets
    /// go and whether it attacks (a let-go comes first). Draws only from the bot's own stream.
    /// </summary>
    public static BotMove Decide(ref BotState bot, float now, Pose mine, Pose other, bool otherTryToUp, float ai_fuerza)
    {
        ref readonly var t = ref bot.tuning;
        // Watched every frame: a quick press and release between two decisions is still seen.
        if (bot.seen_state != (byte)other) { bot.seen_state = (byte)other; bot.seen_since = now; bot.seen_let_go = false; }
        if (other == Pose.Under && otherTryToUp) bot.seen_let_go = true;
        if (now <= bot.up_time) return default;
        bot.up_time = now + t.clock;

        // The branches below follow the states as they were before this step's release.
        bool pinning = mine == Pose.Over;
        bool lying = mine == Pose.Down;
        bool pinned = mine == Pose.Under;
        bool opponentDown = other == Pose.Down;

        float letGo = pinning ? t.ai_error : lying ? t.ai_recover : pinned ? t.ai_escape : t.ai_amague;
        // A thumb that let go under the pin and pressed again stays down when freed: better to free it than
        // be thrown off exhausted, which stands it up rested.
        bool spent = pinning && ai_fuerza <= t.ai_reserve && bot.seen_let_go && !otherTryToUp;
        bool release = Draw(ref bot) < letGo || spent;

        if (ai_fuerza > PounceStamina && opponentDown)
        {
            float reflex = now - bot.seen_since < t.ai_quick ? t.ai_reflex : t.ai_reflex_late;
            if (Draw(ref bot) < reflex) return new BotMove(release, true);
        }
        if (opponentDown) return new BotMove(release, false);
        float feint = now - bot.seen_since >= t.ai_watch ? t.ai_amague * t.ai_still_feint : t.ai_amague;
        return new BotMove(release, Draw(ref bot) < feint);
    }

    /// <summary>A uniform draw in [0, 1) from the bot's own stream.</summary>
    private static float Draw(ref BotState bot) => (float)bot.stream.NextDouble();
}

/// <summary>What the bot does in one step: let go, attack, both (in that order) or nothing.</summary>
public readonly record struct BotMove(bool letGo, bool attack);
