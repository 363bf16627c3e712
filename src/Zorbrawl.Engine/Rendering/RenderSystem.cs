namespace Zorbrawl.Engine;

/// <summary>Draws the frame: every enabled camera's world view by camera depth, then the canvases.</summary>
public sealed class RenderSystem : IDisposable
{
    private readonly GameEngine engine;
    private readonly List<Renderer> renderers = new(256);
    private readonly List<Camera> cameras = new(4);
    private readonly List<Camera> cameraOrder = new(4);
    private long nextSerial;
    private int membershipVersion;
    private readonly Vertex2D[] clearQuad = new Vertex2D[4];
    private static readonly ushort[] QuadIndices = { 0, 1, 2, 0, 2, 3 };

    public IGraphicsDevice Device { get; }
    /// <summary>The colour the frame starts with when no camera clears it.</summary>
    public Color ClearColor { get; set; } = Color.black;
    /// <summary>The batcher the world is drawn through; canvases may reuse it.</summary>
    public RenderBatch Batch { get; } = new();
    /// <summary>Renderers drawn in the last frame, over all cameras.</summary>
    public int RenderersDrawn { get; private set; }

    internal RenderSystem(GameEngine engine, IGraphicsDevice device) { this.engine = engine; Device = device; }

    public int ScreenWidth => Device.Width;
    public int ScreenHeight => Device.Height;
    public int RendererCount => renderers.Count;

    internal void AddRenderer(Renderer r)
    {
        r.Serial = nextSerial++;
        r.RegistryIndex = renderers.Count;
        renderers.Add(r);
        membershipVersion++;
    }

