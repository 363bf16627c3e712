using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Thumb;

/// <summary>Keeps the KO stars over the head of whichever thumb lost, as the hands sway.</summary>
public sealed class StarsOverLoser : Behaviour
{
    public Thumb? left, right;
    private Thumb? rigOf;
    private ThumbRig? rig;

    protected override void LateUpdate()
    {
        var loser = left && left!.State == ThumbStates.THUMB_LOSE ? left : right && right!.State == ThumbStates.THUMB_LOSE ? right : null;
        if (loser == null) return;
        // The lean follows the losing pose and the hands' zoom, so the ring stays on the head.
        if (!ReferenceEquals(loser, rigOf)) { rigOf = loser; rig = loser.GetComponent<ThumbRig>(); }
        var anchor = rig != null ? rig.lean : loser.transform;
        var p = anchor.TransformPoint(RoundScene.StarsOverHead);
        transform.position = new Vector3(p.X, p.Y, loser.transform.position.Z - 1f);
    }
}
