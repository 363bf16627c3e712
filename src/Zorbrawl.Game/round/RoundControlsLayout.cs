using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Controls;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>
/// The controls cards of the round: each side's key, pad button and "hold to pin", laid out in units
/// of the 1280×720 reference canvas. Keys come from the input map as the player bound them (a card
/// redraws them when they change), words from the text tables.
/// </summary>
public static class RoundControlsLayout
{
    public static readonly Vector2 CardSize = new(330, 240);
    public static readonly Vector2 NudgeSize = new(330, 64);
    private static readonly Color Ink = Color.Hex("#1c1030");
    private static readonly Color Gold = Color.Hex("#ffe04a");

    /// <summary>A person's card and nudge bubble in their bottom corner of <paramref name="canvas"/>.</summary>
    public static ControlsHint Hint(Transform canvas, bool left, Thumb thumb)
    {
        var corner = new Vector2(left ? 0f : 1f, 0f);
        var root = GameObject.CreateUI(left ? "ControlsHintLeft" : "ControlsHintRight", canvas);
        root.rectTransform.Set(corner, corner, corner, new Vector2(left ? 22f : -22f, 22f), CardSize);
        var card = Card(root.transform, left, corner, corner, Vector2.Zero);
        var nudge = Bubble(root.transform, left, corner, Localization.Get("controls_nudge"));
        var hint = root.AddComponent<ControlsHint>();
        hint.card = card;
        hint.nudge = nudge;
        hint.thumb = thumb;
        // A little overshoot on the way in: the card pops rather than slides.
        hint.pop_curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 3.2f), new Keyframe(0.7f, 1.08f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        return hint;
    }

    /// <summary>One side's card: the call to hold, its keys, its pad and a one-line tip.</summary>
    public static RectTransform Card(Transform parent, bool left, Vector2 anchor, Vector2 pivot, Vector2 position)
    {
        int side = left ? 0 : 1;
        var go = GameObject.CreateUI(left ? "ControlsCardLeft" : "ControlsCardRight", parent);
        var rt = go.rectTransform;
        rt.Set(anchor, anchor, pivot, position, CardSize);
        var bg = go.AddComponent<Image>();
        bg.sprite = ControlGlyphs.Sprite(ControlGlyphs.Card);
        bg.type = Image.Type.Sliced;
        bg.raycastTarget = false;

        var title = Label(rt, "Title", Localization.Get("controls_hold_to_pin"), 36, new Vector2(0, -16), new Vector2(CardSize.X - 36, 46), Gold, 4f);
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 20;
        title.resizeTextMaxSize = 36;

        var bindings = GameObject.CreateUI("Bindings", rt);
        bindings.rectTransform.Stretch();
        var shown = bindings.AddComponent<CardBindings>();
        shown.side = side;
        shown.Refresh();

        // Clear of the card's rim, and wrapped onto a second line rather than shrunk (longer in some languages).
        var tip = Label(rt, "Tip", Localization.Get("controls_tip"), 18, new Vector2(0, -186), new Vector2(CardSize.X - 60, 26), Color.Hex("#e4dcf6"), 0f);
        UiKit.WrapName(tip, 0.9f);
        return rt;
    }

    /// <summary>The small "keep holding" bubble, where the card's title sits.</summary>
    private static RectTransform Bubble(Transform parent, bool left, Vector2 corner, string text)
    {
        var go = GameObject.CreateUI("Nudge", parent);
        var rt = go.rectTransform;
        rt.Set(corner, corner, corner, new Vector2(0, 40), NudgeSize);
        var bg = go.AddComponent<Image>();
        bg.sprite = ControlGlyphs.Sprite(ControlGlyphs.Card);
        bg.type = Image.Type.Sliced;
        bg.raycastTarget = false;
        var t = Label(rt, "Text", text, 30, new Vector2(0, -9), new Vector2(NudgeSize.X - 30, 46), Gold, 4f);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 16;
        t.resizeTextMaxSize = 30;
        return rt;
    }

