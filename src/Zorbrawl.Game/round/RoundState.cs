namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Round.Rules;
using Zorbrawl.Game.Thumb;

/// <summary>
/// One phase of a round as the screen shows it. The screen creates a fresh one for each phase, forwards
/// its frame callbacks and hands it the events of each frame of rules it keeps; a phase hands over by
/// calling <see cref="End"/>.
/// </summary>
public class RoundState
{
    public Action<RoundState>? callback;
    public Thumb left_thumb = null!;
    public Thumb right_thumb = null!;
    public ScreenRound current_screen = null!;

    public virtual void Start() { }

    /// <summary>Reports the end to the screen, which starts the next phase before this call returns.</summary>
    public virtual void End() => callback?.Invoke(this);

    public virtual void Update() { }
    public virtual void FixedUpdate() { }

    /// <summary>One thing that happened in a kept frame of rules, in order.</summary>
    public virtual void OnRulesEvent(in RulesEvent e) { }

    /// <summary>After a kept frame of rules, or input applied at once, and its events: the bars show the state.</summary>
    public virtual void AfterRulesChange() => current_screen.ShowBars();

    protected Thumb ThumbOf(int side) => side == 0 ? left_thumb : right_thumb;
}
