using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Thumb;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Ui;

/// <summary>
/// A still thumb in a skin, drawn on a canvas: the gallery, the welcome gift, the tournament boards and
/// the unlock pop-ups show these. Every part is an image pinned at the knuckle joint, so the parts line up
/// as on the round's thumbs. Cheap by design: shared part pictures, the skin picture through the sprite
/// cache, two private materials, and no per-frame work unless <see cref="idle"/> is on.
/// </summary>
public sealed class ThumbPreview : Behaviour
{
    public Image? sr_eyes, sr_mouth, sr_skin, sr_hand, sr_wire, sr_body;
    /// <summary>The part of the drawing the idle breath squashes (body, skin and face; the fist stays).</summary>
    public RectTransform? body_root;
    public Skin? skin;
    public Material? material_ref_color_swap_flash, material_ref_flash;
    public Material? my_instance_material_a, my_instance_material_b;
    public Sprite? override_eyes, override_mouth;
    public Sprite[] _eyes = Array.Empty<Sprite>(), _mouth = Array.Empty<Sprite>();
    /// <summary>The face shown without an override.</summary>
    public Sprite? default_eyes, default_mouth;
    /// <summary>A slow breath, so a board of previews feels alive. Off: no work per frame at all.</summary>
    public bool idle = true;
    public float idle_phase;

    private Sprite? shownSkinSprite;

    public const float BreathPeriod = 2.6f, BreathAmount = 0.025f;

    /// <summary>Dresses the preview in a skin: its pattern, its colours, a random face.</summary>
    public void SetSkin(Skin? s)
    {
        ReleaseSkinSprite();
        skin = s;
        if (s == null) Log.Warning($"ThumbPreview \"{name}\" was given no skin; it shows plain");
        else
        {
            shownSkinSprite = SpriteLoader.LoadSprite(s.PicturePath);
            FitPart(sr_skin, shownSkinSprite);
        }
        if (sr_skin != null) sr_skin.enabled = shownSkinSprite != null;
        ShowFace(true);
        EnsureMaterials();
        my_instance_material_a!.SetColor(Shaders.Fill, s?.fill ?? Skin.DefaultFill);
        my_instance_material_a.SetColor(Shaders.Outline, s?.outline ?? Skin.DefaultOutline);
        my_instance_material_a.SetColor(Shaders.Shadow, s?.shadow ?? Skin.DefaultShadow);
        if (sr_mouth != null) sr_mouth.color = s?.mouth ?? Skin.DefaultMouth;
        RandomFace();
    }

    /// <summary>A flat silhouette: 0 black, 1 white; the face is hidden.</summary>
    public void SetColor(float val = 0f)
    {
        EnsureMaterials();
        ShowFace(false);
        SetBoth(val, val);
    }

    /// <summary>The darkened look of a locked skin; the face stays.</summary>
    public void SetColorLocked()
    {
        EnsureMaterials();
        SetBoth(0f, 0.2f);
    }

    /// <summary>Back to full colour with the face shown.</summary>
    public void RemoveColor()
    {
        EnsureMaterials();
        ShowFace(true);
        SetBoth(0f, 1f);
    }

    /// <summary>Shows or hides the bot's cable.</summary>
    public void SetAI(bool val)
    {
        if (sr_wire != null) sr_wire.enabled = val;
    }

    public void RandomFace()
    {
        override_eyes = Pick(_eyes);
        override_mouth = Pick(_mouth);
        ApplyFace();
    }

    public void ResetFace()
    {
        override_eyes = null;
        override_mouth = null;
        ApplyFace();
    }

    /// <summary>Whether the preview is drawn as a silhouette right now (tests and tools).</summary>
    public float Dark => my_instance_material_a?.GetFloat(Shaders.Dark) ?? 1f;
    public float Flash => my_instance_material_a?.GetFloat(Shaders.Flash) ?? 0f;
    public bool FaceShown => sr_eyes != null && sr_eyes.enabled;

