/*
 * Opens a raylib window, uploads the pictures of BenchScene.MakeTextures and draws drifting,
 * turning quads until the warm-up and measured frames are done. Run repeats the arithmetic of
 * BenchScene.BuildSprites and Drifter by hand with no engine objects, so a change to the seed, the
 * ranges or the motion there has to be made here too. The returned value is the measured frame
 * count over the seconds that passed after the warm-up.
 */
using System.Diagnostics;
using System.Text;
using Raylib_cs;

namespace Zorbrawl.Bench;

/// <summary>The reference: raylib alone drawing the same textured quads (and texts) in the same kind of window.</summary>
internal static class BareLoop
{
    public static unsafe double Run(Zorbrawl.Engine.WindowOptions options, int warmup, int measured, int spriteCount, int textCount)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the MSAA flag when the window is created, so the flags must be set before
        // InitWindow.
        Raylib.SetConfigFlags((options.Msaa ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title + " (bare)");
        Raylib.SetTargetFPS(0);
        var source = BenchScene.MakeTextures();
        var textures = new Texture2D[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            var img = source[i].Image!;
            // The pixels belong to a managed array: it is pinned while raylib uploads it to the
            // GPU, and the Image wrapped round it must not be passed to UnloadImage.
            fixed (byte* p = img.Pixels)
            {
                var image = new Image { Data = p, Width = img.Width, Height = img.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                textures[i] = Raylib.LoadTextureFromImage(image);
            }
            // Mipmaps come first, since trilinear filtering blends between levels and needs more
            // than one.
            Raylib.GenTextureMipmaps(ref textures[i]);
            Raylib.SetTextureFilter(textures[i], TextureFilter.Trilinear);
        }
        var rng = new Random(7);
        var origin = new Vector2[spriteCount];
        var phase = new float[spriteCount];
        var speed = new float[spriteCount];
        var scale = new float[spriteCount];
        for (int i = 0; i < spriteCount; i++)
        {
            // Throws away the three numbers BuildSprites spends on each sprite's tint; without
            // this, seed 7 would give other origins, phases, speeds and scales than the engine's
            // scene.
            rng.NextDouble(); rng.NextDouble(); rng.NextDouble();
            origin[i] = new Vector2((float)(rng.NextDouble() * 16 - 8), (float)(rng.NextDouble() * 9 - 4.5));
            phase[i] = (float)(rng.NextDouble() * 6.28);
            speed[i] = 0.5f + (float)rng.NextDouble();
            scale[i] = 0.5f + (float)rng.NextDouble() * 0.5f;
        }
        var text = Encoding.UTF8.GetBytes("Thumb wrestling 12345\0");
        var sw = new Stopwatch();
        int frame = 0;
        while (!Raylib.WindowShouldClose() && frame < warmup + measured)
        {
            float dt = Raylib.GetFrameTime();
            // Ten world units fill the height, as with the camera's orthographicSize of 5: a
            // 720-pixel window gives 72 pixels per unit.
            float ppu = Raylib.GetScreenHeight() / 10f;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(41, 31, 71, 255));
            for (int i = 0; i < spriteCount; i++)
            {
                phase[i] += dt * speed[i];
                var t = textures[i % textures.Length];
                var pos = origin[i] + new Vector2(MathF.Sin(phase[i]) * 0.6f, MathF.Cos(phase[i] * 1.3f) * 0.4f);
                float size = ppu * scale[i];
                // World Y points up and screen Y down, hence the minus. The rectangle's position
                // is where the pivot lands, so the half-size origin passed to DrawTexturePro
                // centres the quad there.
                var dest = new Rectangle(Raylib.GetScreenWidth() * 0.5f + pos.X * ppu, Raylib.GetScreenHeight() * 0.5f - pos.Y * ppu, size, size);
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), dest, new Vector2(size / 2, size / 2), -phase[i] * 90f, Color.White);
            }
            // DrawText takes a C string, which is why the bytes end in a zero. Texts fall in rows
            // of four: number 5 lands at x 320, y 160.
            fixed (byte* p = text)
                for (int i = 0; i < textCount; i++) Raylib.DrawText((sbyte*)p, 20 + (i % 4) * 300, 40 + (i / 4) * 120, 28, Color.White);
            Raylib.EndDrawing();
            frame++;
            // The counter is already 1 at the first check, so warmup must be at least 1 for the
            // watch to start.
            if (frame == warmup) sw.Restart();
        }
        sw.Stop();
        // Textures are released while the window's graphics context still exists; CloseWindow ends
        // it.
        foreach (var t in textures) Raylib.UnloadTexture(t);
        Raylib.CloseWindow();
        return measured / sw.Elapsed.TotalSeconds;
    }
}
