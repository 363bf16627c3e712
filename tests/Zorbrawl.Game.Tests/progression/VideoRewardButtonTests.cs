/*
 * Checks the gift button that opens after a five-minute wait and pays out for a watched video,
 * along with the packed number its opening time is stored as. The tests drive two separate times:
 * the rig's clock decides how much of the wait is left, while running host frames lets the button
 * refresh its text. The opening time lives in Prefs under one key, so it can outlast a button or a
 * whole rig. Prefs is static, which is why the class joins the GameState collection, whose tests
 * do not run in parallel with each other.
 */
using System.Globalization;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Rewards;

[Collection("GameState")]
public class VideoRewardButtonTests
{
    /// <summary>
    /// Fixed offsets without daylight saving rules keep the expected values independent of the
    /// machine's zone and of the date.
    /// </summary>
    private static readonly TimeZoneInfo East2 = TimeZoneInfo.CreateCustomTimeZone("test+2", TimeSpan.FromHours(2), "t+2", "t+2");
    private static readonly TimeZoneInfo West5 = TimeZoneInfo.CreateCustomTimeZone("test-5", TimeSpan.FromHours(-5), "t-5", "t-5");

    /// <summary>
    /// Runs one frame after creating the button, so callers can check its text, sprite and stored
    /// time at once. A test that wants a particular stored time or zone must set it before calling
    /// this.
    /// </summary>
    private static VideoRewardButton Gift(RewardsRig rig, ExperienceBar? bar = null)
    {
        var gift = VideoRewardButtonTemplate.Create(rig.Canvas, new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, bar);
        rig.Host.Frame();
        return gift;
    }

