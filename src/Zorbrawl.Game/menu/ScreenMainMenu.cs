using System.Collections;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Menu;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Rewards;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>One entry of the main menu's cycle: the key of its label (which also names it) and what it does.</summary>
public sealed record MenuOption(string key, Action action);

/// <summary>
/// The hub of the game: two live thumbs, one big button that starts the chosen option, arrows that
/// cycle the options, and small buttons for the settings, the flappy game, the links and quitting.
/// </summary>
public sealed class ScreenMainMenu : ZorScreen
{
    public const string OptionP1VsP2 = "menu_p1_vs_p2", OptionP1VsCpu = "menu_p1_vs_cpu", OptionGallery = "menu_more_thumbs";
    public const string OptionTournament = "menu_tournament", OptionCredits = "menu_credits";
    public const string QuitQuestionKey = "menu_quit_question";
    /// <summary>Stored string: the key of the option last started with the big button, shown again when the menu opens.</summary>
    public static string LastOptionKey => StoredPrefs.MenuLastOption.Key;
    private static readonly string[] OuchStates = { ThumbStates.THUMB_OUCH + "0", ThumbStates.THUMB_OUCH + "1", ThumbStates.THUMB_OUCH + "2" };

    public Thumb left_thumb = null!, right_thumb = null!;
    private List<MenuOption> options = new();
    private MenuOption? option_selected;
    private int selected;
    public ZorButton? big_button;
    /// <summary>The big button's label, keyed by the selected option.</summary>
    public LocalizedText? big_button_label;
    public MainMenuSettings? settings;
    public ExperienceBar? experienceBar;
    public VideoRewardButton? videoRewardButton;
    public string audio_wellcome = "", audio_zorbrawl = "";
    /// <summary>No greeting has been played since the application started.</summary>
    public static bool first = true;
    public string more_games_url_android = "", facebook_url = "", instagram_url = "";
    public float waitForExpButton = 1f;
    public ZorHapticTypes ouch_haptic = ZorHapticTypes.Warning;
    public HideShowAnimated? leavesLogo;
    /// <summary>Real time since start when the bonus bubble's video was last completed.</summary>
    public static float lastBarVideoReward = -1000f;

    private float botTimer;
    private bool botDown;
    private PopUpMessage? quitDialog;

    static ScreenMainMenu() => StaticState.Register(() =>
    {
        first = true;
        lastBarVideoReward = -1000f;
    });

    public IReadOnlyList<MenuOption> Options => options;
    public MenuOption? Selected => option_selected;
    public PopUpMessage? QuitDialog => quitDialog;

    protected override void Start()
    {
        StartRoutine(ZoomIn());

        options = new List<MenuOption>
        {
            new(OptionP1VsP2, OnP1VsP2),
            new(OptionP1VsCpu, OnP1VsCPU),
            new(OptionGallery, OnGallery),
            new(OptionTournament, OnTournament),
            new(OptionCredits, OnCredits),
        };
        // The menu comes back on the option the player last started; an unknown or missing one gives the first.
        selected = Math.Max(0, options.FindIndex(o => o.key == StoredPrefs.MenuLastOption.Value));
        option_selected = options[selected];
        UpdateBigButton();

        var match = GameManager.Match;
        var skins = SkinManager.Instance;
        match.PlayerLeft ??= new Player { skin = skins?.GetSkinById(SkinManager.BLINKY) };
        match.PlayerRight ??= new Player { skin = skins?.GetSkinById(SkinManager.CLYDE) };
        left_thumb.SetSkin(ShownSkin(match.PlayerLeft.skin));
        right_thumb.SetSkin(ShownSkin(match.PlayerRight.skin));

        if (Transition.Uncover(() => InputManager.Allow_input = true) == null) InputManager.Allow_input = true;
        BackgroundRenderer.Instance?.Reset();

        if (first)
        {
            first = false;
            var player = AudioPlayer.Instance;
            player?.PlayAudio(GameRandom.Value < 0.5f ? audio_zorbrawl : audio_wellcome);
        }

        left_thumb.SetAI(false);
        right_thumb.SetAI(option_selected.key == OptionP1VsCpu);
        if (option_selected.key == OptionTournament) leavesLogo?.Show(false);
        else leavesLogo?.Hide(false);

        if (skins?.GetFirstLocked() != null) StartRoutine(BonusBubble());
        else HideProgression();

        ZorAnalytics.LogEvent(Settings.FTUEString("LoadMenu"));
        UiFocus.SetBackAction(this, AskQuit);
    }

    protected override void OnDestroy()
    {
        UiFocus.ClearBackAction(this);
        if (experienceBar != null) experienceBar.OnCompletedVideoReward -= OnBubbleVideoCompleted;
    }

    /// <summary>The player's skin when it is unlocked, else a random unlocked one (the match is not changed).</summary>
    private static Skin? ShownSkin(Skin? skin)
    {
        var skins = SkinManager.Instance;
        if (skin != null && SkinManager.GetUnlocked(skin.id)) return skin;
        return skins?.GetRandomUnlockedSkin() ?? skin;
    }

    // ---- the option cycle ----

