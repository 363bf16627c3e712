namespace Zorbrawl.Game.Round.Rules;

/// <summary>
/// The round's rules, one fixed frame at a time, on a <see cref="RulesState"/> and the frame's input
/// alone: no scene, sound or picture. What happened comes back as <see cref="RulesEvents"/>, which the
/// screen turns into animations, sounds and vibration for the frames it keeps.
/// </summary>
public static class RoundRules
{
    public const int FramesPerSecond = 60;
    public const float FrameSeconds = 1f / FramesPerSecond;
    /// <summary>Frames of the announcement: the caption at half a second, the fight called at two, the gong at 2.75.</summary>
    public const int CaptionFrame = 30, FightFrame = 120, GongFrame = 165;
    /// <summary>Share of the full energy each thumb keeps in a one-hit round.</summary>
    public const float OneHitEnergy = 0.01f;
    /// <summary>Energy left to the winner of a sudden-death tie.</summary>
    public const float TieBreath = 0.01f;

    /// <summary>The state at the start of a round (before the announcement).</summary>
    public static RulesState Create(in RulesSetup setup)
    {
        var s = default(RulesState);
        s.config = setup.config;
        s.winner = -1;
        s.random = new RulesRandom(RulesRandom.Derive(setup.seed, 0));
        float e = Clamp(setup.config.maxEnergy, setup.config.maxEnergy), st = Clamp(setup.config.maxStamina, setup.config.maxStamina);
        s.left = new ThumbRules { pose = Pose.Up, energy = e, stamina = st };
        s.right = s.left;
        s.botLeft = NewBot(setup.leftBot, setup.leftTuning, RulesRandom.Derive(setup.seed, 1));
        s.botRight = NewBot(setup.rightBot, setup.rightTuning, RulesRandom.Derive(setup.seed, 2));
        return s;
    }

    private static BotState NewBot(bool active, BotParams tuning, ulong seed) => new()
    {
        active = active,
        tuning = tuning,
        stream = new RulesRandom(seed),
        seen_state = BotState.NotSeen,
    };

    public static ref ThumbRules Side(ref RulesState s, int side) => ref side == 0 ? ref s.left : ref s.right;
    public static ref BotState Bot(ref RulesState s, int side) => ref side == 0 ? ref s.botLeft : ref s.botRight;

    /// <summary>
    /// One frame: the input's presses and releases against the last frame's (releases first, left before
    /// right), then the clock, the bots, the bars and the K.O. Clears <paramref name="events"/> first.
    /// </summary>
    public static void Step(ref RulesState s, RulesInput input, ref RulesEvents events)
    {
        events.Clear();
        switch (s.phase)
        {
            case RulesPhase.Ready:
                s.held = input.Bits;
                s.phaseFrame++;
                Announce(ref s, ref events);
                break;
            case RulesPhase.Combat:
                Edges(ref s, input, ref events);
                s.phaseFrame++;
                Fight(ref s, ref events);
                break;
            default:
                s.held = input.Bits;
                s.phaseFrame++;
                break;
        }
        s.frame++;
    }

    /// <summary>
    /// Applies the presses and releases of the coming frame at once (a finger moved between frames);
    /// the step of that frame then finds them done. Adds to <paramref name="events"/> without clearing.
    /// </summary>
    public static void ApplyInput(ref RulesState s, RulesInput input, ref RulesEvents events)
    {
        if (s.phase == RulesPhase.Combat) Edges(ref s, input, ref events);
        else s.held = input.Bits;
    }

    private static void Edges(ref RulesState s, RulesInput input, ref RulesEvents ev)
    {
        int changed = s.held ^ input.Bits;
        s.held = input.Bits;
        if (changed == 0) return;
        for (int side = 0; side < 2; side++)
            if ((changed & (1 << side)) != 0 && !input.Held(side) && !Bot(ref s, side).active) EndAttack(ref s, side, ref ev);
        for (int side = 0; side < 2; side++)
            if ((changed & (1 << side)) != 0 && input.Held(side) && !Bot(ref s, side).active) BeginAttack(ref s, side, ref ev);
    }

    private static float Now(in RulesState s) => s.phaseFrame * FrameSeconds;

    private static void SetPose(ref ThumbRules t, int side, Pose pose, ref RulesEvents ev)
    {
        t.pose = pose;
        ev.Add(RulesEventKind.Pose, side, (int)pose);
    }

