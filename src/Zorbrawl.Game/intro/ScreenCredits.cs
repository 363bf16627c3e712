using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Intro;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>Who made the game, with what: a rolling list between two idle thumbs, and a home button.</summary>
public sealed class ScreenCredits : ZorScreen
{
    public Thumb? thumb_left, thumb_right;

    protected override void Start()
    {
        StartRoutine(ZoomIn());
        Transition.Uncover(() => InputManager.Allow_input = true);
        // The credits have their own backdrop; the shared one comes back when they close.
        if (BackgroundRenderer.Instance is { } shared) shared.gameObject.SetActive(false);
        if (thumb_left) thumb_left!.SetAI(false);
        if (thumb_right) thumb_right!.SetAI(false);
        var catalogue = SkinManager.Instance;
        var left = catalogue?.GetRandomUnlockedSkin();
        if (thumb_left && left != null) thumb_left!.SetSkin(left);
        if (thumb_right) thumb_right!.SetSkin(catalogue?.GetRandomUnlockedSkin(SkinGroup.G_ALL, left) ?? left);
        UiFocus.SetBackAction(this, OnHome);
    }

    public void OnHome() => Leave(GameManager.GoToThumbMainMenuScreen);

    protected override void OnDestroy()
    {
        UiFocus.ClearBackAction(this);
        if (BackgroundRenderer.Instance is { } shared) shared.gameObject.SetActive(true);
    }
}

/// <summary>
/// Scrolls its content up through a masked window and starts again from below once it has passed;
/// the arrow keys and a gamepad's stick scroll it by hand.
/// </summary>
public sealed class CreditsRoll : Behaviour
{
    public RectTransform? content;
    public float speed = 38f;
    public float manual_speed = 420f;
    public float content_height;
    public float window_height;

    public float Offset { get; private set; }

    protected override void Start() => Offset = -window_height * 0.35f;

    protected override void Update()
    {
        if (content == null) return;
        var input = GameEngine.Current.Input;
        float dir = 0f;
        if (input.GetKey(Key.Down) || input.GetGamepadButton(0, GamepadButton.DpadDown) || input.GetGamepadButton(1, GamepadButton.DpadDown)) dir += 1f;
        if (input.GetKey(Key.Up) || input.GetGamepadButton(0, GamepadButton.DpadUp) || input.GetGamepadButton(1, GamepadButton.DpadUp)) dir -= 1f;
        Offset += (dir != 0f ? dir * manual_speed : speed) * Time.deltaTime;
        // Wrap: after the last line leaves the top, the first enters from the bottom.
        float span = content_height + window_height;
        if (Offset > content_height) Offset -= span;
        if (Offset < -window_height) Offset += span;
        content.anchoredPosition = new Vector2(0, Offset);
    }
}
