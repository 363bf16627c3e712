/*
 * Runs the set-up screen, from the first random skins to the switch into the round or the
 * tournament set-up. Start fills the group and mode lists and makes sure the match has two
 * players; the other methods rely on both. Button handlers turn left or right into side 0 or 1 and
 * call shared private methods, which write the choice into that side's Player and then refresh its
 * thumb and panel. Readiness lives in the panels, and CheckBeginFight or ReadyThumb turns it into
 * OnBeginFight, which runs once and hands over to ExitRoutine. Meanwhile Update keeps drawing new
 * skins for bot sides until the fight begins.
 */
using System.Collections;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Selection;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>
/// Where the two sides of a match are set up: person or bot, and for a person the skin, browsed group by
/// group; for two people also the mode. The choices go into the current match, then the round begins.
/// Side 0 is the left, side 1 the right; the public Left / Right handlers are what the buttons call.
/// </summary>
public sealed class ScreenThumbSelection : ZorScreen
{
    public Thumb? left_thumb, right_thumb;
    public ThumbSelectionButtons? left_buttons, right_buttons;
    public ZorButton? beginFightButton;
    /// <summary>
    /// Seconds between two skin draws for the bots while the screen waits; ExitRoutine uses it as
    /// the base of its growing gaps.
    /// </summary>
    public float botRandomTime = 0.35f;
    public ZorButton? modeButton;
    public Text? modeButtonText;
    public Text? backgroundNameText;
    public string localized_Random = "sel_random";
    public float exitTime = 1.6f;
    public ZorHapticTypes ouch_haptic = ZorHapticTypes.Warning;
    public AnimationCurve background_curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float background_duration = 0.3f;

    /// <summary>
    /// What Step walks through for each side: the current group's unlocked skins plus its teaser.
    /// The player's own skin need not be in it, because RandomSkin and RandomBotSkin draw from
    /// G_ALL without touching the list.
    /// </summary>
    public List<Skin> currentListLeft = new(), currentListRight = new();
    public readonly List<SkinGroup> groupsList = new();
    /// <summary>
    /// Indices into groupsList. A press may push one past the end; UpdateCategory wraps it and
    /// writes it back in range.
    /// </summary>
    public int currentGroupLeft, currentGroupRight;
    public readonly List<ZorGameMode> gamemodesList = new();
    public int currentGamemode;
    /// <summary>
    /// The Time.time from which Update may draw again; at its initial 0 the first Update draws at
    /// once.
    /// </summary>
    public float nextRandomBot;
    public bool updateRandomBots = true;

    private Routine? backgroundZoom;
    /// <summary>
    /// Set by OnBeginFight and not cleared again here. From then on a second begin, a bot level
    /// change and the back button are ignored.
    /// </summary>
    private bool fightBegun;

    /// <summary>Where the fight went: the round or the tournament set-up (tests and tools).</summary>
    public string? Destination { get; private set; }

    /// <summary>
    /// The null-forgiving access holds only once Start has put both players into the match; reading
    /// PlayerLeft, PlayerRight or AnyBot earlier can fail.
    /// </summary>
    public Player PlayerLeft => GameManager.Match.PlayerLeft!;
    public Player PlayerRight => GameManager.Match.PlayerRight!;
    public bool AnyBot => PlayerLeft.is_bot || PlayerRight.is_bot;

    private Player PlayerOf(int side) => side == 0 ? PlayerLeft : PlayerRight;
    private Thumb? ThumbOf(int side) => side == 0 ? left_thumb : right_thumb;
    private ThumbSelectionButtons? Panel(int side) => side == 0 ? left_buttons : right_buttons;
    private List<Skin> ListOf(int side) => side == 0 ? currentListLeft : currentListRight;

