namespace Zorbrawl.Game.Rewards;

using Zorbrawl.Game.Config;

/// <summary>
/// The experience tuning as the rules read it. Match amounts are scaled by the gain multiplier and
/// rounded half to even; level size, video rewards and thresholds are used as configured. Every
/// read goes to the configuration, so a value fetched mid-session counts from the next award on.
/// </summary>
public static class ExperienceRewards
{
    private static Settings S => Settings.Instance;

    public static int experiencePerLevel => S.ExperiencePerLevel_conf;
    public static int victoryBot => Scaled(S.VictoryBot_conf);
    public static int defeatBot => Scaled(S.DefeatBot_conf);
    public static int twoPlayer => Scaled(S.TwoPlayer_conf);
    public static int twoBots => Scaled(S.TwoBots_conf);
    public static int oneHit => Scaled(S.OneHit_conf);
    public static int firstHit => Scaled(S.FirstHit_conf);
    public static int maxCombo => Scaled(S.MaxCombo_conf);
    public static int perfect => Scaled(S.Perfect_conf);
    public static int baseExpMinDifference => S.BaseExpMinDifferenc_conf;
    public static int videoRewardMenu => S.MenuVideoReward_conf;
    public static int videoRewardMenuBubble => S.MenuBubbleVideoReward_conf;
    public static int videoRewardMinDifference => S.MinDifferenceVideoReward_conf;

    /// <summary>value × multiplier in single precision, to the nearest integer, halves to even (2.5 → 2, 7.5 → 8).</summary>
    public static int Scale(int value, float multiplier) => ToInt(MathF.Round(value * multiplier, MidpointRounding.ToEven));

    private static int Scaled(int value) => Scale(value, S.ExperienceMult_conf);

    /// <summary>A whole float as an int; out of range saturates and NaN is 0, where a bare cast would give garbage.</summary>
    internal static int ToInt(float whole)
    {
        if (float.IsNaN(whole)) return 0;
        if (whole >= 2147483647f) return int.MaxValue;
        if (whole <= -2147483648f) return int.MinValue;
        return (int)whole;
    }
}
