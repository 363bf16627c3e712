/*
 * Builds the skin gallery's interface in code and hands its parts to one ScreenGallery component
 * through public fields. Build lays down the backdrop, title and shine, then the carousel
 * container, then the name text and buttons. The container gets no previews here: the screen
 * receives a previewTemplate delegate that makes one for a given parent and skin, together with
 * the count, spacing and drag speed. The group and back buttons call back into the screen.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Gallery;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>The "Gallery" scene: every skin on a carousel, a group button, the selected skin's name, back.</summary>
public sealed class GalleryScene : SceneBuilder
{
    public override string Name => GameManager.SceneGallery;

    /// <summary>Canvas units per carousel unit: with <see cref="Sep"/> 2 neighbours stand 280 units apart.</summary>
    public const float CarouselScale = 140f;
    public const float Sep = 2f;
    /// <summary>Two skins either side of the centre exist as previews; the outer ones reach the window's edges.</summary>
    public const int ShowCount = 5;
    /// <summary>A finger dragged across the whole window moves the carousel by about the window's width.</summary>
    public const float Speed = 540f;
    /// <summary>
    /// In carousel units, so on the canvas a preview stands 2.1 × 140 = 294 units tall.
    /// </summary>
    public const float PreviewHeight = 2.1f;

    private static readonly Color CameraBackground = new(0.14f, 0.09f, 0.3f);

    public override void Build()
    {
        Stage(CameraBackground, bands: Color.Hex("#5b3e7c"), farBands: Color.Hex("#4c3569"));
        var canvas = UiKit.ScreenCanvas("Canvas");
        var root = canvas.transform;
        var screen = new GameObject("ScreenGallery").AddComponent<ScreenGallery>();

        var backdrop = UiKit.FlatImage(root, "Backdrop", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2600, 1500), Color.white);
        backdrop.sprite = GallerySprites.Backdrop;
        backdrop.raycastTarget = false;

        UiKit.Title(root, "gallery_title", new Vector2(0.5f, 1f), new Vector2(0, -66), 900, 64);
        screen.locked_banner = LockedBanner(root);

        // Made before the carousel, so that the previews are drawn over the shine.
        var shine = UiKit.FlatImage(root, "radialShine", new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(560, 560), Color.white);
        shine.sprite = GallerySprites.Shine;
        shine.raycastTarget = false;
        var spin = shine.gameObject.AddComponent<FXRotate>();
        spin.rot = new Vector3(0, 0, 18f);
        // Turns by real time, so a changed time scale does not stop it.
        spin.unscaleTime = true;
        screen.radialShine = shine.transform;
        screen.radialShineSizeSpeed = 2.5f;

        var carousel = UiKit.Rect(root, "Carousel", new Vector2(0.5f, 0.5f), new Vector2(0, 40), Vector2.Zero);
        // The scale sits on the parent, so the container and the previews in it are placed in
        // carousel units while this object converts them to canvas units.
        carousel.localScale = new Vector3(CarouselScale, CarouselScale, 1f);
        var container = UiKit.Rect(carousel, "gallery_container", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        screen.gallery_container = container;
        screen.previewTemplate = (parent, skin) =>
        {
            var p = ThumbPreviewTemplate.Create(parent, skin, new Vector2(0.5f, 0.5f), Vector2.Zero, PreviewHeight, name: "preview_" + skin.id);
            p.idle = false;
            return p;
        };
        screen.show_count = ShowCount;
        screen.sep = Sep;
        screen.speed = Speed;

        var name = UiKit.PlainText(root, "", 52, new Vector2(0.5f, 0f), new Vector2(0, 178), new Vector2(1000, 80), Color.white);
        name.outlineColor = Ink.Line;
        name.outlineWidth = 5;
        UiKit.WrapName(name);
        screen.thumb_name = name;

        var groupButton = UiKit.LabelButton(root, "group_button", "", UiKit.Orange, new Vector2(0.5f, 0f), new Vector2(0, 85), new Vector2(480, 96), 42);
        groupButton.onZorButtonEvent += screen.OnChangeGroup;
        // The button is made with an empty text, and the screen gets the label itself to fill. The
        // lookup goes by child name, so it depends on LabelButton naming that child "Label".
        screen.group_text = groupButton.transform.Find("Label")!.gameObject.GetComponent<Text>();
        screen.group_text!.supportRichText = true;

        UiKit.IconButton(root, "back_button", UiPainter.Back, UiKit.Blue, UiKit.TopLeft, new Vector2(80, -80), 100f).onZorButtonEvent += screen.OnMainMenu;
        UiFocus.SetBackAction(screen, screen.OnMainMenu);

        screen.audio_clac = "audio_clac";
    }

    /// <summary>A dark strip under the title: "Locked" in yellow, then how new thumbs are won.</summary>
    private static GameObject LockedBanner(Transform root)
    {
        var strip = UiKit.FlatImage(root, "locked_banner", new Vector2(0.5f, 1f), new Vector2(0, -124), new Vector2(980, 46), new Color(0.1f, 0.05f, 0.2f, 0.72f));
        strip.sprite = UiKit.RoundedPill();
        strip.type = Image.Type.Sliced;
        strip.raycastTarget = false;
        // Offsets are centres measured from the strip's left edge: the label covers 14 to 170 and
        // the hint 177 to 967, which fits the 980 width.
        var locked = UiKit.Label(strip.transform, "gallery_locked", 28, new Vector2(0f, 0.5f), new Vector2(92, 0), new Vector2(156, 42), UiKit.Yellow, "locked_label");
        locked.outlineWidth = 3;
        var hint = UiKit.Label(strip.transform, "gallery_locked_hint", 22, new Vector2(0f, 0.5f), new Vector2(572, 0), new Vector2(790, 40), Color.white, "locked_hint");
        hint.outlineWidth = 2;
        // Hidden from the start; the screen keeps the returned object as locked_banner and can
        // switch it on.
        strip.gameObject.SetActive(false);
        return strip.gameObject;
    }
}
