namespace Zorbrawl.Engine;

/// <summary>
/// Scenes by name. A scene is a builder that creates its objects. Loading replaces the whole scene
/// at the end of the frame: every object not kept alive is destroyed, the builder runs, then
/// <see cref="SceneLoaded"/> is raised (after the new objects' Awake/OnEnable, before their Start).
/// </summary>
public sealed class SceneRegistry
{
    private readonly GameEngine engine;
    private readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    private string? pending;

    internal SceneRegistry(GameEngine engine) { this.engine = engine; }

    public string ActiveSceneName { get; private set; } = "";
    public int LoadCount { get; private set; }
    public event Action<string>? SceneLoaded;
    /// <summary>The scene named has gone (its objects destroyed) and the next one's builder is about to run.</summary>
    public event Action<string>? SceneUnloaded;

    public void Register(string name, Action builder) => builders[name] = builder;
    public bool IsRegistered(string name) => builders.ContainsKey(name);
    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Asks for a scene; it replaces the current one at the end of this frame.</summary>
    public bool Load(string name)
    {
        if (!builders.ContainsKey(name))
        {
            engine.Logger.Write(LogLevel.Error, $"Scene \"{name}\" is not registered; staying on \"{ActiveSceneName}\"");
            return false;
        }
        pending = name;
        return true;
    }

    internal void ApplyPending()
    {
        if (pending == null) return;
        var name = pending;
        pending = null;
        var roots = engine.Objects.Roots.ToArray();
        foreach (var root in roots)
            if (!root.Persistent) engine.Lifecycle.DestroyNow(root);
        engine.Lifecycle.FlushDestroys();
        if (SceneUnloaded != null && LoadCount > 0)
        {
            try { SceneUnloaded(ActiveSceneName); }
            catch (Exception e) { engine.ReportException(e, $"scene-unloaded listener for \"{ActiveSceneName}\""); }
        }
        ActiveSceneName = name;
        LoadCount++;
        try { builders[name](); }
        catch (Exception e) { engine.ReportException(e, $"building scene \"{name}\""); }
        engine.Render.UpdateView();
        engine.Logger.Write(LogLevel.Debug, "Scene loaded: " + name);
        try { SceneLoaded?.Invoke(name); }
        catch (Exception e) { engine.ReportException(e, $"scene-loaded listener for \"{name}\""); }
    }

    /// <summary>Builds a scene at once (start-up and tests).</summary>
    public void LoadNow(string name)
    {
        if (Load(name)) ApplyPending();
    }
}

/// <summary>Static facade named as game code reads it.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => GameEngine.Current.Scenes.Load(name);
    public static string ActiveSceneName => GameEngine.Current.Scenes.ActiveSceneName;
    public static event Action<string> sceneLoaded
    {
        add => GameEngine.Current.Scenes.SceneLoaded += value;
        remove => GameEngine.Current.Scenes.SceneLoaded -= value;
    }
}
