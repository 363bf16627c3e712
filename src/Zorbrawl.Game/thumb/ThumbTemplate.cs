using Zorbrawl.Engine;

namespace Zorbrawl.Game.Thumb;

using Zorbrawl.Game.Art.Paint;

/// <summary>
/// What every thumb shares within one engine: the part pictures, the face pools, the two template
/// materials and the animator controller. Made once per engine on first use.
/// </summary>
public sealed class ThumbParts
{
    public Sprite? body, bodyDown, hand, hit, wire;
    public Sprite[] eyes = Array.Empty<Sprite>(), mouths = Array.Empty<Sprite>();
    public Material colorSwapTemplate = null!, flashTemplate = null!;
    public AnimatorController controller = null!;

    private const string PartsPath = "thumb/parts";

    /// <summary>The parts of <paramref name="engine"/>, kept by its resource store like the pictures they hold.</summary>
    public static ThumbParts For(GameEngine engine)
    {
        var store = engine.Resources;
        if (!store.Serves<ThumbParts>(PartsPath)) store.RegisterGenerator<ThumbParts>(PartsPath, _ => Make(engine));
        return store.Load<ThumbParts>(PartsPath)!;
    }

    private static ThumbParts Make(GameEngine engine)
    {
        var store = engine.Resources;
        // The thumb's pictures are drawn on demand; serving them is harmless if the game registered them already.
        SkinPictures.Register(store);
        var p = new ThumbParts
        {
            body = store.Load<Sprite>(ThumbArt.BodyPath),
            bodyDown = store.Load<Sprite>(ThumbArt.BodyDownPath),
            hand = store.Load<Sprite>(ThumbArt.HandPath),
            hit = store.Load<Sprite>(ThumbArt.HitPath),
            wire = store.Load<Sprite>(ThumbArt.WirePath),
            colorSwapTemplate = Shaders.NewColorSwapMaterial(Skin.DefaultFill, Skin.DefaultOutline, Skin.DefaultShadow),
            flashTemplate = Shaders.NewFlashMaterial(),
        };
        p.eyes = LoadPool(store, ThumbArt.EyeCount, ThumbArt.EyesPath);
        p.mouths = LoadPool(store, ThumbArt.MouthCount, ThumbArt.MouthPath);
        p.controller = ThumbAnimations.BuildController(
            style => Style(p.eyes, Faces.EyeIndex(style)),
            style => Style(p.mouths, Faces.MouthIndex(style)));
        return p;
    }

    private static Sprite[] LoadPool(ResourceStore store, int count, Func<int, string> path)
    {
        var list = new List<Sprite>(count);
        for (int i = 0; i < count; i++)
            if (store.Load<Sprite>(path(i)) is { } s) list.Add(s);
        return list.ToArray();
    }

    // A style the face art no longer has shows its first face rather than none.
    private static Sprite? Style(Sprite[] pool, int index) => pool.Length == 0 ? null : pool[index >= 0 && index < pool.Length ? index : 0];
}

/// <summary>Builds a thumb: its object tree, renderers, materials, rig, animator and controller.</summary>
public static class ThumbTemplate
{
    // Drawing order of the parts within the thumb's layer.
    public const int WireOrder = 0, BodyOrder = 1, SkinOrder = 2, EyesOrder = 3, MouthOrder = 4, HandOrder = 5, HitOrder = 6, OrderSpan = 7;

    /// <summary>
    /// A thumb facing right under <paramref name="parent"/> (mirror it with a negative x scale to face left),
    /// standing on its knuckle joint at the local origin. <paramref name="sortingOrder"/> offsets all its parts,
    /// so two thumbs on one layer never interleave.
    /// </summary>
    public static Thumb Create(Transform? parent, Skin? skin = null, string sortingLayer = SortingLayers.Default, int sortingOrder = 0, bool ai = false, string name = "Thumb")
    {
        var parts = ThumbParts.For(GameEngine.Current);
        var root = new GameObject(name, parent);
        var thumb = root.AddComponent<Thumb>();
        var rig = root.AddComponent<ThumbRig>();

        SpriteRenderer Part(string partName, Transform under, Sprite? sprite, int order)
        {
            var go = new GameObject(partName, under);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.sortingLayerName = sortingLayer;
            r.sortingOrder = sortingOrder + order;
            return r;
        }

        Transform Node(string nodeName, Transform under) => new GameObject(nodeName, under).transform;

        thumb.wire = Part("wire", root.transform, parts.wire, WireOrder);
        rig.body = Node("body", root.transform);
        rig.bend = Node("bend", rig.body);
        rig.bend.localPosition = ThumbRig.StandPivot;
        thumb.thumb_down = Part("thumb_down", rig.bend, parts.bodyDown, BodyOrder);
        var (pos, rot) = ThumbRig.LoweredCompensation();
        thumb.thumb_down.transform.localPosition = pos;
        thumb.thumb_down.transform.localRotation = rot;
        thumb.thumb_down.enabled = false;
        rig.lean = Node("lean", rig.bend);
        rig.lean.localPosition = -ThumbRig.StandPivot;
        thumb.thumb = Part("thumb", rig.lean, parts.body, BodyOrder);
        thumb.skin = Part("skin", rig.lean, null, SkinOrder);
        rig.face = Node("face", rig.lean);
        thumb.eyes = Part("eyes", rig.face, parts.eyes.Length > 0 ? parts.eyes[0] : null, EyesOrder);
        thumb.mouth = Part("mouth", rig.face, parts.mouths.Length > 0 ? parts.mouths[0] : null, MouthOrder);
        rig.mouth = thumb.mouth.transform;
        thumb.hand = Part("hand", root.transform, parts.hand, HandOrder);
        thumb.hit_fx = Part("hit_fx", root.transform, parts.hit, HitOrder);
        thumb.hit_fx.enabled = false;
        rig.standing = thumb.thumb;
        rig.lowered = thumb.thumb_down;
        rig.eyes = thumb.eyes;
        rig.mouthRenderer = thumb.mouth;

        thumb.material_ref_color_swap_flash = parts.colorSwapTemplate;
        thumb.material_ref_flash = parts.flashTemplate;
        thumb._eyes = parts.eyes;
        thumb._mouth = parts.mouths;
        thumb.EnsureMaterials();
        thumb.SetAI(ai);
        if (skin != null) thumb.SetSkin(skin);
        else if (thumb.mouth != null) thumb.mouth.color = Skin.DefaultMouth;

        var animator = root.AddComponent<Animator>();
        animator.controller = parts.controller;
        return thumb;
    }
}
