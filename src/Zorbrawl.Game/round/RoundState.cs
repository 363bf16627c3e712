namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Thumb;

/// <summary>
/// One phase of a round. The screen creates a fresh one for each phase and forwards its frame and
/// physics callbacks; a phase hands over by calling <see cref="End"/>.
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
}