    internal void RemoveRenderer(Renderer r)
    {
        int i = r.RegistryIndex;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        int last = renderers.Count - 1;
        if (i != last) { renderers[i] = renderers[last]; renderers[i].RegistryIndex = i; }
        renderers.RemoveAt(last);
        r.RegistryIndex = -1;
        membershipVersion++;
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

    /// <summary>Shapes the view by the main camera's limits; runs as each frame starts and when a scene has been built.</summary>
    internal void UpdateView()
    {
        var cam = MainCamera;
        if (cam == null) { Device.SetViewLimits(ViewLimits.None); return; }
        var near = cam.letterboxColor ?? cam.backgroundColor;
        Device.SetViewLimits(new ViewLimits(cam.minAspect, cam.maxAspect, near, cam.letterboxFarColor ?? near));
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
        // The overlay layers (the iris, the white flash) cover the canvases too.
        var main = MainCamera;
        if (w > 0 && h > 0 && main != null && SortingLayers.OverlayIndex < int.MaxValue) DrawCamera(main, false, w, h, overlay: true);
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

    private void DrawCamera(Camera cam, bool first, int w, int h, bool overlay = false)
    {
        int overlayFrom = SortingLayers.OverlayIndex;
        var view = cam.worldToCameraMatrix;
        var toPixels = view * cam.CameraToPixelMatrix(w, h);
        var batch = Batch;
        batch.Begin(Device);
        if (!first && !overlay && cam.clearFlags == CameraClearFlags.SolidColor) ClearWith(cam.backgroundColor, w, h);

        var list = cam.Draws;
        if (list.MembershipVersion != membershipVersion) list.Refresh(renderers, membershipVersion);
        list.SetView(toPixels);
        var items = list.Items;
        int n = list.Count, visible = 0, mask = cam.cullingMask;
        for (int i = 0; i < n; i++)
        {
            ref var it = ref items[i];
            var r = it.Renderer;
            var go = r.gameObject;
            if (!r.enabled || !go.activeInHierarchy || (mask & (1 << (go.layer & 31))) == 0 || !r.HasGeometry
                || (r.sortingLayerIndex >= overlayFrom) != overlay)
            {
                it.Key = DrawItem.Hidden;
                continue;
            }
            var tr = r.transform;
            int version = tr.Version;
            if (version != it.TransformVersion || list.ViewStamp != it.ViewStamp)
            {
                // Moved, or the camera changed: project again; otherwise last frame's projection stands.
                var world = tr.localToWorldMatrix;
                it.Depth = world.M41 * view.M13 + world.M42 * view.M23 + world.M43 * view.M33 + view.M43;
                it.Projection = new PixelProjection(world, toPixels);
                it.TransformVersion = version;
                it.ViewStamp = list.ViewStamp;
            }
            r.cameraDepth = it.Depth;
            it.Key = DrawItem.MakeKey(r.sortingLayerIndex, r.sortingOrder, it.Depth);
            visible++;
        }
        list.Sort();
        for (int i = 0; i < visible; i++)
        {
            ref var it = ref items[i];
            var r = it.Renderer;
            try { r.Emit(batch, it.Projection); }
            catch (Exception e) { engine.ReportException(e, $"drawing {r.GetType().Name} on \"{r.gameObject.name}\""); }
            r.isVisible = true;
        }
        RenderersDrawn += visible;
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

}

/// <summary>One renderer's place in one camera's drawing order this frame.</summary>
internal struct DrawItem : IComparable<DrawItem>
{
    /// <summary>Sorts after every drawn renderer.</summary>
    public const ulong Hidden = ulong.MaxValue;
    public ulong Key;
    public long Serial;
    public Renderer Renderer;
    public PixelProjection Projection;
    public float Depth;
    // What the projection was made from: the transform's version and the camera's view.
    public int TransformVersion, ViewStamp;

    /// <summary>Layer, then order, then depth with the farthest first, packed so one compare decides.</summary>
    public static ulong MakeKey(int layer, int order, float depth)
    {
        ulong l = (ulong)Math.Clamp(layer, 0, 1023);
        ulong o = (ulong)(Math.Clamp(order, short.MinValue, short.MaxValue) - short.MinValue);
        if (float.IsNaN(depth)) depth = 0f;
        uint bits = BitConverter.SingleToUInt32Bits(depth);
        // Ascending float order as unsigned bits, then flipped so greater depth comes first.
        uint ascending = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
        return (l << 48) | (o << 32) | ~ascending;
    }

    public readonly int CompareTo(DrawItem other)
    {
        if (Key != other.Key) return Key < other.Key ? -1 : 1;
        return Serial.CompareTo(other.Serial);
    }
}

/// <summary>
/// A camera's renderers in last frame's drawing order. Orders rarely change between frames, so an insertion
/// sort over the previous order costs about one comparison per renderer.
/// </summary>
internal sealed class DrawList
{
    public DrawItem[] Items = new DrawItem[64];
    public int Count;
    public int MembershipVersion = -1;
    /// <summary>Changes whenever the camera's world-to-pixels matrix does.</summary>
    public int ViewStamp;
    private Matrix4x4 lastView;
    private long newestSerial = -1;

    public void SetView(in Matrix4x4 toPixels)
    {
        if (toPixels == lastView) return;
        lastView = toPixels;
        ViewStamp++;
    }

    /// <summary>Drops removed renderers and appends new ones, keeping the order of the rest.</summary>
    public void Refresh(List<Renderer> registry, int version)
    {
        MembershipVersion = version;
        int kept = 0;
        for (int i = 0; i < Count; i++)
        {
            var r = Items[i].Renderer;
            if (r.RegistryIndex >= 0 && r.RegistryIndex < registry.Count && registry[r.RegistryIndex] == r) Items[kept++] = Items[i];
        }
        for (int i = kept; i < Count; i++) Items[i] = default;
        Count = kept;
        long newest = newestSerial;
        int added = 0;
        for (int i = 0; i < registry.Count; i++)
        {
            var r = registry[i];
            if (r.Serial <= newestSerial) continue;
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = new DrawItem { Key = DrawItem.Hidden, Serial = r.Serial, Renderer = r, TransformVersion = -1 };
            if (r.Serial > newest) newest = r.Serial;
            added++;
        }
        newestSerial = newest;
        if (added > 8) fullSortPending = true;
    }

    private bool fullSortPending;

    public void Sort()
    {
        var span = Items.AsSpan(0, Count);
        if (fullSortPending)
        {
            // Many new arrivals: a general sort beats walking each one into place.
            span.Sort();
            fullSortPending = false;
            return;
        }
        long budget = 16L * span.Length + 64;
        for (int i = 1; i < span.Length; i++)
        {
            if (span[i - 1].CompareTo(span[i]) <= 0) continue;
            var item = span[i];
            int j = i - 1;
            while (j >= 0 && span[j].CompareTo(item) > 0) { span[j + 1] = span[j]; j--; budget--; }
            span[j + 1] = item;
            if (budget < 0)
            {
                // The order changed wholesale this frame.
                span.Sort();
                return;
            }
        }
    }
}
