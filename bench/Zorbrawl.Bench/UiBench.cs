/*
 * Builds a canvas of 30 elements on a headless host, drives it with scripted input, and returns
 * the average time and allocation per frame as text. The local Step makes one frame: it moves the
 * mouse, changes one position and one fill, runs the host and draws the canvases. Warm-up and
 * measurement both go through Step, so they exercise the same work.
 */
using System.Diagnostics;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Bench;

/// <summary>
/// Cost of the UI per frame on the headless host: 30 elements (images, fills, a sliced panel, outlined
/// texts with markup), a hovering mouse and both virtual fingers held, one element moving and one fill
/// changing every frame. Reports µs per frame and bytes allocated per frame after warm-up.
/// </summary>
public static class UiBench
{
    public static string Run(int frames = 600)
    {
        var script = new ScriptedInputSource();
        using var host = new HeadlessHost(input: script);
        var engine = host.Engine;
        var canvasGo = GameObject.CreateUI("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        canvasGo.AddComponent<GraphicRaycaster>();
        var tex = new Texture2D(new PixelImage(64, 64), "panel");
        var panelSprite = new Sprite(tex, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f)) { border = new Vector4(16, 16, 16, 16) };
        Image? fill = null;
        RectTransform? mover = null;
        // The remainder by 3 picks the kind, ten of each: 0 is text, 1 a sliced panel, 2 a fill.
        for (int i = 0; i < 30; i++)
        {
            var go = GameObject.CreateUI("e" + i, canvasGo.transform);
            go.rectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40 * i, 20 * (i % 10)), new Vector2(160, 60));
            if (i % 3 == 0)
            {
                var t = go.AddComponent<Text>();
                t.text = i % 2 == 0 ? "¡Pulgar campeón! <size=70%>3/10</size>" : "<color=#FFCC00>Ronda</color> 2";
                t.fontSize = 28;
                t.outlineWidth = 3;
            }
            else
            {
                var img = go.AddComponent<Image>();
                // The ??= keeps the first filled image, element 2, which is even and so Radial360;
                // Step changes that one only.
                if (i % 3 == 1) { img.sprite = panelSprite; img.type = Image.Type.Sliced; }
                else { img.type = Image.Type.Filled; img.fillMethod = i % 2 == 0 ? Image.FillMethod.Radial360 : Image.FillMethod.Horizontal; fill ??= img; }
                go.AddComponent<EventTrigger>().AddListener(EventTriggerType.PointerDown, static _ => { });
            }
            // Element 7 leaves remainder 1, so the moving element is a sliced panel.
            if (i == 7) mover = go.rectTransform;
        }
        var device = engine.Render.Device;
        // Neither key is released, so both presses last through warm-up and measurement.
        script.Press(Key.A).Press(Key.L);
        void Step(int i)
        {
            script.MouseMove(new Vector2(100 + i % 400, 300));
            mover!.anchoredPosition = new Vector2(i % 200, 50);
            fill!.fillAmount = (i % 100) / 100f;
            host.Frame();
            CanvasDrawing.DrawAll(engine, device);
        }
        // These frames stay outside both counters, so one-time costs such as compilation and
        // first-use buffers don't weigh on the averages.
        for (int i = 0; i < 120; i++) Step(i);
        // Counts this thread only; allocations made on other threads would not show in the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Step(i);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return $"ui: {watch.Elapsed.TotalMicroseconds / frames:0.0} µs per frame, {bytes / (double)frames:0.#} bytes allocated per frame over {frames} frames (30 elements, 3 fingers)";
    }
}
