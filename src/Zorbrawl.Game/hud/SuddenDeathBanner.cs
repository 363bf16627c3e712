using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Hud;

using Zorbrawl.Game.Ui;

/// <summary>
/// The "SUDDEN DEATH" banner at the top of the round: hidden until the fight turns to sudden death,
/// then it slams in and keeps throbbing (on game time, so a pause holds it) until the round ends.
/// </summary>
public sealed class SuddenDeathBanner : Behaviour
{
    public const string TextKey = "hud_sudden_death";
    public const float SlamTime = 0.25f;

    public RectTransform? plate;
    public Text? label;
    private float shownAt = -1f;

    public bool Shown => shownAt >= 0f;

    public void Show()
    {
        if (Shown || plate == null) return;
        shownAt = Time.time;
        if (label != null) label.text = Localization.Get(TextKey);
        plate.gameObject.SetActive(true);
        Apply(0f);
    }

    /// <summary>Put away when the fight ends, so the K.O. has the screen.</summary>
    public void Hide()
    {
        if (plate != null) plate.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Shown && plate != null && plate.gameObject.activeSelf) Apply(Time.time - shownAt);
    }

    private void Apply(float t)
    {
        // Lands from large, then a slow heartbeat.
        float s = t < SlamTime ? Mathf.Lerp(2.2f, 1f, t / SlamTime) : 1f + 0.06f * MathF.Sin((t - SlamTime) * 2f * MathF.PI * 1.2f);
        plate!.localScale = new Vector3(s, s, 1f);
    }

    /// <summary>The banner's centre from the top: below the energy bars' row.</summary>
    public const float BannerY = -160f;
    /// <summary>Where a tournament's round label takes that spot, the banner sits below the label.</summary>
    public const float BannerYUnderLabel = -222f;

    /// <summary>The banner on the round's HUD canvas, below the energy bars' row (and the tournament's label).</summary>
    public static SuddenDeathBanner Create(Transform hud, bool underRoundLabel = false)
    {
        var host = GameObject.CreateUI("SuddenDeath", hud);
        host.rectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, underRoundLabel ? BannerYUnderLabel : BannerY), new Vector2(10f, 10f));
        var plate = UiKit.FlatImage(host.transform, "SuddenDeathPlate", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 86f), new Color(0.55f, 0.04f, 0.1f, 0.92f));
        plate.sprite = UiKit.RoundedPill();
        plate.type = Image.Type.Sliced;
        plate.raycastTarget = false;
        var go = GameObject.CreateUI("SuddenDeathText", plate.transform);
        go.rectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-36f, -10f));
        var text = go.AddComponent<Text>();
        text.fontSize = 54;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.Hex("#ffe04a");
        text.outlineColor = Color.Hex("#1c1030");
        text.outlineWidth = 5f;
        text.wrap = false;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 24;
        text.resizeTextMaxSize = 54;
        text.raycastTarget = false;
        text.text = Localization.Get(TextKey);
        plate.gameObject.SetActive(false);
        var banner = host.AddComponent<SuddenDeathBanner>();
        banner.plate = plate.rectTransform;
        banner.label = text;
        return banner;
    }
}
