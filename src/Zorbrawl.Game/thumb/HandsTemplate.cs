using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Thumb;

/// <summary>
/// The two hands that hold the thumbs: the left thumb faces right, the right one is mirrored, each fist on
/// its forearm, all under one object that <see cref="Hands"/> sways.
/// </summary>
public static class HandsTemplate
{
    /// <summary>Builds the pair at <paramref name="position"/>; the fists stand <paramref name="spread"/> world units either side of it.</summary>
    public static Hands Create(Transform? parent, Vector3 position, Skin? left = null, Skin? right = null, float spread = 1.3f,
        string sortingLayer = SortingLayers.Default, float lerpSpeed = 4f)
    {
        var root = new GameObject("Hands", parent);
        root.transform.localPosition = position;
        var l = ThumbTemplate.Create(root.transform, left, sortingLayer, 0, name: "left_thumb");
        var r = ThumbTemplate.Create(root.transform, right, sortingLayer, ThumbTemplate.OrderSpan, name: "right_thumb");
        l.transform.localPosition = new Vector3(-spread, 0, 0);
        r.transform.localPosition = new Vector3(spread, 0, 0);
        r.transform.localScale = new Vector3(-1, 1, 1);
        AddArm(l, ThumbArt.Load(HandsArt.LeftArmPath)!, sortingLayer);
        AddArm(r, ThumbArt.Load(HandsArt.RightArmPath)!, sortingLayer);
        // Hands reads its rest pose in Awake, so it goes on once the pose is set.
        var hands = root.AddComponent<Hands>();
        hands.left_thumb = l;
        hands.right_thumb = r;
        hands.lerp_speed = lerpSpeed;
        return hands;
    }

    private static void AddArm(Thumb thumb, Sprite sprite, string layer)
    {
        var go = new GameObject("arm", thumb.transform);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingLayerName = layer;
        sr.sortingOrder = -1;
        sr.sharedMaterial = thumb.MaterialB;
        var follow = go.AddComponent<ArmFollower>();
        follow.thumb = thumb;
        follow.arm = sr;
    }
}