    /// <summary>
    /// The order matters: the lists and players must exist before UpdateCategory, which takes a
    /// remainder by groupsList.Count and writes to the player, and the stored bot levels must be in
    /// the players before the panels show them.
    /// </summary>
    protected override void Start()
    {
        StartRoutine(ZoomIn());
        groupsList.Clear();
        foreach (var g in Enum.GetValues<SkinGroup>()) groupsList.Add(g);
        gamemodesList.Clear();
        foreach (var m in Enum.GetValues<ZorGameMode>()) gamemodesList.Add(m);
        var match = GameManager.Match;
        match.mode = ZorGameMode.Classic;
        // With no skin manager the lifted comparison is false, so this gives null just as an empty
        // catalogue does, and new players start without a skin.
        var first = SkinManager.Instance?.skins.Count > 0 ? SkinManager.Instance.skins[0] : null;
        // Players already in the match are kept, so a side that was a bot stays one; the skin is
        // drawn anew further down.
        match.PlayerLeft ??= new Player { skin = first };
        match.PlayerRight ??= new Player { skin = first };

        beginFightButton?.Hide(false);
        Transition.Uncover(() => InputManager.Allow_input = true);
        ShowBackgroundName();
        UpdateModeText();

        // Each side's bot plays the level last picked there.
        PlayerLeft.bot_level = StoredPrefs.BotLevelLeft.Value;
        PlayerRight.bot_level = StoredPrefs.BotLevelRight.Value;
        left_buttons?.ShowLevel(PlayerLeft.bot_level);
        right_buttons?.ShowLevel(PlayerRight.bot_level);

        UpdateCategory(0);
        UpdateCategory(1);
        // UpdateCategory has just put on the first skin of the group; this swaps it for a random
        // unlocked one, so the screen does not open on the same thumb twice over.
        RandomSkin(0);
        RandomSkin(1);
        CheckBeginFight();
        UpdateButtonsUnlocked();
        // Brings each side in line with its is_bot flag: label, skin, mode button and thumb AI. It
        // reads the other side's panel and player too, so both must be set up by now.
        UpdateBot(0);
        UpdateBot(1);
        if (left_buttons != null) left_buttons.animateButtons = true;
        if (right_buttons != null) right_buttons.animateButtons = true;

        BackgroundRenderer.Instance?.PickRandom();
        Log.Debug("<color=blue>Debug: <color=green>selection</color></color>");
        ZorAnalytics.LogEvent(Settings.FTUEString("LoadSelection"), "matchType", AnyBot ? "p1_vs_cpu" : "p1_vs_p2");
        UiFocus.SetBackAction(this, OnBackButtonPressed);
    }

    protected override void OnDestroy() => UiFocus.ClearBackAction(this);

    protected override void Update()
    {
        if (!updateRandomBots || Time.time < nextRandomBot) return;
        RandomBotSkin(0);
        RandomBotSkin(1);
        nextRandomBot = Time.time + botRandomTime;
    }

    // ---- groups and skins ----

    public void OnCategoryPressedLeft() => OnCategoryPressed(0);
    public void OnCategoryPressedRight() => OnCategoryPressed(1);
    public void NextSkinLeft() => Step(0, +1);
    public void NextSkinRight() => Step(1, +1);
    public void PrevSkinLeft() => Step(0, -1);
    public void PrevSkinRight() => Step(1, -1);

    private void OnCategoryPressed(int side)
    {
        if (side == 0) currentGroupLeft++;
        else currentGroupRight++;
        UpdateCategory(side);
    }

    /// <summary>The side's group: its unlocked skins and, last, its first locked one as a teaser. Empty groups are skipped.</summary>
    private void UpdateCategory(int side)
    {
        // Without a catalogue or skins the player, list and panel stay as they were.
        var catalogue = SkinManager.Instance;
        if (catalogue == null || catalogue.skins.Count == 0) return;
        var list = ListOf(side);
        SkinGroup group;
        // Every turn of the loop moves on a group; G_ALL always holds the starters, so it ends.
        for (int tries = 0; ; tries++)
        {
            int index = side == 0 ? currentGroupLeft : currentGroupRight;
            // The double remainder wraps in both directions: with 5 groups, 5 becomes 0 and -1
            // becomes 4.
            index = ((index % groupsList.Count) + groupsList.Count) % groupsList.Count;
            if (side == 0) currentGroupLeft = index; else currentGroupRight = index;
            group = groupsList[index];
            list.Clear();
            list.AddRange(catalogue.GetUnlockedSkins(group));
            var teaser = catalogue.GetFirstLocked(group);
            if (teaser != null) list.Add(teaser);
            // The tries bound ends the loop even if every group is empty, after groupsList.Count +
            // 2 passes; the check after the loop then leaves the player's skin alone.
            if (list.Count > 0 || tries > groupsList.Count) break;
            if (side == 0) currentGroupLeft++; else currentGroupRight++;
        }
        if (list.Count == 0) return;
        // The first entry is the teaser itself when the group has no unlocked skin; Show then
        // draws it as a silhouette.
        PlayerOf(side).skin = list[0];
        Show(side, list[0], ThumbStates.THUMB_JUMP);
        var panel = Panel(side);
        if (panel != null) panel.HasOtherSkins = list.Count > 1;
        UpdateButtonsUnlocked();
        if (panel != null) panel.CurrentCategory = Localization.Get(group.ToString());
        ThumbOf(side)?.RandomFace();
    }

