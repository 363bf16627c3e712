using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round.Rules;

/// <summary>The round screen's rules: one state stepped a fixed frame at a time, and shown from its events.</summary>
public sealed partial class ScreenRound
{
    /// <summary>Most frames of rules caught up in one drawn frame: the engine's longest frame (a third of a second) and a spare.</summary>
    public const int MaxStepsPerFrame = 21;

    /// <summary>The round's rules as of the last kept frame.</summary>
    public RulesState rules;
    private RulesEvents rulesEvents;
    private RulesEvents liveEvents;
    /// <summary>The sides' presses and releases, frame by frame.</summary>
    public readonly RulesInputQueue input = new();
    /// <summary>The bots' chances this round (null for a person's side).</summary>
    public AI? bot_left, bot_right;
    private bool rulesRunning;
    private int rulesFrom;
    private float rulesClock;

    /// <summary>When set, each frame of rules takes its input from here instead of the sides (a replay).</summary>
    public Func<RulesInput>? inputOverride;
    /// <summary>Told after each kept frame of rules, with the input it stepped (a recorder).</summary>
    public Action<RulesInput>? onRulesFrame;
    /// <summary>When set, every round's setup passes through it before its state is made (a replay plays the values it recorded).</summary>
    public static Func<RulesSetup, RulesSetup>? AdjustSetup;
    // The first round's values hold for the whole match: a remote configuration arriving mid-match changes the
    // next match, never the rounds of this one (and its replay, which keeps the first round's values).
    private static RulesSetup? matchSetup;

    /// <summary>Makes the round's state from the match, the screen's combat rates and the bars' full values.</summary>
    public void CreateRules()
    {
        var match = GameManager.Match;
        int played = match.results?.Count ?? 0;
        if (!match.rules_seed_fixed && (played == 0 || match.rules_seed == 0)) match.rules_seed = GameRandom.Rules.NextSeed();
        bool leftBot = match.PlayerLeft?.is_bot == true, rightBot = match.PlayerRight?.is_bot == true;
        bot_left = leftBot ? AI.For(match.PlayerLeft!.bot_level, match.mode) : null;
        bot_right = rightBot ? AI.For(match.PlayerRight!.bot_level, match.mode) : null;
        var setup = RulesSetup.ForRound(RulesSetup.RoundSeed(match.rules_seed, played), match.mode, leftBot, rightBot, played,
            (energyPerSecond, staminaLossSlow, staminaLossAttacking, staminaGain), left_EnergyBar.max_energy, left_EnergyBar.max_stamina,
            bot_left, bot_right);
        if (played == 0 || matchSetup is not { } first) matchSetup = setup;
        else
        {
            var config = first.config;
            config.roundIndex = setup.config.roundIndex;
            setup.config = config;
            setup.leftTuning = first.leftTuning;
            setup.rightTuning = first.rightTuning;
        }
        if (AdjustSetup != null) setup = AdjustSetup(setup);
        rules = RoundRules.Create(setup);
        input.Reset(default);
        rulesRunning = true;
        // The opening frame only builds; the first frame of rules is the next one.
        rulesFrom = Time.frameCount;
        rulesClock = 0;
    }

    /// <summary>Steps the frames of rules the game time since the last drawn frame holds (none while paused).</summary>
    private void AdvanceRules()
    {
        if (!rulesRunning || Time.frameCount == rulesFrom) return;
        rulesClock += Time.deltaTime;
        int steps = 0;
        // A hair of slack, so a drawn frame of exactly one step never waits for rounding.
        while (rulesClock >= RoundRules.FrameSeconds * 0.999f)
        {
            rulesClock -= RoundRules.FrameSeconds;
            StepRules();
            if (++steps >= MaxStepsPerFrame) { rulesClock = 0; break; }
        }
    }

    /// <summary>One frame of rules, kept: its events reach the phase on show.</summary>
    public void StepRules()
    {
        var frameInput = inputOverride?.Invoke() ?? input.TakeFrame();
        RoundRules.Step(ref rules, frameInput, ref rulesEvents);
        Show(ref rulesEvents);
        m_currentState?.AfterRulesChange();
        onRulesFrame?.Invoke(frameInput);
        // A change that waited for this frame (a second one of a side between two frames) is applied now.
        if (inputOverride == null && input.Pending.Bits != rules.held) ApplyLive();
    }

    /// <summary>A side pressed or let go: applied at once when it belongs to the coming frame, else in a later one.</summary>
    public void SideInput(int side, bool down)
    {
        if (inputOverride != null || !input.Change(side, down)) return;
        ApplyLive();
    }

    private void ApplyLive()
    {
        liveEvents.Clear();
        RoundRules.ApplyInput(ref rules, input.Pending, ref liveEvents);
        Show(ref liveEvents);
        m_currentState?.AfterRulesChange();
    }

    private void Show(ref RulesEvents events)
    {
        // A phase that ends on an event hands the rest of the frame's events to the next one.
        for (int i = 0; i < events.Count; i++) m_currentState?.OnRulesEvent(events[i]);
    }

    /// <summary>The bars show the state's energy and stamina (written only when they moved, so a flash starts once).</summary>
    public void ShowBars()
    {
        ShowBar(left_EnergyBar, rules.left);
        ShowBar(right_EnergyBar, rules.right);
    }

    private static void ShowBar(Hud.ThumbEnergyBar bar, in ThumbRules t)
    {
        if (bar.CurrentEnergy != t.energy) bar.CurrentEnergy = t.energy;
        if (bar.CurrentStamina != t.stamina) bar.CurrentStamina = t.stamina;
    }
}
