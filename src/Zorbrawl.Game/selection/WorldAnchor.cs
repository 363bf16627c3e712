using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Selection;


/// <summary>
/// Keeps a canvas element at a point of the world (plus an offset that grows and shrinks with the world),
/// at any window shape and through the camera's zoom: 72 canvas units to a world unit is scale 1.
/// Texts and pictures may scale with it; buttons keep their size, their own animations scale them.
/// </summary>
public sealed class WorldAnchor : Behaviour
{
    public const float ReferenceUnits = 72f;
    public Vector3 world;
    public Vector2 offset;
    public bool scaleWithWorld;
    private Vector2 lastPosition = new(float.NaN);
    private float lastScale = float.NaN;

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        var canvasRect = GetComponentInParent<Zorbrawl.Engine.Canvas>()?.transform as RectTransform;
        if (cam == null || canvasRect == null || cam.orthographicSize <= 0) return;
        float unitsPerWorld = canvasRect.rect.height / (2f * cam.orthographicSize);
        var p = cam.transform.position;
        float scale = unitsPerWorld / ReferenceUnits;
        var at = new Vector2((world.X - p.X) * unitsPerWorld, (world.Y - p.Y) * unitsPerWorld) + offset * scale;
        if (at == lastPosition && scale == lastScale) return;
        lastPosition = at;
        lastScale = scale;
        var rt = (RectTransform)transform;
        rt.anchoredPosition = at;
        if (scaleWithWorld) rt.localScale = new Vector3(scale, scale, 1f);
    }
}