    /// <summary>
    /// The side's keys and pad as bound now, into <paramref name="holder"/> (stretched over the card):
    /// one or two key caps, then the pad's glyph with the pad and, when one is bound, its button.
    /// </summary>
    public static void FillBindings(RectTransform holder, int side)
    {
        var keys = InputMap.SideKeys(side);
        float x = 22;
        for (int i = 0; i < keys.Length; i++)
        {
            var label = ControlNames.Key(keys[i]);
            if (i > 0) x = Word(holder, Localization.Get("controls_or"), x + 6, -70, 42) + 6;
            // A letter takes a square cap; a word takes a long one.
            x = Keycap(holder, label, x, -70, label.Length <= 2 ? 66 : 170);
        }

        var button = InputMap.SideButton(side);
        var pad = Img(holder, "Pad", new Vector2(22, -134), new Vector2(50, 50), ControlGlyphs.Sprite(ControlGlyphs.PadGlyph(button)));
        pad.preserveAspect = true;
        var padText = ControlNames.Pad(InputMap.SidePad(side));
        if (button != null) padText += " · " + ControlNames.Button(button);
        var padLabel = Label(holder, "PadLabel", padText, 26, new Vector2(82, -136), new Vector2(230, 46), Color.white, 3f, TextAnchor.MiddleLeft);
        padLabel.resizeTextForBestFit = true;
        padLabel.resizeTextMinSize = 16;
        padLabel.resizeTextMaxSize = 26;
    }

    private static float Keycap(RectTransform card, string label, float x, float y, float width)
    {
        var cap = Img(card, "Key " + label, new Vector2(x, y), new Vector2(width, 56), ControlGlyphs.Sprite(ControlGlyphs.Keycap));
        cap.type = Image.Type.Sliced;
        var t = Label((RectTransform)cap.transform, "Label", label, 28, new Vector2(0, -4), new Vector2(width - 14, 40), Ink, 0f);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 14;
        t.resizeTextMaxSize = 28;
        return x + width;
    }

    private static float Word(RectTransform card, string text, float x, float y, float width)
    {
        var t = Label(card, "Or", text, 24, new Vector2(x, y - 6), new Vector2(width, 44), Color.white, 3f, TextAnchor.MiddleCenter, topLeft: true);
        return x + width;
    }

    private static Image Img(RectTransform parent, string name, Vector2 topLeft, Vector2 size, Sprite sprite)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), topLeft, size);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A label at the top centre of its parent (or at its top-left when asked).</summary>
    private static Text Label(RectTransform parent, string name, string text, int size, Vector2 pos, Vector2 box, Color color, float outline,
        TextAnchor align = TextAnchor.MiddleCenter, bool topLeft = false)
    {
        var a = topLeft || align == TextAnchor.MiddleLeft ? new Vector2(0, 1) : new Vector2(0.5f, 1);
        var t = UiKit.PlainText(parent, text, size, a, pos, box, color, align, name);
        // Hung from its top edge, as the card's rows are laid out from the top.
        t.rectTransform.pivot = new Vector2(a.X, 1);
        t.wrap = false;
        if (outline > 0) { t.outlineColor = Ink; t.outlineWidth = outline; }
        return t;
    }
}

/// <summary>A controls card's keys and pad, drawn again whenever the player rebinds them.</summary>
public sealed class CardBindings : Behaviour
{
    public int side;
    private int drawn = -1;

    protected override void Update()
    {
        if (drawn != InputMap.Version) Refresh();
    }

    public void Refresh()
    {
        drawn = InputMap.Version;
        var rt = (RectTransform)transform;
        for (int i = rt.childCount - 1; i >= 0; i--) GameObject.DestroyImmediate(rt.GetChild(i).gameObject);
        RoundControlsLayout.FillBindings(rt, side);
    }
}
