using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Hud;

using Zorbrawl.Game.Presentation;

/// <summary>
/// Ready-made object trees (templates) of the round's HUD and effects, dressed in our own art. A scene
/// places them; their inner layout (frame, fills, markers, label) lives here with the art it fits.
/// Canvas pieces are sized in the units of a 1280×720 reference canvas.
/// </summary>
public static class HudTemplates
{
    public const string FirstHitKey = "hud_first_hit";
    /// <summary>Texts of the round's captions: round 1, 2, 3, the call to fight and the knock-out.</summary>
    public static readonly string[] CaptionKeys = { "hud_caption_round_1", "hud_caption_round_2", "hud_caption_round_3", "hud_caption_fight", "hud_caption_ko" };
    private static readonly Color Ink = Color.Hex("#1c1030");

    private static Image Img(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, Sprite? sprite, Color color, Image.Type type = Image.Type.Simple)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform.Set(anchor, anchor, pivot, pos, size);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.type = type;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// One side's energy bar in the top corner of <paramref name="canvas"/>: frame, trailing fill, energy
    /// fill, the stamina strip under it and the skin's name. Fills shrink towards the outer edge.
    /// </summary>
    public static ThumbEnergyBar EnergyBar(Transform canvas, bool left, float width = 500f)
    {
        float side = left ? 0f : 1f, dir = left ? 1f : -1f;
        var corner = new Vector2(side, 1f);
        var root = GameObject.CreateUI(left ? "LeftEnergyBar" : "RightEnergyBar", canvas);
        root.SetActive(false);
        root.rectTransform.Set(corner, corner, corner, new Vector2(24f * dir, -18f), new Vector2(width, 96f));
        var frame = HudArt.Load(HudArt.BarFrame);
        var fill = HudArt.Load(HudArt.BarFill);
        Img(root.transform, "Frame", corner, corner, Vector2.Zero, new Vector2(width, 48f), frame, Color.white, Image.Type.Sliced);
        var ghost = Img(root.transform, "Ghost", corner, corner, new Vector2(9f * dir, -9f), new Vector2(width - 18f, 30f), fill, Color.Hex("#ff4a5a"), Image.Type.Sliced);
        var energy = Img(root.transform, "Energy", corner, corner, new Vector2(9f * dir, -9f), new Vector2(width - 18f, 30f), fill, Color.Hex("#63e65a"), Image.Type.Sliced);
        Img(root.transform, "StaminaFrame", corner, corner, new Vector2(10f * dir, -50f), new Vector2(width * 0.72f, 20f), frame, Color.white, Image.Type.Sliced);
        var stamina = Img(root.transform, "Stamina", corner, corner, new Vector2(15f * dir, -54f), new Vector2(width * 0.72f - 10f, 12f), fill, Color.Hex("#4ac8ff"), Image.Type.Sliced);
        var nameGo = GameObject.CreateUI("SkinName", root.transform);
        nameGo.rectTransform.Set(corner, corner, corner, new Vector2(14f * dir, -70f), new Vector2(width * 0.7f, 30f));
        var name = nameGo.AddComponent<Text>();
        name.fontSize = 24;
        name.alignment = left ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
        name.color = Color.white;
        name.outlineColor = Ink;
        name.outlineWidth = 3f;
        name.raycastTarget = false;
        var bar = root.AddComponent<ThumbEnergyBar>();
        bar.energyBar = energy;
        bar.energyGhostBar = ghost;
        bar.staminaBar = stamina;
        bar.skinnameText = name;
        bar.ghostSpeed = 3.5f;
        bar.ghostMinDelta = 0.4f;
        bar.staminaFlashTime = 0.35f;
        bar.minStaminaSize = 10f;
        bar.staminaFlashCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.15f, 1f), new Keyframe(1f, 0f));
        root.SetActive(true);
        return bar;
    }

    /// <summary>
    /// One side's round markers beside its stamina strip, and the crack overlay over its energy bar
    /// (pass the bar from <see cref="EnergyBar"/>); cracks spread from the outer edge.
    /// </summary>
    public static ThumbVictoriesCounter VictoriesCounter(ThumbEnergyBar bar, bool left, int markers = 2)
    {
        float side = left ? 0f : 1f, dir = left ? 1f : -1f;
        var corner = new Vector2(side, 1f);
        var root = bar.transform;
        float width = ((RectTransform)root).sizeDelta.X;
        var counterGo = GameObject.CreateUI(left ? "LeftVictories" : "RightVictories", root);
        counterGo.rectTransform.Set(corner, corner, corner, new Vector2(width * 0.76f * dir, -44f), new Vector2(44f * markers, 40f));
        var counter = counterGo.AddComponent<ThumbVictoriesCounter>();
        var toggles = new Image?[markers];
        for (int i = 0; i < markers; i++)
            toggles[i] = Img(counterGo.transform, "Marker" + i, corner, corner, new Vector2(i * 44f * dir, 0), new Vector2(40f, 40f), HudArt.Load(HudArt.MarkerEmpty), Color.white);
        counter.toggles = toggles;
        counter.emptySrite = HudArt.Load(HudArt.MarkerEmpty);
        counter.victorySprite = HudArt.Load(HudArt.MarkerVictory);
        counter.perfectSprite = HudArt.Load(HudArt.MarkerPerfect);
        var cracks = Img(root, "Cracks", corner, corner, Vector2.Zero, new Vector2(width, 48f), HudArt.Load(HudArt.Cracks), new Color(1f, 1f, 1f, 0.75f), Image.Type.Filled);
        cracks.fillMethod = Image.FillMethod.Horizontal;
        cracks.fillOrigin = left ? (int)Image.OriginHorizontal.Left : (int)Image.OriginHorizontal.Right;
        cracks.fillAmount = 0f;
        counter.cracksImage = cracks;
        var sweep = cracks.gameObject.AddComponent<SwipeThresholdImage>();
        sweep.duration = 0.7f;
        sweep.size = 0.3f;
        sweep.goLeft = !left;
        counter.cracksShine = sweep;
        counter.shineDelay = 0.8f;
        counter.firstCrackValue = 0.45f;
        return counter;
    }

    /// <summary>One side's first-hit and combo label at mid height; it places itself at the screen edge.</summary>
    public static HitCounter HitCounter(Transform canvas, bool left)
    {
        var root = GameObject.CreateUI(left ? "HitCounterLeft" : "HitCounterRight", canvas);
        root.rectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 60f), new Vector2(10f, 10f));
        var mov = GameObject.CreateUI("Label", root.transform);
        mov.rectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(left ? 0f : 1f, 0.5f), Vector2.Zero, new Vector2(300f, 90f));
        Text Label(string name, int size, Color color)
        {
            var go = GameObject.CreateUI(name, mov.transform);
            go.rectTransform.Stretch();
            var t = go.AddComponent<Text>();
            t.fontSize = size;
            t.alignment = left ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
            t.color = color;
            t.outlineColor = Ink;
            t.outlineWidth = 5f;
            t.wrap = false;
            t.raycastTarget = false;
            go.SetActive(false);
            return t;
        }
        var first = Label("First", 44, Color.Hex("#ffe04a"));
        first.text = Localization.Get(FirstHitKey);
        var number = Label("Number", 110, Color.Hex("#ff7a3a"));
        var counter = root.AddComponent<HitCounter>();
        counter.mov = mov.transform;
        counter.side_left = left;
        counter.first = first;
        counter.number = number;
        counter.curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.6f), new Keyframe(1f, 1f, 0f, 0f));
        return counter;
    }

    /// <summary>The caption holder: an animator playing the caption animation and a sprite for the caption.</summary>
    public static TextAnimation Captions(Transform? parent, Shake? camShake, string sortingLayer = SortingLayers.Default, int sortingOrder = 100)
    {
        var go = new GameObject("Captions", parent);
        var cont = new GameObject("Caption", go.transform).AddComponent<SpriteRenderer>();
        cont.sortingLayerName = sortingLayer;
        cont.sortingOrder = sortingOrder;
        go.AddComponent<Animator>().controller = TextAnimation.BuildCaptionController("Caption");
        var text = go.AddComponent<TextAnimation>();
        text.cam_shake = camShake;
        text.cont = cont;
        // The captions are lettered in the language being played.
        text.round_1 = HudArt.LoadCaption(HudArt.CaptionRound1, Localization.Get(CaptionKeys[0]));
        text.round_2 = HudArt.LoadCaption(HudArt.CaptionRound2, Localization.Get(CaptionKeys[1]));
        text.round_3 = HudArt.LoadCaption(HudArt.CaptionRound3, Localization.Get(CaptionKeys[2]));
        text.fight = HudArt.LoadCaption(HudArt.CaptionFight, Localization.Get(CaptionKeys[3]));
        text.ko = HudArt.LoadCaption(HudArt.CaptionKO, Localization.Get(CaptionKeys[4]));
        go.transform.localScale = Vector3.Zero;
        return text;
    }

    /// <summary>The light rays behind the KO caption, hidden until the result phase plays them.</summary>
    public static Shine KORays(Transform? parent, float radius = 11f)
    {
        var go = new GameObject("KORays", parent);
        // The rays turn about their own y axis: tilt it to face the camera.
        go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -90f * Mathf.Deg2Rad);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Shine.BuildRaysMesh(16, radius);
        mr.sharedMaterial = new Material(Shine.RaysShader, "ko_rays");
        mr.enabled = false;
        var shine = go.AddComponent<Shine>();
        shine.duration = 3.2f;
        shine.speed = 1.2f;
        shine.max_alpha = 0.45f;
        shine.curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 1f), new Keyframe(2.6f, 0.8f), new Keyframe(3.2f, 0f));
        return shine;
    }

    /// <summary>The KO stars: five stars of our three colours round a ring, tilted a little towards the camera.</summary>
    public static KOStars Stars(Transform? parent, string sortingLayer = SortingLayers.Default, int sortingOrder = 50, float radius = 1.2f)
    {
        var pics = new[] { HudArt.Load(HudArt.StarYellow), HudArt.Load(HudArt.StarBlue), HudArt.Load(HudArt.StarPink) };
        var stars = KOStars.Build(parent ?? new GameObject("KOStarsHolder").transform, 5, radius, pics, sortingLayer, sortingOrder);
        stars.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 14f * Mathf.Deg2Rad);
        return stars;
    }
}
