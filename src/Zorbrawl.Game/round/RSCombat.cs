using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Hud;
using Zorbrawl.Game.Thumb;

/// <summary>
/// The fight: touches and bots attack and let go, a pinned thumb loses energy while the pinner burns
/// stamina, and the first energy at 0 ends the round. Also drives hit counters, the commentator,
/// haptics and the camera shake.
/// </summary>
public sealed class RSCombat : RoundState
{
    public const float IdleSeconds = 10f;
    public const float GeneralLineChance = 0.1f;
    public const float CommentatorReturnChance = 0.25f;
    public const int IdlePeriodsBeforeLeaving = 3;
    public const float PinShakeAmplitude = 0.2f;
    public const float PinShakeDuration = 0.5f;
    /// <summary>Energy left to the winner of a sudden-death tie.</summary>
    public const float TieBreath = 0.01f;

    public AI? ai_left;
    public AI? ai_right;
    public ShuffleBag<string> general_sb = null!;
    public ShuffleBag<string> no_action_sb = null!;
    public float last_action;
    public bool voice_in = true;
    public int no_action_count;
    /// <summary>Game time the fight began.</summary>
    public float combat_start;
    /// <summary>True once the round has gone on long enough without a K.O. to turn to sudden death.</summary>
    public bool sudden_death;
    /// <summary>Game time each side last pressed or let go (the gong for a side that never did).</summary>
    public float last_act_left, last_act_right;
    private float sudden_death_after;

    private Action<Thumb, Thumb> beginAttack = null!;
    private Action<Thumb, Thumb> endAttack = null!;

    private ZorMatch Match => GameManager.Match;

    public override void Start()
    {
        var screen = current_screen;
        // The voice lines decoded on workers since the round was built are taken now, not at the first line.
        AudioLibrary.LoadKept();
        last_action = Time.time;
        combat_start = last_act_left = last_act_right = last_action;
        sudden_death_after = Settings.Instance.suddenDeathAfter;
        general_sb = new ShuffleBag<string>(screen.audio_general);
        no_action_sb = new ShuffleBag<string>(screen.audio_no_action);
        beginAttack = BeginAttack;
        endAttack = EndAttack;

        var match = Match;
        if (match.PlayerLeft?.is_bot == true)
            ai_left = MakeBot(left_thumb, right_thumb);
        else
            ArmZone(screen.touch_zone_left, left_thumb, right_thumb);
        if (match.PlayerRight?.is_bot == true)
            ai_right = MakeBot(right_thumb, left_thumb);
        else
            ArmZone(screen.touch_zone_right, right_thumb, left_thumb);

        if (screen.hit_counter_left != null) { screen.hit_counter_left.thumb = left_thumb; screen.hit_counter_left.player = match.PlayerLeft!; }
        if (screen.hit_counter_right != null) { screen.hit_counter_right.thumb = right_thumb; screen.hit_counter_right.player = match.PlayerRight!; }

        InputManager.Allow_input = true;
    }

    private AI MakeBot(Thumb mine, Thumb other)
    {
        var bot = new AI
        {
            my_thumb = mine,
            other_thumb = other,
            callbackBegin = beginAttack,
            callbackEnd = endAttack,
        };
        if (Match.mode == ZorGameMode.OneHit) (bot.ai_amague, bot.ai_reflex_late) = (AI.OneHitFeint, AI.OneHitReflexLate);
        return bot;
    }

    private void ArmZone(TouchZone? zone, Thumb mine, Thumb other)
    {
        if (zone == null) return;
        zone.my_thumb = mine;
        zone.other_thumb = other;
        zone.callbackBegin = beginAttack;
        zone.callbackEnd = endAttack;
        zone.ready = true;
    }

