using Zorbrawl.Engine;
using Zorbrawl.Engine.Tests.Support;
using Zorbrawl.Game.Tests.core.round;
using Zorbrawl.Game.Tests.services;

namespace Zorbrawl.Game.Tests.ui;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Menu;
using Zorbrawl.Game.Rewards;
using Zorbrawl.Game.Services.CrossPromo;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>The real main menu on the headless host; every screen it leaves for is a plain stand-in whose load is written down.</summary>
public sealed class MenuRig : GameRig
{
    public readonly RecordingAnalytics Analytics = new();
    public readonly RecordingHaptics Haptics = new();
    public readonly RecordingLauncher Launcher = new();
    public readonly SkinManager Skins;
    public readonly SetClock Clock = new(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero));

    public MenuRig() : base(rethrow: false, tempDataDir: true)
    {
        // The gift counts down on the device's clock: a set one here, so no test reads the wall clock through it.
        DeviceClock.Provider = Clock;
        PlainSettings();
        ZorVibration.Device = Haptics;
        RecordAnalytics(Analytics);
        LinkOpener.Launcher = Launcher;
        CrossPromoManagerMini.Web = new HeldWeb();
        UseStore();
        AudioLibrary.LoadShipped();
        Skins = SkinManager.LoadShipped(Engine.AssetsDirectory);
        Skins.OnEnable();
        var promo = CrossPromoManagerMini.FromSettings(CrossPromoSettings.Load(Engine.AssetsDirectory), null);
        promo.catalogTsvURL = "";
        promo.OnEnable();
        GameApp.RegisterScenes(Engine);
        foreach (var name in GameManager.SceneNames)
            if (name != GameManager.SceneMainMenu) Engine.Scenes.Register(name, () => { });
        AudioPlayer.CreateInstance();
        var ads = new FakeVideoService { Ready = true };
        ZorAdManager.Startup(ads);
        ads.FinishInitialize();
    }

    public ScreenMainMenu Open()
    {
        Engine.Scenes.LoadNow(GameManager.SceneMainMenu);
        Host.Frames(40);
        return Menu;
    }

    public ScreenMainMenu Menu => GameObject.FindObjectOfType<ScreenMainMenu>() ?? throw new InvalidOperationException("no menu");

    public GameObject Object(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no object named {name}");

    /// <summary>Clicks the centre of a named canvas object through the pointer path, then lets the button's jump finish.</summary>
    public void Click(string name)
    {
        Assert.True(UiFocus.WouldReceivePointer(Object(name), out var centre), name + " cannot be clicked");
        ClickDevice(Engine.Input.ScreenToDevice(centre));
        Host.Frames(19);
    }

    /// <summary>Presses a key for one frame, then lets what it started run for twenty.</summary>
    public override void Tap(Key key)
    {
        base.Tap(key);
        Host.Frames(19);
    }

    /// <summary>Waits until the scene has loaded at least once since the rig started.</summary>
    public override bool RunUntilLoaded(string scene, int frames = 600) => Host.RunUntil(() => Loads.Contains(scene), frames);

    public string[] Played() => AudioPlayer.BusyVoices.Where(v => v.clip != null).Select(v => v.clip!.name).ToArray();
}
