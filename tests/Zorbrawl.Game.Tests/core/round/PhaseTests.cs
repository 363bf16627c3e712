/*
 * Plays single rounds on a RoundRig and checks what happens when: PhaseTests covers setup and the
 * announcement up to the gong, ResultTests covers the K.O. and what follows it. A test first sets
 * the mode, rates and earlier results, then opens the round, advances time with Run or RunUntil,
 * and reads what the rig recorded. Earlier results must be stored before the scene loads, since
 * they decide the round number and the opening. Both classes touch static state such as
 * Time.timeScale, so they share one xUnit collection and do not run in parallel.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.core.round;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Hud;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

[Collection("GameState")]
public class PhaseTests
{
    /// <summary>
    /// Reads the thumb's fade level: near 0 when the first round opens, 1 once the fade-in is over.
    /// </summary>
    private static float Dark(Thumb t) => t.MaterialB.GetFloat(Thumb.DarkParam);

    private static float ReadyStart(RoundRig rig) => rig.Host.Engine.Time.TimeSinceStart;

    /// <summary>
    /// Each row gives the rounds already played, the expected caption, voice and opening
    /// transition, and the seconds added to the clock beforehand. At 20000 s a single-precision
    /// float moves in steps of about 0.002 s, so time summed in one could miss the exact frame
    /// count checked below.
    /// </summary>
    [Theory]
    [InlineData(0, IntroMessage.ROUND_1, "round1", "uncover", 0)]
    [InlineData(1, IntroMessage.ROUND_2, "round2", "flash 0.2", 0)]
    [InlineData(2, IntroMessage.ROUND_3, "round3", "flash 0.2", 0)]
    // Long sessions: the clock must not drift with the time already played.
    [InlineData(0, IntroMessage.ROUND_1, "round1", "uncover", 600)]
    [InlineData(1, IntroMessage.ROUND_2, "round2", "flash 0.2", 20000)]
    public void Ready_announces_the_round_calls_the_fight_and_rings_the_gong_on_time(int played, IntroMessage caption, string voice, string opening, double elapsed)
    {
        using var rig = new RoundRig();
        rig.Host.Engine.Time.AddElapsed(elapsed);
        // The wins alternate, so two played rounds stand at 1-1 and the match is still open for a
        // third.
        for (int i = 0; i < played; i++) rig.Match.results!.Add(new RoundResult(false, i == 0 ? rig.Match.PlayerLeft! : rig.Match.PlayerRight!));
        rig.Host.Engine.Scenes.LoadNow("Round");
        // The setup phase has handed over inside the screen's opening frame.
        rig.Host.Frame();
        double start = rig.Host.Engine.Time.TimeSinceStart;
        int startFrame = rig.Host.Engine.Time.FrameCount;
        Assert.IsType<RSReady>(rig.Screen.CurrentState);
        // The iris opens over a few frames; the flash is quicker.
        // Round 1 gives input back as soon as the iris is open; later rounds keep it refused.
        Assert.False(InputManager.Allow_input);
        rig.Run("0.3");
        Assert.Equal(played == 0, InputManager.Allow_input);
        Assert.NotNull(BackgroundRenderer.Instance!.ShownSprite);

        Assert.True(rig.Host.RunUntil(() => rig.Screen.CurrentState is RSCombat, 400));
        // 2.75 s at 60 frames a second, to the frame.
        Assert.Equal(165, rig.Host.Engine.Time.FrameCount - startFrame);
        Assert.Equal(opening, rig.Watch.Transitions.FirstOrDefault());
        var shown = rig.Watch.Captions;
        Assert.Equal(new[] { caption, IntroMessage.FIGHT }, shown.Select(s => s.msg));
        // The tolerance of 0.02 s is just over one frame (1/60 s, about 0.017). With the caption
        // at 0.5 s and FIGHT at 2.0 s, the gong at 2.75 s comes 0.75 s after FIGHT.
        Assert.Equal(0.5, shown[0].at - start, 0.02);
        Assert.Equal(2.0, shown[1].at - start, 0.02);
        Assert.Equal(new[] { voice, "fight", "gong" }, rig.Played);
        Assert.True(InputManager.Allow_input);
        Assert.True(rig.Screen.touch_zone_left!.ready && rig.Screen.touch_zone_right!.ready);
    }

    [Fact]
    public void A_fourth_round_has_no_caption_or_voice()
    {
        using var rig = new RoundRig();
        // Each winner is a new Player and not one of the two seated, so three results are stored
        // without giving left or right the two wins that decide a match.
        for (int i = 0; i < 3; i++) rig.Match.results!.Add(new RoundResult(false, new Player()));
        rig.ToCombat();
        Assert.Equal(new[] { IntroMessage.FIGHT }, rig.Watch.Captions.Select(s => s.msg));
    }

    [Theory]
    [InlineData(ZorGameMode.Classic, 100f)]
    [InlineData(ZorGameMode.OneHit, 1f)]
    public void OneHit_drops_the_energy_to_one_percent_with_the_round_caption(ZorGameMode mode, float after)
    {
        using var rig = new RoundRig(mode: mode).Open();
        // The caption comes at 0.5 s, so 0.45 s looks just before it and the next 0.1 s lands just
        // after, at 0.55 s. Stamina must stay at 100 in both modes.
        rig.Run("0.45");
        Assert.Equal(100f, rig.LeftBar.CurrentEnergy);
        rig.Run("0.1");
        Assert.Equal((after, after), (rig.LeftBar.CurrentEnergy, rig.RightBar.CurrentEnergy));
        Assert.Equal(100f, rig.LeftBar.CurrentStamina);
    }

    [Fact]
    public void Pause_during_the_announcement_holds_the_gong()
    {
        using var rig = new RoundRig().Open();
        rig.Run("1");
        // The announcement runs on scaled time while Run keeps producing frames. Only 1 s counts
        // before the pause, so 1.6 s more makes 2.6 s, still short of the gong at 2.75 s, and the
        // last 0.2 s passes it at 2.8 s.
        Time.timeScale = 0;
        rig.Run("5");
        Assert.IsType<RSReady>(rig.Screen.CurrentState);
        Time.timeScale = 1;
        rig.Run("1.6");
        Assert.IsType<RSReady>(rig.Screen.CurrentState);
        rig.Run("0.2");
        Assert.IsType<RSCombat>(rig.Screen.CurrentState);
    }

    [Fact]
    public void Background_zoom_starts_at_the_amount_and_settles_at_one()
    {
        using var rig = new RoundRig().Open();
        // The first frame shows the curve at 0: the full amount.
        Assert.Equal(2f, rig.BackgroundChild.localScale.X, 0.001f);
        rig.Run("1.1");
        Assert.Equal(1f, rig.BackgroundChild.localScale.X, 0.01f);
    }

    [Fact]
    public void Setup_dresses_the_thumbs_and_fills_the_bars_and_the_first_round_fades_in()
    {
        using var rig = new RoundRig(rightBot: true).Open();
        Assert.Equal(RoundRig.LeftFill, rig.Left.MaterialB.GetColor(Thumb.FillParam));
        Assert.Equal(RoundRig.RightFill, rig.Right.MaterialB.GetColor(Thumb.FillParam));
        // Only the bot's thumb has its wire enabled, and the bot sits on the right here.
        Assert.Equal((false, true), (rig.Left.wire!.enabled, rig.Right.wire!.enabled));
        Assert.Equal(("Blinky", "Clyde"), (rig.LeftBar.Skinname, rig.RightBar.Skinname));
        Assert.True(Dark(rig.Left) < 0.1f);
        rig.Run("2.1");
        Assert.Equal(1f, Dark(rig.Left), 0.001f);
        Assert.Equal(new[] { ("LoadMatch", (string?)"p1_vs_cpu") }, rig.Analytics.Events);
    }

    [Fact]
    public void Later_rounds_do_not_fade_in()
    {
        using var rig = new RoundRig();
        // One stored result makes this round 2, so the thumb must be at full level from the
        // opening, with no time run.
        rig.Match.results!.Add(new RoundResult(false, rig.Match.PlayerLeft!));
        rig.Open();
        Assert.Equal(1f, Dark(rig.Left));
    }
}

/// <summary>
/// Covers the time from the K.O. onward. The tests reach it through KnockOutLeft, so left is the
/// loser and right the winner throughout.
/// </summary>
[Collection("GameState")]
public class ResultTests
{
    /// <summary>Right pins left from the gong until the KO; right is never pinned.</summary>
    private static RoundRig KnockOutLeft(RoundRig rig, string script = "L+ R+")
    {
        rig.Rates = (40f, 5f, 10f, 10f);
        // Both thumbs stay down and right lands second, which puts it on top. RunUntil stops at
        // the first check that sees RSResult, so callers can take the clock on return as the
        // moment of the K.O.
        rig.ToCombat().Run(script);
        Assert.True(rig.Host.RunUntil(() => rig.Screen.CurrentState is RSResult, 600));
        return rig;
    }

    [Theory]
    [InlineData(ZorGameMode.Classic, true)]
    [InlineData(ZorGameMode.OneHit, false)]
    public void A_round_won_without_being_pinned_is_perfect_except_in_OneHit(ZorGameMode mode, bool perfect)
    {
        using var rig = KnockOutLeft(new RoundRig(mode: mode));
        var r = Assert.Single(rig.Match.results!);
        Assert.Same(rig.Match.PlayerRight, r.winner);
        Assert.Equal(perfect, r.perfect);
        Assert.Equal(new[] { perfect ? ThumbVictoriesCounter.VictoryState.perfect : ThumbVictoriesCounter.VictoryState.victory },
            RoundRig.Shown(rig.Screen.right_victoriesCounter!));
        Assert.Empty(RoundRig.Shown(rig.Screen.left_victoriesCounter!));
        // The loser's counter gains a crack while the winner's gains the victory mark.
        Assert.Equal((1, 0), (rig.Screen.left_victoriesCounter!.CrackLevel, rig.Screen.right_victoriesCounter!.CrackLevel));
    }

    [Fact]
    public void The_KO_sequence_keeps_its_timings_and_the_next_round_follows_after_four_seconds()
    {
        using var rig = KnockOutLeft(new RoundRig());
        float ko = rig.Host.Engine.Time.TimeSinceStart;
        rig.Run("f");
        Assert.True(Transition.Instance!.flash_mesh!.enabled);
        Assert.False(rig.Screen.hands!.animate);
        Assert.True(rig.Host.RunUntil(() => rig.Watch.Captions.Any(s => s.msg == IntroMessage.KO), 200));
        Assert.Equal(1f, rig.Host.Engine.Time.TimeSinceStart - ko, 0.02f);
        Assert.Equal(1, rig.Watch.RaysShown);
        // The left thumb is still in its pinned pose when the K.O. caption appears at 1 s; the
        // lose and win poses come only at 1.65 s.
        Assert.Equal("thumb_under", rig.Left.State);
        Assert.True(rig.Host.RunUntil(() => rig.Left.State == "thumb_lose", 200));
        Assert.Equal(1.65f, rig.Host.Engine.Time.TimeSinceStart - ko, 0.02f);
        Assert.Equal("thumb_win", rig.Right.State);
        Assert.Contains("flash 0.4", rig.Watch.Transitions);
        Assert.True(rig.Screen.stars!.IsShowing);
        // Stars over the left thumb turn the other way.
        Assert.True(rig.Screen.stars.rotation_speed < 0);
        // The first load is the round being played, so a second one means the next round has
        // begun.
        Assert.True(rig.Host.RunUntil(() => rig.Loads.Count > 1, 400));
        Assert.Equal(4f, rig.Host.Engine.Time.TimeSinceStart - ko, 0.03f);
        Assert.Equal("Round", rig.Loads.Last());
        Assert.DoesNotContain(rig.Analytics.Events, e => e.name == "EndMatch");
    }

    [Theory]
    [InlineData(ZorGameMode.Classic, null)]
    [InlineData(ZorGameMode.OneHit, null)]
    [InlineData(ZorGameMode.Tournament, "TournamentPositions")]
    public void The_deciding_round_logs_EndMatch_once_then_stays_or_goes_to_the_standings(ZorGameMode mode, string? next)
    {
        using var rig = new RoundRig(mode: mode);
        // Right already has one win, so the knockout below is its second and decides the match.
        rig.Match.results!.Add(new RoundResult(false, rig.Match.PlayerRight!));
        KnockOutLeft(rig);
        // The K.O.'s four seconds, then the winner's banner has its moment.
        rig.Run("5.6");
        Assert.Single(rig.Analytics.Events, e => e.name == "EndMatch" && e.value == "p1_vs_p2");
        if (next == null)
        {
            Assert.Equal(new[] { "Round" }, rig.Loads);
            Assert.True(rig.Screen.IsMatchEnd);
            Assert.IsType<RSResult>(rig.Screen.CurrentState);
            // Ten more seconds without a new load show that the finished match waits for the
            // player and does not leave by itself.
            rig.Run("10");
            Assert.Equal(new[] { "Round" }, rig.Loads);
            // Escape leaves the finished match for the main menu.
            rig.Input.Press(Key.Escape);
            // Escape has to be down while the game runs, or the press would be undone before
            // anything read it.
            rig.Run("f");
            rig.Input.Release(Key.Escape);
            rig.Run("0.5");
            Assert.Equal("MainMenu", rig.Loads.Last());
        }
        else
        {
            Assert.Equal(next, rig.Loads.Last());
        }
    }

    [Fact]
    public void Leaving_during_the_result_zoom_puts_the_backdrop_back_to_its_size()
    {
        using var rig = KnockOutLeft(new RoundRig());
        rig.Run("0.5");
        Assert.True(rig.BackgroundChild.localScale.X > 1.01f);
        // Switches scene in the middle of the zoom, so the zoom cannot finish by itself. Leaving
        // has to restore both the backdrop's scale and the system's sleep setting.
        rig.Host.Engine.Scenes.LoadNow("ThumbSelection");
        Assert.Equal(Vector3One, rig.BackgroundChild.localScale);
        Assert.Equal(DisplaySleep.SystemSetting, DisplaySleep.sleepTimeout);
    }

    private static readonly System.Numerics.Vector3 Vector3One = System.Numerics.Vector3.One;

    [Fact]
    public void LoadMatch_is_logged_once_per_round()
    {
        // The right thumb stands a moment before it presses and holds: against a thumb that lies far longer
        // than it stood the bot saves its stamina for sudden death.
        using var rig = KnockOutLeft(new RoundRig(leftBot: true), "1 R+");
        Assert.True(rig.Host.RunUntil(() => rig.Loads.Count > 1, 400));
        // The next round's setup needs this frame to log its own event; one event for each of the
        // two rounds makes 2.
        rig.Host.Frame();
        Assert.Equal(2, rig.Analytics.Events.Count(e => e.name == "LoadMatch" && e.value == "cpu_vs_p2"));
    }
}
