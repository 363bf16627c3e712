using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Replays;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Ui;

/// <summary>
/// What a replay adds to the round: "REPLAY" at the top and its keys along the bottom, pause (P, pad Y), double speed (F, pad X)
/// and one frame at a time while paused (N or the right arrow, pad D-pad right), H hides them, Esc or pad B
/// leaves; at the end, "Replay over" and a Back button.
/// </summary>
public sealed class ReplayOverlay : Behaviour
{
    public ReplayPlayback playback = null!;
    public GameObject corner = null!;
    public Text state_label = null!;
    public GameObject end_panel = null!;
    public ZorButton back_button = null!;

    public bool Paused { get; private set; }
    public bool Fast { get; private set; }

    public static ReplayOverlay? Current { get; private set; }

    static ReplayOverlay() => StaticState.Register(() => Current = null);

    /// <summary>Builds the overlay in the round that just opened.</summary>
    public static ReplayOverlay Create(ReplayPlayback playback)
    {
        var canvas = UiKit.ScreenCanvas("ReplayCanvas", sortingOrder: 40).transform;
        var overlay = canvas.gameObject.AddComponent<ReplayOverlay>();
        overlay.playback = playback;

        // Under the round's pause button (which pauses a replay too, with its panel); the keys along the bottom edge.
        var corner = UiKit.Rect(canvas, "replay_corner", UiKit.Center, Vector2.Zero, new Vector2(1280, 720));
        corner.anchorMin = Vector2.Zero;
        corner.anchorMax = Vector2.One;
        corner.sizeDelta = Vector2.Zero;
        overlay.corner = corner.gameObject;
        UiKit.Label(corner, "replay_banner", 36, UiKit.Top, new Vector2(0, -136), new Vector2(230, 44), new Color(1f, 0.35f, 0.3f), "replay_label");
        overlay.state_label = UiKit.Label(corner, "", 24, UiKit.Top, new Vector2(0, -172), new Vector2(230, 30), new Color(1f, 0.84f, 0.2f), "replay_state");
        UiKit.Label(corner, "replay_keys", 18, UiKit.Bottom, new Vector2(0, 16), new Vector2(700, 26), Color.white, "replay_keys");

        var panel = UiKit.Panel(canvas, "replay_end", UiKit.Center, new Vector2(0, 60), new Vector2(520, 250), dark: true);
        overlay.end_panel = panel.gameObject;
        UiKit.Label(panel.transform, "replay_over", 50, UiKit.Top, new Vector2(0, -62), new Vector2(480, 70), name: "replay_over");
        overlay.back_button = UiKit.LabelButton(panel.transform, "replay_back_button", "replay_back", UiKit.Orange, UiKit.Bottom, new Vector2(0, 70), new Vector2(300, 96), 42, UiPainter.Home);
        overlay.back_button.onZorButtonEvent += overlay.Leave;
        panel.gameObject.SetActive(false);
        return overlay;
    }

    protected override void Start()
    {
        Current = this;
        UiFocus.SetBackAction(this, Leave);
        corner.SetActive(!playback.CaptionsHidden);
        ShowState();
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
        UiFocus.ClearBackAction(this);
    }

    protected override void Update()
    {
        var input = GameEngine.Current.Input;
        if (playback.Finished) return;
        if (input.GetKeyDown(Key.P) || Pad(input, GamepadButton.FaceUp)) SetPaused(!Paused);
        if (input.GetKeyDown(Key.F) || Pad(input, GamepadButton.FaceLeft)) SetFast(!Fast);
        if (Paused && (input.GetKeyDown(Key.N) || input.GetKeyDown(Key.Right) || Pad(input, GamepadButton.DpadRight)))
            GameEngine.Current.Time.StepsWhileHeld++;
        if (input.GetKeyDown(Key.H))
        {
            // Kept for the replay's later rounds, each of which builds its overlay anew.
            playback.CaptionsHidden = !playback.CaptionsHidden;
            corner.SetActive(!playback.CaptionsHidden);
        }
    }

    private static bool Pad(InputState input, GamepadButton b) => input.GetGamepadButtonDown(0, b) || input.GetGamepadButtonDown(1, b);

    public void SetPaused(bool paused)
    {
        Paused = paused;
        GameEngine.Current.Time.HoldGameTime = paused;
        GameEngine.Current.Time.StepsWhileHeld = 0;
        ShowState();
    }

    public void SetFast(bool fast)
    {
        Fast = fast;
        // Twice the frames a second, each the same 1/60 s of game time: the rules see the recording's frames.
        GameEngine.Current.Window.FrameRateCap = fast ? 120 : 60;
        ShowState();
    }

    private void ShowState()
    {
        if (state_label == null) return;
        state_label.text = Paused ? Localization.Get("replay_paused") : Fast ? Localization.Get("replay_fast") : "";
    }

    /// <summary>The replay is over: the end panel with its Back button.</summary>
    public void ShowEnd()
    {
        SetPaused(false);
        // Nothing is left to pause: Back is the one way on.
        if (GameManager.current_screen is ScreenRound round) round.pause_button?.Hide();
        end_panel.SetActive(true);
        state_label.text = "";
    }

    /// <summary>Back: to the replays list, or wherever the replay was started from.</summary>
    public void Leave()
    {
        var back = playback.BackScene;
        ReplaySession.StopPlayback();
        SceneManager.LoadScene(back);
    }
}
