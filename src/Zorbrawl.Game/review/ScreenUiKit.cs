using Zorbrawl.Engine;

namespace Zorbrawl.Game.Review;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Ui;

/// <summary>
/// The kit's review screen (reached with --scene UiKit, not from the menus): every button kind and state,
/// a pause panel, both dialogs, an animated element and the text field. P, D, O and H open what the
/// buttons open; Esc goes back.
/// </summary>
public sealed class ScreenUiKit : ZorScreen
{
    public PopUpMovement? pausePanel;
    public HideShowAnimated? logo;
    public Text? status;
    /// <summary>Jumps now and then without acting, as the main menu's big button does.</summary>
    public ZorButton? attention;

    protected override void Start()
    {
        StartRoutine(ZoomIn());
        StartRoutine(Attention());
        Transition.Uncover(() => InputManager.Allow_input = true);
        UiFocus.SetBackAction(this, () => Leave(GameManager.GoToThumbMainMenuScreen));
    }

    protected override void Update()
    {
        if (IsLeaving || PopUpMovement.AnyOpen || UiTextField.Editing != null || !InputManager.Allow_input) return;
        var input = GameEngine.Current.Input;
        if (input.GetKeyDown(Key.P)) OpenPause();
        else if (input.GetKeyDown(Key.D)) OpenQuestion();
        else if (input.GetKeyDown(Key.O)) OpenNotice();
        else if (input.GetKeyDown(Key.H)) ToggleLogo();
    }

    private System.Collections.IEnumerator Attention()
    {
        var wait = new WaitForSecondsRealtime(1.6f);
        while (true)
        {
            yield return wait;
            attention?.Jump(false);
        }
    }

    public void OpenPause() => pausePanel?.Show();

    public void OpenQuestion()
    {
        var d = PopUpCaller.Instance.ShowMessageOkCancel(Localization.Get("uikit_dialog_question"), Camera.main);
        d.OnOkFinishedClosing += () => Say("OK");
        d.OnCancelFinishedClosing += () => Say("Cancel");
    }

    public void OpenNotice()
    {
        var d = PopUpCaller.Instance.ShowMessageOk(Localization.Get("uikit_dialog_notice"), Camera.main);
        d.OnOkFinishedClosing += () => Say("OK");
    }

    public void ToggleLogo()
    {
        if (logo == null) return;
        if (logo.IsHidden) logo.Show();
        else logo.Hide();
    }

    public void Say(string what)
    {
        if (status != null) status.text = what;
    }

}
