namespace Zorbrawl.Engine;

/// <summary>
/// Draws every active canvas over the world, lowest sorting order first. Inside a canvas, elements draw in
/// hierarchy order (a parent before its children, later siblings on top), each through its own world
/// matrix, from canvas space (y up) to device pixels (origin top-left, y down). Elements reuse their
/// vertices until they change, so a steady frame allocates nothing.
/// </summary>
internal static class CanvasDrawing
{
    internal static void DrawAll(GameEngine engine, IGraphicsDevice device)
    {
        int w = device.Width, h = device.Height;
        if (w <= 0 || h <= 0) return;
        var pointers = engine.Pointers;
        pointers.UpdateCanvases(w, h);
        var order = pointers.SortedCanvases;
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
            var state = new DrawState { Device = device, Height = h, Root = c };
            DrawNode(c.transform, AncestorAlpha(c.transform), ref state);
            if (state.Scissor != null) device.SetScissor(null);
        }
    }

    private struct DrawState
    {
        public IGraphicsDevice Device;
        public int Height;
        public Canvas Root;
        public Rect? Scissor;
    }

    /// <summary>Alpha of the groups above a nested canvas that draws on its own.</summary>
    private static float AncestorAlpha(Transform t)
    {
        float alpha = 1f;
        for (var p = t.parent; p != null; p = p.parent)
        {
            var g = p.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.isActiveAndEnabled) continue;
            alpha *= g.alpha;
            if (g.ignoreParentGroups) break;
        }
        return alpha;
    }

    private static void DrawNode(Transform t, float alpha, ref DrawState state)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        Graphic? graphic = null;
        RectMask2D? mask = null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas cv when cv != state.Root && cv.isActiveAndEnabled && cv.overrideSorting:
                    return; // draws in its own turn
                case CanvasGroup g when g.isActiveAndEnabled:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case RectMask2D m when m.isActiveAndEnabled:
                    mask = m;
                    break;
                case Graphic gr when graphic == null:
                    graphic = gr;
                    break;
            }
        }
        if (graphic != null && graphic.isActiveAndEnabled && !graphic.IsDestroyed && alpha > 0f)
            DrawGraphic(graphic, alpha, ref state);

        var children = t.Children;
        if (children.Count == 0) return;
        var saved = state.Scissor;
        if (mask != null && t is RectTransform rt)
        {
            var clip = ScreenRect(rt, state.Height);
            if (saved is Rect outer) clip = Intersect(clip, outer);
            if (clip.width <= 0 || clip.height <= 0) return;
            state.Scissor = clip;
            state.Device.SetScissor(clip);
        }
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], alpha, ref state);
        if (mask != null && state.Scissor != saved)
        {
            state.Scissor = saved;
            state.Device.SetScissor(saved);
        }
    }

    private static void DrawGraphic(Graphic g, float alpha, ref DrawState state)
    {
        var texture = g.mainTexture;
        if (texture == null || texture.IsDisposed) return;
        if (g.color.a <= 0f) return; // every vertex carries the element's alpha
        var vertices = g.PrepareDevice(alpha, state.Height);
        var mesh = g.Mesh;
        if (vertices.Length == 0 || mesh.IndexCount == 0) return;
        state.Device.DrawTriangles(texture, g.material, vertices, mesh.IndexSpan);
    }

    /// <summary>The device-pixel box round a rectangle's corners.</summary>
    private static Rect ScreenRect(RectTransform rt, int height)
    {
        var r = rt.rect;
        var m = rt.localToWorldMatrix;
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(x0, height - y1, x1, height - y0);
    }

    private static Rect Intersect(Rect a, Rect b)
        => Rect.MinMax(MathF.Max(a.xMin, b.xMin), MathF.Max(a.yMin, b.yMin), MathF.Min(a.xMax, b.xMax), MathF.Min(a.yMax, b.yMax));
}
