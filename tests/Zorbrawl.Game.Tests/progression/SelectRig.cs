using Zorbrawl.Engine;
using Zorbrawl.Game.Tests.core.round;

namespace Zorbrawl.Game.Tests.progression;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Thumb;

/// <summary>
/// The headless game with a catalogue, settings and a configuration store of the test's choosing, the
/// real scenes of the selection, welcome, intro and credits, and plain stand-ins for the rest. Every
/// scene load is written down.
/// </summary>
public class SelectRig : GameRig
{
    public readonly RecordingAnalytics Analytics = new();
    public readonly RecordingHaptics Haptics = new();
    public SkinManager Skins = null!;

    /// <summary>Three groups with something to browse, one group with a single locked skin, the rest empty.</summary>
    public const string SmallCatalogue = """
    { "skins": [
      { "id": "blinky", "group": "G_CLASSIC" },
      { "id": "clyde", "group": "G_CLASSIC" },
      { "id": "peachy", "group": "G_CLASSIC" },
      { "id": "bolt", "group": "G_COMICS" },
      { "id": "owl", "group": "G_COMICS" },
      { "id": "disco", "group": "G_MOVIES" },
      { "id": "ace", "group": "G_ANIME" },
      { "id": "kit", "group": "G_ANIME" },
      { "id": "oni", "group": "G_ANIME" },
      { "id": "santa", "group": "G_CHRISTMAS" }
    ] }
    """;

    public SelectRig(string? catalogue = null, params (string id, Type type, object? value)[] config) : this(null, catalogue, config) { }

    public SelectRig(IPrefsStore? prefs, string? catalogue, params (string id, Type type, object? value)[] config)
        : base(rethrow: false, prefs: prefs, tempDataDir: true)
    {
        PlainSettings();
        ZorVibration.Device = Haptics;
        RecordAnalytics(Analytics);
        UseStore(config);
        Skins = catalogue == null ? SkinManager.LoadShipped(Engine.AssetsDirectory) : SkinManager.FromJson(catalogue);
        Skins.OnEnable();
        GameApp.RegisterScenes(Engine);
        foreach (var name in new[] { GameManager.SceneMainMenu, GameManager.SceneRound, GameManager.SceneTournament })
            Engine.Scenes.Register(name, () => { });
    }

    public SelectRig Open(string scene)
    {
        OpenScene(scene);
        return this;
    }

    public T Find<T>() where T : Component => GameObject.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    /// <summary>An object by name, or by a path of names ("left_buttons/readyButton": a readyButton under a left_buttons).</summary>
    public GameObject Object(string path)
    {
        var parts = path.Split('/');
        var found = GameObject.Find(parts[0]);
        for (int i = 1; found != null && i < parts.Length; i++) found = Below(found.transform, parts[i]);
        return found ?? throw new InvalidOperationException($"no object {path}");
    }

    private static GameObject? Below(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.name == name && c.gameObject.activeInHierarchy) return c.gameObject;
            if (Below(c, name) is { } deeper) return deeper;
        }
        return null;
    }

    /// <summary>Clicks the centre of a named canvas object through the pointer path, as the mouse would.</summary>
    public void Click(string name)
    {
        var rt = Object(name).transform as RectTransform ?? throw new InvalidOperationException($"{name} is not on a canvas");
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rt.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        ClickDevice(Engine.Input.ScreenToDevice(new System.Numerics.Vector2(centre.X, centre.Y)));
    }

    /// <summary>Clicks a button and lets its press animation reach its action.</summary>
    public void Press(string name)
    {
        Click(name);
        Host.Seconds(0.15f);
    }
}
