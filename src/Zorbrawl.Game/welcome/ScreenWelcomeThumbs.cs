using System.Collections;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Welcome;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>
/// The new player's first gift: six skins unlocked at once, shown beside the two starting skins.
/// Slots 0 and 1 of <see cref="tps"/> hold the starters, 2 to 7 the gift.
/// </summary>
public sealed class ScreenWelcomeThumbs : ZorScreen
{
    public const string DefaultWelcomeThumbs = "captain_bolt,ninja_cat,pumpkin_head,viking,buccaneer,pixel_hero";
    public const int GiftCount = 6;

    public ConfigString SkinsToUnlock_conf = ConfigVar.Create<ConfigString>("conf_welcomeThumbs", DefaultWelcomeThumbs);
    public ThumbPreview[] tps = Array.Empty<ThumbPreview>();
    /// <summary>Captions under the previews, slot for slot (may be shorter or empty).</summary>
    public Text?[] names = Array.Empty<Text?>();
    /// <summary>Each gift's card pops in after the one before.</summary>
    public PopInScale?[] gift_cards = Array.Empty<PopInScale?>();
    public string audio_welcome = "";
    public string audio_gift = "";
    public float gift_interval = 0.14f;

    /// <summary>What the last <see cref="GiveSkins"/> put in slots 0 to 7.</summary>
    public readonly List<Skin> Shown = new();

    protected override void Start()
    {
        // The gift takes a press from its first frame: a player who skipped the intro is already clicking,
        // and a click while the iris opens must not be lost.
        InputManager.Allow_input = true;
        Transition.Uncover();
        StartRoutine(ZoomIn());
        GiveSkins();
        ZorAnalytics.LogEvent(Settings.FTUEString("LoadWelcomeThumbs"));
        if (!string.IsNullOrEmpty(audio_welcome)) AudioPlayer.Instance?.PlayAudio(audio_welcome);
        if (gift_cards.Length > 0) StartRoutine(PopGifts());
        UiFocus.SetBackAction(this, OnExcellent);
    }

    protected override void OnDestroy() => UiFocus.ClearBackAction(this);

    /// <summary>Confirmation: on to the main menu behind the iris.</summary>
    public void OnExcellent() => Leave(GameManager.GoToThumbMainMenuScreen);

    /// <summary>Shows the starters, then unlocks and shows six gifts: configured ones first in random order, then random locked ones.</summary>
    public void GiveSkins()
    {
        Shown.Clear();
        var catalogue = SkinManager.Instance;
        if (catalogue == null)
        {
            Log.Error("Welcome thumbs: no skin catalogue; nothing given");
            return;
        }
        var candidates = new List<string>(((string)SkinsToUnlock_conf ?? "").Split(','));
        Show(0, catalogue.GetSkinById(SkinManager.BLINKY));
        Show(1, catalogue.GetSkinById(SkinManager.CLYDE));
        int i = 0;
        while (i < GiftCount && candidates.Count > 0)
        {
            int at = GameRandom.Range(0, candidates.Count);
            var id = candidates[at].Trim();
            candidates.RemoveAt(at);
            var skin = catalogue.GetSkinById(id);
            if (skin == null) continue;
            Give(i + 2, skin);
            i++;
        }
        while (i < GiftCount)
        {
            var skin = catalogue.GetRandomLockedSkin();
            if (skin == null)
            {
                Log.Warning($"Welcome thumbs: only {i} skins could be given, no locked skin is left");
                break;
            }
            Give(i + 2, skin);
            i++;
        }
    }

    private void Give(int slot, Skin skin)
    {
        Show(slot, skin);
        skin.Unlocked = true;
    }

    private void Show(int slot, Skin? skin)
    {
        if (skin != null) Shown.Add(skin);
        if (slot < tps.Length && tps[slot] != null) tps[slot].SetSkin(skin);
        if (slot < names.Length && names[slot] != null) names[slot]!.text = skin?.DisplayName ?? "";
    }

    private IEnumerator PopGifts()
    {
        foreach (var card in gift_cards) if (card != null) card.Hide();
        yield return new WaitForSeconds(0.35f);
        foreach (var card in gift_cards)
        {
            if (card == null) continue;
            card.Play();
            if (!string.IsNullOrEmpty(audio_gift)) AudioPlayer.Instance?.PlayAudio(audio_gift);
            yield return new WaitForSeconds(gift_interval);
        }
    }
}

/// <summary>Grows an object from nothing with a springy overshoot, once asked.</summary>
public sealed class PopInScale : Behaviour
{
    public float duration = 0.35f;
    public AnimationCurve curve = new(new Keyframe(0, 0), new Keyframe(0.6f, 1.15f), new Keyframe(1, 1));
    private Routine? running;

    public void Hide() => transform.localScale = new Vector3(0.001f, 0.001f, 1f);

    public void Play()
    {
        StopRoutine(running);
        running = StartRoutine(Grow());
    }

    private IEnumerator Grow()
    {
        float t = 0;
        while (t < duration)
        {
            t += Time.deltaTime;
            float s = MathF.Max(0.001f, curve.Evaluate(Mathf.Clamp01(t / duration)));
            transform.localScale = new Vector3(s, s, 1f);
            yield return null;
        }
        transform.localScale = Vector3.One;
    }
}
