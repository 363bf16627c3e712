namespace Zorbrawl.Engine;

/// <summary>Draws the frame: every enabled camera's world view by camera depth, then the canvases.</summary>
public sealed class RenderSystem : IDisposable
{
    private readonly Engine engine;
    private readonly List<Renderer> renderers = new(256);
    private readonly List<Camera> cameras = new(4);
    private readonly List<Camera> cameraOrder = new(4);
    private DrawItem[] items = new DrawItem[256];
    private long nextSerial;
    private readonly Vertex2D[] clearQuad = new Vertex2D[4];
    private static readonly ushort[] QuadIndices = { 0, 1, 2, 0, 2, 3 };

    public IGraphicsDevice Device { get; }
    /// <summary>The colour the frame starts with when no camera clears it.</summary>
    public Color ClearColor { get; set; } = Color.black;
    /// <summary>The batcher the world is drawn through; canvases may reuse it.</summary>
    public RenderBatch Batch { get; } = new();
    /// <summary>Renderers drawn in the last frame, over all cameras.</summary>
    public int RenderersDrawn { get; private set; }

    internal RenderSystem(Engine engine, IGraphicsDevice device) { this.engine = engine; Device = device; }

    public int ScreenWidth => Device.Width;
    public int ScreenHeight => Device.Height;
    public int RendererCount => renderers.Count;

    internal void AddRenderer(Renderer r)
    {
        r.Serial = nextSerial++;
        r.RegistryIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void RemoveRenderer(Renderer r)
    {
        int i = r.RegistryIndex;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        int last = renderers.Count - 1;
        if (i != last) { renderers[i] = renderers[last]; renderers[i].RegistryIndex = i; }
        renderers.RemoveAt(last);
        r.RegistryIndex = -1;
    }

    internal void AddCamera(Camera c)
    {
        c.Serial = nextSerial++;
        cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.isActiveAndEnabled) continue;
                if (c.gameObject.tag == Camera.MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    internal void Draw()
    {
        var device = Device;
        SortCameras();
        var firstClear = cameraOrder.Count > 0 && cameraOrder[0].clearFlags == CameraClearFlags.SolidColor ? cameraOrder[0].backgroundColor : ClearColor;
        device.BeginFrame(firstClear);
        RenderersDrawn = 0;
        for (int i = 0; i < renderers.Count; i++) renderers[i].isVisible = false;
        int w = device.Width, h = device.Height;
        if (w > 0 && h > 0)
        {
            for (int i = 0; i < cameraOrder.Count; i++) DrawCamera(cameraOrder[i], i == 0, w, h);
        }
        try { CanvasDrawing.DrawAll(engine, device); }
        catch (Exception e) { engine.ReportException(e, "canvas drawing"); }
        device.EndFrame();
    }

    private void SortCameras()
    {
        cameraOrder.Clear();
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].isActiveAndEnabled) cameraOrder.Add(cameras[i]);
        // Insertion sort: a handful of cameras, stable by creation.
        for (int i = 1; i < cameraOrder.Count; i++)
        {
            var c = cameraOrder[i];
            int j = i - 1;
            while (j >= 0 && cameraOrder[j].depth > c.depth) { cameraOrder[j + 1] = cameraOrder[j]; j--; }
            cameraOrder[j + 1] = c;
        }
    }

    private void DrawCamera(Camera cam, bool first, int w, int h)
    {
        var view = cam.worldToCameraMatrix;
        var toPixels = view * cam.CameraToPixelMatrix(w, h);
        var batch = Batch;
        batch.Begin(Device);
        if (!first && cam.clearFlags == CameraClearFlags.SolidColor) ClearWith(cam.backgroundColor, w, h);

        int mask = cam.cullingMask;
        int n = 0;
        if (items.Length < renderers.Count) items = new DrawItem[Math.Max(renderers.Count, items.Length * 2)];
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.enabled || r.IsDestroyed) continue;
            var go = r.gameObject;
            if (!go.activeInHierarchy || (mask & (1 << (go.layer & 31))) == 0 || !r.HasGeometry) continue;
            var world = r.transform.localToWorldMatrix;
            float depth = Vector3.Transform(world.Translation, view).Z;
            r.cameraDepth = depth;
            items[n++] = new DrawItem(r.sortingLayerIndex, r.sortingOrder, depth, r.Serial, r);
        }
        var span = items.AsSpan(0, n);
        span.Sort();
        for (int i = 0; i < n; i++)
        {
            var r = span[i].Renderer;
            var m = r.transform.localToWorldMatrix * toPixels;
            try { r.Emit(batch, m); }
            catch (Exception e) { engine.ReportException(e, $"drawing {r.GetType().Name} on \"{r.gameObject.name}\""); }
            r.isVisible = true;
            span[i].Renderer = null!;
        }
        RenderersDrawn += n;
        batch.Flush();
    }

    private void ClearWith(Color c, int w, int h)
    {
        clearQuad[0] = new Vertex2D(new Vector2(0, 0), Vector2.Zero, c);
        clearQuad[1] = new Vertex2D(new Vector2(w, 0), Vector2.Zero, c);
        clearQuad[2] = new Vertex2D(new Vector2(w, h), Vector2.Zero, c);
        clearQuad[3] = new Vertex2D(new Vector2(0, h), Vector2.Zero, c);
        Device.DrawTriangles(Texture2D.White, null, clearQuad, QuadIndices);
    }

    public void Dispose() => Device.Dispose();

    /// <summary>One renderer's sort key for one camera.</summary>
    private struct DrawItem : IComparable<DrawItem>
    {
        public readonly int Layer, Order;
        public readonly float Depth;
        public readonly long Serial;
        public Renderer Renderer;

        public DrawItem(int layer, int order, float depth, long serial, Renderer renderer)
        { Layer = layer; Order = order; Depth = depth; Serial = serial; Renderer = renderer; }

        public readonly int CompareTo(DrawItem other)
        {
            if (Layer != other.Layer) return Layer < other.Layer ? -1 : 1;
            if (Order != other.Order) return Order < other.Order ? -1 : 1;
            // Farther (greater depth) draws first.
            int d = other.Depth.CompareTo(Depth);
            if (d != 0) return d;
            return Serial.CompareTo(other.Serial);
        }
    }
}
