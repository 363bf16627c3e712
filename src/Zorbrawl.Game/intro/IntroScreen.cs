using Zorbrawl.Engine;

namespace Zorbrawl.Game.Intro;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Legacy;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>
/// The first screen of every start: a short title animation with two thumbs. The animation of the
/// layout calls the operations below at its key frames; at its end the legacy progress is imported and
/// the player goes on to the main menu, or to the welcome gift while owning seven skins or fewer.
/// The interface takes no input meanwhile; a click, Space, Enter, Esc or any pad button skips to that end.
/// </summary>
public sealed class IntroScreen : Behaviour
{
    /// <summary>More unlocked skins than this and the welcome gift has been had already.</summary>
    public const int WelcomeThreshold = 7;

    public string audio_intro = "";
    public float flash_duration = 0.25f;
    public Thumb? left_thumb, right_thumb;

    private bool finished;

    /// <summary>Where the intro went when it ended (tests and tools).</summary>
    public string? Destination { get; private set; }

    protected override void Start()
    {
        InputManager.Allow_input = false;
        if (!string.IsNullOrEmpty(audio_intro)) AudioPlayer.Instance?.PlayAudio(audio_intro);
        var catalogue = SkinManager.Instance;
        var left = catalogue?.GetRandomUnlockedSkin();
        var right = catalogue?.GetRandomUnlockedSkin(SkinGroup.G_ALL, left) ?? left;
        if (left_thumb) { left_thumb!.SetSkin(left); left_thumb.SetAI(false); }
        if (right_thumb) { right_thumb!.SetSkin(right); right_thumb.SetAI(false); }
        // The intro has its own backdrop; the next screen makes the shared one anew.
        if (BackgroundRenderer.Instance is { } shared) GameObject.Destroy(shared.gameObject);
        ZorAnalytics.LogEvent(Settings.FTUEString("LoadIntro"));
        // A legacy save is read while the animation plays.
        ZorReadSharedObject.Prepare();
    }

    protected override void Update()
    {
        if (!finished && SkipPressed(GameEngine.Current.Input)) OnAnimationFinish();
    }

    private static readonly Key[] SkipKeys = { Key.Space, Key.Enter, Key.Escape };

    private static bool SkipPressed(InputState input)
    {
        for (int b = 0; b < RawInput.MouseButtonCount; b++) if (input.GetMouseButtonDown(b)) return true;
        foreach (var k in SkipKeys) if (input.GetKeyDown(k)) return true;
        for (int pad = 0; pad < RawInput.MaxGamepads; pad++)
            for (var b = (GamepadButton)0; b < GamepadButton.Count; b++)
                if (input.GetGamepadButtonDown(pad, b)) return true;
        return false;
    }

    public void Flash() => Transition.Flash(flash_duration);

    public void SetLeftThumbAnimation(string animation)
    {
        if (left_thumb) left_thumb!.SetAnimation(animation);
    }

    public void SetRightThumbAnimation(string animation)
    {
        if (right_thumb) right_thumb!.SetAnimation(animation);
    }

    public void SetRandomFaces()
    {
        if (left_thumb) left_thumb!.RandomFace();
        if (right_thumb) right_thumb!.RandomFace();
    }

    public void ResetFaces()
    {
        if (left_thumb) left_thumb!.ResetFace();
        if (right_thumb) right_thumb!.ResetFace();
    }

    /// <summary>The end: import the legacy progress once, then on behind the iris.</summary>
    public void OnAnimationFinish()
    {
        if (finished) return;
        finished = true;
        // A save still being read holds the intro on its last frame, never the frame loop.
        if (ZorReadSharedObject.IsPreparing) StartRoutine(FinishOnceRead());
        else Finish();
    }

    private System.Collections.IEnumerator FinishOnceRead()
    {
        yield return new WaitUntil(() => !ZorReadSharedObject.IsPreparing);
        Finish();
    }

    private void Finish()
    {
        ZorReadSharedObject.ParseSharedObject();
        int unlocked = SkinManager.Instance?.GetUnlockedSkinsCount() ?? 0;
        Action go = unlocked > WelcomeThreshold ? GameManager.GoToThumbMainMenuScreen : GameManager.GoToWelcomeThumbs;
        Destination = unlocked > WelcomeThreshold ? GameManager.SceneMainMenu : GameManager.SceneWelcomeThumbs;
        if (Transition.Cover(go) == null) go();
    }
}
