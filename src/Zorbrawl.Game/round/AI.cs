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
    /// <summary>A thumb that lies down for less than this is tapping: a person who missed lies longer, until they react.</summary>
    public const float TapSeconds = 0.125f;
    /// <summary>A tap stands at least this long between presses; a thumb standing less is mashing, and a bot pinned by a masher wins it back when the masher tires.</summary>
    public const float TapStand = 0.04f;
    /// <summary>
    /// A thumb that lies more than this many times as long as it stood keeps the bot's stamina from coming
    /// back: facing a lying thumb it loses stamina, and it regains about five times as fast only while the
    /// other stands (a little less here, as its pins cost stamina too).
    /// </summary>
    public const float StarveRatio = 4.5f;
    /// <summary>A thumb that has lain since the gong without ever standing may never stand: until sudden death the bot pins it only while its stamina is above this.</summary>
    public const float UnseenKeep = 80f;
    /// <summary>In sudden death the bot pounces on a thumb that lies far longer than it stands only above this stamina, and lets go of it at <see cref="StarveReserve"/>, so it still stands when the other bleeds out.</summary>
    public const float StarvePounce = 50f;
    public const float StarveReserve = 30f;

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
    public float ai_tap_feint;
    public float ai_tap_memory;
    /// <summary>Time between decisions as a multiple of the configured bot clock.</summary>
    public float ai_clock;
    /// <summary>The two thumbs <see cref="Update"/> drives directly, through the callbacks (the rules' step calls <see cref="Decide"/> itself).</summary>
    public Thumb my_thumb = null!;
    public Thumb other_thumb = null!;
    private BotState own;
    private bool seeded;

    /// <summary>A bot of the normal level.</summary>
    public AI() => Apply(BotTuning.Normal);

    /// <summary>The normal bot of a match's rules: one-hit rounds feint less and pounce late less.</summary>
    public static AI ForMode(ZorGameMode mode) => For(BotLevel.Normal, mode);

    /// <summary>The bot of <paramref name="level"/> for a match's rules.</summary>
    public static AI For(BotLevel level, ZorGameMode mode)
    {
        var bot = new AI();
        bot.Apply(BotTuning.For(level, mode));
        return bot;
    }

    /// <summary>Plays with <paramref name="t"/>'s chances.</summary>
    public void Apply(in BotTuning t)
    {
        (ai_reflex, ai_reflex_late, ai_quick, ai_error, ai_amague) = (t.ai_reflex, t.ai_reflex_late, t.ai_quick, t.ai_error, t.ai_amague);
        (ai_recover, ai_escape, ai_still_feint, ai_reserve, ai_watch, ai_tap_feint, ai_clock) = (t.ai_recover, t.ai_escape, t.ai_still_feint, t.ai_reserve, t.ai_watch, t.ai_tap_feint, t.ai_clock);
        ai_tap_memory = t.ai_tap_memory;
    }

    /// <summary>This bot's chances as the rules state keeps them, deciding every <paramref name="clock"/> seconds times its level's <see cref="ai_clock"/>.</summary>
    public BotParams Params(float clock) => new()
    {
        ai_reflex = ai_reflex, ai_reflex_late = ai_reflex_late, ai_quick = ai_quick, ai_error = ai_error, ai_amague = ai_amague,
        ai_recover = ai_recover, ai_escape = ai_escape, ai_still_feint = ai_still_feint, ai_reserve = ai_reserve, ai_watch = ai_watch, ai_tap_feint = ai_tap_feint, ai_tap_memory = ai_tap_memory,
        clock = clock * ai_clock,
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
    /// go and whether it attacks (a let-go comes first). <paramref name="suddenDeath"/>: the round's sudden
    /// death has begun. Draws only from the bot's own stream.
    /// </summary>
    public static BotMove Decide(ref BotState bot, float now, Pose mine, Pose other, bool otherTryToUp, float ai_fuerza, bool suddenDeath = false)
    {
        ref readonly var t = ref bot.tuning;
        // Watched every frame: a quick press and release between two decisions is still seen.
        if (bot.seen_state != (byte)other)
        {
            float kept = now - bot.seen_since;
            // Up again after lying less than a person takes to react, having stood a while: a tap, and
            // another comes soon. (A thumb that stands only a moment between presses is mashing.)
            if (bot.seen_state == (byte)Pose.Down && other == Pose.Up && kept < TapSeconds && bot.seen_stood >= TapStand) bot.seen_tap_at = now;
            if (bot.seen_state == (byte)Pose.Up) bot.seen_stood = kept;
            // How long it lies, not counting pins, after lying down by itself (a stand the bot's pin ended tells nothing).
            if (bot.seen_state == (byte)Pose.Up) bot.seen_down = other == Pose.Down ? 0f : -1f;
            else if (bot.seen_state == (byte)Pose.Down && bot.seen_down >= 0) bot.seen_down += kept;
            if (other == Pose.Up && bot.seen_state != BotState.NotSeen) bot.seen_lay = MathF.Max(bot.seen_down, 0f);
            bot.seen_state = (byte)other; bot.seen_since = now; bot.seen_let_go = false;
        }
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
        // Against a thumb that lies far longer than it stands the bot's stamina does not come back, and a pin
        // drains three times as much in sudden death: it saves its stamina for then, and keeps some back
        // even then (a standing second costs it one stamina and the other three energy). In sudden death a
        // standing bot also never keeps still long enough to tire (an exhausted thumb lies in reach).
        float lain = bot.seen_down >= 0 && other == Pose.Down ? bot.seen_down + (now - bot.seen_since) : MathF.Max(bot.seen_down, 0f);
        bool starved = bot.seen_stood > 0 && MathF.Max(bot.seen_lay, lain) > StarveRatio * bot.seen_stood;
        bool unseen = bot.seen_stood <= 0 && !suddenDeath;
        float keep = starved ? (suddenDeath ? StarveReserve : float.MaxValue) : unseen ? UnseenKeep : 0f;
        float pounceAbove = starved ? (suddenDeath ? StarvePounce : float.MaxValue) : unseen ? UnseenKeep : PounceStamina;
        bool spent = pinning && (ai_fuerza <= t.ai_reserve && bot.seen_let_go && !otherTryToUp || ai_fuerza <= keep);
        bool release = Draw(ref bot) < letGo || spent || (suddenDeath && mine == Pose.Up);

        if (ai_fuerza > pounceAbove && opponentDown)
        {
            float reflex = now - bot.seen_since < t.ai_quick ? t.ai_reflex : t.ai_reflex_late;
            if (Draw(ref bot) < reflex) return new BotMove(release, true);
        }
        if (opponentDown) return new BotMove(release, false);
        float feint = now - bot.seen_since >= t.ai_watch ? t.ai_amague * t.ai_still_feint : t.ai_amague;
        // A tapper pins a missed feint with its next tap, again and again while the bot lies.
        if (bot.seen_tap_at > 0 && now - bot.seen_tap_at < t.ai_tap_memory) feint *= t.ai_tap_feint;
        // A missed feint lies in reach of a thumb that will be down again in a moment.
        if (starved) feint = 0f;
        return new BotMove(release, Draw(ref bot) < feint);
    }

    /// <summary>A uniform draw in [0, 1) from the bot's own stream.</summary>
    private static float Draw(ref BotState bot) => (float)bot.stream.NextDouble();
}

/// <summary>What the bot does in one step: let go, attack, both (in that order) or nothing.</summary>
public readonly record struct BotMove(bool letGo, bool attack);
