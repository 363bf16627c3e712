/*
 * Lets rendering tests run the real engine without a window and inspect what it draws.
 * RenderFixture builds a GameEngine on a RecordingDevice and a manual clock, and its helpers add
 * cameras and tinted sprites. Each Frame advances the clock and ticks the engine, which clears the
 * device's calls in BeginFrame and adds new ones through DrawTriangles. Tests then read Calls
 * directly or query them by tint with BoundsOf and DrawOrder.
 */
using System.Numerics;

namespace Zorbrawl.Engine.Tests.Rendering;

/// <summary>A device that keeps every draw call it is given, vertices resolved through the indices.</summary>
internal sealed class RecordingDevice : IGraphicsDevice
{
    /// <summary>
    /// Triangles holds three consecutive vertices per triangle, so its length is the index count.
    /// Texture and Material are the references passed in, which lets tests compare them with
    /// Assert.Same.
    /// </summary>
    public sealed record Call(Texture2D? Texture, Material? Material, Vertex2D[] Triangles);

    public readonly List<Call> Calls = new();
    public Color LastClear;
    public int Frames;
    public bool IsHeadless => true;
    public int Width { get; set; }
    public int Height { get; set; }

    public RecordingDevice(int width = 1280, int height = 720) { Width = width; Height = height; }

    /// <summary>
    /// The same list is reused, so a reference to Calls taken earlier shows the new frame's
    /// content.
    /// </summary>
    public void BeginFrame(Color clear) { Calls.Clear(); LastClear = clear; Frames++; }

    public void DrawTriangles(Texture2D? texture, Material? material, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices)
    {
        // Spans cannot be stored in a record, so the vertices are copied out. Indices 0, 1, 2, 0,
        // 2, 3 over four vertices give six entries, with vertices 0 and 2 repeated.
        var tris = new Vertex2D[indices.Length];
        for (int i = 0; i < indices.Length; i++) tris[i] = vertices[indices[i]];
        Calls.Add(new Call(texture, material, tris));
    }

    /// <summary>
    /// Scissoring is ignored, so recorded triangles keep their full extent.
    /// </summary>
    public void SetScissor(Rect? pixels) { }
    public void EndFrame() { }
    public void Dispose() { }

    /// <summary>Bounds in pixels of everything drawn with a given tint (each test object gets its own colour).</summary>
    public (Vector2 min, Vector2 max) BoundsOf(Color tint)
    {
        // The bounds start inverted so that the first matching vertex sets both; the assertion
        // below keeps these extremes from being returned when nothing matches.
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        bool any = false;
        foreach (var c in Calls)
            foreach (var v in c.Triangles)
                if (v.Color == tint) { min = Vector2.Min(min, v.Position); max = Vector2.Max(max, v.Position); any = true; }
        Assert.True(any, $"nothing drawn with {tint}");
        return (min, max);
    }

    /// <summary>The tints in the order their first triangle was drawn.</summary>
    public List<Color> DrawOrder()
    {
        // Only neighbouring repeats are merged, so a tint drawn again later is listed again: A, A,
        // B, A gives A, B, A. The first vertex stands for its whole triangle.
        var order = new List<Color>();
        foreach (var c in Calls)
            for (int i = 0; i < c.Triangles.Length; i += 3)
                if (order.Count == 0 || order[^1] != c.Triangles[i].Color) order.Add(c.Triangles[i].Color);
        return order;
    }
}

/// <summary>An engine drawing into a <see cref="RecordingDevice"/>, with a camera and sprite helpers.</summary>
internal sealed class RenderFixture : IDisposable
{
    public readonly RecordingDevice Device;
    public readonly GameEngine Engine;
    public readonly ManualClock Clock = new();
    public readonly Texture2D Texture;

    public RenderFixture(int width = 1280, int height = 720)
    {
        Device = new RecordingDevice(width, height);
        Engine = new GameEngine(new EngineOptions
        {
            Clock = Clock, Seed = 1, Graphics = Device, RethrowExceptions = true,
            Logger = new Logger { WriteToConsole = false, MinimumLevel = LogLevel.Debug },
        });
        var img = new PixelImage(100, 100);
        img.Fill(Color.white);
        Texture = new Texture2D(img, "square");
    }

    public Camera AddCamera(float size = 5f, Vector3? position = null, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("camera") { tag = tag };
        go.transform.position = position ?? new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    /// <summary>A 1×1 world-unit sprite (100 texels at 100 per unit) with its own tint.</summary>
    public SpriteRenderer AddSprite(Color tint, Vector3 position, Texture2D? texture = null, string name = "sprite")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var sr = go.AddComponent<SpriteRenderer>();
        // Sprites without a texture of their own share one, so they can be merged into a single
        // draw call.
        sr.sprite = Sprite.Create(texture ?? Texture, 100f);
        sr.color = tint;
        return sr;
    }

    /// <summary>
    /// The clock only moves here, by a sixtieth of a second before the tick.
    /// </summary>
    public void Frame()
    {
        Clock.Advance(1f / 60f);
        Engine.Tick();
    }

    public void Dispose() => Engine.Dispose();
}
