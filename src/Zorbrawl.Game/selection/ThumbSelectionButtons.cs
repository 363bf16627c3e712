using Zorbrawl.Engine;

namespace Zorbrawl.Game.Selection;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Ui;

/// <summary>
/// One side's panel on the selection screen: arrows, group button, bot toggle, ready button and the
/// two texts. Every write of <see cref="HasOtherSkins"/>, <see cref="IsSkinUnlocked"/>, <see cref="IsBot"/>
/// or <see cref="Ready"/> re-evaluates which buttons are shown.
/// </summary>
public sealed class ThumbSelectionButtons : Behaviour
{
    /// <summary>The previous / next arrows.</summary>
    public ZorButton[] buttons = Array.Empty<ZorButton>();
    public ZorButton? botButton;
    public Image? botButtonImage;
    public Sprite? botButtonPlayer, botButtonBot;
    public ZorButton? categoryButton;
    public Text? categoryText, skinNameText;
    public ZorButton? readyButton;
    /// <summary>A bot side's level, in the group button's place (a bot browses no groups).</summary>
    public ZorButton? levelButton;
    public Text? levelText;
    public Image? levelImage;
    /// <summary>Shown over the thumb once the side is ready.</summary>
    public Image? readyMark;
    /// <summary>The side's keys; a bot presses none, so its side does not show them.</summary>
    public Text? keyHint;

    private bool m_hasOtherSkins, m_isSkinUnlocked, m_isBot, m_Ready;
    public bool animateButtons;

    public string CurrentCategory
    {
        get => categoryText?.text ?? "";
        set { if (categoryText != null) categoryText.text = value; }
    }

    public string CurrentSkinName
    {
        get => skinNameText?.text ?? "";
        set { if (skinNameText != null) skinNameText.text = value; }
    }

    public bool HasOtherSkins { get => m_hasOtherSkins; set { m_hasOtherSkins = value; Evaluate(); } }
    public bool IsSkinUnlocked { get => m_isSkinUnlocked; set { m_isSkinUnlocked = value; Evaluate(); } }
    public bool IsBot { get => m_isBot; set { m_isBot = value; Evaluate(); } }
    public bool Ready { get => m_Ready; set { m_Ready = value; Evaluate(); } }

    /// <summary>Whether the remote switch lets players choose a bot ("ui_showBotToggle").</summary>
    public static bool ShowBotToggle => Settings.TryInstance?.showBotToggle_conf.Valor ?? true;

    /// <summary>Shows each button that its rule allows and hides the others.</summary>
    public void Evaluate()
    {
        bool choosing = !m_isBot && !m_Ready;
        foreach (var arrow in buttons) Set(arrow, choosing && m_hasOtherSkins, animateButtons);
        Set(categoryButton, choosing, animateButtons);
        Set(readyButton, choosing && m_isSkinUnlocked, animateButtons);
        Set(levelButton, m_isBot && !m_Ready, animateButtons);
        bool toggle = ShowBotToggle;
        // Switched off remotely: gone at once, never animated.
        Set(botButton, toggle && !m_Ready, toggle && animateButtons);
        if (botButtonImage != null) botButtonImage.sprite = m_isBot ? botButtonBot : botButtonPlayer;
        if (readyMark != null) readyMark.enabled = m_Ready && !m_isBot;
        if (keyHint != null) keyHint.enabled = !m_isBot;
    }

    /// <summary>The buttons a player of this side can reach now, in reading order.</summary>
    public void Reachable(List<ZorButton> into)
    {
        into.Clear();
        Add(categoryButton);
        Add(levelButton);
        Add(botButton);
        if (buttons.Length > 0) Add(buttons[0]);
        if (buttons.Length > 1) Add(buttons[1]);
        Add(readyButton);

        void Add(ZorButton? b)
        {
            if (b != null && !b.IsDestroyed && b.isActiveAndEnabled && !b.IsHidden) into.Add(b);
        }
    }

    /// <summary>The level button while this side is a bot, for the other side's player to reach too; null otherwise.</summary>
    public ZorButton? ShownLevelButton => levelButton != null && !levelButton.IsDestroyed && levelButton.isActiveAndEnabled && !levelButton.IsHidden ? levelButton : null;

    /// <summary>Names the side's bot level on its button, tinted from easy to hard.</summary>
    public void ShowLevel(BotLevel level)
    {
        if (levelText != null) levelText.text = Localization.Get("level_" + level);
        if (levelImage != null) levelImage.color = LevelColour(level);
    }

    public static Color LevelColour(BotLevel level) => level switch
    {
        BotLevel.Easy => UiKit.Green,
        BotLevel.Hard => UiKit.Red,
        _ => UiKit.Orange,
    };

    private static void Set(ZorButton? b, bool active, bool animate)
    {
        if (b == null) return;
        if (active == !b.IsHidden) return;
        b.SetButtonActive(active, animate);
    }
}
