using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Flappy;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>
/// The mini-game's screen: every touch off the buttons flaps the bird and makes the thumb at the bottom press;
/// the best score lives in the store under "FlappyScore" and a new best is celebrated.
/// </summary>
public sealed class ScreenFlappy : ZorScreen
{
    public static string HighscoreKey => StoredPrefs.FlappyHighscore.Key;

    public Sprite? eyes_win, eyes_lose, mouth_win, mouth_lose;
    public SpriteRenderer? handMasked;
    public Text[] highscoreTexts = Array.Empty<Text>();
    public LocalizedString highscoreTitle = new("flappy_best");
    public FlappyGame? game;
    public Thumb? thumb;
    public string touchSound = "";
    public float backgroundDistance;
    public Animator? handContainerAnimator;
    public string handPunchAnim = "";
    /// <summary>Buttons the keyboard may focus only once the game is over, so Space and pad A flap while it runs.</summary>
    public ZorButton[] endButtons = Array.Empty<ZorButton>();

    private static readonly Key[] FlapKeys = { Key.Space, Key.Up, Key.A, Key.L, Key.LeftShift, Key.RightShift };
    private static readonly GamepadButton[] FlapButtons = { GamepadButton.FaceDown, GamepadButton.FaceRight, GamepadButton.FaceLeft, GamepadButton.FaceUp };

    /// <summary>How long after a death the flap keys stay flaps: a flap meant for the bird must not press Retry over the game-over picture.</summary>
    public const float RetryKeysAfter = 0.8f;

    private Vector3 orBackground;
    private float diedAt = float.NegativeInfinity;
    private FlappyGame? subscribed;

    public static int Highscore
    {
        get => StoredPrefs.FlappyHighscore.Value;
        set => StoredPrefs.FlappyHighscore.Value = value;
    }


    /// <summary>Space and pad A are flaps while the game runs and for a moment after it ends.</summary>
    private bool FlapKeysClaimed() => !IsLeaving && (game == null || !game.Ended || Time.unscaledTime - diedAt < RetryKeysAfter);

    protected override void OnDestroy()
    {
        if (UiFocus.PlayKeysClaimed == FlapKeysClaimed) UiFocus.PlayKeysClaimed = null;
        if (subscribed != null) subscribed.OnDeath -= HandleDeath;
        subscribed = null;
        var bg = BackgroundRenderer.Instance;
        if (bg != null) bg.transform.position = orBackground;
    }

    protected override void Start()
    {
        // Layouts set the fields after the behaviour is added, so Start is the first moment the game is known.
        if (subscribed != null) subscribed.OnDeath -= HandleDeath;
        subscribed = game;
        if (subscribed != null) subscribed.OnDeath += HandleDeath;
        RefreshHighscoreTexts();
        UiFocus.PlayKeysClaimed = FlapKeysClaimed;
        var bg = BackgroundRenderer.Instance;
        if (bg != null)
        {
            bg.SetRandom();
            orBackground = bg.transform.position;
            bg.transform.position = new Vector3(orBackground.X, orBackground.Y, backgroundDistance);
        }
        if (thumb != null)
        {
            thumb.SetSkin(SkinManager.Instance?.GetRandomUnlockedSkin(SkinGroup.G_ALL));
            if (handMasked != null && thumb.hand != null) handMasked.sharedMaterial = thumb.hand.sharedMaterial;
        }
        StartRoutine(ZoomIn());
        thumb?.SetAI(false);
        Transition.Uncover(() => InputManager.Allow_input = true);
    }

    protected override void Update()
    {
        if (IsLeaving) return;
        bool over = game == null || game.Ended;
        foreach (var b in endButtons)
            if (b != null) b.focusable = over;
        bool down = InputManager.TouchDown() && !InputManager.IsTouchingUI();
        bool up = InputManager.TouchUp() && !OverUI();
        // The keys and pad buttons flap too; they never sit on a button, so they skip the interface test.
        if (InputManager.Allow_input && !over)
        {
            var input = GameEngine.Current.Input;
            foreach (var k in FlapKeys)
            {
                down |= input.GetKeyDown(k);
                up |= input.GetKeyUp(k);
            }
            for (int pad = 0; pad < RawInput.MaxGamepads; pad++)
                foreach (var b in FlapButtons)
                {
                    down |= input.GetGamepadButtonDown(pad, b);
                    up |= input.GetGamepadButtonUp(pad, b);
                }
        }

        if (down)
        {
            game?.Flap();
            if (thumb != null) thumb.SetAnimation(ThumbStates.THUMB_OVER);
            if (touchSound.Length > 0) AudioPlayer.Instance?.PlayAudio(touchSound);
            if (handContainerAnimator != null && handPunchAnim.Length > 0) handContainerAnimator.Play(handPunchAnim, 0, 0f);
        }
        else if (up && thumb != null) thumb.SetAnimation(ThumbStates.THUMB_UP);
    }

    // A touch that ends no longer counts as "in touch", so ask the pointer system where it was.
    private static bool OverUI()
    {
        var input = GameEngine.Current.Input;
        if (input.touchCount == 0) return false;
        return GameEngine.Current.Pointers.IsPointerOverGameObject(input.GetTouch(0).fingerId);
    }

    private void HandleDeath()
    {
        if (game == null) return;
        diedAt = Time.unscaledTime;
        thumb?.SetAnimation(ThumbStates.THUMB_UP);
        ZorAnalytics.LogEvent("FlappyFinished", "score", game.Score);
        if (Highscore >= game.Score)
        {
            SetFace(eyes_lose, mouth_lose);
            return;
        }
        game.isHighscore = true;
        SetFace(eyes_win, mouth_win);
        Highscore = game.Score;
        RefreshHighscoreTexts();
    }

    private void SetFace(Sprite? eyes, Sprite? mouth)
    {
        if (thumb == null) return;
        thumb.override_eyes = eyes;
        thumb.override_mouth = mouth;
    }

    public void RefreshHighscoreTexts()
    {
        string line = highscoreTitle.Value + "\n" + Highscore.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var t in highscoreTexts)
            if (t != null) t.text = line;
    }

    public void OnRetry() => Leave(GameManager.GoToFlappyScreen);

    public void OnToHome() => Leave(GameManager.GoToThumbMainMenuScreen);

}
