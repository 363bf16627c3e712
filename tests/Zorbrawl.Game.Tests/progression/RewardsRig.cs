using Zorbrawl.Engine;
using Zorbrawl.Game.Tests.core.round;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Rewards;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>
/// The rewards on the headless host: shipped tuning, a catalogue cut down to the two starters plus
/// <c>locked</c> locked skins, a video service the test drives, the iris, a canvas, a set device clock,
/// and recorders for analytics and sounds.
/// </summary>
public sealed class RewardsRig : GameRig
{
    public readonly FakeVideoService Video = new();
    public readonly RecordingAnalytics Analytics = new();
    public readonly List<string> Sounds = new();
    public readonly SetClock Clock = new(new DateTimeOffset(2026, 12, 24, 20, 0, 0, TimeSpan.Zero));
    public Transform Canvas { get; private set; } = null!;

    /// <param name="dataDir">A folder whose store outlives the rig, for restarts; a fresh one in memory otherwise.</param>
    public RewardsRig(int? stored = 800, int locked = 5, string? dataDir = null)
        : base(rethrow: false, prefs: dataDir == null ? null : new SqlitePrefsStore(Path.Combine(dataDir, "prefs.db")), dataDir: dataDir, tempDataDir: true)
    {
        var dir = Engine.AssetsDirectory;
        ConfigData.LoadShipped(dir)!.OnEnable();
        Settings.LoadShipped(dir).OnEnable();
        Settings.FTUE = false;

        var shipped = SkinManager.LoadShipped(dir);
        var catalogue = new SkinManager();
        catalogue.skins.AddRange(shipped.skins.Where(s => s.id is SkinManager.BLINKY or SkinManager.CLYDE));
        catalogue.skins.AddRange(shipped.skins.Where(s => s.id is not (SkinManager.BLINKY or SkinManager.CLYDE)).Take(locked));
        catalogue.OnEnable();
        ThumbArt.Register(Engine.Resources);

        AdSettingsKit.Enable();
        ZorAdManager.Startup(Video);
        Video.FinishInitialize();
        RecordAnalytics(Analytics);
        RewardsAudio.Play = Sounds.Add;
        DeviceClock.Provider = Clock;

        if (stored != null) ExperienceManager.Experience = stored.Value;
        Build();
    }

    /// <summary>The iris and a canvas, as every scene has them.</summary>
    public void Build()
    {
        TransitionLayout.Create();
        UiFocus.Ensure();
        Canvas = UiKit.ScreenCanvas("Canvas").transform;
    }

    public SkinManager Skins => SkinManager.Instance!;
    public int Unlocked => Skins.GetUnlockedSkinsCount();
    public int Stored => ExperienceManager.Experience;
    public string[] EventNames => Analytics.Events.Select(e => e.name).ToArray();

    public ExperienceBar Bar(float barTime = 0.5f)
    {
        var bar = ExperienceBarTemplate.Create(Canvas, "test", new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero);
        bar.barTime = barTime;
        Host.Frame();
        return bar;
    }

    public void LoadVideo() => Video.ReportLoaded();

    /// <summary>The video now showing runs: displayed, then the reward when <paramref name="earn"/>, then closed.</summary>
    public void FinishVideo(bool earn)
    {
        Video.ReportDisplayed();
        if (earn) Video.ReportReward();
        Video.ReportHidden();
    }

    public UnlockPopUp? PopUp => GameObject.FindObjectOfType<UnlockPopUp>();

    public T Open<T>(Template template) where T : UnlockPopUp
    {
        GameObject.Instantiate(template);
        Host.Frame();
        return GameObject.FindObjectOfType<T>()!;
    }

    /// <summary>Runs until the pop-up's iris has opened and it takes touches.</summary>
    public void UntilTouchable(UnlockPopUp popUp) =>
        Assert.True(Host.RunUntil(() => popUp.raycaster!.enabled, 120), "the pop-up never took touches");

    public void UntilGone(UnlockPopUp popUp) =>
        Assert.True(Host.RunUntil(() => popUp.IsDestroyed && Time.timeScale == 1f, 240), "the pop-up never closed");

    public static ZorButton ButtonIn(Component root, string name)
    {
        foreach (var b in root.gameObject.GetComponentsInChildren<ZorButton>(includeInactive: true))
            if (b.gameObject.name == name) return b;
        throw new InvalidOperationException($"no button {name}");
    }

    /// <summary>Taps a button and lets its jump reach the moment its action fires.</summary>
    public void Press(ZorButton button)
    {
        button.Tap();
        Host.Seconds(button.jump_duration);
    }

    /// <summary>Whether a button is on screen, at a size one can see and hit, and would take a tap.</summary>
    public static bool Shown(ZorButton b) =>
        b.gameObject.activeInHierarchy && !b.IsHidden && b.transform.localScale.X > 0.05f && b.transform.localScale.Y > 0.05f;
}