    protected override void Update()
    {
        if (!idle || body_root == null) return;
        float k = 1f + BreathAmount * MathF.Sin((Time.time + idle_phase) * (2f * MathF.PI / BreathPeriod));
        body_root.localScale = new Vector3(2f - k, k, 1f);
    }

    protected override void OnDestroy() => ReleaseSkinSprite();

    private void ReleaseSkinSprite()
    {
        if (shownSkinSprite == null) return;
        SpriteLoader.UnloadSprite(shownSkinSprite);
        shownSkinSprite = null;
        if (sr_skin != null) sr_skin.sprite = null;
    }

    private void ApplyFace()
    {
        if (sr_eyes != null) FitPart(sr_eyes, override_eyes ?? default_eyes);
        if (sr_mouth != null) FitPart(sr_mouth, override_mouth ?? default_mouth);
    }

    private void ShowFace(bool on)
    {
        if (sr_eyes != null) sr_eyes.enabled = on;
        if (sr_mouth != null) sr_mouth.enabled = on;
    }

    private void SetBoth(float flash, float dark)
    {
        my_instance_material_a!.SetFloat(Shaders.Flash, flash);
        my_instance_material_a.SetFloat(Shaders.Dark, dark);
        my_instance_material_b!.SetFloat(Shaders.Flash, flash);
        my_instance_material_b.SetFloat(Shaders.Dark, dark);
    }

    /// <summary>Creates the two private materials on first need and hands them to the parts.</summary>
    public void EnsureMaterials()
    {
        if (my_instance_material_a != null && my_instance_material_b != null) return;
        my_instance_material_a ??= material_ref_color_swap_flash != null ? new Material(material_ref_color_swap_flash) : Shaders.NewColorSwapMaterial(Skin.DefaultFill, Skin.DefaultOutline, Skin.DefaultShadow);
        my_instance_material_b ??= material_ref_flash != null ? new Material(material_ref_flash) : Shaders.NewFlashMaterial();
        foreach (var img in (ReadOnlySpan<Image?>)[sr_body, sr_hand, sr_eyes, sr_mouth])
            if (img != null) img.material = my_instance_material_a;
        foreach (var img in (ReadOnlySpan<Image?>)[sr_skin, sr_wire])
            if (img != null) img.material = my_instance_material_b;
    }

    /// <summary>Sizes a part's image to its picture and pins it on the joint by the picture's own pivot.</summary>
    public static void FitPart(Image? img, Sprite? sprite)
    {
        if (img == null) return;
        img.sprite = sprite;
        if (sprite == null) return;
        var rt = img.rectTransform;
        // One drawing unit of the thumb frame is one canvas unit before the preview's own scale.
        float k = 1f / ThumbArt.Scale;
        rt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), sprite.pivot, Vector2.Zero, new Vector2(sprite.rect.width * k, sprite.rect.height * k));
    }

    private static Sprite? Pick(Sprite[] pool) => pool.Length == 0 ? null : pool[GameRandom.Range(0, pool.Length)];
}

/// <summary>A preview with a caption under it (a skin's name, a player's label).</summary>
public sealed class ThumbPreviewWithText : Behaviour
{
    public ThumbPreview? thumbPreview;
    public Text? text_mesh;

    public string Text
    {
        get => text_mesh?.text ?? "";
        set { if (text_mesh != null) text_mesh.text = value; }
    }
}

/// <summary>Builds previews: the object tree, the shared part pictures, the face pools.</summary>
public static class ThumbPreviewTemplate
{
    /// <summary>The part of the thumb frame a preview shows, in drawing units: the head's top to the fist's base.</summary>
    public const float FrameLeft = 0f, FrameTop = 70f, FrameWidth = ThumbGeometry.FrameW, FrameHeight = ThumbGeometry.FrameH - FrameTop;
    /// <summary>Where the joint sits in that box, from its bottom-left corner.</summary>
    public static readonly Vector2 JointInFrame = new(ThumbGeometry.JointX - FrameLeft, ThumbGeometry.FrameH - ThumbGeometry.JointY);