    /// <summary>
    /// Moves the side's skin by delta within its list, wrapping at both ends: in a list of 4, one
    /// back from index 0 gives (-1 % 4 + 4) % 4 = 3. When the current skin is not in the list,
    /// IndexOf gives -1 and a forward step starts at the first entry.
    /// </summary>
    private void Step(int side, int delta)
    {
        var list = ListOf(side);
        if (list.Count == 0) return;
        var player = PlayerOf(side);
        int i = list.IndexOf(player.skin!);
        int next = i < 0 && delta > 0 ? 0 : ((i + delta) % list.Count + list.Count) % list.Count;
        player.skin = list[next];
        Show(side, player.skin, ThumbStates.THUMB_JUMP);
        UpdateButtonsUnlocked();
        ThumbOf(side)?.RandomFace();
    }

    private void RandomSkin(int side)
    {
        var player = PlayerOf(side);
        var skin = SkinManager.Instance?.GetRandomUnlockedSkin(SkinGroup.G_ALL, player.skin);
        if (skin == null) return;
        player.skin = skin;
        Show(side, skin, ThumbStates.THUMB_JUMP);
        UpdateButtonsUnlocked();
        ThumbOf(side)?.RandomFace();
    }

    /// <summary>A bot side wears any skin, locked ones too, always as a silhouette.</summary>
    private void RandomBotSkin(int side)
    {
        var player = PlayerOf(side);
        if (!player.is_bot) return;
        var skin = SkinManager.Instance?.GetRandomSkin(SkinGroup.G_ALL, player.skin);
        if (skin == null) return;
        // Stored before the thumb is looked up, so the match gets the drawn skin even when there
        // is no thumb to show it.
        player.skin = skin;
        var thumb = ThumbOf(side);
        if (thumb == null) return;
        thumb.SetSkin(skin);
        thumb.Black = true;
    }

    private void Show(int side, Skin skin, string state)
    {
        var thumb = ThumbOf(side);
        if (thumb == null) return;
        thumb.SetSkin(skin);
        thumb.State = state;
        thumb.Black = !skin.Unlocked;
    }

    public void UpdateButtonsUnlocked()
    {
        for (int side = 0; side < 2; side++)
        {
            var panel = Panel(side);
            var skin = PlayerOf(side).skin;
            if (panel == null) continue;
            bool unlocked = skin != null && skin.Unlocked;
            panel.IsSkinUnlocked = unlocked;
            // A bot side keeps its "random" label while the other side browses.
            if (PlayerOf(side).is_bot) continue;
            // A locked skin gets an empty name, so the teaser does not give away what it is.
            panel.CurrentSkinName = unlocked ? skin!.DisplayName : "";
        }
    }

    // ---- bots, readiness, mode ----

    public void SetBotThumbLeft() => SetBotThumb(0);
    public void SetBotThumbRight() => SetBotThumb(1);
    public void ReadyThumbLeft() => ReadyThumb(0);
    public void ReadyThumbRight() => ReadyThumb(1);
    public void OuchLeft() => Ouch(0);
    public void OuchRight() => Ouch(1);
    public void NextLevelLeft() => NextLevel(0);
    public void NextLevelRight() => NextLevel(1);