    /// <summary>A finger goes down, or the bot attacks.</summary>
    private void BeginAttack(Thumb self, Thumb other)
    {
        last_action = Time.time;
        Acted(self);
        if (self.State == ThumbStates.THUMB_UP)
        {
            ZorVibration.VibrateHaptic(ZorHapticTypes.MediumImpact);
            if (other.State == ThumbStates.THUMB_UP)
            {
                self.State = ThumbStates.THUMB_DOWN;
                other.SetAnimation("thumb_avoid");
            }
            else if (other.State == ThumbStates.THUMB_DOWN)
            {
                self.State = ThumbStates.THUMB_OVER;
                other.State = ThumbStates.THUMB_UNDER;
                ZorVibration.StartVibration();
                var screen = current_screen;
                screen.hit_counter_left?.AddHit(self);
                screen.hit_counter_right?.AddHit(self);
                screen.Play(screen.audio_hit);
                if (GameRandom.Source.NextDouble() < GeneralLineChance) Say(general_sb.GetRandom());
                screen.cam_shake?.StartShake(PinShakeAmplitude, PinShakeDuration);
            }
            current_screen.Play(current_screen.audio_attack);
        }
        self.try_to_up = false;
    }

    /// <summary>The finger comes up or slides off, or the bot lets go.</summary>
    private void EndAttack(Thumb self, Thumb other)
    {
        last_action = Time.time;
        Acted(self);
        if (self.State == ThumbStates.THUMB_DOWN)
        {
            self.State = ThumbStates.THUMB_UP;
            other.SetAnimation("thumb_up");
        }
        else if (self.State == ThumbStates.THUMB_OVER)
        {
            // The freed thumb still lies down, open to another pin.
            self.State = ThumbStates.THUMB_UP;
            other.State = ThumbStates.THUMB_DOWN;
        }
        else
        {
            self.try_to_up = true;
        }
    }

    private void Acted(Thumb self)
    {
        if (ReferenceEquals(self, left_thumb)) last_act_left = last_action;
        else last_act_right = last_action;
    }

    /// <summary>A player who let go while pinned gets up by itself as soon as the pin ends.</summary>
    private static void CheckTryToUp(Thumb thumb)
    {
        if (thumb.try_to_up && (thumb.State == ThumbStates.THUMB_DOWN || thumb.State == ThumbStates.THUMB_OVER))
        {
            thumb.State = ThumbStates.THUMB_UP;
            thumb.try_to_up = false;
        }
    }

    private void ResolveEnergyAndStamina()
    {
        var screen = current_screen;
        float dt = Time.deltaTime;
        var rules = sudden_death ? SuddenDeathRules.Read(Settings.Instance) : default;
        float now = Time.time;
        Resolve(left_thumb, screen.left_EnergyBar, right_thumb, screen.right_EnergyBar, dt, rules, now - last_act_left);
        Resolve(right_thumb, screen.right_EnergyBar, left_thumb, screen.left_EnergyBar, dt, rules, now - last_act_right);
        if (sudden_death)
        {
            SuddenDeath(left_thumb, screen.left_EnergyBar, dt, rules);
            SuddenDeath(right_thumb, screen.right_EnergyBar, dt, rules);
        }
        if (left_thumb.State == ThumbStates.THUMB_UP || right_thumb.State == ThumbStates.THUMB_UP)
            ZorVibration.StopVibration();
    }

    /// <param name="idle">Seconds since X's side last pressed or let go.</param>
    private void Resolve(Thumb x, ThumbEnergyBar xBar, Thumb o, ThumbEnergyBar oBar, float dt, SuddenDeathRules rules, float idle)
    {
        var screen = current_screen;
        // In sudden death a thumb that stands (or lies) still tires instead of resting.
        bool still = sudden_death && idle >= rules.still && (x.State == ThumbStates.THUMB_UP || x.State == ThumbStates.THUMB_DOWN);
        if (o.State == ThumbStates.THUMB_DOWN)
        {
            xBar.CurrentStamina -= dt * (still ? Math.Max(screen.staminaLossSlow, rules.stillLoss) : screen.staminaLossSlow);
        }
        else if (x.State == ThumbStates.THUMB_OVER)
        {
            xBar.CurrentStamina -= dt * screen.staminaLossAttacking;
            oBar.CurrentEnergy -= dt * screen.energyPerSecond * (sudden_death ? rules.pinFactor : 1f);
            if (oBar.CurrentEnergy > 0 && xBar.CurrentStamina <= 0)
            {
                // The pinner is exhausted: the pinned thumb slips free with its breath back.
                x.State = ThumbStates.THUMB_DOWN;
                o.State = ThumbStates.THUMB_UP;
                oBar.CurrentStamina = oBar.max_stamina;
            }
        }
        else if (x.State != ThumbStates.THUMB_UNDER)
        {
            if (still) xBar.CurrentStamina -= dt * rules.stillLoss;
            else xBar.CurrentStamina += dt * screen.staminaGain;
        }
    }

