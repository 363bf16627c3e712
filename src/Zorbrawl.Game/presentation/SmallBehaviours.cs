using System.Collections;
using System.Numerics;
using System.Reflection;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Presentation;

using Zorbrawl.Game.Config;

/// <summary>Every <see cref="triggerEvery"/> seconds of game time, wiggles the element about the view axis for a moment.</summary>
public sealed class AttentionGrabRotate : Behaviour
{
    public float triggerEvery = 5f;
    public float animationDuration = 1f;
    public float rotationAmplitud = 30f;
    public float angleOffset;
    public float sineFrecuency = 3f;
    private Quaternion rotInicial;
    private WaitForSeconds? wait;

    protected override void Start()
    {
        rotInicial = transform.localRotation;
        StartRoutine(Loop());
    }

    private IEnumerator Loop()
    {
        while (true)
        {
            if (wait == null || wait.Seconds != triggerEvery) wait = new WaitForSeconds(triggerEvery);
            yield return wait;
            if (enabled) yield return Wiggle();
        }
    }

    private IEnumerator Wiggle()
    {
        float t = 0f;
        while (t < animationDuration)
        {
            float angle = angleOffset + MathF.Sin(2f * MathF.PI * sineFrecuency * t) * rotationAmplitud;
            transform.localRotation = Mathf.Euler(new Vector3(0, 0, angle)) * rotInicial;
            yield return null;
            t += Time.deltaTime;
        }
        transform.localRotation = rotInicial;
    }
}

/// <summary>Spins the element about its own axes at <see cref="rot"/> degrees per second, on real time when asked (so also while the game is frozen).</summary>
public sealed class FXRotate : Behaviour
{
    public Vector3 rot;
    public bool unscaleTime;

    protected override void Update() => transform.Rotate(rot * (unscaleTime ? Time.unscaledDeltaTime : Time.deltaTime));
}

/// <summary>Mirrors a source text into the text element on the same object whenever they differ.</summary>
public sealed class TextCopyText : Behaviour
{
    public Text? uiTextSource;
    /// <summary>A rich text source, used when no plain one is set.</summary>
    public Text? tmpTextSource;
    private Text? _uiTextDst;

    /// <summary>Found at first use; looked for again while there is none, so a text added later is picked up.</summary>
    public Text? UiTextDst
    {
        get
        {
            if (_uiTextDst == null || _uiTextDst.IsDestroyed) _uiTextDst = GetComponent<Text>();
            return _uiTextDst;
        }
    }

    /// <summary>Our text element renders rich text too, so the rich destination is the same element.</summary>
    public Text? TmpTextDst => UiTextDst;

    protected override void Update()
    {
        var source = uiTextSource ?? tmpTextSource;
        var dst = UiTextDst ?? TmpTextDst;
        if (source == null || dst == null || source.IsDestroyed || dst.IsDestroyed) return;
        var text = source.text;
        if (!ReferenceEquals(text, dst.text) && text != dst.text) dst.text = text;
    }
}

/// <summary>Shows the game's version, as its assembly's informational version reports it.</summary>
public sealed class AppVersionText : Behaviour
{
    public static string Version { get; } =
        typeof(AppVersionText).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AppVersionText).Assembly.GetName().Version?.ToString() ?? "";

    protected override void Start()
    {
        var text = GetComponent<Text>();
        if (text != null) text.text = Version;
    }
}

/// <summary>
/// Lets its element show only once the application has run a remotely set number of seconds (−1: never);
/// checked once, when the element starts, so an element too early stays hidden until its screen loads again.
/// </summary>
public sealed class DisableUntilSessionTimeElapsed : Behaviour
{
    public const string ConfigKey = "crosspromo_onMenu";
    public ConfigFloat timeUntilEnable = ConfigVar.Create<ConfigFloat>(ConfigKey, 0f);
    /// <summary>Raised when the element is allowed to show.</summary>
    public event Action? whenEnabled;

    // Start rather than the first enable: the layout adds its listeners after adding the component.
    protected override void Start()
    {
        float v = timeUntilEnable.Valor;
        if (v != -1f && Time.realtimeSinceStartup >= v) whenEnabled?.Invoke();
        else gameObject.SetActive(false);
    }
}

/// <summary>Keeps its object alive across scene loads.</summary>
public sealed class ScreenShot : Behaviour
{
    protected override void Awake()
    {
        if (transform.parent != null) transform.SetParent(null, worldPositionStays: true);
        GameObject.DontDestroyOnLoad(gameObject);
    }
}
