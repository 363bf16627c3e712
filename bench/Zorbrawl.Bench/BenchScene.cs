using Zorbrawl.Engine;

namespace Zorbrawl.Bench;

/// <summary>Moves and turns its object every frame, as a busy gameplay scene would.</summary>
public sealed class Drifter : Behaviour
{
    public Vector3 Origin;
    public float Phase, Speed = 1f, Spin = 90f;

    protected internal override void Update()
    {
        Phase += Time.deltaTime * Speed;
        transform.localPosition = Origin + new Vector3(MathF.Sin(Phase) * 0.6f, MathF.Cos(Phase * 1.3f) * 0.4f, 0);
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Phase * Spin * Mathf.Deg2Rad);
    }
}

/// <summary>The benchmark's scene: sprites over a few procedural textures, then texts and a canvas.</summary>
public static class BenchScene
{
    public const int SpriteCount = 300, TextCount = 20, CanvasElements = 30;
    /// <summary>Whether <see cref="BuildUi"/> adds texts yet (the bare loop then draws its texts too).</summary>
    public const bool HasUi = false;

    public static Texture2D[] MakeTextures()
    {
        return new[]
        {
            Shape("disc", 128, (x, y) => x * x + y * y <= 1f, new Color(0.95f, 0.45f, 0.2f)),
            Shape("square", 128, (x, y) => MathF.Abs(x) < 0.85f && MathF.Abs(y) < 0.85f, new Color(0.3f, 0.7f, 0.95f)),
            Shape("ring", 128, (x, y) => { float r = x * x + y * y; return r <= 1f && r >= 0.45f; }, new Color(0.95f, 0.85f, 0.25f)),
            Shape("diamond", 128, (x, y) => MathF.Abs(x) + MathF.Abs(y) <= 1f, new Color(0.6f, 0.9f, 0.4f)),
        };
    }

    /// <summary>A flat shape with a dark outline, anti-aliased by 4×4 supersampling.</summary>
    public static Texture2D Shape(string name, int size, Func<float, float, bool> inside, Color fill)
    {
        var img = new PixelImage(size, size);
        var outline = new Color(0.1f, 0.08f, 0.12f);
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                int hitOuter = 0, hitInner = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                    {
                        float x = ((px + (sx + 0.5f) / 4f) / size) * 2f - 1f, y = ((py + (sy + 0.5f) / 4f) / size) * 2f - 1f;
                        if (inside(x / 0.98f, y / 0.98f)) hitOuter++;
                        if (inside(x / 0.86f, y / 0.86f)) hitInner++;
                    }
                if (hitOuter == 0) continue;
                var c = Color.Lerp(outline, fill, hitInner / 16f);
                c.a = hitOuter / 16f;
                img.SetPixel(px, py, c);
            }
        return new Texture2D(img, name);
    }

    public static void BuildCamera()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 0, -10);
        var c = cam.AddComponent<Camera>();
        c.orthographicSize = 5f;
        c.backgroundColor = new Color(0.16f, 0.12f, 0.28f);
    }

    public static void BuildSprites(Texture2D[] textures, int count = SpriteCount)
    {
        var sprites = new Sprite[textures.Length];
        for (int i = 0; i < textures.Length; i++) sprites[i] = Sprite.Create(textures[i], 128f);
        var rng = new Random(7);
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("sprite" + i);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = sprites[i % sprites.Length];
            sr.sortingOrder = i % 5;
            sr.color = Color.Lerp(Color.white, new Color((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble()), 0.3f);
            var d = go.AddComponent<Drifter>();
            d.Origin = new Vector3((float)(rng.NextDouble() * 16 - 8), (float)(rng.NextDouble() * 9 - 4.5), 0);
            d.Phase = (float)(rng.NextDouble() * 6.28);
            d.Speed = 0.5f + (float)rng.NextDouble();
            go.transform.localPosition = d.Origin;
            go.transform.localScale = Vector3.One * (0.5f + (float)rng.NextDouble() * 0.5f);
        }
    }

    /// <summary>20 texts and a canvas of 30 elements, once the UI layer offers them.</summary>
    public static void BuildUi()
    {
        // The canvas, its images and texts come with the UI layer; add them here
        // (TextCount texts, CanvasElements images and texts) when it lands.
    }

    public static void Build(Texture2D[] textures)
    {
        BuildCamera();
        BuildSprites(textures);
        BuildUi();
    }
}
