/*
 * Drives online play through one visible panel at a time, with a single OnlineMatch behind it.
 * Buttons create, steer or dispose that match; Update feeds it the local press each frame and then
 * chooses what to refresh from its phase, so a change of phase, not a button, brings up the lobby,
 * match and notice panels. Thumb poses, bars and win counts follow the present, predicted state,
 * while sounds, captions and vibration come from confirmed events through OnHeard. The host has
 * the left side and the guest the right. The match and the finder belong to this screen, which
 * disposes them before replacing them and when it is destroyed.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Online;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Rewards;
using Zorbrawl.Game.Round.Rules;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>
/// Runs the "Online" screen: Host or Join, the shared selection, the match and what ends it. The
/// network starts only when the player hosts or joins (discovery only while Join is open) and stops
/// when the screen closes. Nothing a peer sends is used but as a checked skin id, a mode number and
/// capped texts shown on screen.
/// </summary>
public sealed class ScreenOnline : ZorScreen
{
    /// <summary>
    /// The texts of one lobby card. The left card describes the host and the right card the guest,
    /// whichever of them sits at this machine.
    /// </summary>
    public readonly record struct SideTexts(Text Who, Text Skin, Text Ready);

    /// <summary>Makes the match both machines step from what they agreed on.</summary>
    public static Func<MatchSetup, bool, IRollbackGame> MakeGame = DefaultGame;
    /// <summary>The network settings the screen starts from; tests keep them on loopback.</summary>
    public static Func<OnlineSettings> BaseSettings = DefaultSettings;

    // The rules were checked when they arrived, so they read here.
    private static IRollbackGame DefaultGame(MatchSetup setup, bool hostHere)
    {
        // This is the same reader NewMatch hands to OnlineMatch as its rules check, so the bytes
        // are decoded here just as they were judged there.
        RulesMatch.TryReadRules(setup.Mode, setup.Rules, out var rules);
        var game = new RulesMatch(setup.Seed, rules);
        // Each machine keeps its own replay of the match.
        new NetworkReplay((ZorGameMode)setup.Mode, setup.Seed, rules, setup.HostSkin, setup.GuestSkin, DateTime.UtcNow).Attach(game);
        // This assignment replaces any earlier handler, so it has to come before NewMatch wraps
        // Heard. Rounds count from 0, hence the + 1 in the log.
        game.Heard = (round, e) =>
        {
            if (e.Kind == RulesEventKind.KO) Log.Info($"Online: round {round + 1} to the {(e.Side == 0 ? "left" : "right")}");
        };
        return game;
    }
    private static OnlineSettings DefaultSettings() => new();

    /// <summary>
    /// Registers a reset that puts the static hooks back to their defaults, so a hook swapped in by
    /// a test does not outlive that reset.
    /// </summary>
    static ScreenOnline() => StaticState.Register(() => { MakeGame = DefaultGame; BaseSettings = DefaultSettings; OnPlay = null; });

    public Thumb? thumb_left, thumb_right;
    public GameObject? choice, hosting, joining, lobby, match, paused, notice;
    public Text? host_info, host_status, join_status, rules_text, ready_text, delay_text, readout, paused_text, notice_text;
    /// <summary>
    /// One button per discovered host, in list order. Hosts beyond the array's length are not
    /// shown.
    /// </summary>
    public ZorButton[] found = [];
    public UiTextField? address_field;
    public ZorButton? rules_button, skin_prev, skin_next;
    public SideTexts left_side, right_side;
    public GameObject? sunburst, match_hud, title, back_button;
    public Hands? hands;
    public Hud.HitCounter? hit_counter_left, hit_counter_right;
    public Hud.SuddenDeathBanner? sudden_death_banner;
    public Shine? shine_effect;
    public Hud.KOStars? stars;
    public Shake? cam_shake;
    public Hud.ThumbEnergyBar? left_energy, right_energy;
    public Hud.ThumbVictoriesCounter? left_wins, right_wins;
    public TextAnimation? captions;

    /// <summary>
    /// Null until the player hosts or joins, and null again after StopNetwork, so code reached from
    /// buttons checks it first.
    /// </summary>
    private OnlineMatch? online;
    /// <summary>
    /// Lives only while looking for hosts: OnJoin creates it, and Join or StopNetwork disposes it.
    /// </summary>
    private HostFinder? finder;
    /// <summary>
    /// The panel Show last opened. The refresh methods compare against it to run their one-time
    /// setup on the first frame of a panel.
    /// </summary>
    private GameObject? shown;
    /// <summary>
    /// Index into mySkins, set by PreferredSkin and moved by OnSkin. It stays 0 when the list is
    /// empty.
    /// </summary>
    private int localSkin;
    private List<Skin> mySkins = new();
    /// <summary>
    /// The pose last applied to each thumb. Null differs from every pose, so clearing these makes
    /// the next refresh apply one.
    /// </summary>
    private Pose? leftPose, rightPose;
    private int readoutFrames;
    /// <summary>
    /// The skin ids last applied to the thumbs, which let Dress skip its work on frames where
    /// nothing changed.
    /// </summary>
    private string leftDressed = "", rightDressed = "";
    /// <summary>
    /// The session whose result was already considered for experience, compared by reference in
    /// AwardIfWon.
    /// </summary>
    private RollbackSession? awarded;
    /// <summary>
    /// The score on display, packed as left * 8 + right. -1 matches no score, so it forces the next
    /// ShowWins to draw.
    /// </summary>
    private int winsShown = -1;
    /// <summary>
    /// Frames spent so far holding on the final K.O.; Show sets it back to 0 when the match panel
    /// opens.
    /// </summary>
    private int endHold;
    /// <summary>Frames a finished match's last K.O. shows before the result, and the frame the thumbs take their poses.</summary>
    public const int EndHoldFrames = 150, EndPosesFrame = 40;

    public OnlineMatch? Online => online;
    public HostFinder? Finder => finder;
    public string ShownPanel => shown?.name ?? "";

    protected override void Start()
    {
        StartRoutine(ZoomIn());
        Transition.Uncover(() => InputManager.Allow_input = true);
        // The shared background outlives this screen's use of it, so it is only hidden here and
        // OnDestroy shows it again.
        if (BackgroundRenderer.Instance is { } shared) shared.gameObject.SetActive(false);
        // Both thumbs are posed from the match state, so neither may be moved by its own AI.
        thumb_left?.SetAI(false);
        thumb_right?.SetAI(false);
        var skins = SkinManager.Instance;
        mySkins = skins?.GetUnlockedSkins() ?? new List<Skin>();
        thumb_left?.SetSkin(skins?.GetSkinById(SkinManager.BLINKY));
        thumb_right?.SetSkin(skins?.GetSkinById(SkinManager.CLYDE));
        UiFocus.SetBackAction(this, OnBack);
        Show(choice);

        var options = LaunchOptions.Current;
        // Launch options can skip the buttons. A host port wins over a join address when both are
        // given.
        if (options.OnlineHostPort is { } port) Host(port);
        else if (options.OnlineJoin is { } address) { address_field!.text = address; OnJoin(); Connect(address); }
    }

    protected override void OnDestroy()
    {
        UiFocus.ClearBackAction(this);
        // Disposing here covers every way out of the screen, including one that never passed
        // through OnLeave.
        StopNetwork();
        if (BackgroundRenderer.Instance is { } shared) shared.gameObject.SetActive(true);
    }

    private static OnlineSettings Settings()
    {
        var s = BaseSettings();
        // The stored delay is clamped to 1 or 2 frames, so an edited preference of 0 or 9 becomes
        // 1 or 2.
        s.InputDelay = Math.Clamp(StoredPrefs.OnlineInputDelay.Value, 1, 2);
        // An unreadable address is not fatal: the one from BaseSettings stays in use and the log
        // names it.
        if (IPAddress.TryParse(StoredPrefs.OnlineDiscoveryAddress.Value, out var discovery)) s.DiscoveryAddress = discovery;
        else Log.Warning($"Online: the discovery address \"{StoredPrefs.OnlineDiscoveryAddress.Value}\" is not an address; asking {s.DiscoveryAddress}");
        return s;
    }

    /// <summary>
    /// Gives the match its three callbacks: whether a skin id is known here, whether rules can be
    /// read for a mode, and how to build the game once both sides have agreed.
    /// </summary>
    private OnlineMatch NewMatch(OnlineSettings s) =>
        new(s, id => SkinManager.Instance?.GetSkinById(id) != null, (mode, rules) => RulesMatch.TryReadRules(mode, rules, out _), (setup, hostHere) =>
        {
            var game = MakeGame(setup, hostHere);
            // Heard before the match's first tick, so no confirmed frame goes unheard.
            if (game is RulesMatch m)
            {
                // The handler set by MakeGame is kept and called first; overwriting it would lose
                // the K.O. log line.
                var before = m.Heard;
                m.Heard = (round, e) => { before?.Invoke(round, e); OnHeard(e); };
            }
            return game;
        });

    // The round's own sounds and voices.
    public const string AudioAttack = "audio_attack", AudioHit = "audio_hit", AudioKO = "audio_ko", AudioEnd = "audio_end", AudioGong = "audio_gong",
        AudioFight = "audio_fight", AudioSuddenDeath = "audio_general_no_escape";
    public static readonly string[] AudioRounds = ["audio_round1", "audio_round2", "audio_round3"];

    /// <summary>Hears every sound the match asks for, in order (tests).</summary>
    internal static Action<string>? OnPlay;

    private static void Play(string? id)
    {
        if (string.IsNullOrEmpty(id)) return;
        // The hook fires before the player is looked up, so a test hears the request even when no
        // audio player exists.
        OnPlay?.Invoke(id);
        Zorbrawl.Game.Audio.AudioPlayer.Instance?.PlayAudio(id);
    }

    /// <summary>
    /// A confirmed frame's event: what the round plays and feels for it. Only confirmed frames reach
    /// here, once each, so a frame stepped again after a rollback never sounds twice.
    /// </summary>
    private void OnHeard(in RulesEvent e)
    {
        switch (e.Kind)
        {
            // A press or a release by either side restarts the idle clock that WatchIdle reads.
            case RulesEventKind.Press or RulesEventKind.Release: lastAction = Time.time; break;
            case RulesEventKind.Caption:
                Caption(e.Value switch { 0 => IntroMessage.ROUND_1, 1 => IntroMessage.ROUND_2, _ => IntroMessage.ROUND_3 });
                // The index is capped at the last entry, so a value of 4 still plays the third
                // round's voice, matching the caption's fallback to ROUND_3.
                Play(AudioRounds[Math.Min(e.Value, AudioRounds.Length - 1)]);
                break;
            case RulesEventKind.Fight:
                Caption(IntroMessage.FIGHT);
                Play(AudioFight);
                break;
            case RulesEventKind.Gong: Play(AudioGong); break;
            case RulesEventKind.Miss:
                ZorVibration.VibrateHaptic(ZorHapticTypes.MediumImpact);
                // The event's side is the one that missed, so the other thumb dodges: side 0
                // missing animates the right thumb. The destroyed check keeps a late event from
                // touching scene objects.
                if (!IsDestroyed) ThumbOf(1 - e.Side)?.SetAnimation(ThumbStates.THUMB_AVOID);
                Play(AudioAttack);
                break;
            case RulesEventKind.Pin:
                ZorVibration.VibrateHaptic(ZorHapticTypes.MediumImpact);
                // This vibration runs on past the event. Rise, Escape, ThrownOff and KO each stop
                // it, and so does ShowBackdrop when the match panel closes.
                ZorVibration.StartVibration();
                if (!IsDestroyed && ThumbOf(e.Side) is { } pinner)
                {
                    hit_counter_left?.AddHit(pinner);
                    hit_counter_right?.AddHit(pinner);
                }
                Play(AudioHit);
                // The draw happens here, outside the rules' own state, so differing commentary on
                // the two machines cannot change the match.
                if (GameRandom.Source.NextDouble() < Round.RSCombat.GeneralLineChance) Say(generalLines.GetRandom());
                Play(AudioAttack);
                if (!IsDestroyed) cam_shake?.StartShake(Round.RSCombat.PinShakeAmplitude, Round.RSCombat.PinShakeDuration);
                break;
            case RulesEventKind.Rise:
                ZorVibration.StopVibration();
                // The side in the event is the one that had pinned, so the thumb that stands up is
                // the other one.
                if (!IsDestroyed) ThumbOf(1 - e.Side)?.SetAnimation(ThumbStates.THUMB_UP);
                break;
            case RulesEventKind.Escape or RulesEventKind.ThrownOff: ZorVibration.StopVibration(); break;
            case RulesEventKind.SuddenDeath:
                Play(AudioGong);
                Play(AudioSuddenDeath);
                if (!IsDestroyed) sudden_death_banner?.Show();
                break;
            case RulesEventKind.KO:
                ZorVibration.StopVibration();
                if (!IsDestroyed)
                {
                    sudden_death_banner?.Hide();
                    // Stars the shine only if its object is active in the scene; the routine
                    // itself runs on this screen.
                    if (shine_effect != null && shine_effect.gameObject.activeInHierarchy) StartRoutine(shine_effect.DoAnimation());
                }
                Play(AudioEnd);
                Play(AudioKO);
                Caption(IntroMessage.KO);
                break;
        }
    }

    private Thumb? ThumbOf(int side) => side == 0 ? thumb_left : thumb_right;

    private void Caption(IntroMessage message)
    {
        if (!IsDestroyed && captions != null && captions.gameObject.activeInHierarchy) captions.ShowMessage(message);
    }

    /// <summary>
    /// Picks the skin to offer first and also sets localSkin, so OnSkin later steps from the same
    /// place. A wanted skin that is not unlocked gives index -1, which becomes 0, the first
    /// unlocked skin; with no skins at all the side's default id is used.
    /// </summary>
    private string PreferredSkin(bool left)
    {
        var player = left ? GameManager.Match.PlayerLeft : GameManager.Match.PlayerRight;
        string wanted = player?.skin?.id ?? (left ? SkinManager.BLINKY : SkinManager.CLYDE);
        int i = mySkins.FindIndex(s => s.id == wanted);
        localSkin = Math.Max(0, i);
        return mySkins.Count > 0 ? mySkins[localSkin].id : (left ? SkinManager.BLINKY : SkinManager.CLYDE);
    }

    // ---- buttons ----

    public void OnHost() => Host(0);

    /// <summary>Hosts on <paramref name="port"/>, or the settings' port for 0.</summary>
    private void Host(int port)
    {
        // Clears any finder or earlier match first, since assigning over the field would leave the
        // old one undisposed.
        StopNetwork();
        var settings = Settings();
        if (port > 0) settings.Port = port;
        port = settings.Port;
        online = NewMatch(settings);
        // The shift binds tighter than the xor, so the first draw fills the bits from 20 up and
        // the second the bits below. Draws of 3 and 5 give 3 * 1048576 + 5 = 3145733.
        ulong seed = (ulong)GameRandom.Range(1, int.MaxValue) << 20 ^ (ulong)GameRandom.Range(0, 1 << 20);
        online.Host(port, (byte)ZorGameMode.Classic, RulesMatch.WriteRules(RulesMatch.Local(ZorGameMode.Classic)), seed, PreferredSkin(left: true));
        // The port is read back from the match after Host has run, instead of repeating the one
        // that was asked for.
        Set(host_info, string.Format(Localization.Get("online_host_addresses"), string.Join(", ", LocalAddresses()), online.Port));
        Set(host_status, Localization.Get("online_host_waiting"));
        Show(hosting);
    }

    public void OnJoin()
    {
        StopNetwork();
        var settings = Settings();
        finder = new HostFinder(settings, settings.Port);
        Set(join_status, Localization.Get("online_join_looking"));
        Show(joining);
    }

    public void OnFound(int index)
    {
        // Ignores a press that arrives after the finder is gone or for a slot past the end of the
        // current list.
        if (finder == null || index >= finder.Hosts.Count) return;
        Join(finder.Hosts[index].At);
    }

    public void OnConnect() => Connect(address_field?.text ?? "");

    private void Connect(string typed)
    {
        // A mistyped address changes only the status text; the finder keeps running and the found
        // hosts stay usable.
        if (!TryParseEndPoint(typed.Trim(), out var at)) { Set(join_status, Localization.Get("online_join_bad_address")); return; }
        Join(at);
    }

    /// <summary>
    /// Discovery ends before connecting, and an earlier attempt is disposed so a second try starts
    /// fresh. The joining panel stays up until the new match's phase makes Update show another.
    /// </summary>
    private void Join(IPEndPoint at)
    {
        finder?.Dispose();
        finder = null;
        online?.Dispose();
        online = NewMatch(Settings());
        online.Join(at, PreferredSkin(left: false));
        Set(join_status, string.Format(Localization.Get("online_join_connecting"), at));
    }

    /// <summary>"host:port", "[v6]:port" or a bare address (the default port); false for anything else.</summary>
    public static bool TryParseEndPoint(string typed, out IPEndPoint at)
    {
        // On false the out value is null, so callers must test the result before using it.
        at = null!;
        if (typed.Length == 0 || typed.Length > 64) return false;
        // This parses numeric addresses only and looks up no names, so a host name gives false.
        // The pattern's "or" groups the two address families, and both need the parse to have
        // succeeded.
        if (IPEndPoint.TryParse(typed, out var parsed) && parsed.Address.AddressFamily is AddressFamily.InterNetwork or AddressFamily.InterNetworkV6)
        {
            // An address typed without a port parses as port 0, which is replaced by the default.
            // A port typed as 0 is treated the same way.
            at = parsed.Port == 0 ? new IPEndPoint(parsed.Address, OnlineSettings.DefaultPort) : parsed;
            return true;
        }
        return false;
    }

    public void OnRules()
    {
        // The rules belong to the host; a guest's call does nothing.
        if (online is not { IsHost: true }) return;
        var next = online.Setup.Mode == (byte)ZorGameMode.Classic ? ZorGameMode.OneHit : ZorGameMode.Classic;
        // Mode and rules must change together, because TryReadRules rejects bytes whose one-hit
        // flag disagrees with the mode.
        online.SetRules((byte)next, RulesMatch.WriteRules(RulesMatch.Local(next)));
    }

    public void OnSkin(int step)
    {
        if (online == null || mySkins.Count == 0) return;
        // Adding the count keeps the remainder from going negative: with 5 skins, stepping -1 from
        // index 0 gives (0 - 1 + 5) % 5 = 4. This holds for steps no lower than minus the count.
        localSkin = (localSkin + step + mySkins.Count) % mySkins.Count;
        online.SetSkin(mySkins[localSkin].id);
    }

    public void OnReady() => online?.SetReady(!online.LocalReady);

    public void OnDelay()
    {
        // Flips between the two values Settings allows; anything stored other than 1 becomes 1.
        StoredPrefs.OnlineInputDelay.Value = StoredPrefs.OnlineInputDelay.Value == 1 ? 2 : 1;
        Set(delay_text, string.Format(Localization.Get("online_delay"), StoredPrefs.OnlineInputDelay.Value));
    }

    public void OnPause(bool pause) => online?.RequestPause(pause);

    public void OnLeave()
    {
        StopNetwork();
        Show(choice);
    }

    public void OnOk()
    {
        // After a finished match the two players go back to their shared selection.
        if (online != null && online.BackToLobby()) return;
        // Reached when there is no match or it cannot return to the lobby. When it can, no panel
        // is opened here, because RefreshLobby does that once the phase is Lobby.
        OnLeave();
    }

    /// <summary>
    /// Back depends on the open panel: the choice leaves the screen, a running match toggles its
    /// pause, a notice acts as OK, and the rest drop the network and return to the choice.
    /// </summary>
    public void OnBack()
    {
        if (shown == choice) { Leave(GameManager.GoToThumbMainMenuScreen); return; }
        if (shown == match && online is { Phase: OnlinePhase.Playing }) { OnPause(!online.Paused); return; }
        if (shown == notice) { OnOk(); return; }
        OnLeave();
    }

    /// <summary>
    /// Clears both fields as it disposes them, so repeated calls, or calls with nothing running, do
    /// nothing.
    /// </summary>
    private void StopNetwork()
    {
        finder?.Dispose();
        finder = null;
        online?.Dispose();
        online = null;
    }

    // ---- every frame ----

    protected override void Update()
    {
        if (finder != null)
        {
            finder.Update();
            RefreshFound();
        }
        if (online == null) return;
        // The match advances before its phase is read, so a change made in this update is shown in
        // the same frame.
        online.Update(LocalPress());
        switch (online.Phase)
        {
            case OnlinePhase.Waiting:
                // A refused guest (versions differ) is told here while the host goes on waiting.
                if (online.Notice.Kind == NoticeKind.Refused) Set(host_status, NoticeText(online.Notice));
                break;
            case OnlinePhase.Lobby: RefreshLobby(); break;
            case OnlinePhase.Playing: RefreshMatch(); break;
            case OnlinePhase.Over:
                // A finished match stays on its last K.O. a moment, the thumbs winning and losing, as a round's result does.
                if (shown == match && online.Notice.Kind == NoticeKind.Finished && endHold < EndHoldFrames) { HoldEnd(); break; }
                // Show(notice) at the end of this block sets shown, so the replay mark, the award
                // and the text are done once and not on each frame spent in Over.
                if (shown != notice)
                {
                    if (online.Notice.Kind == NoticeKind.Desync && online.Game is RulesMatch { Replay: { } replay }) replay.MarkDesync();
                    AwardIfWon();
                    Set(notice_text, NoticeText(online.Notice));
                    Show(notice);
                }
                break;
        }
    }

    /// <summary>The local player's press: either side's keys or pad, or the mouse, held.</summary>
    private byte LocalPress()
    {
        // Typing in a text field must not count as a press, and outside play the match is fed 0.
        if (online is not { Phase: OnlinePhase.Playing } || UiTextField.Editing != null) return 0;
        var input = GameEngine.Current.Input;
        bool held = input.GetMouseButton(0);
        // On this machine there is one player: either side's keys and pads are theirs.
        for (int side = 0; side < 2; side++)
        {
            // An unbound key is Key.None and is skipped before the input is asked about it.
            foreach (var k in InputMap.SideKeys(side)) held |= k != Key.None && input.GetKey(k);
            int pad = InputMap.SidePad(side);
            // A side bound to any pad listens to both pad slots; otherwise only the slot equal to
            // its number counts.
            foreach (var b in InputMap.SideButtons(side))
                for (int p = 0; p < 2; p++)
                    if (pad == InputMap.AnyPad || pad == p) held |= input.GetGamepadButton(p, b);
        }
        // Only bit 0 carries the press, and it is the only bit RulesMatch.Step tests.
        return held ? (byte)1 : (byte)0;
    }

    /// <summary>Experience for this machine's player when they won a finished match, once; a match that
    /// was left, refused or stopped on a desync gives nothing.</summary>
    private void AwardIfWon()
    {
        var o = online!;
        if (o.Notice.Kind != NoticeKind.Finished || o.Session == null || ReferenceEquals(awarded, o.Session)) return;
        // The session is marked before the winner is checked, so a lost match is settled too and
        // is not looked at again.
        awarded = o.Session;
        // The host is on the left, so this machine won exactly when LeftWon equals IsHost. A guest
        // with LeftWon false has won and goes on; a host with LeftWon false stops here.
        if (o.Game is not RulesMatch g || g.LeftWon != o.IsHost) return;
        var pack = ExperienceAwards.ForMatchEnd(new MatchOutcome(Tournament: false, OneHit: g.Config.oneHit, WinnerIsBot: false, LoserIsBot: false),
            SkinManager.Instance?.GetFirstLocked(SkinGroup.G_ALL) != null);
        if (pack == null) return;
        var applied = ExperienceAwards.Apply(pack);
        Log.Info($"Online: award {applied.StoredAfter - applied.StoredBefore} experience for the win");
    }

    private void RefreshFound()
    {
        var hosts = finder!.Hosts;
        for (int i = 0; i < found.Length; i++)
        {
            bool on = i < hosts.Count;
            // Runs each frame while looking, so the active flag is written only when it changes.
            if (found[i].gameObject.activeSelf != on) found[i].gameObject.SetActive(on);
            if (!on) continue;
            var h = hosts[i];
            string label = $"{h.Name}  {h.At}";
            // A host on another version stays listed, with its version added to the label, so the
            // player can see why joining may be refused.
            if (!h.SameVersion) label = string.Format(Localization.Get("online_found_other_version"), label, h.Version);
            Set(found[i].transform.Find("Label")?.gameObject.GetComponent<Text>(), label);
        }
    }

    private void RefreshLobby()
    {
        var o = online!;
        // Layout and texts that depend only on the player's role are set once, when the lobby
        // opens; what lies below can change at any time and is refreshed each frame.
        if (shown != lobby)
        {
            Show(lobby);
            // Puts the skin arrows around the local player's own card: x is -515 and -85 for the
            // host, 85 and 515 for the guest.
            float x = o.IsHost ? -300 : 300;
            skin_prev!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(x - 215, 95);
            skin_next!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(x + 215, 95);
            rules_button!.focusable = o.IsHost;
            Set(left_side.Who, Localization.Get(o.IsHost ? "online_you" : "online_opponent"));
            Set(right_side.Who, Localization.Get(o.IsHost ? "online_opponent" : "online_you"));
            Set(delay_text, string.Format(Localization.Get("online_delay"), StoredPrefs.OnlineInputDelay.Value));
        }
        Dress(thumb_left, o.Setup.HostSkin, ref leftDressed);
        Dress(thumb_right, o.Setup.GuestSkin, ref rightDressed);
        if (left_energy?.skinnameText is { } ln) Set(ln, SkinName(o.Setup.HostSkin));
        if (right_energy?.skinnameText is { } rn) Set(rn, SkinName(o.Setup.GuestSkin));
        Set(left_side.Skin, SkinName(o.Setup.HostSkin));
        Set(right_side.Skin, SkinName(o.Setup.GuestSkin));
        // The match knows readiness as local and remote, while the cards are host and guest, so
        // the pair is swapped for a guest.
        bool hostReady = o.IsHost ? o.LocalReady : o.RemoteReady, guestReady = o.IsHost ? o.RemoteReady : o.LocalReady;
        Set(left_side.Ready, Localization.Get(hostReady ? "online_ready" : "online_not_ready"));
        Set(right_side.Ready, Localization.Get(guestReady ? "online_ready" : "online_not_ready"));
        Set(rules_text, Localization.Get(o.Setup.Mode == (byte)ZorGameMode.OneHit ? "online_rules_onehit" : "online_rules_classic"));
        Set(ready_text, Localization.Get(o.LocalReady ? "online_unready_button" : "online_ready_button"));
    }

    private void RefreshMatch()
    {
        var o = online!;
        // Forgetting the old poses makes both thumbs take the new match's pose at once, and a zero
        // counter shows the readout on the first frame that has a session.
        if (shown != match) { Show(match); leftPose = rightPose = null; readoutFrames = 0; }
        // The pause panel lies over the match panel, so it is switched here and not through Show,
        // which would close the match.
        if (paused!.activeSelf != o.Paused) paused.SetActive(o.Paused);
        if (o.Paused) Set(paused_text, Localization.Get(o.PausedByPeer ? "online_paused_by_opponent" : "online_paused_by_you"));
        if (!o.Paused) WatchIdle();
        if (o.Game is RulesMatch g)
        {
            // The present state, predicted frames included, as the round's view shows its own.
            var s = g.Current;
            ShowBar(left_energy, s.round.left, g.Config);
            ShowBar(right_energy, s.round.right, g.Config);
            ShowWins(s.leftWins, s.rightWins);
            Pose(thumb_left, s.round.left.pose, ref leftPose);
            Pose(thumb_right, s.round.right.pose, ref rightPose);
        }
        // The counter is tested and then lowered, so after being set to 15 it skips 15 frames and
        // updates on the 16th. Without a session it stays at or below 0 and tries again next
        // frame.
        if (readoutFrames-- <= 0 && o.Session is { } session)
        {
            readoutFrames = 15;
            Set(readout, string.Format(Localization.Get("online_readout"), o.RoundTripMs, session.PredictedFrames));
        }
    }

    private void HoldEnd()
    {
        // The equality test sets the poses and stars on one frame of the hold only. The flag given
        // to the stars is true when the right side won.
        if (++endHold == EndPosesFrame && online?.Game is RulesMatch g && thumb_left != null && thumb_right != null)
        {
            thumb_left.State = g.LeftWon ? ThumbStates.THUMB_WIN : ThumbStates.THUMB_LOSE;
            thumb_right.State = g.LeftWon ? ThumbStates.THUMB_LOSE : ThumbStates.THUMB_WIN;
            stars?.Show(!g.LeftWon);
        }
    }

    // The commentator, as the round has him: a line now and then on a pin, and a word when nobody moves;
    // away after too many idle spells until a lucky call brings him back. What he says draws from the
    // shown stream only.
    private readonly Round.ShuffleBag<string> generalLines = new(Round.RoundScene.GeneralLines);
    private readonly Round.ShuffleBag<string> idleLines = new(Round.RoundScene.IdleLines);
    /// <summary>
    /// Time.time of the last press or release, of the last idle spell, or of the match panel
    /// opening.
    /// </summary>
    private float lastAction;
    /// <summary>
    /// Idle spells since the match panel opened or the commentator last returned; Say compares it
    /// with the limit for leaving.
    /// </summary>
    private int idleSpells;
    private bool voiceIn = true;

    /// <summary>
    /// Decides whether the commentator speaks. While he is away the given line is dropped, unless
    /// the draw succeeds, when his return line plays in its place and the spells start from 0.
    /// While present, once the spells exceed the limit, his leaving line replaces the given one.
    /// </summary>
    private void Say(string? line)
    {
        if (!voiceIn)
        {
            if (GameRandom.Source.NextDouble() >= Round.RSCombat.CommentatorReturnChance) return;
            idleSpells = 0;
            voiceIn = true;
            line = "audio_no_action_in";
        }
        else if (idleSpells > Round.RSCombat.IdlePeriodsBeforeLeaving)
        {
            voiceIn = false;
            line = "audio_no_action_out";
        }
        Play(line);
    }

    private void WatchIdle()
    {
        float now = Time.time;
        if (now - lastAction <= Round.RSCombat.IdleSeconds) return;
        idleSpells++;
        // Restarting the clock makes a long silence count as one spell per IdleSeconds, not one
        // per frame.
        lastAction = now;
        Say(idleLines.GetRandom());
    }

    // The host's bars may be fuller or emptier than this machine's: the HUD shows the share left.
    private static void ShowBar(Hud.ThumbEnergyBar? bar, in ThumbRules t, in RulesConfig rules)
    {
        if (bar == null) return;
        // Scales the share left to this bar's own size: 50 of a host's 200 on a bar of 100 shows
        // 25. Received rules may hold a maximum of 0, so the divisor is kept at 1 or more.
        float energy = t.energy / Math.Max(1f, rules.maxEnergy) * bar.max_energy, stamina = t.stamina / Math.Max(1f, rules.maxStamina) * bar.max_stamina;
        if (bar.CurrentEnergy != energy) bar.CurrentEnergy = energy;
        if (bar.CurrentStamina != stamina) bar.CurrentStamina = stamina;
    }

    private void ShowWins(int left, int right)
    {
        // Packing by 8 keeps scores apart because wins stop at 2: 1-0 is 8, 0-1 is 1 and 2-1 is
        // 17. The counters are rebuilt only when that number changes.
        if (left_wins == null || right_wins == null || winsShown == left * 8 + right) return;
        winsShown = left * 8 + right;
        left_wins.results = Enumerable.Repeat(Hud.ThumbVictoriesCounter.VictoryState.victory, left).ToList();
        right_wins.results = Enumerable.Repeat(Hud.ThumbVictoriesCounter.VictoryState.victory, right).ToList();
        // Each side's cracks count the rounds it lost.
        left_wins.CrackLevel = right;
        right_wins.CrackLevel = left;
        left_wins.UpdateValues();
        right_wins.UpdateValues();
    }

    // The thumbs follow the present state, predicted frames included, as the round's view does.
    private static void Pose(Thumb? thumb, Pose pose, ref Pose? shown)
    {
        // Writes the state only when the pose differs from the last one applied, so an animation
        // started by an event is not overwritten on each frame by an unchanged pose.
        if (thumb == null || pose == shown) return;
        shown = pose;
        thumb.State = Poses.Name(pose);
    }

    private static void Dress(Thumb? thumb, string id, ref string dressed)
    {
        if (thumb == null || dressed == id) return;
        // Remembered before the lookup, so an id with no skin here leaves the thumb as it is and
        // is not looked up again each frame.
        dressed = id;
        if (SkinManager.Instance?.GetSkinById(id) is { } skin) thumb.SetSkin(skin);
    }

    private static string SkinName(string id) => id.Length == 0 ? "" : Localization.Get("skin_" + id);

    /// <summary>
    /// Turns a notice into the player's text. The win test is the one AwardIfWon uses, so text and
    /// award agree; a finished game that is not a RulesMatch reads as lost.
    /// </summary>
    private string NoticeText(Notice n) => n.Kind switch
    {
        NoticeKind.OpponentLeft => Localization.Get("online_left"),
        NoticeKind.Unreachable => Localization.Get("online_unreachable"),
        NoticeKind.PortBusy => string.Format(Localization.Get("online_port_busy"), n.Here),
        NoticeKind.Desync => string.Format(Localization.Get("online_desync"), n.Frame),
        NoticeKind.Finished => Localization.Get(online?.Game is RulesMatch g && g.LeftWon == online.IsHost ? "online_won" : "online_lost"),
        NoticeKind.Refused => n.Reason switch
        {
            RefuseReason.Version => string.Format(Localization.Get("online_refused_version"), n.Here, n.There),
            RefuseReason.Protocol => Localization.Get("online_refused_protocol"),
            RefuseReason.Skin => string.Format(Localization.Get("online_refused_skin"), n.There),
            RefuseReason.Full => Localization.Get("online_refused_full"),
            RefuseReason.Rules => Localization.Get("online_refused_rules"),
            _ => Localization.Get("online_refused_malformed"),
        },
        _ => "",
    };

    private void Show(GameObject? panel)
    {
        // Opening one panel closes the others in this list. The pause panel is not in it and is
        // switched off separately when a match opens.
        foreach (var p in new[] { choice, hosting, joining, lobby, match, notice })
            p?.SetActive(p == panel);
        if (panel == match) paused?.SetActive(false);
        bool fighting = panel == match;
        match_hud?.SetActive(fighting);
        title?.SetActive(!fighting);
        back_button?.SetActive(!fighting);
        // A fresh match panel starts with no score drawn, a full end hold and the commentator
        // present with his idle clock restarted.
        if (fighting) { winsShown = -1; endHold = 0; lastAction = Time.time; idleSpells = 0; voiceIn = true; }
        else sudden_death_banner?.Hide();
        // Hands and backdrop change only on entering or leaving the match. Both tests need the
        // previous panel, so shown must be assigned after them.
        if (fighting != (shown == match)) PlaceHands(fighting);
        if (fighting != (shown == match)) ShowBackdrop(fighting);
        shown = panel;
    }

    // The selection holds the thumbs apart beside their cards; the match brings them together as the round does.
    public static readonly Vector3 SelectionHands = new(0, -3.2f, 0);
    public const float SelectionSpread = 6.3f;

    private void PlaceHands(bool round)
    {
        if (thumb_left == null || thumb_right == null) return;
        // The hands sway about where they were built, so the thumbs move within them.
        float spread = round ? Round.RoundScene.HandsSpread : SelectionSpread;
        // The offset is relative to hands built at SelectionHands, so the round's height has that
        // height subtracted from it.
        float up = round ? Round.RoundScene.HandsPosition.Y - SelectionHands.Y : 0f;
        thumb_left.transform.localPosition = new Vector3(-spread, up, 0);
        thumb_right.transform.localPosition = new Vector3(spread, up, 0);
        // Leaving a match clears a winning, losing or pinned pose; on entry RefreshMatch supplies
        // the poses instead.
        if (!round) { thumb_left.State = ThumbStates.THUMB_UP; thumb_right.State = ThumbStates.THUMB_UP; }
    }

    /// <summary>The match shows the round's backdrop in place of the selection's sunburst.</summary>
    private void ShowBackdrop(bool round)
    {
        sunburst?.SetActive(!round);
        // A match can be left in the middle of a pin, when no later event would come to end the
        // vibration, so it is stopped here.
        if (!round) { BackgroundRenderer.Instance?.gameObject.SetActive(false); ZorVibration.StopVibration(); return; }
        var backdrop = BackgroundRenderer.EnsureInstance();
        backdrop.gameObject.SetActive(true);
        backdrop.PickRandomForMatch();
    }

    private static void Set(Text? t, string value)
    {
        // The refresh methods call this every frame, so an unchanged text is not assigned again.
        if (t != null && t.text != value) t.text = value;
    }

    /// <summary>This machine's IPv4 addresses on the interfaces that are up, loopback left out.</summary>
    private static List<string> LocalAddresses()
    {
        var list = new List<string>();
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    if (a.Address.AddressFamily == AddressFamily.InterNetwork) list.Add(a.Address.ToString());
            }
        }
        catch (NetworkInformationException e) { Log.Warning($"Online: cannot list this machine's addresses ({e.Message})"); }
        // With no usable interface, or after a failed listing, the loopback address stands in, so
        // the hosting text always has something to show.
        if (list.Count == 0) list.Add("127.0.0.1");
        return list;
    }
}
