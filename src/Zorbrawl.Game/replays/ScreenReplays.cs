using System.Globalization;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Replays;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>
/// The list of kept replays: date, thumbs and result on each row, newest first. A press plays the replay (Back
/// comes here again); a file that cannot be played says why in one line, here and in the log.
/// </summary>
public sealed class ScreenReplays : ZorScreen
{
    public ZorButton[] rows = Array.Empty<ZorButton>();
    public Text[] row_labels = Array.Empty<Text>();
    public Text? message;
    public ZorButton? prev_page_button, next_page_button;

    /// <summary>One kept file: its replay, or the line saying why it cannot be played.</summary>
    public sealed record Entry(string Path, ReplayFile? Replay, string? Refusal);

    public List<Entry> Entries { get; } = new();
    public int PageIndex { get; private set; }

    protected override void Start()
    {
        StartRoutine(ZoomIn());
        Transition.Uncover(() => InputManager.Allow_input = true);
        // The list has its own backdrop; the shared one comes back when it closes.
        if (BackgroundRenderer.Instance is { } shared) shared.gameObject.SetActive(false);
        foreach (var path in ReplayStore.List().Take(ReplayStore.MaxKept))
        {
            var replay = ReplayStore.Load(path, out var refusal);
            Entries.Add(new Entry(path, replay, refusal));
        }
        UiFocus.SetBackAction(this, OnBack);
        Show();
    }

    protected override void OnDestroy()
    {
        UiFocus.ClearBackAction(this);
        if (BackgroundRenderer.Instance is { } shared) shared.gameObject.SetActive(true);
    }

    private int Pages => Math.Max(1, (Entries.Count + rows.Length - 1) / Math.Max(1, rows.Length));

    public void Page(int by)
    {
        PageIndex = Math.Clamp(PageIndex + by, 0, Pages - 1);
        Show();
    }

    private void Show()
    {
        for (int i = 0; i < rows.Length; i++)
        {
            int at = PageIndex * rows.Length + i;
            bool shown = at < Entries.Count;
            rows[i].gameObject.SetActive(shown);
            if (shown) row_labels[i].text = Describe(Entries[at]);
        }
        prev_page_button?.gameObject.SetActive(PageIndex > 0);
        next_page_button?.gameObject.SetActive(PageIndex < Pages - 1);
        if (message != null) message.text = Entries.Count == 0 ? Localization.Get("replays_empty") : "";
    }

    /// <summary>"2027-01-04 09:12 · Blinky vs Clyde · 2-1, left won", in local time.</summary>
    public static string Describe(Entry e)
    {
        if (e.Replay is not { } r) return System.IO.Path.GetFileName(e.Path) + " · " + Localization.Get("replays_refused");
        string date = r.CreatedUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        string result = r.Decided ? $"{r.WinsLeft}-{r.WinsRight}, {Localization.Get(r.WinsLeft > r.WinsRight ? "replays_won_left" : "replays_won_right")}"
            : $"{r.WinsLeft}-{r.WinsRight}, {Localization.Get("replays_unfinished")}";
        return $"{date} · {Name(r.Left)} vs {Name(r.Right)} · {result}";
    }

    private static string Name(ReplaySide side)
    {
        var skin = SkinManager.Instance?.GetSkinById(side.Skin);
        return skin?.DisplayName is { Length: > 0 } n ? n : side.Skin;
    }

    public void OnRow(int row)
    {
        int at = PageIndex * rows.Length + row;
        if (at >= Entries.Count) return;
        var e = Entries[at];
        if (e.Replay == null)
        {
            Log.Warning(e.Refusal ?? "");
            if (message != null) message.text = e.Refusal ?? "";
            return;
        }
        // Read again: the file may have changed or gone since the list was made.
        var replay = ReplayStore.Load(e.Path, out var refusal);
        if (replay == null)
        {
            Log.Warning(refusal ?? "");
            if (message != null) message.text = refusal ?? "";
            return;
        }
        Leave(() => ReplaySession.Play(replay, GameManager.SceneReplays));
    }

    public void OnBack() => Leave(GameManager.GoToThumbMainMenuScreen);
}
