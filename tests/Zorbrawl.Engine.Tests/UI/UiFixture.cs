using System.Numerics;
namespace Zorbrawl.Engine.Tests.UI;

/// <summary>Writes every pointer event it receives into a shared log as "name.event#finger".</summary>
public sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Box replaces this list with the fixture's own, so events from several objects end up in one
    /// sequence and their relative order can be checked.
    /// </summary>
    public List<string> Log = new();
    private void Add(string what, PointerEventData e) => Log.Add($"{gameObject.name}.{what}#{e.pointerId}");
    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) => Add("click", e);
    public void OnPointerEnter(PointerEventData e) => Add("enter", e);
    public void OnPointerExit(PointerEventData e) => Add("exit", e);
}

/// <summary>A headless engine at 1280×720 with scripted input and helpers to build canvases.</summary>
public sealed class UiFixture : IDisposable
{
    public readonly ScriptedInputSource Script = new();
    public readonly HeadlessHost Host;
    public readonly List<string> Log = new();
    /// <summary>
    /// The cast throws if the host runs on any other kind of device.
    /// </summary>
    public NullGraphicsDevice Device => (NullGraphicsDevice)Host.Engine.Render.Device;

    /// <summary>
    /// The host gets the same Script instance the tests hold, so what a test scripts is what the
    /// engine reads.
    /// </summary>
    public UiFixture(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(input: Script, width: width, height: height, rethrow: true);
    }

    public Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0, bool raycaster = true, Vector2? reference = null, float match = 0.5f)
    {
        var go = GameObject.CreateUI(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = reference ?? new Vector2(1280, 720);
        scaler.matchWidthOrHeight = match;
        if (raycaster) go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>An image whose bottom-left corner is at <paramref name="min"/> in canvas units of a canvas laid over the screen.</summary>
    public Image Box(string name, Transform parent, Vector2 min, Vector2 size, bool log = true)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.rectTransform;
        // Anchors and pivot at zero make the position the distance from the parent's bottom-left
        // corner to the box's own.
        rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, min, size);
        var image = go.AddComponent<Image>();
        if (log) go.AddComponent<PointerLog>().Log = Log;
        return image;
    }

    /// <summary>Screen pixels (y up) to the device pixels the script speaks.</summary>
    public Vector2 Dev(float x, float y) => new(x, Host.Engine.Render.Device.Height - y);

    public void Frame() => Host.Frame();
    public void Frames(int n) => Host.Frames(n);

    public void Dispose() => Host.Dispose();
}
