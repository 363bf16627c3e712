/*
 * Renders a list of cells through a real window and saves them as one tall image. Render opens the
 * window, whose engine gets a Driver component; the Driver builds one page of thumbs and captions,
 * then reuses them for page after page. For each page its coroutine dresses the thumbs, waits, and
 * appends a screen capture to a list that Render shares with it. When the cells run out it asks
 * the engine to quit, host.Run returns, and Render stacks the captures and exports them. Callers
 * must fill Cells and set the layout fields before calling Render.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zorbrawl.Engine;

namespace Zorbrawl.Dev;

using Zorbrawl.Game.Thumb;
using Color = Zorbrawl.Engine.Color;
using Image = Raylib_cs.Image;

/// <summary>
/// A contact sheet drawn by the real renderer: a grid of thumbs with captions, rendered page by page in the
/// window and stacked into one PNG, so the sheet can hold more than the screen shows.
/// </summary>
internal sealed class ReviewSheet
{
    /// <summary>
    /// The pixel and world sizes of a cell must keep the same ratio, because thumbs are placed in
    /// world units and captions in pixels: 200 / 3.2 and 350 / 5.6 are both 62.5 pixels per unit.
    /// Changing one pair alone makes captions drift away from their thumbs.
    /// </summary>
    public const int Columns = 8, RowsPerPage = 3, CellPx = 200, CellPxHigh = 350;
    public const float CellW = 3.2f, CellH = 5.6f;
    public static int PageWidth => Columns * CellPx;
    public static int PageHeight => RowsPerPage * CellPxHigh;

    /// <summary>One cell: dress the thumb (called once per page) and pose it (called every frame).</summary>
    public sealed record Cell(string Caption, Action<Thumb> Dress, Action<Thumb>? Pose = null);

    /// <summary>
    /// List order is sheet order: left to right, then down, 24 cells to a page.
    /// </summary>
    public readonly List<Cell> Cells = new();
    /// <summary>Caption of a cell worked out in the running engine (localised names); the cell's own caption otherwise.</summary>
    public Func<int, string>? CaptionOf;
    public Color Background = new(0.14f, 0.13f, 0.25f);
    /// <summary>Size of the thumb in its cell and where its joint sits from the cell's centre and top.</summary>
    public float ThumbScale = 0.85f, JointX = 0f, JointDown = 3.3f;

    /// <summary>Renders every cell to <paramref name="outPath"/>; returns the exit code.</summary>
    public int Render(string outPath, string what)
    {
        if (!WindowHost.HasDisplay()) { Console.Error.WriteLine(WindowHost.NoDisplayMessage); return WindowHost.NoDisplayExitCode; }
        // Time moves only when FrameEnded advances this clock by 1/60 s, so the animation reached
        // on a page depends on the frame count and not on how fast the machine draws.
        var clock = new ManualClock();
        var watch = Stopwatch.StartNew();
        var pages = new List<Image>();
        bool failed = false;
        var host = new WindowHost(new WindowOptions { Width = PageWidth, Height = PageHeight, FpsCap = 0, Resizable = false, Title = "Zorbrawl " + what }, device =>
        {
            var engine = new GameEngine(new EngineOptions
            {
                Graphics = device, Clock = clock, Seed = 1,
                Logger = new Logger { MinimumLevel = LogLevel.Warning },
            });
            // The callback has to hand back an engine even when the skins fail to load, so it
            // requests a quit and leaves the failed flag for the check after Run.
            try { SkinManager.LoadShipped(engine.AssetsDirectory).OnEnable(); }
            catch (Exception e) { Console.Error.WriteLine(e.Message); failed = true; engine.RequestQuit(); return engine; }
            var driver = new GameObject("sheet").AddComponent<Driver>();
            driver.Sheet = this;
            driver.Pages = pages;
            return engine;
        });
        host.FrameEnded = _ => clock.Advance(1.0 / 60.0);
        int code = host.Run();
        // A run that captured nothing, such as one with an empty Cells list, counts as a failure
        // and returns 1 even if the window closed with code 0.
        if (failed || code != 0 || pages.Count == 0) { Free(pages); return code != 0 ? code : 1; }

        var sheet = Raylib.GenImageColor(PageWidth, PageHeight * pages.Count, Raylib_cs.Color.Black);
        // Page i goes i * PageHeight pixels down, so the second page starts at 1050.
        for (int i = 0; i < pages.Count; i++)
            Raylib.ImageDraw(ref sheet, pages[i], new Rectangle(0, 0, PageWidth, PageHeight), new Rectangle(0, i * PageHeight, PageWidth, PageHeight), Raylib_cs.Color.White);
        var full = Path.GetFullPath(outPath);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        bool ok = Raylib.ExportImage(sheet, full);
        Raylib.UnloadImage(sheet);
        // The count is taken before Free, which empties the list that the report below would
        // otherwise read.
        int pageCount = pages.Count;
        Free(pages);
        watch.Stop();
        if (!ok) { Console.WriteLine($"{what}: could not write {full}"); return 1; }
        Console.WriteLine($"{what}: {Cells.Count} cells on {pageCount} pages, {PageWidth}x{PageHeight * pageCount} px, {watch.Elapsed.TotalSeconds:0.0} s -> {full}");
        return 0;
    }

    /// <summary>
    /// Raylib images live in native memory that the garbage collector does not release, so each
    /// capture must be unloaded; clearing the list keeps a second call from unloading them twice.
    /// </summary>
    private static void Free(List<Image> pages)
    {
        foreach (var p in pages) Raylib.UnloadImage(p);
        pages.Clear();
    }

    /// <summary>Builds the page's thumbs and captions, poses them, captures each page after it is drawn.</summary>
    private sealed class Driver : Behaviour
    {
        public ReviewSheet Sheet = null!;
        public List<Image> Pages = null!;
        private readonly List<Thumb> thumbs = new();
        private readonly List<Text> captions = new();
        /// <summary>
        /// Index of the cell shown by the first thumb. Run moves it on page by page and Update
        /// reads it, so both agree on which cell each thumb stands for.
        /// </summary>
        private int first;

        protected override void Start()
        {
            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            cam.transform.position = new Vector3(0, 0, -10);
            var c = cam.AddComponent<Camera>();
            // The orthographic size is half the visible height: 3 rows of 5.6 units give 8.4,
            // which fits the page exactly.
            c.orthographicSize = RowsPerPage * CellH / 2f;
            c.backgroundColor = Sheet.Background;

            var canvasGo = GameObject.CreateUI("captions");
            canvasGo.AddComponent<Canvas>();
            var scaler = canvasGo.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
            scaler.scaleFactor = 1f;

            float left = -Columns * CellW / 2f, top = RowsPerPage * CellH / 2f;
            for (int row = 0; row < RowsPerPage; row++)
                for (int col = 0; col < Columns; col++)
                {
                    // Each thumb gets its own block of OrderSpan sorting orders, so the layers of
                    // neighbouring thumbs do not interleave where they overlap.
                    var t = ThumbTemplate.Create(null, sortingOrder: (row * Columns + col) * ThumbTemplate.OrderSpan, name: $"thumb{row}_{col}");
                    // With the default offsets the top-left thumb lands at x = -12.8 + 1.6 = -11.2
                    // and y = 8.4 - 3.3 = 5.1.
                    t.transform.position = new Vector3(left + (col + 0.5f) * CellW + Sheet.JointX, top - row * CellH - Sheet.JointDown, 0);
                    t.transform.localScale = new Vector3(Sheet.ThumbScale, Sheet.ThumbScale, 1f);
                    thumbs.Add(t);
                    var textGo = GameObject.CreateUI($"caption{row}_{col}", canvasGo.transform);
                    // Caption positions count up from the bottom edge, so the row is flipped: row
                    // 0 sits at 2 * 350 + 8 = 708 and the last row at 8.
                    textGo.rectTransform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0f),
                        new Vector2((col + 0.5f) * CellPx, (RowsPerPage - 1 - row) * CellPxHigh + 8), new Vector2(CellPx - 12, 62));
                    var text = textGo.AddComponent<Text>();
                    text.fontSize = 21;
                    text.alignment = TextAnchor.MiddleCenter;
                    text.color = Color.white;
                    text.outlineColor = new Color(0.05f, 0.04f, 0.1f);
                    text.outlineWidth = 2f;
                    text.resizeTextForBestFit = true;
                    text.resizeTextMinSize = 12;
                    text.resizeTextMaxSize = 21;
                    captions.Add(text);
                }
            StartRoutine(Run());
        }

        protected override void Update()
        {
            for (int i = 0; i < thumbs.Count; i++)
            {
                int cell = first + i;
                // The last page may have fewer cells than thumbs, and once Run has finished, first
                // is past the end; the check covers both.
                if (cell < Sheet.Cells.Count) Sheet.Cells[cell].Pose?.Invoke(thumbs[i]);
            }
        }

        private IEnumerator Run()
        {
            int perPage = thumbs.Count;
            // The loop variable is the field itself, so Update poses the new page's cells as soon
            // as it changes. Thirty cells give two pages, starting at 0 and 24.
            for (first = 0; first < Sheet.Cells.Count; first += perPage)
            {
                for (int i = 0; i < perPage; i++)
                {
                    int cell = first + i;
                    bool used = cell < Sheet.Cells.Count;
                    thumbs[i].gameObject.SetActive(used);
                    // Unused slots get an empty caption, which also clears text left from the page
                    // before; CaptionOf wins over the cell's own caption unless it returns null.
                    captions[i].text = !used ? "" : Sheet.CaptionOf?.Invoke(cell) ?? Sheet.Cells[cell].Caption;
                    if (used) Sheet.Cells[cell].Dress(thumbs[i]);
                }
                // Let the animators and the text layout settle before the page is read back.
                for (int f = 0; f < 30; f++) yield return null;
                yield return WaitForEndOfFrame.Instance;
                // Raylib queues draw calls in a batch; flushing it first puts whatever is still
                // queued into the image read back on the next line.
                Rlgl.DrawRenderBatchActive();
                Pages.Add(Raylib.LoadImageFromScreen());
            }
            GameEngine.Current.RequestQuit();
        }
    }
}
