using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Zorbrawl.Engine;

/// <summary>
/// A scripted component. The engine calls Awake when the object first becomes active, OnEnable/OnDisable
/// as it becomes (in)active, Start before its first Update, then Update, LateUpdate and FixedUpdate each frame
/// or physics step, and OnDestroy when it is destroyed.
/// </summary>
// Every subclass keeps its methods' metadata through trimming: the hooks below look up which callbacks it overrides.
[DynamicallyAccessedMembers(BehaviourHooks.Looked)]
public abstract class Behaviour : Component
{
    private bool enabledSelf = true;
    internal bool Awoken, Started, IsActiveAndEnabledCached;
    internal readonly List<Routine> Routines = new(2);

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (!IsDestroyed && gameObject.activeInHierarchy) GameEngine.Current.Lifecycle.RefreshBehaviour(this);
        }
    }

    public bool isActiveAndEnabled => IsActiveAndEnabledCached;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Which per-frame callbacks this type overrides, found once per type so idle behaviours cost nothing.</summary>
    internal BehaviourHooks Hooks => BehaviourHooks.For(GetType());

    /// <summary>Starts a resumable routine owned by this behaviour; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => GameEngine.Current.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) GameEngine.Current.Routines.Stop(routine);
    }

    public void StopAllRoutines() => GameEngine.Current.Routines.StopAllOf(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public Routine Invoke(Action action, float seconds) => StartRoutine(InvokeAfter(action, seconds));

    private static IEnumerator InvokeAfter(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}

[Flags]
internal enum HookFlags { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4 }

internal sealed class BehaviourHooks
{
    private static readonly Dictionary<Type, BehaviourHooks> Cache = new();
    public HookFlags Flags;

    public const DynamicallyAccessedMemberTypes Looked = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public static BehaviourHooks For([DynamicallyAccessedMembers(Looked)] Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var h)) return h;
            h = new BehaviourHooks();
            if (Overrides(t, nameof(Behaviour.Update))) h.Flags |= HookFlags.Update;
            if (Overrides(t, nameof(Behaviour.LateUpdate))) h.Flags |= HookFlags.LateUpdate;
            if (Overrides(t, nameof(Behaviour.FixedUpdate))) h.Flags |= HookFlags.FixedUpdate;
            Cache[t] = h;
            return h;
        }
    }

    private static bool Overrides([DynamicallyAccessedMembers(Looked)] Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
