/*
 * Draws the same backdrop as separate layers and in a single shader pass, and prints the frame
 * rate of each with their ratio. Run builds the textures, geometry and materials once, and two
 * local functions share them as the two ways of drawing. Measure times one of them over a block of
 * frames; the blocks alternate so that drift in the machine's speed touches both alike. The
 * shader's parameters must describe the same geometry as the layers, or the comparison means
 * nothing.
 */
using System.Diagnostics;
using Raylib_cs;
using Zorbrawl.Engine;

namespace Zorbrawl.Bench;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Round;
using Color = Zorbrawl.Engine.Color;
using Material = Zorbrawl.Engine.Material;
using Texture2D = Zorbrawl.Engine.Texture2D;

/// <summary>
/// What the round's backdrop costs the GPU drawn two ways in one window, alternating: as layers (the
/// picture, the KO rays' fan over half the window, the vignette's nine-slice rim over it) and in one pass
/// (the backdrop's shader drawing the rays and the vignette itself). Same pixels, less fill.
/// </summary>
internal static class FillBench
{
    private const int W = 1280, H = 720, Frames = 300, Rounds = 6;

    public static int Run(bool msaa)
    {
        if (!WindowHost.HasDisplay()) { Console.Error.WriteLine(WindowHost.NoDisplayMessage); return WindowHost.NoDisplayExitCode; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(W, H, "Zorbrawl fill bench");
        var device = new RaylibGraphicsDevice();
        try
        {
            var picture = new PixelImage(1920, 1080);
            for (int y = 0; y < 1080; y++)
                for (int x = 0; x < 1920; x++)
                    picture.SetPixel(x, y, new Color(0.9f - y / 2400f, 0.45f + ((x / 60 + y / 60) % 2) * 0.1f, 0.2f + x / 9600f, 1f));
            var backdrop = new Texture2D(picture, "fill/backdrop");
            var rim = ScreenVignette.VignetteSprite().texture;
            var rays = Shine.BuildRaysMesh(16, 11f);
            // A unit is a tenth of the window's height, 72 pixels here, so the centre sits 1.2
            // units above the middle, at y = 360 - 86.4 = 273.6.
            var centre = new Vector2(W / 2f, H / 2f - 1.2f * H / 10f);
            float unit = H / 10f;

            var quad = Quad(0, 0, W, H, 0, 0, 1, 1);
            var rimQuads = Rim();
            var fan = new Vertex2D[rays.vertices.Length];
            // The mesh lies in X and Z, while the screen's Y grows downwards, hence the minus sign
            // on Z.
            for (int i = 0; i < fan.Length; i++)
                fan[i] = new Vertex2D(centre + new Vector2(rays.vertices[i].X, -rays.vertices[i].Z) * unit, Vector2.Zero, rays.colors[i]);
            var fanIndices = Array.ConvertAll(rays.triangles, t => (ushort)t);
            var raysMaterial = new Material(Shaders.AlphaFade, "ko_rays");
            raysMaterial.SetFloat(Shine.AlphaParameter, 0.4f);

            var onePass = new Material(Shaders.RoundBackdrop, "round_backdrop");
            onePass.SetFloat(Shaders.VignetteWidth, W); onePass.SetFloat(Shaders.VignetteHeight, H);
            onePass.SetFloat(Shaders.VignetteBorderX, ScreenVignette.BorderX); onePass.SetFloat(Shaders.VignetteBorderY, ScreenVignette.BorderY);
            float radius = 11f * unit;
            // The fan's scale and flip, inverted: a radius of 11 units is 792 pixels, so the
            // diagonal is 1/792 and -1/792, and a point 792 pixels above the centre comes out at Y
            // = 1.
            onePass.SetFloat(Shaders.RaysInverse[0], 1f / radius); onePass.SetFloat(Shaders.RaysInverse[1], 0f);
            onePass.SetFloat(Shaders.RaysInverse[2], 0f); onePass.SetFloat(Shaders.RaysInverse[3], -1f / radius);
            onePass.SetFloat(Shaders.RaysX, centre.X); onePass.SetFloat(Shaders.RaysY, centre.Y);
            // Half the angle of one ray: sixteen rays share the circle at 22.5° each, and 0.27 of
            // that is about 6.1°. The 16 has to match the count given to BuildRaysMesh.
            float half = MathF.PI * 2f / 16f * 0.27f;
            onePass.SetFloat(Shaders.RaysSinHalf, MathF.Sin(half)); onePass.SetFloat(Shaders.RaysCosHalf, MathF.Cos(half));
            onePass.SetFloat(Shaders.RaysPixels, radius);
            onePass.SetColor(Shaders.RaysColor, rays.colors[0]);

            ushort[] one = QuadIndices(1), eight = QuadIndices(8);
            void Layers(bool withRays)
            {
                device.DrawTriangles(backdrop, null, quad, one);
                if (withRays) device.DrawTriangles(null, raysMaterial, fan, fanIndices);
                device.DrawTriangles(rim, null, rimQuads, eight);
            }
            void OnePass(bool withRays)
            {
                // The 0.4 equals the layered material's alpha; without rays the same material
                // still draws, with their alpha at zero.
                onePass.SetFloat(Shaders.RaysAlpha, withRays ? 0.4f : 0f);
                device.DrawTriangles(backdrop, onePass, quad, one);
            }

            foreach (bool withRays in new[] { false, true })
            {
                var a = new List<double>(); var b = new List<double>();
                for (int r = 0; r < Rounds; r++)
                {
                    a.Add(Measure(device, () => Layers(withRays)));
                    b.Add(Measure(device, () => OnePass(withRays)));
                }
                a.Sort(); b.Sort();
                // Six sorted results have two middle values; index 3 picks the upper one.
                double ma = a[Rounds / 2], mb = b[Rounds / 2];
                // The window areas in the text are literals, so new geometry needs new figures by
                // hand.
                Console.WriteLine($"fill {(withRays ? "backdrop, KO rays and vignette" : "backdrop and vignette")} ({(msaa ? "MSAA 4x" : "no MSAA")}, medians of {Rounds} alternated rounds): "
                    + $"as layers ({(withRays ? "2.28" : "1.74")} window areas) {ma:0} fps, in the backdrop's pass (1.00) {mb:0} fps: {mb / ma:0.00}x (target >= 1x)");
            }
        }
        finally
        {
            // Disposed while the window's graphics context still exists, which CloseWindow ends.
            device.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// Returns frames per second for one way of drawing. The first 30 frames run untimed and the
    /// watch restarts as frame 30 begins, so exactly 300 frames are counted.
    /// </summary>
    private static double Measure(RaylibGraphicsDevice device, Action draw)
    {
        var sw = new Stopwatch();
        for (int i = 0; i < Frames + 30; i++)
        {
            if (i == 30) sw.Restart();
            Raylib.BeginDrawing();
            device.BeginFrame(Color.black);
            draw();
            device.EndFrame();
            Raylib.EndDrawing();
        }
        return Frames / sw.Elapsed.TotalSeconds;
    }

    private static Vertex2D[] Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1) => new[]
    {
        new Vertex2D(new Vector2(x0, y0), new Vector2(u0, v0), Color.white), new Vertex2D(new Vector2(x1, y0), new Vector2(u1, v0), Color.white),
        new Vertex2D(new Vector2(x1, y1), new Vector2(u1, v1), Color.white), new Vertex2D(new Vector2(x0, y1), new Vector2(u0, v1), Color.white),
    };

    // The eight pieces of the rim round its clear middle, as the sliced image drew them at 1280×720.
    private static Vertex2D[] Rim()
    {
        float bx = ScreenVignette.BorderX, by = ScreenVignette.BorderY;
        float[] xs = { 0, bx, W - bx, W }, ys = { 0, by, H - by, H };
        // The texture cuts are mirrored, 99 = 128 - 29 and 53 = 72 - 19, while the screen cuts
        // above come from the border sizes in pixels.
        float[] us = { 0, 29f / 128, 99f / 128, 1 }, vs = { 0, 19f / 72, 53f / 72, 1 };
        var list = new List<Vertex2D>();
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
                if (x != 1 || y != 1) list.AddRange(Quad(xs[x], ys[y], xs[x + 1], ys[y + 1], us[x], vs[y], us[x + 1], vs[y + 1]));
        return list.ToArray();
    }

    /// <summary>
    /// Two triangles per quad, in the corner order Quad gives; the second quad gets 4, 5, 6 and 4,
    /// 6, 7.
    /// </summary>
    private static ushort[] QuadIndices(int quads)
    {
        var idx = new ushort[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int b = q * 4, k = q * 6;
            idx[k] = (ushort)b; idx[k + 1] = (ushort)(b + 1); idx[k + 2] = (ushort)(b + 2);
            idx[k + 3] = (ushort)b; idx[k + 4] = (ushort)(b + 2); idx[k + 5] = (ushort)(b + 3);
        }
        return idx;
    }
}
