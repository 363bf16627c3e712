using System.Numerics;
using System.Text;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Ui;

/// <summary>Shows the text of an i18n key on the text element beside it, again whenever the language changes.</summary>
public sealed class LocalizedText : Behaviour
{
    private string keyValue = "";
    private Text? target;
    private Action<string>? onLanguage;

    public string key
    {
        get => keyValue;
        set { keyValue = value ?? ""; Refresh(); }
    }

    protected override void OnEnable()
    {
        onLanguage ??= _ => Refresh();
        Localization.LanguageChanged += onLanguage;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (onLanguage != null) Localization.LanguageChanged -= onLanguage;
    }

    private void Refresh()
    {
        target ??= GetComponent<Text>();
        if (target != null && keyValue.Length > 0) target.text = Localization.Get(keyValue);
    }
}

/// <summary>An on/off state on a <see cref="ZorButton"/>: the icon is crossed out and the base greyed while off.</summary>
public sealed class UiToggle : Behaviour
{
    public Image? icon;
    public Image? slash;
    public Sprite? onSprite, offSprite;
    public Color onColour = Color.white;
    public Color offColour = new(0.55f, 0.55f, 0.62f);
    /// <summary>Called with the new state after a tap flips it.</summary>
    public Action<bool>? changed;
    private bool on = true;

    public bool IsOn => on;
    public ZorButton? Button => GetComponent<ZorButton>();

    /// <summary>Sets the state and its look without calling <see cref="changed"/>.</summary>
    public void SetOn(bool value)
    {
        on = value;
        if (slash != null) slash.enabled = !on && offSprite == null;
        if (icon != null)
        {
            var s = on ? onSprite : offSprite ?? onSprite;
            if (s != null) icon.sprite = s;
        }
        var img = GetComponent<Image>();
        if (img != null) img.color = on ? onColour : offColour;
    }

    /// <summary>What a tap does: flip, then tell.</summary>
    public void Flip()
    {
        SetOn(!on);
        changed?.Invoke(on);
    }
}

/// <summary>
/// A one-line text field typed on the keyboard (letters, digits, space; Backspace deletes, Enter submits,
/// Esc stops editing). It edits from the moment it is enabled or clicked; while it edits the focus keys
/// are left to it.
/// </summary>
public sealed class UiTextField : Behaviour, IPointerClickHandler
{
    public Text? textElement;
    public int maxLength = 24;
    /// <summary>An i18n key shown greyed while the field is empty and not editing.</summary>
    public string hintKey = "";
    public bool editOnEnable = true;
    /// <summary>Called when Enter is pressed, with the text typed.</summary>
    public Action<string>? onEndEdit;
    public Action<string>? onValueChanged;
    private readonly StringBuilder typed = new(32);
    private string current = "";
    private Image? caret;
    private float blink;

    private static UiTextField? editing;
    static UiTextField() => StaticState.Register(() => { editing = null; lastEditFrame = -1; });

    /// <summary>The field taking the keyboard now, or null.</summary>
    public static UiTextField? Editing => editing != null && !editing.IsDestroyed && editing.isActiveAndEnabled ? editing : null;

    public bool IsEditing => Editing == this;

    private static int lastEditFrame = -1;
    /// <summary>A field took keys this frame (Esc that ended an edit is not also "back").</summary>
    public static bool EditedThisFrame => lastEditFrame == Time.frameCount;

    public string text
    {
        get => current;
        set
        {
            typed.Clear();
            typed.Append(value ?? "");
            if (typed.Length > maxLength) typed.Length = maxLength;
            Changed(notify: false);
        }
    }

    protected override void Awake()
    {
        var go = GameObject.CreateUI("Caret", transform);
        go.rectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(5, 10));
        caret = go.AddComponent<Image>();
        caret.color = UiKit.InkColour;
        caret.raycastTarget = false;
        caret.enabled = false;
    }

    private bool started;

    // Start, not the first enable: the builder sets the fields after adding the component.
    protected override void Start()
    {
        started = true;
        ShowText();
        if (editOnEnable) BeginEdit();
    }

    protected override void OnEnable()
    {
        if (started && editOnEnable) BeginEdit();
    }

    protected override void OnDisable()
    {
        if (editing == this) editing = null;
        if (caret != null) caret.enabled = false;
    }

    public void OnPointerClick(PointerEventData eventData) => BeginEdit();

    private void ShowText()
    {
        if (textElement == null) return;
        bool hint = current.Length == 0 && !IsEditing && hintKey.Length > 0;
        textElement.text = hint ? Localization.Get(hintKey) : current;
        var c = textElement.color;
        c.a = hint ? 0.45f : 1f;
        textElement.color = c;
    }

    public void BeginEdit()
    {
        editing = this;
        ShowText();
        blink = 0;
        PlaceCaret();
    }

    public void EndEdit()
    {
        if (editing == this) editing = null;
        if (caret != null) caret.enabled = false;
        ShowText();
    }

    protected override void Update()
    {
        if (!IsEditing) return;
        lastEditFrame = Time.frameCount;
        var input = GameEngine.Current.Input;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        bool changedNow = false;
        for (var k = Key.A; k <= Key.Z; k++)
            if (input.GetKeyDown(k)) changedNow |= Add((char)((shift ? 'A' : 'a') + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
            if (input.GetKeyDown(k)) changedNow |= Add((char)('0' + (k - Key.Alpha0)));
        if (input.GetKeyDown(Key.Space)) changedNow |= Add(' ');
        if (input.GetKeyDown(Key.Backspace) && typed.Length > 0) { typed.Length--; changedNow = true; }
        if (changedNow) Changed(notify: true);
        if (input.GetKeyDown(Key.Enter)) onEndEdit?.Invoke(current);
        else if (input.GetKeyDown(Key.Escape)) EndEdit();
        blink += Time.unscaledDeltaTime;
        if (caret != null) caret.enabled = IsEditing && blink % 1f < 0.6f;
    }

    private bool Add(char ch)
    {
        if (typed.Length >= maxLength) return false;
        typed.Append(ch);
        return true;
    }

    private void Changed(bool notify)
    {
        current = typed.ToString();
        ShowText();
        PlaceCaret();
        if (notify) onValueChanged?.Invoke(current);
    }

    private void PlaceCaret()
    {
        if (caret == null || textElement == null) return;
        var rt = textElement.rectTransform;
        float left = rt.anchoredPosition.X - rt.rect.width * 0.5f + ((RectTransform)transform).rect.width * 0.5f;
        caret.rectTransform.anchoredPosition = new Vector2(left + textElement.preferredWidth + 4, 0);
        caret.rectTransform.sizeDelta = new Vector2(5, textElement.fontSize * 1.1f);
    }
}