    /// <summary>A finger goes down, or the bot attacks.</summary>
    public static void BeginAttack(ref RulesState s, int side, ref RulesEvents ev)
    {
        ref var self = ref Side(ref s, side);
        ref var other = ref Side(ref s, 1 - side);
        self.last_act = Now(s);
        ev.Add(RulesEventKind.Press, side);
        if (self.pose == Pose.Up)
        {
            if (other.pose == Pose.Up)
            {
                SetPose(ref self, side, Pose.Down, ref ev);
                ev.Add(RulesEventKind.Miss, side);
            }
            else if (other.pose == Pose.Down)
            {
                SetPose(ref self, side, Pose.Over, ref ev);
                SetPose(ref other, 1 - side, Pose.Under, ref ev);
                s.left.hits.Add(side == 0);
                s.right.hits.Add(side == 1);
                ev.Add(RulesEventKind.Pin, side);
            }
        }
        self.try_to_up = false;
    }

    /// <summary>The finger comes up, or the bot lets go.</summary>
    public static void EndAttack(ref RulesState s, int side, ref RulesEvents ev)
    {
        ref var self = ref Side(ref s, side);
        ref var other = ref Side(ref s, 1 - side);
        self.last_act = Now(s);
        ev.Add(RulesEventKind.Release, side);
        if (self.pose == Pose.Down)
        {
            SetPose(ref self, side, Pose.Up, ref ev);
            ev.Add(RulesEventKind.Rise, side);
        }
        else if (self.pose == Pose.Over)
        {
            // The freed thumb still lies down, open to another pin.
            SetPose(ref self, side, Pose.Up, ref ev);
            SetPose(ref other, 1 - side, Pose.Down, ref ev);
            ev.Add(RulesEventKind.Escape, side);
        }
        else
        {
            self.try_to_up = true;
        }
    }

    private static void Announce(ref RulesState s, ref RulesEvents ev)
    {
        switch (s.phaseFrame)
        {
            case CaptionFrame:
                ev.Add(RulesEventKind.Caption, 0, s.config.roundIndex);
                if (s.config.oneHit)
                {
                    s.left.energy = Clamp(s.config.maxEnergy * OneHitEnergy, s.config.maxEnergy);
                    s.right.energy = s.left.energy;
                }
                break;
            case FightFrame:
                ev.Add(RulesEventKind.Fight, 0);
                break;
            case GongFrame:
                ev.Add(RulesEventKind.Gong, 0);
                s.phase = RulesPhase.Combat;
                s.phaseFrame = 0;
                s.left.last_act = s.right.last_act = 0;
                break;
        }
    }

    private static void Fight(ref RulesState s, ref RulesEvents ev)
    {
        float now = Now(s);
        if (s.botLeft.active) BotTurn(ref s, 0, now, ref ev);
        if (s.botRight.active) BotTurn(ref s, 1, now, ref ev);

        if (!s.suddenDeath && now >= s.config.suddenDeathAfter)
        {
            s.suddenDeath = true;
            ev.Add(RulesEventKind.SuddenDeath, 0);
        }
        Resolve(ref s, 0, now, ref ev);
        Resolve(ref s, 1, now, ref ev);
        if (s.suddenDeath)
        {
            SuddenDeath(ref s.left, 0, in s.config, ref ev);
            SuddenDeath(ref s.right, 1, in s.config, ref ev);
        }
        CheckTryToUp(ref s.right, 1, ref ev);
        CheckTryToUp(ref s.left, 0, ref ev);

        if (s.suddenDeath && s.left.energy <= 0 && s.right.energy <= 0) BreakTie(ref s, ref ev);
        if (s.left.energy <= 0 || s.right.energy <= 0) KnockOut(ref s, ref ev);
    }

    private static void BotTurn(ref RulesState s, int side, float now, ref RulesEvents ev)
    {
        ref var mine = ref Side(ref s, side);
        ref var other = ref Side(ref s, 1 - side);
        var move = AI.Decide(ref Bot(ref s, side), now, mine.pose, other.pose, other.try_to_up, mine.stamina, s.suddenDeath);
        if (move.letGo) EndAttack(ref s, side, ref ev);
        if (move.attack) BeginAttack(ref s, side, ref ev);
    }

