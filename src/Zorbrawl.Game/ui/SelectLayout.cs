using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Ui;

using Zorbrawl.Game.Presentation;

/// <summary>Layout pieces shared by the selection, welcome, intro and credits scenes.</summary>
public static class SelectLayout
{
    public static readonly Color Ink = new(0.10f, 0.05f, 0.18f);

    /// <summary>A full-window sunburst behind everything, large enough to cover any aspect ratio.</summary>
    public static Image Sunburst(Color rayA, Color rayB, Color glow, int sortingOrder = -50)
    {
        var backdrop = UiKit.ScreenCanvas("Backdrop", sortingOrder, raycast: false);
        var img = UiKit.FlatImage(backdrop.transform, "sunburst", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2100, 1180), Color.white);
        img.sprite = SelectArt.Sunburst(rayA, rayB, glow);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>The same sunburst in the world, behind the thumbs, covering the view at any aspect ratio.</summary>
    public static SpriteRenderer WorldSunburst(Color rayA, Color rayB, Color glow)
    {
        var go = new GameObject("Sunburst");
        go.transform.localPosition = new Vector3(0, 0, 60);
        var sprite = SelectArt.Sunburst(rayA, rayB, glow);
        // A 16:9 picture as tall as the size-5 camera's view, a little larger for the sway.
        float k = 10f / sprite.WorldSize.Y * 1.06f;
        go.transform.localScale = new Vector3(k, k, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingOrder = -1000;
        go.AddComponent<EnvelopeCamera>().aspect = 16f / 9f;
        return sr;
    }

    public static Text Title(Transform parent, string text, int size, Vector2 anchor, Vector2 position, float width = 1200)
    {
        var t = UiKit.PlainText(parent, text, size, anchor, position, new Vector2(width, size * 1.4f), new Color(1f, 0.86f, 0.24f));
        t.outlineColor = Ink;
        t.outlineWidth = MathF.Max(4f, size / 13f);
        return t;
    }

    public static Text Caption(Transform parent, string text, int size, Vector2 anchor, Vector2 position, float width, Color? colour = null, bool outline = true)
    {
        var t = UiKit.PlainText(parent, text, size, anchor, position, new Vector2(width, size * 1.5f), colour ?? Color.white);
        if (outline)
        {
            t.outlineColor = Ink;
            t.outlineWidth = MathF.Max(2f, size / 9f);
        }
        // One line that shrinks to fit: names and captions never break.
        t.wrap = false;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = Math.Max(10, size / 2);
        t.resizeTextMaxSize = size;
        return t;
    }

    public static Image Card(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        var img = UiKit.FlatImage(parent, name, anchor, position, size, Color.white);
        img.sprite = SelectArt.Card(fill);
        img.type = Image.Type.Sliced;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A star badge with a short word on it, tilted, pinned to a corner of its parent.</summary>
    public static Image Badge(Transform parent, string word, Vector2 anchor, Vector2 position, float size, float tilt)
    {
        var img = UiKit.FlatImage(parent, "badge", anchor, position, new Vector2(size, size), Color.white);
        img.sprite = SelectArt.Badge(new Color(1f, 0.3f, 0.35f));
        img.raycastTarget = false;
        img.transform.localRotation = Mathf.Euler(0, 0, tilt);
        var t = UiKit.PlainText(img.transform, word, (int)(size * 0.3f), new Vector2(0.5f, 0.5f), new Vector2(0, -1), new Vector2(size * 0.86f, size * 0.5f), Color.white);
        t.outlineColor = Ink;
        t.outlineWidth = 2f;
        t.wrap = false;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 8;
        t.resizeTextMaxSize = (int)(size * 0.3f);
        return img;
    }
}