    /// <summary>The side's bot plays the next level, Easy, Normal, Hard and round again; kept for the next visit.</summary>
    private void NextLevel(int side)
    {
        var player = PlayerOf(side);
        if (!player.is_bot || fightBegun) return;
        player.bot_level = player.bot_level switch
        {
            BotLevel.Easy => BotLevel.Normal,
            BotLevel.Normal => BotLevel.Hard,
            _ => BotLevel.Easy,
        };
        (side == 0 ? StoredPrefs.BotLevelLeft : StoredPrefs.BotLevelRight).Value = player.bot_level;
        Panel(side)?.ShowLevel(player.bot_level);
    }

    private void SetBotThumb(int side)
    {
        if (!ThumbSelectionButtons.ShowBotToggle) return;
        var player = PlayerOf(side);
        player.is_bot = !player.is_bot;
        UpdateBot(side);
    }

    /// <summary>
    /// Applies the side's is_bot flag to everything that depends on it. A side that is a person
    /// goes back to group 0 and draws an unlocked skin, which replaces whatever the bot wore,
    /// possibly a locked one.
    /// </summary>
    private void UpdateBot(int side)
    {
        var panel = Panel(side);
        var player = PlayerOf(side);
        if (panel != null) panel.IsBot = player.is_bot;
        if (player.is_bot)
        {
            if (panel != null) panel.CurrentSkinName = Localization.Get(localized_Random);
            RandomBotSkin(side);
        }
        else
        {
            if (side == 0) currentGroupLeft = 0; else currentGroupRight = 0;
            UpdateCategory(side);
            RandomSkin(side);
        }
        var other = Panel(1 - side);
        // A person already waiting opposite a new bot gets the begin button. CheckBeginFight is
        // bypassed here, as it would start the fight outright if both panels were ready.
        if (other != null && other.Ready && player.is_bot) beginFightButton?.Show();
        else CheckBeginFight();
        CheckModeButton();
        ThumbOf(side)?.SetAI(player.is_bot);
    }

    /// <summary>
    /// Two ready sides start the fight with no further press. Otherwise the button shows when one
    /// side is a bot and the other is ready, or when both are bots, since nobody would then press
    /// ready. Two people never see it: one ready person just waits for the other.
    /// </summary>
    public void CheckBeginFight()
    {
        bool leftReady = left_buttons?.Ready ?? false, rightReady = right_buttons?.Ready ?? false;
        if (leftReady && rightReady)
        {
            OnBeginFight();
            return;
        }
        bool show = (PlayerLeft.is_bot && rightReady) || (PlayerRight.is_bot && leftReady) || (PlayerLeft.is_bot && PlayerRight.is_bot);
        if (beginFightButton == null) return;
        if (show) beginFightButton.Show();
        else beginFightButton.Hide();
    }

    /// <summary>
    /// The mode can be chosen only between two people, matching OnBeginFight, which ignores the
    /// shown mode when a bot plays.
    /// </summary>
    public void CheckModeButton()
    {
        if (modeButton == null) return;
        if (AnyBot) modeButton.Hide();
        else modeButton.Show();
    }

    /// <summary>
    /// Changes only the index and the text; the match gets the mode in OnBeginFight. The remainder
    /// needs gamemodesList filled by Start.
    /// </summary>
    public void ModeButtonPressed()
    {
        currentGamemode = (currentGamemode + 1) % gamemodesList.Count;
        UpdateModeText();
    }

    /// <summary>The mode the mode button shows now.</summary>
    public ZorGameMode ShownMode => gamemodesList.Count > 0 ? gamemodesList[currentGamemode] : ZorGameMode.Classic;

    private void UpdateModeText()
    {
        if (modeButtonText != null) modeButtonText.text = Localization.Get("mode_" + ShownMode);
    }

    private void ReadyThumb(int side)
    {
        var panel = Panel(side);
        if (panel == null || panel.Ready) return;
        panel.Ready = true;
        var thumb = ThumbOf(side);
        if (thumb != null)
        {
            thumb.ResetFace();
            thumb.State = ThumbStates.THUMB_WIN;
        }
        // Against a bot there is nobody left to wait for, so the fight starts at once, without the
        // begin button.
        if (PlayerOf(1 - side).is_bot) OnBeginFight();
        else CheckBeginFight();
    }

