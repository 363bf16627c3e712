/*
 * Runs the house ad service under the static ad manager in a headless game, with delays short
 * enough to step through. Start enables the settings and hands a service to the manager, and Quick
 * sets the timings from which the waits in the tests are worked out. Results are read from an
 * AdEventLog, which hears events only from its creation on, so the place where a test creates it
 * decides the expected text. Other tests cover the scripted session, the environment overrides and
 * the settings file.
 */
using Zorbrawl.Dev;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Services;

[Collection("GameState")]
public class HouseAdServiceTests
{
    /// <summary>
    /// The same options go to the settings and to the service. When draw is given, it supplies the
    /// number that a load compares with the fill rate; null leaves that to the service.
    /// </summary>
    private static HouseAdService Start(HouseAdOptions house, Func<float>? draw = null)
    {
        AdSettingsKit.Enable(house: house);
        var service = new HouseAdService(house, draw: draw);
        ZorAdManager.Startup(service);
        return service;
    }

    /// <summary>
    /// Initialising for 0.2 s and loading for 0.5 s makes the first video ready at about 0.7 s; the
    /// clip then runs for 2 s.
    /// </summary>
    private static HouseAdOptions Quick(int failNext = 0, float fill = 1f) =>
        new() { initDelaySeconds = 0.2f, loadDelaySeconds = 0.5f, clipSeconds = 2f, failNextLoads = failNext, fillRate = fill };

    [Fact]
    public void Watching_to_the_end_earns_the_reward_with_callbacks_in_order_whatever_the_time_scale()
    {
        using var game = new TestGame();
        var service = Start(Quick());
        var events = new AdEventLog();
        Assert.True(game.Host.RunUntil(ZorAdManager.IsVideoRewardLoaded, 120));
        Time.timeScale = 0f; // a pop-up paused the game: the clip still plays

        ZorAdManager.ShowRewardedAd();
        var overlay = service.Overlay!;
        Assert.NotNull(overlay);
        Assert.False(ZorAdManager.IsVideoRewardLoaded()); // the video is used up
        game.Host.Seconds(1);
        Assert.Equal("Loaded Opening", events.Joined);
        // One second of the 2 s clip has played although the time scale is 0, so about 1 s is
        // left, give or take a few frames.
        Assert.InRange(overlay.Remaining, 0.9f, 1.1f);

        // Makes 2.1 s of play, past the end of the clip. The reward arrives while the overlay is
        // still open, and Closed follows only when Close is called.
        game.Host.Seconds(1.1f);
        Assert.Equal("Loaded Opening Earned", events.Joined);
        overlay.Close();
        Assert.Equal("Loaded Opening Earned Closed", events.Joined);
        // The manager stamps the moment of closing, while the service keeps the earlier moment at
        // which the clip ended. Ready at about 0.7 s plus 2 s of clip gives about 2.7 s, hence the
        // lower bound of 2.6 for the service.
        Assert.Equal(Time.unscaledTime, ZorAdManager.lastVideoRewardrewarded);
        Assert.InRange(service.LastRewardTime!.Value, 2.6f, ZorAdManager.lastVideoRewardrewarded); // granted when the clip ended

        // Closed is raised at once, but the overlay object is given two frames to disappear.
        game.Host.Frames(2);
        Assert.Null(GameObject.Find(HouseAdOverlay.ObjectName));
        Assert.True(game.Host.RunUntil(ZorAdManager.IsVideoRewardLoaded, 120)); // the next one is loaded
    }

    [Fact]
    public void Closing_early_earns_nothing_and_the_overlay_goes()
    {
        using var game = new TestGame();
        var service = Start(Quick());
        Assert.True(game.Host.RunUntil(ZorAdManager.IsVideoRewardLoaded, 120));
        var events = new AdEventLog();
        ZorAdManager.ShowRewardedAd();
        // Stops at 1.5 s of a 2 s clip, so Close comes before the reward is due.
        game.Host.Seconds(1.5f);
        service.Overlay!.Close();
        // Three seconds cover the unplayed half second and the 0.5 s load of the next video, so a
        // late Earned would show up in the log next to the expected Loaded.
        game.Host.Seconds(3);

        Assert.Equal("Opening Closed Loaded", events.Joined);
        // The manager starts with -1000, so this value means that no reward was stamped.
        Assert.Equal(-1000f, ZorAdManager.lastVideoRewardrewarded);
        Assert.Null(service.LastRewardTime);
        Assert.Null(GameObject.Find(HouseAdOverlay.ObjectName));
    }

