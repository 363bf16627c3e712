/*
 * Drives the Online screen by pressing its buttons and running host frames, while an OnlineMatch
 * owned by the test plays the opposite machine. Run is the pump that the network tests depend on:
 * each turn advances the screen and, when given, the other machine, until a condition holds or the
 * deadline passes. ToMatch builds on it to reach a running match, from which tests go on to a
 * departure, a desync or a result. The screen is steered through static hooks such as
 * BaseSettings, MakeGame and OnPlay, which must be set before the step that uses them.
 */
using System.Diagnostics;
using Zorbrawl.Engine;
using Zorbrawl.Game.Online;
using Zorbrawl.Game.Tests.progression;

namespace Zorbrawl.Game.Tests.Online;

using Zorbrawl.Game.Core;

/// <summary>The Online screen on the headless host, with the other machine played by an OnlineMatch
/// of the test over loopback.</summary>
[Collection("GameState")]
public sealed class ScreenOnlineTests
{
    /// <summary>
    /// The port is passed as a function so that it is read whenever BaseSettings is called, not
    /// when the rig is made. Without one the setting is 0, and tests take the real port from the
    /// match itself.
    /// </summary>
    private static SelectRig Rig(Func<int>? port = null)
    {
        var rig = new SelectRig();
        ScreenOnline.BaseSettings = () => { var s = OnlineRig.Settings(version: OnlineSettings.ReleaseVersion); s.Port = port?.Invoke() ?? 0; return s; };
        return rig;
    }

