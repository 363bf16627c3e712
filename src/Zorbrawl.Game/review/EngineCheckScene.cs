/*
 * Builds a scene that shows several engine features side by side: tinted and spinning sprites, a
 * shader recolour, outlined and accented text, and a button. Build paints two textures through
 * Blob and Star, shares them among the sprites, then lays the canvas over them. The
 * EngineCheckScreen component, created first, receives the status text and the button, and its
 * Pressed method handles the presses.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Review;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Ui;

/// <summary>
/// A diagnostic scene that exercises the engine: sprites turning and bobbing, one sprite recoloured by a
/// shader, accented text with an outline, and a button that answers pointer events. The smoke run
/// photographs it; "--scene EngineCheck" opens it.
/// </summary>
public sealed class EngineCheckScene : SceneBuilder
{
    public override string Name => "EngineCheck";


    public override void Build()
    {
        Stage(new Color(0.13f, 0.09f, 0.27f));
        var root = new GameObject("Engine check").AddComponent<EngineCheckScreen>();

        // Pure red and pure blue are markers for the colour-swap material below, not colours meant
        // for the final look.
        var blob = new Texture2D(Blob(128, new Color(1, 0, 0), new Color(0, 0, 1)), "engine-check/blob");
        var star = new Texture2D(Star(128), "engine-check/star");
        var palette = new[] { new Color(1f, 0.55f, 0.2f), new Color(0.3f, 0.75f, 1f), new Color(0.5f, 0.9f, 0.35f), new Color(0.95f, 0.4f, 0.8f) };
        // Twelve stars share one texture and differ only in tint, sorting order, place and speed,
        // from 40 for the first to 139 for the last.
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject("star " + i);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = Sprite.Create(star, 128);
            sr.color = palette[i % palette.Length];
            sr.sortingOrder = i;
            // Spaces the stars evenly on an ellipse centred at y = -0.7: star 0 lands at (6.2,
            // -0.7), and star 3, a quarter turn on, at (0, 2.1).
            float a = i / 12f * MathF.Tau;
            go.transform.localPosition = new Vector3(MathF.Cos(a) * 6.2f, MathF.Sin(a) * 2.8f - 0.7f, 0);
            go.AddComponent<Spin>().speed = 40 + i * 9;
        }
        // Drawn without the swap material, from the same texture as the recoloured blob, so the
        // two can be compared and only the shader explains the difference.
        var plain = new GameObject("blob plain");
        plain.AddComponent<SpriteRenderer>().sprite = Sprite.Create(blob, 64);
        plain.transform.localPosition = new Vector3(-2.2f, -0.6f, 0);
        var recoloured = new GameObject("blob recoloured");
        var rr = recoloured.AddComponent<SpriteRenderer>();
        rr.sprite = Sprite.Create(blob, 64);
        // The thumbs' own colour-swap shader: red marks fill, blue outline.
        rr.material = Shaders.NewColorSwapMaterial(new Color(0.3f, 0.9f, 0.4f), new Color(0.1f, 0.05f, 0.2f), new Color(0.2f, 0.7f, 0.3f));
        recoloured.transform.localPosition = new Vector3(2.2f, -0.6f, 0);
        recoloured.AddComponent<Spin>().bob = 0.3f;

        var canvas = UiKit.ScreenCanvas("Canvas");
        var top = new Vector2(0.5f, 1f);
        var title = UiKit.PlainText(canvas.transform, Localization.Get("engine_check_title"), 56, top, new Vector2(0, -70), new Vector2(1240, 90), new Color(1f, 0.86f, 0.3f));
        title.outlineColor = new Color(0.1f, 0.04f, 0.18f);
        title.outlineWidth = 4;
        // The accented words are written here rather than localized, so they appear in any
        // language; the nested colour and size tags exercise rich text too.
        UiKit.PlainText(canvas.transform, Localization.Get("engine_check_subtitle") + "  <color=#7fe0ff><size=80%>ñandú · acción · pingüino</size></color>",
            28, top, new Vector2(0, -135), new Vector2(1240, 44), Color.white);
        // Starts empty and is handed to the component, which holds the reference for later text.
        root.status = UiKit.PlainText(canvas.transform, "", 24, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(1240, 36), new Color(0.8f, 0.8f, 0.95f));
        root.button = UiKit.Link(canvas.transform, Localization.Get("engine_check_button"), new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(360, 86),
            new Color(0.98f, 0.42f, 0.3f), root.Pressed);
    }

    /// <summary>A disc whose red marks its fill and blue its outline ring, so the recolour shows.</summary>
    private static PixelImage Blob(int size, Color fill, Color outline)
    {
        // At size 128 the radius is 52; with the 10 wide outline that makes 62 at most, inside the
        // half-size of 64, so the ring is not cut at the texture's edge.
        var c = Art.Paint.PixelCanvas.Pixels(size, size);
        c.Outlined(Shapes.Circle(size / 2f, size / 2f, size / 2f - 12), fill, 10, outline);
        return c.ToImage();
    }

    /// <summary>
    /// The fill is white so that each sprite's own colour can set the hue from one shared texture.
    /// </summary>
    private static PixelImage Star(int size)
    {
        var c = Art.Paint.PixelCanvas.Pixels(size, size);
        float m = size / 2f;
        // At size 128 the two radii come to 50.8 and 28, which leaves room for the 7 wide outline
        // before the edge at 64.
        c.Outlined(Shapes.Star(m, m, m * 0.95f - 10, m * 0.5f - 4, 5, 0, 8), Color.white, 7, new Color(0.12f, 0.06f, 0.2f));
        return c.ToImage();
    }
}