    /// <summary>
    /// A preview whose whole thumb fits a box <paramref name="height"/> canvas units high, centred at
    /// <paramref name="position"/> from <paramref name="anchor"/>. Faces right unless <paramref name="faceLeft"/>.
    /// </summary>
    public static ThumbPreview Create(Transform parent, Skin? skin, Vector2 anchor, Vector2 position, float height, bool faceLeft = false, string name = "ThumbPreview")
    {
        var parts = ThumbParts.For(GameEngine.Current);
        float scale = height / FrameHeight;
        var rootGo = GameObject.CreateUI(name, parent);
        var root = rootGo.rectTransform;
        root.Set(anchor, anchor, new Vector2(0.5f, 0.5f), position, new Vector2(FrameWidth * scale, height));
        var preview = rootGo.AddComponent<ThumbPreview>();

        // The drawing hangs from the joint, in drawing units, scaled (and mirrored) once here.
        var joint = GameObject.CreateUI("joint", root).rectTransform;
        var j = JointInFrame - new Vector2(FrameWidth, FrameHeight) * 0.5f;
        joint.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), j * scale, Vector2.Zero);
        joint.localScale = new Vector3(faceLeft ? -scale : scale, scale, 1f);

        Image Part(string partName, Transform under, Sprite? sprite)
        {
            var img = GameObject.CreateUI(partName, under).AddComponent<Image>();
            img.raycastTarget = false;
            ThumbPreview.FitPart(img, sprite);
            return img;
        }

        preview.sr_wire = Part("wire", joint, parts.wire);
        var body = GameObject.CreateUI("body", joint).rectTransform;
        body.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        preview.body_root = body;
        preview.sr_body = Part("thumb", body, parts.body);
        preview.sr_skin = Part("skin", body, null);
        preview.sr_skin.enabled = false;
        preview.sr_eyes = Part("eyes", body, parts.eyes.Length > 0 ? parts.eyes[0] : null);
        preview.sr_mouth = Part("mouth", body, parts.mouths.Length > 0 ? parts.mouths[0] : null);
        preview.sr_hand = Part("hand", joint, parts.hand);

        preview.material_ref_color_swap_flash = parts.colorSwapTemplate;
        preview.material_ref_flash = parts.flashTemplate;
        preview._eyes = parts.eyes;
        preview._mouth = parts.mouths;
        preview.default_eyes = parts.eyes.Length > 0 ? parts.eyes[0] : null;
        preview.default_mouth = parts.mouths.Length > 0 ? parts.mouths[0] : null;
        preview.idle_phase = (parent.childCount * 0.37f) % ThumbPreview.BreathPeriod;
        preview.EnsureMaterials();
        preview.SetAI(false);
        if (skin != null) preview.SetSkin(skin);
        else if (preview.sr_mouth != null) preview.sr_mouth.color = Skin.DefaultMouth;
        return preview;
    }

    /// <summary>A preview with a caption of <paramref name="fontSize"/> under it, inside the same box.</summary>
    public static ThumbPreviewWithText CreateWithText(Transform parent, Skin? skin, Vector2 anchor, Vector2 position, float height, int fontSize = 26, bool faceLeft = false, string name = "ThumbPreviewWithText")
    {
        var box = UiKit.Rect(parent, name, anchor, position, new Vector2(height * 0.9f, height + fontSize * 1.6f));
        var withText = box.gameObject.AddComponent<ThumbPreviewWithText>();
        var centre = new Vector2(0.5f, 0.5f);
        withText.thumbPreview = Create(box, skin, centre, new Vector2(0, fontSize * 0.8f), height, faceLeft);
        var label = UiKit.PlainText(box, skin?.DisplayName ?? "", fontSize, new Vector2(0.5f, 0f), new Vector2(0, fontSize * 0.75f), new Vector2(height * 1.4f, fontSize * 1.5f), Color.white);
        label.outlineColor = new Color(0.1f, 0.04f, 0.18f);
        label.outlineWidth = MathF.Max(2f, fontSize / 10f);
        withText.text_mesh = label;
        return withText;
    }
}