    [Fact]
    public void Injected_failures_are_retried_until_a_video_loads()
    {
        using var game = new TestGame();
        var service = Start(Quick(failNext: 2));
        var events = new AdEventLog();
        var counts = new List<int>();
        // Notes the counter at the moment a failure is announced. The expected 1 and 2 mean that
        // it has already gone up when listeners run.
        ZorAdManager.OnRewardedAdFailedToLoadEvent += () => counts.Add(ZorAdManager.retryAttemptRewarded);
        // 0.2 init + 0.5 load, 2 s wait + 0.5, 4 s wait + 0.5: loaded at about 7.7 s.
        game.Host.Seconds(7.5f);
        Assert.Equal("FailedToLoad FailedToLoad", events.Joined);
        // Makes 8.0 s in all, past the 7.7 s at which the third load succeeds.
        game.Host.Seconds(0.5f);
        Assert.Equal("FailedToLoad FailedToLoad Loaded", events.Joined);
        Assert.Equal(new[] { 1, 2 }, counts);
        Assert.Equal(0, ZorAdManager.retryAttemptRewarded);
        Assert.Contains(service.DiagnosticLines(), l => l == "Placement \"p\": loaded");
    }

    /// <summary>
    /// A load succeeds when the drawn number is strictly below the fill rate: 0.49 passes for 0.5,
    /// an equal 0.5 fails, and a rate of 0 fails even on a draw of 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.0f, false)]
    [InlineData(0.5f, 0.49f, true)]
    [InlineData(0.5f, 0.5f, false)]
    public void Fill_rate_decides_each_load(float fill, float drawn, bool loads)
    {
        using var game = new TestGame();
        Start(Quick(fill: fill), draw: () => drawn);
        var events = new AdEventLog();
        // One second is past the first result at about 0.7 s but short of a retry, which waits 2 s
        // after a failure, so the log holds a single event.
        game.Host.Seconds(1);
        Assert.Equal(loads ? "Loaded" : "FailedToLoad", events.Joined);
    }

    [Fact]
    public void The_scripted_session_prints_every_event_by_name_and_succeeds()
    {
        var output = new StringWriter();
        int rc = AdsTool.RunHeadless(output, new Logger { WriteToConsole = false });
        Assert.Equal(0, rc);
        // Trimming also strips a carriage return and blank lines are dropped, so the comparison
        // does not depend on the platform's line endings.
        Assert.Equal(AdsTool.Expected, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>
    /// The two values are handled separately. A null leaves the default of 0 failures or a rate of
    /// 1, and so does a value that is out of range or not a number.
    /// </summary>
    [Theory]
    [InlineData("3", null, 3, 1f)]
    [InlineData(null, "0.5", 0, 0.5f)]
    [InlineData("-2", "1.5", 0, 1f)]   // out of range: ignored with a warning
    [InlineData("many", "half", 0, 1f)]
    public void Environment_overrides_failures_and_fill_rate(string? fail, string? fill, int failNext, float fillRate)
    {
        using var game = new TestGame();
        var options = new HouseAdOptions();
        options.ApplyEnvironment(fail, fill);
        Assert.Equal((failNext, fillRate), (options.failNextLoads, options.fillRate));
        // Derives from the row whether a warning is due: a value was given, yet the default
        // stands. This holds for -2 with 1.5 and not for 3 alone. A row that spells out a default,
        // such as 0 failures, would count as ignored here.
        bool bad = failNext == 0 && fail != null || fillRate == 1f && fill != null;
        Assert.Equal(bad, game.Lines().Any(l => l.Contains("ignored")));
    }

    [Fact]
    public void Settings_come_from_the_shipped_file_and_a_broken_file_falls_back_to_defaults()
    {
        using var game = new TestGame();
        var shipped = ZorAdManagerSettings.LoadShipped(game.Engine.AssetsDirectory);
        Assert.False(string.IsNullOrWhiteSpace(shipped.RewardedVideoAdUnitID));
        Assert.False(string.IsNullOrWhiteSpace(shipped.SdkKey));
        Assert.Equal(6, shipped.MaxRetryTime);

        var broken = Path.Combine(game.DataDir, "ad_settings.json");
        // The JSON breaks off after a key, so it cannot be parsed. Loading must still return
        // usable defaults and log an error that names the settings file.
        File.WriteAllText(broken, "{ \"m_maxRetryTime\": ");
        var fallback = ZorAdManagerSettings.FromFile(broken);
        Assert.Equal((6, true, ""), (fallback.MaxRetryTime, fallback.AutoLoadAdsOnLoop, fallback.RewardedVideoAdUnitID));
        Assert.Contains(game.Errors(), e => e.Contains(ZorAdManagerSettings.ShippedFile));

        // Here the JSON is valid and bad values are replaced one at a time: a fill rate of 7
        // becomes 1, a delay of -1 becomes 1.5, and the empty and null test ids are dropped while
        // "a" stays.
        var odd = ZorAdManagerSettings.FromJson("{ \"houseAds\": { \"fillRate\": 7, \"loadDelaySeconds\": -1 }, \"m_testIds\": [\"a\", \"\", null] }");
        Assert.Equal((1f, 1.5f), (odd.houseAds.fillRate, odd.houseAds.loadDelaySeconds));
        Assert.Equal(new[] { "a" }, odd.TestIds);
    }
}
