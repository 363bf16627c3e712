using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Core;

using Zorbrawl.Game.Thumb;

/// <summary>One half of the round screen: a finger down attacks with its thumb, up or sliding off lets go.</summary>
public sealed class TouchZone : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public Action<Thumb, Thumb>? callbackBegin;
    public Action<Thumb, Thumb>? callbackEnd;
    public Thumb? my_thumb;
    public Thumb? other_thumb;
    public bool ready;

    /// <summary>Touch zones enabled now: while there are none, the sides' keys serve the menus instead of pressing.</summary>
    public static int EnabledCount { get; private set; }

    static TouchZone() => StaticState.Register(() => EnabledCount = 0);

    protected override void OnEnable() => EnabledCount++;
    protected override void OnDisable() => EnabledCount = Math.Max(0, EnabledCount - 1);

    public void OnPointerDown(PointerEventData data)
    {
        if (ready && callbackBegin != null) callbackBegin(my_thumb!, other_thumb!);
    }

    public void OnPointerUp(PointerEventData data) => End();

    public void OnPointerExit(PointerEventData data)
    {
        // Only a finger that was pressed here ends the attack when it slides off; hovering in and out does not.
        if (data.pointerPress != null && data.pointerPress == gameObject) End();
    }

    private void End()
    {
        if (ready && callbackEnd != null) callbackEnd(my_thumb!, other_thumb!);
    }
}