    /// <summary>Frames of the screen and ticks of the other machine until <paramref name="done"/>.</summary>
    private static bool Run(SelectRig rig, Func<bool> done, OnlineMatch? other = null, int script = 2)
    {
        // The condition is tested before anything moves, so one that already holds costs no frame,
        // and one with side effects runs once per turn. The limit is wall-clock time because real
        // sockets are involved; on timeout the result is false and the caller's assert fails.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > OnlineRig.Deadline) return false;
            rig.Host.Frame();
            // Before a session exists there is no frame to index the script with, so the other
            // machine is updated with an empty input just to keep its connection going.
            other?.Update(other.Session is { } s ? ToyMatch.Script(script, s.NextLocalFrame) : (byte)0);
            Thread.Sleep(2);
        }
        return true;
    }

    private static string Text(SelectRig rig, string path) => rig.Object(path).GetComponent<Text>()!.text;

    /// <summary>The screen hosts, a guest of the test joins, both say ready (the host by its button) and the match begins.</summary>
    private static (ScreenOnline Screen, OnlineMatch Online, OnlineMatch Guest) ToMatch(SelectRig rig, bool changeRules = false)
    {
        rig.Open(GameManager.SceneOnline);
        var screen = rig.Find<ScreenOnline>();
        Assert.Null(screen.Online);
        rig.Press("host_button");
        Assert.Equal("hosting", screen.ShownPanel);
        var online = screen.Online!;
        Assert.Equal(OnlinePhase.Waiting, online.Phase);
        Assert.Contains($"Port {online.Port}", Text(rig, "hosting/host_info"));

        // The guest is given the ids of the rig's own skins, so whichever skin the host has
        // selected is one the guest knows.
        var guest = OnlineRig.Make(OnlineRig.Settings(version: OnlineSettings.ReleaseVersion), skins: [.. rig.Skins.skins.Select(s => s.id)]);
        guest.Join(OnlineRig.At(online), "clyde");
        Assert.True(Run(rig, () => screen.ShownPanel == "lobby" && guest.Phase == OnlinePhase.Lobby, guest));
        Assert.Equal("clyde", online.Setup.GuestSkin);
        Assert.Equal(online.Setup.HostSkin, guest.Setup.HostSkin);
        if (changeRules)
        {
            // The host's rules change reaches the guest.
            rig.Press("rules_button");
            Assert.True(Run(rig, () => guest.Setup.Mode == (byte)ZorGameMode.OneHit, guest));
        }
        guest.SetReady(true);
        // The guest's readiness has to arrive over the wire before the host's button is pressed,
        // so wait for it instead of pressing at once.
        Assert.True(Run(rig, () => online.RemoteReady, guest));
        rig.Press("ready_button");
        Assert.True(Run(rig, () => screen.ShownPanel == "match" && guest.Phase == OnlinePhase.Playing, guest));
        return (screen, online, guest);
    }

    [Fact]
    public void Hosting_a_guest_through_the_selection_to_a_match_and_the_guest_leaving()
    {
        using var rig = Rig();
        // Puts the same toy game on the screen's side as the guest plays, seeded from the shared
        // setup; with different games the match would stop as a desync. It must be set before
        // ToMatch starts the match.
        ScreenOnline.MakeGame = (setup, _) => new ToyMatch(setup.Seed);
        var (screen, online, guest) = ToMatch(rig, changeRules: true);
        // Here the underscore is a real variable: it disposes the guest at the end of the test,
        // before the rig, which was declared earlier.
        using var _ = guest;
        Assert.True(Run(rig, () => online.Session!.ConfirmedFrame > 30, guest));
        // The match is fought on the round's backdrop under the round's HUD; the selection's art comes back after.
        Assert.True(screen.match_hud!.activeSelf);
        Assert.False(screen.sunburst!.activeSelf);
        Assert.True(Zorbrawl.Game.Presentation.BackgroundRenderer.Instance?.gameObject.activeSelf);
        guest.Leave();
        // The guest is no longer updated from here on, so the notice has to come from what Leave
        // itself did and what the screen notices alone.
        Assert.True(Run(rig, () => screen.ShownPanel == "notice"));
        Assert.Equal("Your opponent left", Text(rig, "notice/notice_text"));
        Assert.False(screen.match_hud.activeSelf);
        Assert.True(screen.sunburst.activeSelf);
        // A missing renderer would give null, which fails this assert too: the backdrop must still
        // exist and merely be inactive.
        Assert.False(Zorbrawl.Game.Presentation.BackgroundRenderer.Instance?.gameObject.activeSelf);
        rig.Press("ok_button");
        Assert.Equal("choice", screen.ShownPanel);
        Assert.Null(screen.Online);
    }

    [Fact]
    public void Machines_whose_matches_differ_stop_with_a_message_naming_the_frame()
    {
        using var rig = Rig();
        // The screen plays the stand-in match, the guest the toy: their states part at once.
        var (screen, online, guest) = ToMatch(rig);
        using var _ = guest;
        Assert.True(Run(rig, () => screen.ShownPanel == "notice" && guest.Phase == OnlinePhase.Over, guest));
        Assert.Equal(NoticeKind.Desync, online.Notice.Kind);
        Assert.Equal(NoticeKind.Desync, guest.Notice.Kind);
        // Both sides must name the same frame, not just both report a desync, since the message
        // and the log line are built around it.
        Assert.Equal(online.Notice.Frame, guest.Notice.Frame);
        Assert.Equal($"The two machines no longer agree (frame {online.Notice.Frame}): the match is stopped", Text(rig, "notice/notice_text"));
        Assert.Contains(rig.Errors(), e => e.Contains($"differ at frame {online.Notice.Frame}"));
    }

    [Theory]
    [InlineData(true)]    // the match is played to its end: the winner here gets the award
    [InlineData(false)]   // the opponent leaves in the middle: nothing is stored
    public void A_won_match_of_the_round_rules_awards_experience_here_and_an_unfinished_one_nothing(bool finish)
    {
        using var rig = Rig();
        int before = Zorbrawl.Game.Rewards.ExperienceManager.Experience;
        var heard = new List<Zorbrawl.Game.Round.Rules.RulesEvent>();
        rig.Open(GameManager.SceneOnline);
        var screen = rig.Find<ScreenOnline>();
        rig.Press("host_button");
        var online = screen.Online!;
        // Built by hand instead of through OnlineRig.Make because this guest must play the real
        // rules and record the events it confirms. The three functions check a skin id, check the
        // received rules, and create the game from the agreed setup.
        using var guest = new OnlineMatch(OnlineRig.Settings(version: OnlineSettings.ReleaseVersion), id => rig.Skins.GetSkinById(id) != null,
            (mode, rules) => RulesMatch.TryReadRules(mode, rules, out _),
            (setup, _) => { RulesMatch.TryReadRules(setup.Mode, setup.Rules, out var c); return new RulesMatch(setup.Seed, c) { Heard = (_, e) => heard.Add(e) }; });
        var played = new List<string>();
        ScreenOnline.OnPlay = played.Add;
        guest.Join(OnlineRig.At(online), "clyde");
        Assert.True(Run(rig, () => guest.Phase == OnlinePhase.Lobby, guest));
        rig.Press("rules_button");   // one hit: short rounds
        Assert.True(Run(rig, () => guest.Setup.Mode == (byte)ZorGameMode.OneHit, guest));
        guest.SetReady(true);
        Assert.True(Run(rig, () => online.RemoteReady, guest));
        rig.Press("ready_button");
        Assert.True(Run(rig, () => guest.Phase == OnlinePhase.Playing, guest));

        // The guest holds on from the start and comes down on nothing; the host taps and pins it.
        int frame = 0;
        // Passed to Run as its condition, so it executes once per turn, ahead of the screen's
        // frame. It updates the guest itself, which is why Run gets no other machine below;
        // passing it as well would update the guest twice a turn.
        bool Step()
        {
            // The increment happens between the two tests: call 0 presses, and call 9 sees frame
            // equal to 10 and releases. The key is thus down for nine turns out of 37, and pressed
            // again on call 37.
            if (frame++ % 37 == 0) rig.Input.Press(Key.A);
            else if (frame % 37 == 10) rig.Input.Release(Key.A);
            guest.Update(1);
            // Waits until well over 200 frames are confirmed so that the departure falls within
            // play, not during the start.
            if (!finish && online.Session!.ConfirmedFrame > 200) guest.Leave();
            // A match played to its end must also be over on the guest's side, because its list of
            // heard events is compared below and has to be complete. After a departure the
            // screen's notice is enough.
            return screen.ShownPanel == "notice" && (!finish || guest.Phase == OnlinePhase.Over);
        }
        Assert.True(Run(rig, Step));
        // The match may end in the middle of a press, so the key is let go explicitly.
        rig.Input.Release(Key.A);
        if (finish)
        {
            Assert.Equal(NoticeKind.Finished, online.Notice.Kind);
            Assert.True(((RulesMatch)online.Game!).LeftWon);
            Assert.Equal("You win!", Text(rig, "notice/notice_text"));
            Assert.True(Zorbrawl.Game.Rewards.ExperienceManager.Experience > before);
            // The round's sounds, once for each event of a confirmed frame, as the other machine confirmed them.
            int Heard(Zorbrawl.Game.Round.Rules.RulesEventKind k) => heard.Count(e => e.Kind == k);
            int Played(string id) => played.Count(p => p == id);
            int misses = Heard(Zorbrawl.Game.Round.Rules.RulesEventKind.Miss), pins = Heard(Zorbrawl.Game.Round.Rules.RulesEventKind.Pin);
            // Without at least one miss the sound comparisons could pass on zeros.
            Assert.InRange(misses, 1, 1000);
            Assert.Equal(pins, Played(ScreenOnline.AudioHit));
            // Misses and pins both play the attack sound, and only pins add the hit sound: four
            // misses and two pins would make six attacks and two hits.
            Assert.Equal(misses + pins, Played(ScreenOnline.AudioAttack));
            Assert.Equal(Heard(Zorbrawl.Game.Round.Rules.RulesEventKind.KO), Played(ScreenOnline.AudioKO));
            // A caption may use any of the round sounds, so the plays are summed over all their
            // ids.
            Assert.Equal(Heard(Zorbrawl.Game.Round.Rules.RulesEventKind.Caption), ScreenOnline.AudioRounds.Sum(Played));
            Assert.Equal(Heard(Zorbrawl.Game.Round.Rules.RulesEventKind.KO), Heard(Zorbrawl.Game.Round.Rules.RulesEventKind.Caption));
        }
        else
        {
            Assert.Equal(NoticeKind.OpponentLeft, online.Notice.Kind);
            Assert.Equal(before, Zorbrawl.Game.Rewards.ExperienceManager.Experience);
        }
    }

    [Fact]
    public void Join_lists_a_host_found_on_the_network_and_connects_to_it_when_chosen()
    {
        // Declared before the rig so that it is disposed after it; the rig's port function reads
        // from this host.
        using var host = OnlineRig.Make(OnlineRig.Settings(version: OnlineSettings.ReleaseVersion), skins: ["blinky", "clyde"]);
        using var rig = Rig(() => host.Port);
        // The screen plays the round's rules, so it refuses a host whose rules are not those.
        Assert.True(host.Host(0, 0, RulesMatch.WriteRules(RulesMatch.Local(ZorGameMode.Classic)), 5, "blinky"));
        // Has to be stored before the screen opens and searches, so that the search goes to this
        // machine over loopback.
        StoredPrefsDiscovery("127.0.0.1");
        rig.Open(GameManager.SceneOnline);
        var screen = rig.Find<ScreenOnline>();
        rig.Press("join_button");
        Assert.Equal("joining", screen.ShownPanel);
        Assert.True(Run(rig, () => screen.found[0].gameObject.activeSelf, host));
        rig.Press("found_host_0");
        Assert.True(Run(rig, () => screen.ShownPanel == "lobby" && host.Phase == OnlinePhase.Lobby, host));
        // Once connected, the search for hosts must have been dropped.
        Assert.Null(screen.Finder);
    }

    private static void StoredPrefsDiscovery(string address) => Zorbrawl.Game.Config.StoredPrefs.OnlineDiscoveryAddress.Value = address;

    [Theory]
    [InlineData("", false)]
    [InlineData("192.168.1.20:47117", true)]
    [InlineData("127.0.0.1", true)]               // the default port
    [InlineData("[::1]:5000", true)]
    [InlineData("localhost:47117", false)]        // names are not looked up: nothing typed reaches a resolver
    [InlineData("127.0.0.1:99999", false)]
    [InlineData("../../etc/passwd", false)]
    public void A_typed_address_is_taken_only_as_an_address_and_port(string typed, bool ok)
    {
        Assert.Equal(ok, ScreenOnline.TryParseEndPoint(typed, out var at));
        // Only the row without a colon relies on the default port. The parsed endpoint is looked
        // at only on success.
        if (ok && !typed.Contains(':')) Assert.Equal(OnlineSettings.DefaultPort, at.Port);
    }
}