    public void OnPlayPressed()
    {
        if (option_selected == null) return;
        if (!IsLeaving) StoredPrefs.MenuLastOption.Value = option_selected.key;
        option_selected.action();
    }
    public void OnNextOption() => Select((selected + 1) % options.Count);
    public void OnPrevOption() => Select((selected + options.Count - 1) % options.Count);

    private void Select(int index)
    {
        selected = index;
        option_selected = options[index];
        bool bot = option_selected.key == OptionP1VsCpu;
        right_thumb.SetAI(bot);
        if (!bot && botDown) right_thumb.SetAnimation(ThumbStates.THUMB_UP);
        botDown = false;
        botTimer = 0.4f;
        if (option_selected.key == OptionTournament) leavesLogo?.Show(true);
        else leavesLogo?.Hide(true);
        UpdateBigButton();
    }

    private void UpdateBigButton()
    {
        if (big_button_label != null && option_selected != null) big_button_label.key = option_selected.key;
        big_button?.Jump(false);
    }

    // ---- leaving ----

    public void OnP1VsP2()
    {
        var m = GameManager.Match;
        if (m.PlayerLeft != null) m.PlayerLeft.is_bot = false;
        if (m.PlayerRight != null) m.PlayerRight.is_bot = false;
        Leave(GameManager.GoToThumbSelectionScreen);
    }

    public void OnP1VsCPU()
    {
        var m = GameManager.Match;
        if (m.PlayerLeft != null) m.PlayerLeft.is_bot = false;
        if (m.PlayerRight != null) m.PlayerRight.is_bot = true;
        Leave(GameManager.GoToThumbSelectionScreen);
    }

    public void OnGallery() => Leave(GameManager.GoToGallery);
    public void OnTournament() => Leave(GameManager.GoToTournament);
    public void OnCredits() => Leave(GameManager.GoToCredits);
    public void OnOnline() => Leave(GameManager.GoToOnline);
    public void OnFlappy() => Leave(GameManager.GoToFlappyScreen);
    public void OnReplays() => Leave(GameManager.GoToReplays);

    public void OnSettings() => settings?.Show();
    public void OnFacebook() => LinkOpener.Open(facebook_url);
    public void OnInstagram() => LinkOpener.Open(instagram_url);
    public void OnMoreGames() => LinkOpener.Open(more_games_url_android);

    /// <summary>Esc, pad B and the quit button: ask before closing the window.</summary>
    public void AskQuit()
    {
        if (IsLeaving || (quitDialog != null && !quitDialog.IsDestroyed)) return;
        quitDialog = PopUpCaller.Instance.ShowMessageOkCancel(Localization.Get(QuitQuestionKey), Camera.main);
        quitDialog.OnOkFinishedClosing += Quit;
    }

    private void Quit()
    {
        StopAcceptingLeaves();
        Log.Info("Quitting from the main menu");
        GameEngine.Current.RequestQuit();
    }

    // ---- the thumbs ----

    /// <summary>While the bot option is shown, the right thumb lunges now and then as the bot would.</summary>
    protected override void Update()
    {
        if (option_selected == null || option_selected.key != OptionP1VsCpu) return;
        botTimer -= Time.deltaTime;
        if (botTimer > 0f) return;
        botDown = !botDown;
        right_thumb.SetAnimation(botDown ? ThumbStates.THUMB_DOWN : ThumbStates.THUMB_UP);
        botTimer = botDown ? GameRandom.Range(0.25f, 0.5f) : GameRandom.Range(0.8f, 2f);
    }

    public void OuchLeft() => Ouch(left_thumb);
    public void OuchRight() => Ouch(right_thumb);

    private void Ouch(Thumb thumb)
    {
        thumb.ResetFace();
        thumb.SetAnimation(OuchStates[GameRandom.Range(0, OuchStates.Length)]);
        ZorVibration.VibrateHaptic(ouch_haptic);
    }

    // ---- progression ----

    /// <summary>Offers a bonus for a video on the bar, unless the gift is open or the bubble's cooldown has not passed.</summary>
    private IEnumerator BonusBubble()
    {
        // The gift reads its stored opening time when it starts: let every element start first.
        yield return null;
        if (experienceBar == null) yield break;
        if (videoRewardButton != null && videoRewardButton.SecondsToOpen <= 0) yield break;
        if (Time.realtimeSinceStartup < lastBarVideoReward + Settings.Instance.mainMenuBubbleCooldown) yield break;
        yield return new WaitForSecondsRealtime(waitForExpButton);
        experienceBar.OnCompletedVideoReward += OnBubbleVideoCompleted;
        experienceBar.AddExperience(new ExperiencePack { bonusExperienceFlat = ExperienceRewards.videoRewardMenuBubble });
    }

    private void OnBubbleVideoCompleted() => lastBarVideoReward = Time.realtimeSinceStartup;

    /// <summary>Nothing is left to unlock: the bar and the gift would offer nothing.</summary>
    private void HideProgression()
    {
        experienceBar?.gameObject.SetActive(false);
        videoRewardButton?.gameObject.SetActive(false);
    }
}
