namespace Zorbrawl.Game.Round.Rules;

using Zorbrawl.Game.Thumb;

/// <summary>The rules' poses under the thumb animator's state names.</summary>
public static class Poses
{
    private static readonly string[] Names = [ThumbStates.THUMB_UP, ThumbStates.THUMB_DOWN, ThumbStates.THUMB_OVER, ThumbStates.THUMB_UNDER, ThumbStates.THUMB_WIN, ThumbStates.THUMB_LOSE];

    public static string Name(Pose p) => (uint)p < (uint)Names.Length ? Names[(int)p] : ThumbStates.THUMB_UP;

    /// <summary>The pose of a thumb state; any other state (a menu's jump) reads as standing.</summary>
    public static Pose Of(string state)
    {
        for (int i = 0; i < Names.Length; i++) if (Names[i] == state) return (Pose)i;
        return Pose.Up;
    }
}
