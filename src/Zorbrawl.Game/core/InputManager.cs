/*
 * Keeps one static on/off flag for input and applies it to the interface raycasters, while most of
 * the touch polls test it directly. An enabled instance is needed only to reapply the flag after
 * each scene load; the static members work without one. The polls read touch 0 alone, so a second
 * finger goes unseen.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Core;

/// <summary>The game-wide switch over interface input, and polling of the first touch for screens that read touches.</summary>
public sealed class InputManager : Behaviour
{
    public const string NoDisableInputTag = "NoDisableInput";
    private static bool allow_input = true;

    static InputManager() => StaticState.Register(() => allow_input = true);

    public static bool Allow_input
    {
        get => allow_input;
        set
        {
            // Inactive objects are included, so a panel opened later already obeys the switch.
            // Tagged raycasters are left as they are in both directions.
            foreach (var caster in GameObject.FindObjectsOfType<GraphicRaycaster>(includeInactive: true))
                if (caster.gameObject.tag != NoDisableInputTag) caster.enabled = value;
            allow_input = value;
        }
    }

    private Action<string>? onSceneLoaded;

    protected override void OnEnable()
    {
        // A loaded scene brings raycasters with their own enabled state, so the setter runs again
        // with the unchanged flag.
        onSceneLoaded ??= _ => Allow_input = allow_input;
        GameEngine.Current.Scenes.SceneLoaded += onSceneLoaded;
    }

    protected override void OnDisable()
    {
        if (onSceneLoaded != null) GameEngine.Current.Scenes.SceneLoaded -= onSceneLoaded;
    }

    private static InputState Input => GameEngine.Current.Input;

    private static bool First(out Touch touch)
    {
        if (Input.touchCount > 0) { touch = Input.GetTouch(0); return true; }
        touch = default;
        return false;
    }

    public static bool TouchDown() => First(out var t) && allow_input && t.phase == TouchPhase.Began;
    public static bool TouchUp() => First(out var t) && allow_input && (t.phase == TouchPhase.Ended || t.phase == TouchPhase.Canceled);
    public static bool IsInTouch() => First(out var t) && allow_input && (t.phase == TouchPhase.Began || t.phase == TouchPhase.Moved || t.phase == TouchPhase.Stationary);
    public static bool TouchMove() => First(out var t) && allow_input && t.phase == TouchPhase.Moved;
    /// <summary>
    /// Unlike the phase tests, this ignores the flag.
    /// </summary>
    public static Vector2 TouchPosition() => First(out var t) ? t.position : Vector2.Zero;
    public static int FingerID() => IsInTouch() && First(out var t) ? t.fingerId : -1;
    public static bool IsTouchingUI() => IsInTouch() && GameEngine.Current.Pointers.IsPointerOverGameObject(FingerID());
}
