namespace Zorbrawl.Engine;

/// <summary>
/// A whole texture stretched over the element's rectangle, seen through a texture rectangle
/// (<see cref="uvRect"/>, 0..1 from the bottom-left), as video pictures are shown.
/// </summary>
public sealed class RawImage : Graphic
{
    private Texture2D? textureValue;
    private Rect uvRectValue = new(0, 0, 1, 1);

    public Texture2D? texture { get => textureValue; set { if (textureValue == value) return; textureValue = value; SetVerticesDirty(); } }
    public Rect uvRect { get => uvRectValue; set { if (uvRectValue == value) return; uvRectValue = value; SetVerticesDirty(); } }

    public override Texture2D? mainTexture => textureValue != null && !textureValue.IsDisposed ? textureValue : Texture2D.White;

    protected override void OnPopulateMesh(UIMesh mesh, Rect rect)
    {
        if (rect.width <= 0 || rect.height <= 0) return;
        var uv = uvRectValue;
        // Texture rows count from the top; the rectangle counts from the bottom.
        mesh.AddQuad(rect.min, rect.max, new Vector2(uv.xMin, 1f - uv.yMin), new Vector2(uv.xMax, 1f - uv.yMax), Color.white);
    }
}
