using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Core;

/// <summary>
/// A pad a person plays with that is pulled out mid-round pauses the round and puts "Controller
/// disconnected" in the pause panel's title. Plugged back in, the round goes on by itself (if it was
/// this that paused it); a player who resumes with another device meanwhile takes the message away.
/// </summary>
public sealed class PadDisconnectPause : Behaviour
{
    public ScreenRound? screen;
    public Text? title;
    public Text? message;

    private int lostPad = -1;
    private bool pausedForIt;

    /// <summary>The pad whose loss holds the round, or -1.</summary>
    public int LostPad => lostPad;

    protected override void Update()
    {
        if (screen == null) return;
        var input = GameEngine.Current.Input;
        for (int pad = 0; pad < RawInput.MaxGamepads; pad++)
        {
            if (!input.GamepadDisconnectedThisFrame(pad) || !PlayedWith(pad) || screen.IsMatchEnd || screen.IsLeaving) continue;
            bool wasPaused = screen.IsPaused;
            screen.PauseGame();
            pausedForIt = !wasPaused && screen.IsPaused;
            lostPad = pad;
            Log.Info($"Round paused: pad {pad + 1} disconnected");
            Show(true);
        }
        if (lostPad < 0) return;
        if (input.IsGamepadConnected(lostPad))
        {
            // The panel finishes opening before it closes again.
            if (pausedForIt && screen.IsPaused && screen.popUpMovement?.State == Ui.PopUpMovement.Phase.Opening) return;
            Log.Info($"Pad {lostPad + 1} is back");
            if (pausedForIt && screen.IsPaused && screen.controls_panel?.IsOpen != true) screen.ResumeGame();
            Forget();
        }
        // Resumed with a key, the mouse or another pad.
        else if (!screen.IsPaused) Forget();
    }

    private void Forget()
    {
        lostPad = -1;
        pausedForIt = false;
        Show(false);
    }

    /// <summary>Whether a side a person plays presses with this pad.</summary>
    private static bool PlayedWith(int pad)
    {
        var m = GameManager.Match;
        return (m.PlayerLeft?.is_bot != true && InputMap.SideUsesPad(0, pad)) || (m.PlayerRight?.is_bot != true && InputMap.SideUsesPad(1, pad));
    }

    private void Show(bool lost)
    {
        if (message != null) message.gameObject.SetActive(lost);
        if (title != null) title.enabled = !lost;
    }
}
