using Zorbrawl.Engine;

namespace Zorbrawl.Game.Ui;

/// <summary>
/// A confirmation dialog on a <see cref="PopUpMovement"/>: a text and one or two buttons. The follow-ups
/// <see cref="OnOkFinishedClosing"/> and <see cref="OnCancelFinishedClosing"/> run after the dialog has
/// closed and the game's time and input are back; a tap on the background dismisses it and runs neither.
/// The dialog destroys itself once closed.
/// </summary>
public sealed class PopUpMessage : Behaviour
{
    public PopUpMovement? popUpMovement;
    public Text? messageText;
    public event Action? OnOk;
    public event Action? OnCancel;
    public event Action? OnOkFinishedClosing;
    public event Action? OnCancelFinishedClosing;
    private bool pressedOk, pressedCancel;
    private Action? hideCompleted;

    public void ShowMessage(string message, Camera? camera)
    {
        if (messageText != null) messageText.text = message;
        if (popUpMovement == null) { Log.Error($"PopUpMessage \"{gameObject.name}\" has no PopUpMovement"); return; }
        popUpMovement.main_camera = camera;
        popUpMovement.Show();
        hideCompleted ??= HandleHideCompleted;
        popUpMovement.OnHideCompleted += hideCompleted;
    }

    public void OkPressed()
    {
        // One answer per dialog: a second button tapped while it closes changes nothing.
        if (pressedOk || pressedCancel) return;
        OnOk?.Invoke();
        pressedOk = true;
        popUpMovement?.Hide();
    }

    public void CancelPressed()
    {
        if (pressedOk || pressedCancel) return;
        OnCancel?.Invoke();
        pressedCancel = true;
        popUpMovement?.Hide();
    }

    private void HandleHideCompleted()
    {
        popUpMovement?.ClearEvents();
        OnOk = null;
        OnCancel = null;
        if (pressedOk) OnOkFinishedClosing?.Invoke();
        if (pressedCancel) OnCancelFinishedClosing?.Invoke();
        GameObject.Destroy(gameObject);
    }
}

/// <summary>
/// Makes confirmation dialogs from its two templates. One shared instance; the kit's own dialogs are the
/// templates unless a layout sets others.
/// </summary>
public sealed class PopUpCaller
{
    public Template? popUpMessageOkCancel;
    public Template? popUpMessageOk;

    private static PopUpCaller? instance;

    static PopUpCaller() => StaticState.Register(() => instance = null);

    public static PopUpCaller Instance
    {
        get => instance ??= new PopUpCaller { popUpMessageOkCancel = UiKit.DialogOkCancelTemplate, popUpMessageOk = UiKit.DialogOkTemplate };
        set => instance = value;
    }

    /// <summary>Registers this asset as the shared instance.</summary>
    public void OnEnable() => instance = this;

    public PopUpMessage ShowMessageOkCancel(string message, Camera? camera = null) => Make(popUpMessageOkCancel, message, camera);

    public PopUpMessage ShowMessageOk(string message, Camera? camera = null) => Make(popUpMessageOk, message, camera);

    private static PopUpMessage Make(Template? template, string message, Camera? camera)
    {
        if (template == null) throw new InvalidOperationException("PopUpCaller has no dialog template");
        var go = GameObject.Instantiate(template);
        var dialog = go.GetComponentInChildren<PopUpMessage>(includeInactive: true)
            ?? throw new InvalidOperationException("dialog template has no PopUpMessage");
        dialog.ShowMessage(message, camera);
        return dialog;
    }
}
