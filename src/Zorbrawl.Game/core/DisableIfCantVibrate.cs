using Zorbrawl.Engine;

namespace Zorbrawl.Game.Core;

/// <summary>Switches its object off on a machine that cannot vibrate (the vibration toggle, for one).</summary>
public sealed class DisableIfCantVibrate : Behaviour
{
    protected override void Start()
    {
        if (!ZorVibration.CanVibrate) gameObject.SetActive(false);
    }
}