    public void OnBeginFight()
    {
        if (fightBegun) return;
        fightBegun = true;
        // With a bot in play this is skipped and the match keeps the Classic mode that Start gave
        // it, whatever the mode button last showed.
        if (!AnyBot) GameManager.Match.mode = ShownMode;
        InputManager.Allow_input = false;
        // Stops the steady draws in Update, which would otherwise run alongside the slowing ones
        // in ExitRoutine and hide the slowdown.
        updateRandomBots = false;
        StartRoutine(ExitRoutine());
        beginFightButton?.Hide();
        if (left_buttons != null) left_buttons.Ready = true;
        if (right_buttons != null) right_buttons.Ready = true;
    }

    /// <summary>A slot-machine shuffle of the bot skins that slows down, then the fight.</summary>
    private IEnumerator ExitRoutine()
    {
        float t = 0f, nextBot = 0f;
        while (t < exitTime)
        {
            if (t >= nextBot)
            {
                RandomBotSkin(0);
                RandomBotSkin(1);
                // Each gap grows with the time already passed. With the default 0.35 s and an exit
                // of 1.6 s, draws fall at about 0, 0.35 and 0.875 s; the next would come at 1.66
                // s, after the end. The last skin drawn is the one the bot takes into the round.
                nextBot = t + botRandomTime + 0.5f * t;
            }
            t += Time.deltaTime;
            yield return null;
        }
        bool people = !AnyBot;
        bool tournament = people && GameManager.Match.mode == ZorGameMode.Tournament;
        // Two people leaving for the tournament set-up start no match yet.
        if (people && !tournament) ZorAnalytics.LogEvent("Match2p_Start");
        Action go = GameManager.GoToRoundScreen;
        Destination = GameManager.SceneRound;
        if (tournament)
        {
            // Two people asked for a tournament: they become its first two entrants.
            Tournament.humansFromSelection.Clear();
            // Fresh Player objects carry over only the skin, so the tournament's entrants are
            // separate from the match's players.
            Tournament.humansFromSelection.Add(new Player { skin = PlayerLeft.skin, is_bot = false });
            Tournament.humansFromSelection.Add(new Player { skin = PlayerRight.skin, is_bot = false });
            go = GameManager.GoToTournament;
            Destination = GameManager.SceneTournament;
        }
        Leave(go);
    }

    // ---- background, back, poking ----

    public void BackgroundButtonPressed()
    {
        var renderer = BackgroundRenderer.Instance;
        if (renderer == null) return;
        renderer.SetNext();
        // Ends a zoom still running from an earlier press, so that two routines do not write the
        // same scale in turn.
        StopRoutine(backgroundZoom);
        backgroundZoom = StartRoutine(BackgroundZoom(renderer));
        ShowBackgroundName();
    }

    private IEnumerator BackgroundZoom(BackgroundRenderer renderer)
    {
        var picture = renderer.child?.transform ?? renderer.transform;
        float t = 0f;
        while (t < background_duration)
        {
            t += Time.deltaTime;
            // Shrinks the picture from 1.1 to its normal size; an eased value of 0.5 gives 1.05.
            // The clamp keeps the last frame, where t can pass the duration, from overshooting.
            float s = Mathf.Lerp(1.1f, 1f, background_curve.Evaluate(Mathf.Clamp01(t / background_duration)));
            picture.localScale = new System.Numerics.Vector3(s, s, 1f);
            yield return null;
        }
        // Lands on exactly 1 whatever the curve ends on, and also covers a duration of zero, when
        // the loop does not run.
        picture.localScale = System.Numerics.Vector3.One;
    }

    private void ShowBackgroundName()
    {
        if (backgroundNameText != null) backgroundNameText.text = BackgroundRenderer.Instance?.current_background?.DisplayName ?? "";
    }

    public void OnBackButtonPressed()
    {
        if (fightBegun) return;
        Leave(GameManager.GoToThumbMainMenuScreen);
    }

    private void Ouch(int side)
    {
        var thumb = ThumbOf(side);
        if (thumb == null) return;
        thumb.ResetFace();
        // The state name is the prefix plus a drawn number, formatted independently of the
        // player's locale so that it stays the same text everywhere.
        thumb.SetAnimation(ThumbStates.THUMB_OUCH + GameRandom.Range(0, ThumbStates.OuchCount).ToString(System.Globalization.CultureInfo.InvariantCulture));
        ZorVibration.VibrateHaptic(ouch_haptic);
    }
}
