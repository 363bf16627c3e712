using Zorbrawl.Engine;

namespace Zorbrawl.Game.Menu;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>
/// The hidden test-code panel: ten taps on a hidden target show a text field; a typed code (any letter
/// case) acts and clears the field, anything else leaves it as typed. While the field shows it owns the
/// keys: Enter types into it again, Esc or pad B hides it (and the taps count from zero again).
/// </summary>
public sealed class CheatCodes : Behaviour
{
    public const int TapsToOpen = 10;
    public const string EraseAll = "wombix", AdDiagnostics = "qorvalintusk", UnlockWithAd = "trugo", UnlockFree = "plankfistery", UnlockAll = "brogmetuxa";

    /// <summary>The field where codes are typed; inactive at first.</summary>
    public UiTextField? input;
    private int click_count;

    public int ClickCount => click_count;

    protected override void Start()
    {
        if (input == null) return;
        input.onEndEdit += _ => CheckCode();
        input.gameObject.SetActive(false);
    }

    /// <summary>One tap on the hidden target; from the tenth on the field shows.</summary>
    public void OnClick()
    {
        click_count++;
        if (click_count >= TapsToOpen && input != null && !input.gameObject.activeSelf)
        {
            input.gameObject.SetActive(true);
            var field = input;
            UiFocus.OpenOverlay(field, Close, () => { if (!field.IsEditing) field.BeginEdit(); });
        }
    }

    /// <summary>Hides the field; it takes ten taps again to show it.</summary>
    public void Close()
    {
        click_count = 0;
        if (input == null || !input.gameObject.activeSelf) return;
        input.EndEdit();
        input.gameObject.SetActive(false);
        UiFocus.CloseOverlay(input);
    }

    public bool IsOpen => input != null && input.gameObject.activeInHierarchy;

    public void CheckCode()
    {
        if (input == null) return;
        if (Apply(input.text)) input.text = "";
    }

    /// <summary>Acts on a code; false (and nothing done) for anything that is not one.</summary>
    public static bool Apply(string? typed)
    {
        switch ((typed ?? "").Trim().ToLowerInvariant())
        {
            case EraseAll:
                StoredPrefs.DeleteAll();
                Log.Warning("Test code: every saved value was erased");
                return true;
            case AdDiagnostics:
                ZorAdManager.OpenAdDiagnostics();
                return true;
            case UnlockWithAd:
                Spawn(Settings.Instance.unlockThumbAdRequiredPrefab, "unlockThumbAdRequiredPrefab");
                return true;
            case UnlockFree:
                Spawn(Settings.Instance.unlockThumbPrefab, "unlockThumbPrefab");
                return true;
            case UnlockAll:
                SkinManager.Instance?.UnlockAll();
                Log.Info("Test code: every skin unlocked");
                return true;
            default:
                return false;
        }
    }

    private static void Spawn(Template? template, string what)
    {
        if (template == null) { Log.Warning($"Test code: Settings.{what} is not set"); return; }
        GameObject.Instantiate(template);
    }
}