    [Fact]
    public void A_fresh_gift_counts_down_from_five_minutes_and_keeps_its_opening_time_across_restarts()
    {
        // Both rigs use this one folder, which is what makes the second one a restart. The first
        // must be disposed before the second opens.
        var dir = TestGame.NewTempDir();
        Directory.CreateDirectory(dir);
        try
        {
            DateTime opens;
            using (var rig = new RewardsRig(dataDir: dir))
            {
                Assert.False(Prefs.HasKey(VideoRewardButton.timeToOpenKey));
                var gift = Gift(rig);
                Assert.Equal("05:00", gift.buttonText!.text);
                Assert.False(gift.watchAdText!.activeSelf);
                Assert.Same(gift.buttonDisabledSprite, gift.buttonImage!.sprite);
                opens = gift.currentTimeToOpen;
                Assert.Equal(rig.Clock.Now.UtcDateTime.AddMinutes(5), opens);

                // Refreshed once a second of game time.
                rig.Clock.Advance(TimeSpan.FromSeconds(3));
                // The clock moved 3 s, so 300 - 3 = 297 s shows as 04:57. The 1.05 s of frames
                // gets past the next refresh and does not count towards the wait.
                rig.Host.Seconds(1.05f);
                Assert.Equal("04:57", gift.buttonText.text);
            }
            using (var rig = new RewardsRig(dataDir: dir))
            {
                // The new rig's clock begins again at the same start time, so 300 - 293 leaves 7
                // s; the 3 s advanced in the first rig do not add up with these.
                rig.Clock.Advance(TimeSpan.FromSeconds(293));
                var gift = Gift(rig);
                Assert.Equal(opens, gift.currentTimeToOpen);
                Assert.Equal("00:07", gift.buttonText!.text);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void After_a_time_zone_change_the_gift_opens_at_the_same_instant()
    {
        using var rig = new RewardsRig();
        rig.Clock.Zone = East2;
        var first = Gift(rig);
        var stored = long.Parse(Prefs.GetString(VideoRewardButton.timeToOpenKey, ""), CultureInfo.InvariantCulture);
        Assert.True(stored < 0, "bit 63 marks a local time");
        // Bit 62 is the UTC mark and must be clear here. The low 62 bits hold the ticks, and they
        // are UTC ticks even though bit 63 says local, which is why a zone change cannot move the
        // instant.
        Assert.Equal(0, stored & 0x4000000000000000L);
        Assert.Equal(first.currentTimeToOpen.Ticks, stored & 0x3FFFFFFFFFFFFFFFL);
        // The button goes but its Prefs entry stays, so the next one has to read the stored time
        // instead of starting a new wait.
        GameObject.Destroy(first.gameObject);

        rig.Clock.Zone = West5;
        var again = Gift(rig);
        Assert.Equal(first.currentTimeToOpen, again.currentTimeToOpen);
        Assert.Equal(300, again.SecondsToOpen, 3);
        Assert.Equal("05:00", again.buttonText!.text);
        // The same instant reads seven hours apart on the wall clock.
        Assert.Equal(TimeSpan.FromHours(7),
            PackedLocalTime.ToLocal(again.currentTimeToOpen, East2) - PackedLocalTime.ToLocal(again.currentTimeToOpen, West5));
    }

    [Fact]
    public void The_packed_form_is_the_standard_binary_form_of_a_local_date_time()
    {
        using var rig = new RewardsRig();
        // ToLocalTime and ToBinary work in the machine's own zone, so the rig's clock is put in
        // that zone before the two forms are compared.
        rig.Clock.Zone = TimeZoneInfo.Local;
        // The extra 1234567 ticks are a fraction of a second, so a form that rounded to seconds or
        // milliseconds would fail.
        var utc = new DateTime(2026, 12, 24, 21, 30, 15, DateTimeKind.Utc).AddTicks(1234567);
        Assert.Equal(utc.ToLocalTime().ToBinary(), PackedLocalTime.Pack(utc));
        Assert.Equal(utc, DateTime.FromBinary(PackedLocalTime.Pack(utc)).ToUniversalTime());
    }

    /// <summary>
    /// Worked cases: the unmarked 05:04:05 is wall time in a +2 zone, hence 03:04:05 UTC. The
    /// wrapped row stores -10 ticks modulo 2^62 and reads as the earliest date. long.MaxValue has
    /// the UTC mark set, so its low bits are taken as they are, lie past the last DateTime and are
    /// refused.
    /// </summary>
    public static TheoryData<string, string, string?> StoredForms => new()
    {
        // case, stored text, the UTC instant it reads as (null: not a date-time)
        { "local mark", PackedLocalTime.Format(new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Utc)), "2027-01-02T03:04:05" },
        { "utc mark", (new DateTime(2027, 1, 2, 3, 4, 5).Ticks | 0x4000000000000000L).ToString(CultureInfo.InvariantCulture), "2027-01-02T03:04:05" },
        { "no mark: a wall time of the device's zone", new DateTime(2027, 1, 2, 5, 4, 5).Ticks.ToString(CultureInfo.InvariantCulture), "2027-01-02T03:04:05" },
        { "negative UTC count, wrapped", (unchecked((long)0x8000000000000000UL) | (0x4000000000000000L - 10)).ToString(CultureInfo.InvariantCulture), "0001-01-01T00:00:00" },
        { "not a number", "soon", null },
        { "beyond the calendar", long.MaxValue.ToString(CultureInfo.InvariantCulture), null },
    };

    [Theory]
    [MemberData(nameof(StoredForms))]
    public void Stored_opening_times_read_back_as_instants(string name, string text, string? expected)
    {
        _ = name;
        bool ok = PackedLocalTime.TryParse(text, East2, out var utc);
        Assert.Equal(expected != null, ok);
        // DateTime equality compares ticks and ignores Kind, so the expected value needs no UTC
        // marking.
        if (expected != null) Assert.Equal(DateTime.Parse(expected, CultureInfo.InvariantCulture), utc);
    }

    /// <summary>
    /// Fractions are cut, not rounded, so 59.9 shows 00:59. Minutes do not roll over into hours:
    /// 7503 s shows 125:03.
    /// </summary>
    [Theory]
    [InlineData(300, "05:00")]
    [InlineData(247, "04:07")]
    [InlineData(125 * 60 + 3, "125:03")]
    [InlineData(59.9, "00:59")]
    [InlineData(0, "00:00")]
    public void The_countdown_shows_whole_minutes_and_seconds(double seconds, string shown) =>
        Assert.Equal(shown, VideoRewardButton.Countdown(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void An_open_gift_needs_a_video_and_an_earned_one_fills_the_bar_and_restarts_the_wait()
    {
        using var rig = new RewardsRig(stored: 300);
        var bar = rig.Bar(barTime: 0f);
        var gift = Gift(rig, bar);
        // Six minutes is past the five-minute wait, so the gift is open but no video is loaded
        // yet.
        rig.Clock.Advance(TimeSpan.FromMinutes(6));
        rig.Host.Seconds(1.05f);
        Assert.True(gift.IsOpen);
        Assert.Equal("No video", gift.buttonText!.text);
        Assert.False(gift.watchAdText!.activeSelf);
        gift.Pressed();
        Assert.Empty(rig.Video.Shows);

        rig.LoadVideo();
        rig.Host.Seconds(1.05f);
        Assert.False(gift.buttonText.gameObject.activeSelf);
        Assert.True(gift.watchAdText.activeSelf);
        Assert.Same(gift.buttonEnabledSprite, gift.buttonImage!.sprite);

        // A refused video leaves the gift open.
        gift.Pressed();
        rig.FinishVideo(earn: false);
        Assert.True(gift.IsOpen);
        Assert.Equal(300, rig.Stored);

        // The refused video has been used up, so another must be loaded before the next press.
        rig.LoadVideo();
        gift.Pressed();
        rig.FinishVideo(earn: true);
        // The reward is 300 on top of the 300 the rig started with, and the bar must agree with
        // the stored total.
        Assert.Equal(600, rig.Stored);
        Assert.Equal(600, bar.CurrentExperience);
        Assert.False(gift.IsOpen);
        Assert.Equal("05:00", gift.buttonText.text);
        Assert.Contains("audio_reward", rig.Sounds);
        // Three presses but two videos shown: the press without a video adds no event, and the
        // completed event follows the earned video alone.
        Assert.Equal(new[] { "rewarded_prize_open", "rewarded_prize_open", "rewarded_prize_completed" },
            rig.EventNames.Where(n => n.StartsWith("rewarded_prize", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_stored_time_that_is_not_a_date_starts_the_wait_again_with_a_log_line()
    {
        using var rig = new RewardsRig();
        Prefs.SetString(VideoRewardButton.timeToOpenKey, "tomorrow");
        var gift = Gift(rig);
        Assert.Equal("05:00", gift.buttonText!.text);
        Assert.Contains(rig.Errors(), e => e.Contains("tomorrow"));
        // The bad text must have been replaced by a readable time, or the next start would fail on
        // it again. Just the success of parsing is checked, so the zone passed does not matter.
        Assert.True(PackedLocalTime.TryParse(Prefs.GetString(VideoRewardButton.timeToOpenKey, ""), TimeZoneInfo.Utc, out _));
    }
}
