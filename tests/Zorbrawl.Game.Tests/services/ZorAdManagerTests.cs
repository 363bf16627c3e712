/*
 * Pins down how the static ad manager turns a video service's reports into events, retries and a
 * reward time. The fake service is driven by hand: a test calls its Report methods in the order a
 * video would go through, then reads LoadTimes, Shows and the event log. Start stops before the
 * service is initialised, and Loaded carries on until a video is ready. Each test puts the
 * returned game in a using variable, so that it is disposed when the test ends.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Services;

[Collection("GameState")]
public class ZorAdManagerTests
{
    /// <summary>
    /// Leaves the service uninitialised, so a test decides when FinishInitialize happens. The
    /// caller owns the returned game and must dispose it.
    /// </summary>
    private static (TestGame game, FakeVideoService fake) Start(int maxRetryTime = 6, bool onLoop = true)
    {
        var game = new TestGame();
        AdSettingsKit.Enable(maxRetryTime, onLoop: onLoop);
        var fake = new FakeVideoService();
        ZorAdManager.Startup(fake);
        return (game, fake);
    }

    /// <summary>The service ready with a video loaded, and a log of the manager's events from here on.</summary>
    private static (TestGame game, FakeVideoService fake, AdEventLog events) Loaded()
    {
        // FinishInitialize sets off the automatic load and ReportLoaded then answers it, so these
        // calls must stay in this order.
        var (game, fake) = Start();
        fake.FinishInitialize();
        fake.ReportLoaded();
        return (game, fake, new AdEventLog());
    }

    [Fact]
    public void Starts_with_the_reward_long_ago_and_nothing_loadable_before_the_service_is_ready()
    {
        var (game, fake) = Start();
        using var _ = game;
        Assert.Equal(-1000f, ZorAdManager.lastVideoRewardrewarded);
        Assert.Equal(0, ZorAdManager.retryAttemptRewarded);
        // A ready service is not enough: until initialisation has finished, the manager reports no
        // video and requests none. Once it has, the same flag makes IsVideoRewardLoaded true
        // without any ReportLoaded.
        fake.Ready = true;
        Assert.False(ZorAdManager.IsVideoRewardLoaded());
        Assert.Empty(fake.LoadTimes);

        fake.FinishInitialize();
        Assert.Single(fake.LoadTimes); // auto-load on start-up
        Assert.True(ZorAdManager.IsVideoRewardLoaded());
    }

    // Delays between a failed load and its retry; a success in the middle starts the backoff again.
    [Theory]
    [InlineData(6, new[] { 2.0, 4.0, 8.0 }, 2.0)]
    [InlineData(0, new[] { 1.0, 1.0, 1.0 }, 1.0)]
    [InlineData(2, new[] { 2.0, 4.0, 4.0 }, 2.0)]
    public void Failed_loads_retry_after_growing_real_time_delays_and_a_success_resets(int maxRetryTime, double[] expected, double afterSuccess)
    {
        // The expected waits are 2 to the power of the attempt number, with the exponent capped at
        // maxRetryTime. A cap of 2 gives 2, 4, 4 and a cap of 0 gives 1 s each time. The attempt
        // counter itself goes on past the cap, as the check against i + 1 shows.
        var (game, fake) = Start(maxRetryTime);
        using var _ = game;
        game.Engine.Scenes.Register("Other", () => new GameObject("scenery"));
        var events = new AdEventLog();
        fake.FinishInitialize();
        Time.timeScale = 0f; // a paused game still retries

        // Reports one failure and returns the seconds until the next load request. It uses the
        // real-time clock, because the time scale is 0, and the time recorded by the fake, so the
        // result does not depend on when RunUntil returns.
        double Retry()
        {
            int before = fake.LoadTimes.Count;
            double failedAt = game.Engine.Time.RealtimeSinceStartupPrecise;
            fake.ReportLoadFailed();
            Assert.True(game.Host.RunUntil(() => fake.LoadTimes.Count > before, 60 * 100));
            return fake.LoadTimes[^1] - failedAt;
        }

        for (int i = 0; i < expected.Length; i++)
        {
            if (i == 1) SceneManager.LoadScene("Other"); // the retry host outlives screen changes
            // Compared to one decimal place, since a retry can only start on a frame and so comes
            // slightly late.
            Assert.Equal(expected[i], Retry(), 1);
            Assert.Equal(i + 1, ZorAdManager.retryAttemptRewarded);
        }
        Assert.Equal(string.Join(" ", Enumerable.Repeat("FailedToLoad", expected.Length)), events.Joined);

        fake.ReportLoaded();
        Assert.Equal(0, ZorAdManager.retryAttemptRewarded);
        // With the counter back at 0 this failure waits as long as the very first: 2 s for caps of
        // 6 and 2, 1 s for a cap of 0.
        Assert.Equal(afterSuccess, Retry(), 1);
    }

    [Fact]
    public void Without_the_loop_setting_a_failed_load_is_reported_and_not_retried()
    {
        var (game, fake) = Start(onLoop: false);
        using var _ = game;
        var events = new AdEventLog();
        fake.FinishInitialize();
        fake.ReportLoadFailed();
        // Well past even 2 to the power 6, or 64 s, the wait at the default cap, so the one
        // recorded load is that of the start-up.
        game.Host.Seconds(200);
        Assert.Single(fake.LoadTimes);
        Assert.Equal(0, ZorAdManager.retryAttemptRewarded);
        Assert.Equal("FailedToLoad", events.Joined);
    }

    [Fact]
    public void A_watched_video_raises_opening_earned_closed_and_stamps_the_reward_time()
    {
        var (game, fake, events) = Loaded();
        using var _ = game;
        // Moves the clock away from zero, so the stamp checked below can be told from a time of 0.
        game.Host.Seconds(3);

        ZorAdManager.ShowRewardedAd();
        Assert.Equal(new[] { "p" }, fake.Shows);
        fake.ReportDisplayed();
        // The click leaves no entry in the log, which goes straight from Opening to Earned.
        fake.ReportClicked();
        fake.ReportReward();
        Assert.True(ZorAdManager.latestVideorewardWasEarned);
        // Counted just before the video is hidden, so the extra load can only come from
        // ReportHidden.
        int loadsBefore = fake.LoadTimes.Count;
        fake.ReportHidden();

        Assert.Equal("Opening Earned Closed", events.Joined);
        Assert.Equal(Time.unscaledTime, ZorAdManager.lastVideoRewardrewarded);
        Assert.True(ZorAdManager.lastVideoRewardrewarded > 2.9f);
        Assert.Equal(loadsBefore + 1, fake.LoadTimes.Count); // the next video is asked for
    }

    [Fact]
    public void A_video_closed_early_raises_closed_without_earned_and_keeps_the_reward_time()
    {
        var (game, fake, events) = Loaded();
        using var _ = game;
        ZorAdManager.ShowRewardedAd();
        fake.ReportDisplayed();
        game.Host.Seconds(1);
        fake.ReportHidden();

        Assert.Equal("Opening Closed", events.Joined);
        Assert.False(ZorAdManager.latestVideorewardWasEarned);
        // Hiding a video without a reward leaves the starting value, so an early close does not
        // count as a recent reward.
        Assert.Equal(-1000f, ZorAdManager.lastVideoRewardrewarded);
    }

    [Fact]
    public void A_failed_show_is_reported_and_a_new_video_is_loaded()
    {
        var (game, fake, events) = Loaded();
        using var _ = game;
        ZorAdManager.ShowRewardedAd();
        fake.ReportDisplayFailed();
        Assert.Equal("FailedToShow", events.Joined);
        // One load from the start-up and one from the failed show. No frame runs in between, so
        // the second is requested at once and not after a retry delay.
        Assert.Equal(2, fake.LoadTimes.Count);
    }

    [Fact]
    public void Show_with_nothing_loaded_does_nothing_and_a_subscribed_screen_stays_subscribed()
    {
        var (game, fake) = Start();
        using var _ = game;
        // The load has been requested but not answered, so there is no video to show yet.
        fake.FinishInitialize();
        int closes = 0;
        // Unsubscribes itself on its first call. After the two complete shows below the count must
        // therefore be 1.
        void OnClosed() { closes++; ZorAdManager.OnRewardedAdClosedEvent -= OnClosed; }
        ZorAdManager.OnRewardedAdClosedEvent += OnClosed;
        var events = new AdEventLog();

        ZorAdManager.ShowRewardedAd();
        game.Host.Frames(10);
        Assert.Empty(fake.Shows);
        // Raising Closed here would use up the handler's only subscription, and the screen would
        // then miss the real show.
        Assert.Empty(events.Names);

        // The next real attempt still reaches the screen's handler, once.
        fake.ReportLoaded();
        ZorAdManager.ShowRewardedAd();
        fake.ReportDisplayed();
        fake.ReportHidden();
        fake.ReportLoaded();
        ZorAdManager.ShowRewardedAd();
        fake.ReportDisplayed();
        fake.ReportHidden();
        Assert.Equal(1, closes);
    }

    [Fact]
    public void Listeners_are_called_in_order_twice_when_added_twice_and_one_that_throws_does_not_silence_the_rest()
    {
        var (game, fake) = Start();
        using var _ = game;
        fake.FinishInitialize();
        var heard = new List<string>();
        // Kept in a variable because adding it twice and removing it later needs the same
        // delegate.
        Action a = () => heard.Add("a");
        ZorAdManager.OnRewardedAdLoadedEvent += a;
        ZorAdManager.OnRewardedAdLoadedEvent += () => throw new InvalidOperationException("listener bug");
        ZorAdManager.OnRewardedAdLoadedEvent += () => heard.Add("b");
        ZorAdManager.OnRewardedAdLoadedEvent += a;
        fake.ReportLoaded();
        // The throwing listener sits between the first "a" and "b", so "b" being heard proves that
        // the calls go on after an exception, which is logged instead.
        Assert.Equal(new[] { "a", "b", "a" }, heard);
        Assert.Contains(game.Errors(), e => e.Contains("listener bug"));

        heard.Clear();
        // Takes away one subscription, the last one added: a, b, a becomes a, b and not b, a.
        ZorAdManager.OnRewardedAdLoadedEvent -= a;
        fake.ReportLoaded();
        Assert.Equal(new[] { "a", "b" }, heard);
    }
}
