using System.Globalization;
using System.Numerics;
using System.Text;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Services.CrossPromo;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Ui;

/// <summary>
/// A promotion panel: it plays a looping picture of one of the maker's other titles, shows its name
/// and opens its store page when pressed. It starts on the fallback clip and link, then alternates two
/// players so the next title loads behind the one on show; a title's name and link take over only when
/// its picture does, so a press always opens what is shown.
/// </summary>
public sealed class ExampleCrossPromoUI : Behaviour
{
    public const string ShownEvent = "QuentaCrossPromo_Shown", OpenEvent = "QuentaCrossPromo_Open", MediaParameter = "media";
    /// <summary>Longest name shown, in characters as a reader counts them: the ribbon holds about this many.</summary>
    public const int MaxNameLength = 32;

    public Text? uiText, tmpText;
    /// <summary>Pressing it opens the current link; bound once when the panel starts.</summary>
    public ZorButton? button;
    public RawImage? rawImage, rawImageBackground;
    public bool imageFitAspectoOnUVs;
    public float backgroundScale = 4f;
    /// <summary>Raised each time a catalogue title's picture starts.</summary>
    public event Action? onPromoReady;
    public bool currentSide;
    public string lastShownMedia = "fallback";
    public Vector2 rawImageInitialSize;
    public float rawImageOriginalAspect = 1f;

    private AnimatedImagePlayer? _playerFrontSide, _playerBackSide, shown;
    private string _currentLink = "";
    private string _displayText = "";
    /// <summary>The name as the catalogue gives it, so a language change can translate it again.</summary>
    private string displaySource = "";
    private bool bound, listening;
    /// <summary>The link and name of the title each player is loading, taken over once its picture shows.</summary>
    private readonly Dictionary<AnimatedImagePlayer, (string link, string name)> loading = new();

    public AnimatedImagePlayer? FrontPlayer => _playerFrontSide;
    public AnimatedImagePlayer? BackPlayer => _playerBackSide;
    public AnimatedImagePlayer? ShownPlayer => shown;

    protected override void Start()
    {
        _playerFrontSide = gameObject.AddComponent<AnimatedImagePlayer>();
        _playerBackSide = gameObject.AddComponent<AnimatedImagePlayer>();
        if (rawImage != null)
        {
            var size = rawImage.rectTransform.rect.size;
            rawImageInitialSize = size;
            rawImageOriginalAspect = size.Y > 0 ? size.X / size.Y : 1f;
        }
        // Catalogue names are shown as written: a markup tag in one must not restyle the menu.
        if (uiText != null) uiText.supportRichText = false;
        if (tmpText != null) tmpText.supportRichText = false;
        if (button != null && !bound)
        {
            button.onZorButtonEvent += OpenLink;
            bound = true;
        }
        _playerFrontSide.prepareCompleted += VideoPrepared;
        _playerBackSide.prepareCompleted += VideoPrepared;

        CrossPromoManagerMini.GetFallback((video, element) =>
        {
            if (IsDestroyed || _playerFrontSide == null) return;
            if (video != null)
            {
                loading[_playerFrontSide] = (element.LinkCurrentPlatform, element.displayName);
                _playerFrontSide.url = "";
                _playerFrontSide.clip = video;
                _playerFrontSide.Prepare();
            }
            else
            {
                SetDisplay(element.displayName);
                _currentLink = element.LinkCurrentPlatform;
            }
            WriteLabels();
        });
        CrossPromoManagerMini.GetRandomCatalogElement(NewTitle);
        Localization.LanguageChanged += OnLanguageChanged;
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (listening && GameEngine.TryCurrent != null) Localization.LanguageChanged -= OnLanguageChanged;
    }

    private void OnLanguageChanged(string code)
    {
        _displayText = Translated(displaySource);
        WriteLabels();
    }

    private void SetDisplay(string name)
    {
        displaySource = name ?? "";
        _displayText = Translated(displaySource);
    }

    /// <summary>A name as one short line: control characters become spaces, and past <see cref="MaxNameLength"/> it ends in "…".</summary>
    public static string PlainName(string? name)
    {
        var text = name ?? "";
        var b = new StringBuilder(Math.Min(text.Length, MaxNameLength * 2));
        var chars = StringInfo.GetTextElementEnumerator(text);
        int count = 0;
        while (chars.MoveNext())
        {
            if (count == MaxNameLength) { b.Append('…'); break; }
            var element = chars.GetTextElement();
            b.Append(element.Length > 0 && (char.IsControl(element[0]) || element[0] is '\u2028' or '\u2029') ? " " : element);
            count++;
        }
        return b.ToString().Trim();
    }

