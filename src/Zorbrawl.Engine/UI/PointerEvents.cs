namespace Zorbrawl.Engine;

/// <summary>What a pointer handler learns about the finger that caused the event. One instance per finger, reused.</summary>
public sealed class PointerEventData
{
    /// <summary>The finger: <see cref="FingerIds.Mouse"/>, a side's virtual finger, or a touch point.</summary>
    public int pointerId { get; internal set; }
    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 position { get; internal set; }
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>The object that received the press (the down handler, else the click handler), while pressed.</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The element that was under the finger when it went down, handler or not.</summary>
    public GameObject? rawPointerPress { get; internal set; }
    /// <summary>The element the finger is over (the deepest one entered).</summary>
    public GameObject? pointerEnter { get; internal set; }
    /// <summary>The topmost element under the finger this frame.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }
    /// <summary>Clicks in a row on the same object (each within a short interval).</summary>
    public int clickCount { get; internal set; }
    public float clickTime { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    public bool isDown { get; internal set; }
    /// <summary>Set by a handler that consumed the event (kept for handlers that care).</summary>
    public bool used { get; set; }
    public void Use() => used = true;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick }

/// <summary>
/// An element's pointer-event dispatcher: listeners added per event type are called in the order they were
/// added, each time the element receives that event.
/// </summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private readonly List<(EventTriggerType type, Action<PointerEventData> action)> entries = new();

    public void AddListener(EventTriggerType type, Action<PointerEventData> action) => entries.Add((type, action));

    private void Raise(EventTriggerType type, PointerEventData data)
    {
        // Index walk: a listener may add or remove listeners.
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].type == type) entries[i].action(data);
    }

    public void OnPointerDown(PointerEventData eventData) => Raise(EventTriggerType.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Raise(EventTriggerType.PointerUp, eventData);
    public void OnPointerClick(PointerEventData eventData) => Raise(EventTriggerType.PointerClick, eventData);
    public void OnPointerEnter(PointerEventData eventData) => Raise(EventTriggerType.PointerEnter, eventData);
    public void OnPointerExit(PointerEventData eventData) => Raise(EventTriggerType.PointerExit, eventData);
}

/// <summary>Static questions about the running engine's pointers, named as game code asks them.</summary>
public static class EventSystem
{
    /// <summary>True when finger <paramref name="pointerId"/> is over an element that pointers can hit.</summary>
    public static bool IsPointerOverGameObject(int pointerId) => GameEngine.Current.Pointers.IsPointerOverGameObject(pointerId);

    /// <summary>True when any finger is over such an element.</summary>
    public static bool IsPointerOverGameObject() => GameEngine.Current.Pointers.IsAnyPointerOverGameObject();
}
