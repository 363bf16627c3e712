namespace Zorbrawl.Game.Thumb;

/// <summary>
/// The thumb's logical states. The same strings name the animator states, so setting a state plays its clip.
/// States are compared as text.
/// </summary>
public static class ThumbStates
{
    public const string THUMB_UP = "thumb_up";
    public const string THUMB_DOWN = "thumb_down";
    public const string THUMB_OVER = "thumb_over";
    public const string THUMB_UNDER = "thumb_under";
    public const string THUMB_WIN = "thumb_win";
    public const string THUMB_LOSE = "thumb_lose";
    public const string THUMB_JUMP = "thumb_jump";
    /// <summary>Never a state: the menus play "thumb_ouch" + a number as an animation.</summary>
    public const string THUMB_OUCH = "thumb_ouch";
    /// <summary>The dodge the combat plays on a thumb whose attacker came down on nothing.</summary>
    public const string THUMB_AVOID = "thumb_avoid";
    public const int OuchCount = 3;

    /// <summary>Every state a thumb can be set to.</summary>
    public static readonly string[] All = [THUMB_UP, THUMB_DOWN, THUMB_OVER, THUMB_UNDER, THUMB_WIN, THUMB_LOSE, THUMB_JUMP];
}
