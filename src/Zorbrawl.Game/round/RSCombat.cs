using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round.Rules;
using Zorbrawl.Game.Thumb;

/// <summary>
/// The fight as the screen shows it: touches press and let go through the rules, and the events of each
/// kept frame move the thumbs and drive the hit counters, the commentator, haptics and the camera shake.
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
    public const float TieBreath = RoundRules.TieBreath;

    public ShuffleBag<string> general_sb = null!;
    public ShuffleBag<string> no_action_sb = null!;
    /// <summary>Game time of the last press or let-go: the commentator's idle clock.</summary>
    public float last_action;
    public bool voice_in = true;
    public int no_action_count;
    /// <summary>Game time the fight began.</summary>
    public float combat_start;
    private bool knockedOut;

    public AI? ai_left => current_screen.bot_left;
    public AI? ai_right => current_screen.bot_right;
    /// <summary>True once the round has gone on long enough without a K.O. to turn to sudden death.</summary>
    public bool sudden_death => current_screen.rules.suddenDeath;

    private ZorMatch Match => GameManager.Match;

    public override void Start()
    {
        var screen = current_screen;
        // The voice lines decoded on workers since the round was built are taken now, not at the first line.
        AudioLibrary.LoadKept();
        last_action = combat_start = Time.time;
        general_sb = new ShuffleBag<string>(screen.audio_general);
        no_action_sb = new ShuffleBag<string>(screen.audio_no_action);

        var match = Match;
        if (match.PlayerLeft?.is_bot != true) ArmZone(screen.touch_zone_left, 0);
        if (match.PlayerRight?.is_bot != true) ArmZone(screen.touch_zone_right, 1);

        if (screen.hit_counter_left != null) { screen.hit_counter_left.thumb = left_thumb; screen.hit_counter_left.player = match.PlayerLeft!; }
        if (screen.hit_counter_right != null) { screen.hit_counter_right.thumb = right_thumb; screen.hit_counter_right.player = match.PlayerRight!; }

        InputManager.Allow_input = true;
    }

    private void ArmZone(TouchZone? zone, int side)
    {
        if (zone == null) return;
        var screen = current_screen;
        zone.my_thumb = ThumbOf(side);
        zone.other_thumb = ThumbOf(1 - side);
        zone.callbackBegin = (_, _) => screen.SideInput(side, true);
        zone.callbackEnd = (_, _) => screen.SideInput(side, false);
        zone.ready = true;
    }

    public override void OnRulesEvent(in RulesEvent e)
    {
        var screen = current_screen;
        int side = e.Side;
        switch (e.Kind)
        {
            case RulesEventKind.Press:
            case RulesEventKind.Release:
                last_action = Time.time;
                break;
            case RulesEventKind.Pose:
                ThumbOf(side).State = Poses.Name(e.Pose);
                break;
            case RulesEventKind.Miss:
                ZorVibration.VibrateHaptic(ZorHapticTypes.MediumImpact);
                ThumbOf(1 - side).SetAnimation(ThumbStates.THUMB_AVOID);
                screen.Play(screen.audio_attack);
                break;
            case RulesEventKind.Pin:
                ZorVibration.VibrateHaptic(ZorHapticTypes.MediumImpact);
                ZorVibration.StartVibration();
                var self = ThumbOf(side);
                screen.hit_counter_left?.AddHit(self);
                screen.hit_counter_right?.AddHit(self);
                screen.Play(screen.audio_hit);
                // What the commentator says is only heard: it draws from the shown stream, never the rules'.
                if (GameRandom.Source.NextDouble() < GeneralLineChance) Say(general_sb.GetRandom());
                screen.cam_shake?.StartShake(PinShakeAmplitude, PinShakeDuration);
                screen.Play(screen.audio_attack);
                break;
            case RulesEventKind.Rise:
                ThumbOf(1 - side).SetAnimation(ThumbStates.THUMB_UP);
                break;
            case RulesEventKind.SuddenDeath:
                BeginSuddenDeath();
                break;
            case RulesEventKind.KO:
                knockedOut = true;
                break;
        }
    }

    public override void AfterRulesChange()
    {
        base.AfterRulesChange();
        var rules = current_screen.rules;
        if (rules.left.pose == Pose.Up || rules.right.pose == Pose.Up) ZorVibration.StopVibration();

        // Runs even in the frame that ended the fight.
        float now = Time.time;
        if (now - last_action > IdleSeconds)
        {
            no_action_count++;
            last_action = now;
            Say(no_action_sb.GetRandom());
        }
        if (knockedOut) End();
    }

    /// <summary>The round has gone on too long: the commentator and the HUD say so, and the rules tighten.</summary>
    private void BeginSuddenDeath()
    {
        var screen = current_screen;
        screen.Play(screen.audio_gong);
        screen.Play(screen.audio_sudden_death);
        screen.sudden_death_banner?.Show();
        Log.Info("Sudden death");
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
        var match = Match;
        var screen = current_screen;
        if (match.PlayerLeft?.is_bot != true && screen.touch_zone_left != null) GameObject.Destroy(screen.touch_zone_left.gameObject);
        if (match.PlayerRight?.is_bot != true && screen.touch_zone_right != null) GameObject.Destroy(screen.touch_zone_right.gameObject);
    }
}