    /// <summary>Sudden death: both thumbs bleed, an exhausted thumb lies down, and lying exhausted bleeds faster.</summary>
    private static void SuddenDeath(Thumb x, ThumbEnergyBar xBar, float dt, SuddenDeathRules rules)
    {
        bool spent = xBar.CurrentStamina <= 0;
        if (spent && x.State == ThumbStates.THUMB_UP)
        {
            // It gets up again like after a miss: by letting go (a held key must come up first).
            x.State = ThumbStates.THUMB_DOWN;
            x.try_to_up = false;
        }
        float loss = rules.bleed;
        if (spent && x.State == ThumbStates.THUMB_DOWN) loss += rules.lyingLoss;
        xBar.CurrentEnergy -= dt * loss;
    }

    /// <summary>The sudden-death settings, read once per frame while it runs.</summary>
    private readonly record struct SuddenDeathRules(float still, float stillLoss, float pinFactor, float lyingLoss, float bleed)
    {
        public static SuddenDeathRules Read(Settings s) =>
            new(s.suddenDeathStill, s.suddenDeathStillLoss, s.suddenDeathPinFactor, s.suddenDeathLyingLoss, s.suddenDeathBleed);
    }

    /// <summary>
    /// Both thumbs bled out in the same frame (as when both sides walked away): the side that moved last
    /// keeps a breath of energy, a coin decides between two that never moved, so neither side always wins.
    /// </summary>
    private void BreakTie(ScreenRound screen)
    {
        bool leftStands = last_act_left != last_act_right ? last_act_left > last_act_right : GameRandom.Source.NextDouble() < 0.5;
        (leftStands ? screen.left_EnergyBar : screen.right_EnergyBar).CurrentEnergy = TieBreath;
    }

    /// <summary>The round has gone on too long: the commentator and the HUD say so, and the rules above tighten.</summary>
    private void BeginSuddenDeath()
    {
        sudden_death = true;
        var screen = current_screen;
        screen.Play(screen.audio_gong);
        screen.Play(screen.audio_sudden_death);
        screen.sudden_death_banner?.Show();
        Log.Info("Sudden death");
    }

    public override void Update()
    {
        var screen = current_screen;
        ai_left?.Update(screen.left_EnergyBar.CurrentStamina);
        ai_right?.Update(screen.right_EnergyBar.CurrentStamina);

        if (!sudden_death && Time.time - combat_start >= sudden_death_after) BeginSuddenDeath();
        ResolveEnergyAndStamina();

        CheckTryToUp(right_thumb);
        CheckTryToUp(left_thumb);

        if (sudden_death && screen.left_EnergyBar.CurrentEnergy <= 0 && screen.right_EnergyBar.CurrentEnergy <= 0) BreakTie(screen);
        if (screen.left_EnergyBar.CurrentEnergy <= 0 || screen.right_EnergyBar.CurrentEnergy <= 0) End();

        // Runs even in the frame that ended the fight.
        float now = Time.time;
        if (now - last_action > IdleSeconds)
        {
            no_action_count++;
            last_action = now;
            Say(no_action_sb.GetRandom());
        }
    }

    /// <summary>The commentator: away until a lucky call brings him back, and he leaves after too many idle periods.</summary>
    private void Say(string? line)
    {
        var screen = current_screen;
        if (!voice_in)
        {
            if (GameRandom.Source.NextDouble() >= CommentatorReturnChance) return;
            no_action_count = 0;
            voice_in = true;
            line = screen.audio_no_action_in;
        }
        else if (no_action_count > IdlePeriodsBeforeLeaving)
        {
            voice_in = false;
            line = screen.audio_no_action_out;
        }
        screen.Play(line);
    }

    public override void End()
    {
        base.End();
        current_screen.sudden_death_banner?.Hide();
        ai_left = null;
        ai_right = null;
        var match = Match;
        var screen = current_screen;
        if (match.PlayerLeft?.is_bot != true && screen.touch_zone_left != null) GameObject.Destroy(screen.touch_zone_left.gameObject);
        if (match.PlayerRight?.is_bot != true && screen.touch_zone_right != null) GameObject.Destroy(screen.touch_zone_right.gameObject);
    }
}
