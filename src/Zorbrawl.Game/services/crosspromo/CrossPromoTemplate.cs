using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Services.CrossPromo;

using Zorbrawl.Game.Ui;

/// <summary>The promotion panel's layout: a framed picture over a zoomed copy of itself, the title's name on a ribbon, a tag.</summary>
public static class CrossPromoTemplate
{
    public const string ObjectName = "crossPromoButton";
    private static readonly Color Frame = new(0.12f, 0.06f, 0.2f), Ribbon = new(0.98f, 0.42f, 0.22f), Tag = new(0.2f, 0.78f, 0.42f);

    /// <summary>
    /// Builds a panel under <paramref name="parent"/>; <paramref name="size"/> is the whole panel in canvas units.
    /// The panel is a button named <see cref="ObjectName"/>: a press opens the shown title's store page.
    /// <code>
    /// var promo = CrossPromoTemplate.Create(canvas.transform, UiKit.BottomRight, new Vector2(-170, 130), new Vector2(300, 210));
    /// promo.onPromoReady += () => ...;   // a catalogue title's picture started
    /// </code>
    /// </summary>
    public static ExampleCrossPromoUI Create(Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string name = ObjectName)
    {
        var frame = UiKit.FlatImage(parent, name, anchor, position, size, Frame);
        frame.sprite = UiKit.RoundedPill();
        frame.type = Image.Type.Sliced;
        var ui = frame.gameObject.AddComponent<ExampleCrossPromoUI>();

        float pad = 12, ribbonH = MathF.Max(34, size.Y * 0.2f);
        var picture = new Vector2(size.X - pad * 2, size.Y - pad * 2 - ribbonH * 0.6f);
        var pictureAt = new Vector2(0, ribbonH * 0.3f);
        var bgRt = UiKit.Rect(frame.transform, "Background", new Vector2(0.5f, 0.5f), pictureAt, picture);
        var bg = bgRt.gameObject.AddComponent<RawImage>();
        bg.color = new Color(0.55f, 0.5f, 0.7f);
        bg.raycastTarget = false;
        var frontRt = UiKit.Rect(frame.transform, "Picture", new Vector2(0.5f, 0.5f), pictureAt, picture);
        var front = frontRt.gameObject.AddComponent<RawImage>();
        front.raycastTarget = false;
        ui.rawImage = front;
        ui.rawImageBackground = bg;

        var ribbon = UiKit.FlatImage(frame.transform, "Ribbon", new Vector2(0.5f, 0f), new Vector2(0, ribbonH * 0.5f + 4), new Vector2(size.X * 0.92f, ribbonH), Ribbon);
        ribbon.sprite = UiKit.RoundedPill();
        ribbon.type = Image.Type.Sliced;
        ribbon.raycastTarget = false;
        var label = UiKit.PlainText(ribbon.transform, "", (int)MathF.Round(ribbonH * 0.52f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X * 0.86f, ribbonH), Color.white);
        label.outlineColor = Frame;
        label.outlineWidth = 2.5f;
        // A name from the catalogue: plain text, shrunk to the ribbon rather than run past it.
        label.supportRichText = false;
        label.wrap = false;
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = label.fontSize;
        label.resizeTextMinSize = Math.Max(8, label.fontSize / 2);
        ui.uiText = label;

        var tag = UiKit.FlatImage(frame.transform, "Tag", new Vector2(1f, 1f), new Vector2(-size.X * 0.18f, -4), new Vector2(MathF.Max(110, size.X * 0.4f), 34), Tag);
        tag.sprite = UiKit.RoundedPill();
        tag.type = Image.Type.Sliced;
        tag.raycastTarget = false;
        tag.rectTransform.localEulerAngles = new Vector3(0, 0, -6);
        UiKit.Label(tag.transform, "crosspromo_tag", 20, UiKit.Center, Vector2.Zero, new Vector2(MathF.Max(110, size.X * 0.4f) - 10, 30));

        ui.button = UiKit.Button(frame);
        return ui;
    }
}
