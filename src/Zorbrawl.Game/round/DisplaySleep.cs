namespace Zorbrawl.Game.Round;

/// <summary>
/// Whether the display may go to sleep during play. A desktop never dims under a game, so the wish
/// is only recorded, for the screens that set it and the tests that read it.
/// </summary>
public static class DisplaySleep
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
    public static int sleepTimeout = SystemSetting;

    static DisplaySleep() => Zorbrawl.Engine.StaticState.Register(() => sleepTimeout = SystemSetting);
}
