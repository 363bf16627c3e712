using System.Diagnostics;
using System.Text;
using Raylib_cs;

namespace Zorbrawl.Bench;

/// <summary>The reference: raylib alone drawing the same textured quads (and texts).</summary>
internal sealed class BareLoop : IDisposable
{
    private readonly Texture2D[] textures;
    private readonly Vector2[] origin;
    private readonly float[] phase, speed, scale;
    private readonly int textCount;
    private readonly byte[] text = Encoding.UTF8.GetBytes("Thumb wrestling 12345\0");

    public unsafe BareLoop(int spriteCount, int textCount)
    {
        this.textCount = textCount;
        var source = BenchScene.MakeTextures();
        textures = new Texture2D[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            var img = source[i].Image!;
            fixed (byte* p = img.Pixels)
            {
                var image = new Image { Data = p, Width = img.Width, Height = img.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                textures[i] = Raylib.LoadTextureFromImage(image);
            }
            Raylib.GenTextureMipmaps(ref textures[i]);
            Raylib.SetTextureFilter(textures[i], TextureFilter.Trilinear);
        }
        // Same random draws as the engine scene, so the same sprites land in the same places.
        var rng = new Random(7);
        origin = new Vector2[spriteCount];
        phase = new float[spriteCount]; speed = new float[spriteCount]; scale = new float[spriteCount];
        for (int i = 0; i < spriteCount; i++)
        {
            rng.NextDouble(); rng.NextDouble(); rng.NextDouble();
            origin[i] = new Vector2((float)(rng.NextDouble() * 16 - 8), (float)(rng.NextDouble() * 9 - 4.5));
            phase[i] = (float)(rng.NextDouble() * 6.28);
            speed[i] = 0.5f + (float)rng.NextDouble();
            scale[i] = 0.5f + (float)rng.NextDouble() * 0.5f;
        }
    }

    /// <summary>Frames per second over <paramref name="measured"/> frames after <paramref name="warmup"/>.</summary>
    public unsafe double Measure(int warmup, int measured)
    {
        var sw = new Stopwatch();
        for (int frame = 0; frame < warmup + measured && !Raylib.WindowShouldClose(); frame++)
        {
            if (frame == warmup) sw.Restart();
            float dt = Raylib.GetFrameTime();
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            float ppu = h / 10f;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(41, 31, 71, 255));
            for (int i = 0; i < origin.Length; i++)
            {
                phase[i] += dt * speed[i];
                var t = textures[i % textures.Length];
                var pos = origin[i] + new Vector2(MathF.Sin(phase[i]) * 0.6f, MathF.Cos(phase[i] * 1.3f) * 0.4f);
                float size = ppu * scale[i];
                var dest = new Rectangle(w * 0.5f + pos.X * ppu, h * 0.5f - pos.Y * ppu, size, size);
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), dest, new Vector2(size / 2, size / 2), -phase[i] * 90f, Color.White);
            }
            fixed (byte* p = text)
                for (int i = 0; i < textCount; i++) Raylib.DrawText((sbyte*)p, 20 + (i % 4) * 300, 40 + (i / 4) * 120, 28, Color.White);
            Raylib.EndDrawing();
        }
        sw.Stop();
        return measured / sw.Elapsed.TotalSeconds;
    }

    /// <summary>Opens a window like the engine's, measures, closes it.</summary>
    public static double RunInOwnWindow(Zorbrawl.Engine.WindowOptions options, int spriteCount, int textCount, int warmup, int measured)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags((options.Msaa ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title + " (bare)");
        Raylib.SetTargetFPS(0);
        double fps;
        using (var loop = new BareLoop(spriteCount, textCount)) fps = loop.Measure(warmup, measured);
        Raylib.CloseWindow();
        return fps;
    }

    public void Dispose()
    {
        foreach (var t in textures) Raylib.UnloadTexture(t);
    }
}
