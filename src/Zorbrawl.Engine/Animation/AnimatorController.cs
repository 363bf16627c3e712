namespace Zorbrawl.Engine;

/// <summary>A named state of a controller: the clip it plays, how fast, and whether it loops.</summary>
public sealed class AnimatorState
{
    public string name { get; }
    public AnimationClip clip { get; }
    /// <summary>Multiplies the animator's own speed.</summary>
    public float speed { get; set; } = 1f;
    /// <summary>Overrides the clip's loop flag when set.</summary>
    public bool? loopOverride { get; set; }

    public AnimatorState(string name, AnimationClip clip)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.clip = clip ?? throw new ArgumentNullException(nameof(clip));
    }

    public bool loops => loopOverride ?? clip.loop;
}

/// <summary>Named states, one of them the default an animator enters when it starts. Share one between animators.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> ordered = new();
    private string? defaultStateName;

    public string name { get; set; }
    public AnimatorController(string name = "Controller") { this.name = name; }

    /// <summary>The state entered on start; the first state added unless set.</summary>
    public string? defaultState
    {
        get => defaultStateName ?? (ordered.Count > 0 ? ordered[0].name : null);
        set => defaultStateName = value;
    }

    public IReadOnlyList<AnimatorState> allStates => ordered;

    /// <summary>Adds (or replaces) the state <paramref name="stateName"/> playing <paramref name="clip"/>.</summary>
    public AnimatorState AddState(string stateName, AnimationClip clip, float speed = 1f, bool? loop = null)
    {
        var s = new AnimatorState(stateName, clip) { speed = speed, loopOverride = loop };
        if (states.TryGetValue(stateName, out var old)) ordered[ordered.IndexOf(old)] = s;
        else ordered.Add(s);
        states[stateName] = s;
        return s;
    }

    public bool HasState(string stateName) => stateName != null && states.ContainsKey(stateName);

    public AnimatorState? GetState(string stateName)
        => stateName != null && states.TryGetValue(stateName, out var s) ? s : null;
}
