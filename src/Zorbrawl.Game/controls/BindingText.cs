using Zorbrawl.Engine;

namespace Zorbrawl.Game.Controls;

/// <summary>
/// A text naming a side's first key: the i18n text of <see cref="key"/> with the key's name in its
/// "{0}", again whenever the language or the binding changes.
/// </summary>
public sealed class BindingText : Behaviour
{
    public string key = "";
    public int side;
    private Text? target;
    private Action<string>? onLanguage;
    private Action? onBinding;

    protected override void OnEnable()
    {
        onLanguage ??= _ => Refresh();
        onBinding ??= Refresh;
        Localization.LanguageChanged += onLanguage;
        InputMap.Changed += onBinding;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (onLanguage != null) Localization.LanguageChanged -= onLanguage;
        if (onBinding != null) InputMap.Changed -= onBinding;
    }

    public void Refresh()
    {
        target ??= GetComponent<Text>();
        if (target == null || key.Length == 0) return;
        target.text = string.Format(Localization.Get(key), ControlNames.Key(InputMap.SideKeys(side)[0]));
    }

    /// <summary>Puts a binding text on <paramref name="text"/>, in place of a plain translated one.</summary>
    public static BindingText On(Text text, string key, int side)
    {
        var old = text.gameObject.GetComponent<Ui.LocalizedText>();
        if (old != null) GameObject.Destroy(old);
        var b = text.gameObject.AddComponent<BindingText>();
        b.key = key;
        b.side = side;
        b.Refresh();
        return b;
    }
}