    /// <summary>A player who let go while pinned gets up by itself as soon as the pin ends.</summary>
    private static void CheckTryToUp(ref ThumbRules t, int side, ref RulesEvents ev)
    {
        if (t.try_to_up && (t.pose == Pose.Down || t.pose == Pose.Over))
        {
            SetPose(ref t, side, Pose.Up, ref ev);
            t.try_to_up = false;
        }
    }

    private static void Resolve(ref RulesState s, int side, float now, ref RulesEvents ev)
    {
        ref var x = ref Side(ref s, side);
        ref var o = ref Side(ref s, 1 - side);
        ref readonly var c = ref s.config;
        const float dt = FrameSeconds;
        // In sudden death a thumb that stands (or lies) still tires instead of resting.
        bool still = s.suddenDeath && now - x.last_act >= c.suddenDeathStill && (x.pose == Pose.Up || x.pose == Pose.Down);
        if (o.pose == Pose.Down)
        {
            x.stamina = Clamp(x.stamina - dt * (still ? MathF.Max(c.staminaLossSlow, c.suddenDeathStillLoss) : c.staminaLossSlow), c.maxStamina);
        }
        else if (x.pose == Pose.Over)
        {
            x.stamina = Clamp(x.stamina - dt * c.staminaLossAttacking, c.maxStamina);
            o.energy = Clamp(o.energy - dt * c.energyPerSecond * (s.suddenDeath ? c.suddenDeathPinFactor : 1f), c.maxEnergy);
            if (o.energy > 0 && x.stamina <= 0)
            {
                // The pinner is exhausted: the pinned thumb slips free with its breath back.
                SetPose(ref x, side, Pose.Down, ref ev);
                SetPose(ref o, 1 - side, Pose.Up, ref ev);
                o.stamina = Clamp(c.maxStamina, c.maxStamina);
                ev.Add(RulesEventKind.ThrownOff, side);
            }
        }
        else if (x.pose != Pose.Under)
        {
            x.stamina = Clamp(still ? x.stamina - dt * c.suddenDeathStillLoss : x.stamina + dt * c.staminaGain, c.maxStamina);
        }
    }

    /// <summary>Sudden death: both thumbs bleed, an exhausted thumb lies down, and lying exhausted bleeds faster.</summary>
    private static void SuddenDeath(ref ThumbRules x, int side, in RulesConfig c, ref RulesEvents ev)
    {
        bool spent = x.stamina <= 0;
        if (spent && x.pose == Pose.Up)
        {
            // It gets up again like after a miss: by letting go (a held key must come up first).
            SetPose(ref x, side, Pose.Down, ref ev);
            x.try_to_up = false;
        }
        float loss = c.suddenDeathBleed;
        if (spent && x.pose == Pose.Down) loss += c.suddenDeathLyingLoss;
        x.energy = Clamp(x.energy - FrameSeconds * loss, c.maxEnergy);
    }

    /// <summary>
    /// Both thumbs bled out in the same frame (as when both sides walked away): the side that moved last
    /// keeps a breath of energy and the round; a coin from the rules' stream when neither ever moved.
    /// </summary>
    private static void BreakTie(ref RulesState s, ref RulesEvents ev)
    {
        bool leftStands = s.left.last_act != s.right.last_act ? s.left.last_act > s.right.last_act : s.random.NextDouble() < 0.5;
        ref var stands = ref leftStands ? ref s.left : ref s.right;
        stands.energy = Clamp(TieBreath, s.config.maxEnergy);
        ev.Add(RulesEventKind.TieBreak, leftStands ? 0 : 1);
    }

    private static void KnockOut(ref RulesState s, ref RulesEvents ev)
    {
        bool rightWins = s.left.energy <= 0;
        ref var w = ref rightWins ? ref s.right : ref s.left;
        s.winner = (sbyte)(rightWins ? 1 : 0);
        s.perfect = w.energy >= s.config.maxEnergy;
        s.combatFrames = s.phaseFrame;
        s.phase = RulesPhase.Result;
        s.phaseFrame = 0;
        ev.Add(RulesEventKind.KO, s.winner, s.perfect ? 1 : 0);
    }

    /// <summary>The bars' clamp: [0, maximum], NaN as 0, a maximum below 0 as 0.</summary>
    public static float Clamp(float v, float max) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, MathF.Max(0f, max));
}