    /// <summary>Asks for another random title.</summary>
    public void ChangePromotion() => CrossPromoManagerMini.GetRandomCatalogElement(NewTitle);

    private void NewTitle(CrossPromoManagerMini.CatalogElement? element)
    {
        if (element == null || IsDestroyed) return;
        var player = currentSide ? _playerBackSide : _playerFrontSide;
        if (player == null) return;
        player.url = element.GetRandomMediaContent() ?? "";
        player.clip = null;
        loading[player] = (element.LinkCurrentPlatform, element.displayName);
        Log.Info("preparing : " + element.identifier + " - " + WebAccess.ForLog(player.url));
        player.Prepare();
    }

    private void VideoPrepared(AnimatedImagePlayer player)
    {
        if (IsDestroyed) return;
        Log.Info("Cross-promotion picture ready: " + (player.url.Length == 0 ? "fallback" : WebAccess.ForLog(player.url)));
        // What is shown now decides what a press opens and the name on the ribbon.
        if (loading.Remove(player, out var title))
        {
            _currentLink = title.link;
            if (!string.IsNullOrEmpty(title.name)) SetDisplay(title.name);
        }
        currentSide = !currentSide;
        shown?.Stop();
        shown = player;
        ShowFrame();
        Fit(player);
        player.Play();
        // The fallback clip keeps "fallback" as the media a press reports.
        if (string.IsNullOrEmpty(player.url)) return;
        lastShownMedia = player.url;
        WriteLabels();
        onPromoReady?.Invoke();
        ZorAnalytics.LogEvent(ShownEvent, MediaParameter, lastShownMedia);
    }

    /// <summary>Opens the current store link and reports which picture was on show.</summary>
    public void OpenLink()
    {
        if (string.IsNullOrEmpty(_currentLink)) return;
        // A refused link opened nothing, so nothing is reported as opened.
        if (LinkOpener.Open(_currentLink)) ZorAnalytics.LogEvent(OpenEvent, MediaParameter, lastShownMedia);
    }

    protected override void LateUpdate() => ShowFrame();

    private void ShowFrame()
    {
        var tex = shown?.texture;
        if (tex == null) return;
        if (rawImage != null) rawImage.texture = tex;
        if (rawImageBackground != null) rawImageBackground.texture = tex;
    }

    private static string Translated(string text) =>
        PlainName(!string.IsNullOrEmpty(text) && Localization.HasKey(text) ? Localization.Get(text) : text);

    private void WriteLabels()
    {
        if (uiText != null) uiText.text = _displayText;
        if (tmpText != null) tmpText.text = _displayText;
    }

    /// <summary>Fits the picture into the image and zooms it behind, from the picture's aspect.</summary>
    public void Fit(AnimatedImagePlayer player)
    {
        float d = player.Aspect;
        if (rawImage != null)
        {
            var (uv, size) = FitFront(imageFitAspectoOnUVs, rawImageOriginalAspect, d, rawImageInitialSize, player.clip?.Width ?? 1, player.clip?.Height ?? 1);
            rawImage.uvRect = uv;
            if (size is { } s) rawImage.rectTransform.sizeDelta = s;
        }
        if (rawImageBackground != null)
        {
            var r = rawImageBackground.rectTransform.rect;
            rawImageBackground.uvRect = FitBackground(r.height > 0 ? r.width / r.height : 1f, rawImageOriginalAspect, d, backgroundScale);
        }
    }

    /// <summary>The front picture's texture rectangle, and its new size when it is fitted by resizing.</summary>
    public static (Rect uv, Vector2? size) FitFront(bool onUVs, float a, float d, Vector2 initialSize, int texWidth, int texHeight)
    {
        var uv = new Rect(0, 0, 1, 1);
        if (!onUVs)
        {
            float s = MathF.Min(initialSize.X / texWidth, initialSize.Y / texHeight);
            return (uv, new Vector2(s * texWidth, s * texHeight));
        }
        if (a < d)
        {
            float h = d / a;
            return (new Rect(0, 0.5f - h / 2f, 1, h), null);
        }
        float w = a / d;
        return (new Rect(0.5f - w / 2f, 0, w, 1), null);
    }

    /// <summary>The background's zoomed texture rectangle.</summary>
    public static Rect FitBackground(float backgroundAspect, float a, float d, float scale)
    {
        float w = 1, h = 1;
        if (backgroundAspect > d) h = d / a;
        else w = a / d;
        if (scale > 0) { w /= scale; h /= scale; }
        return new Rect(0.5f - w / 2f, 0.5f - h / 2f, w, h);
    }
}
