using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Thumb;

/// <summary>Draws a pinning thumb, with its fist and arm, over the thumb it holds down, whichever side it is on.</summary>
public sealed class PinnerOnTop : Behaviour
{
    /// <summary>How far a pinner's parts move up the drawing order: past both thumbs' parts.</summary>
    public const int Lift = 2 * ThumbTemplate.OrderSpan;

    public Thumb[] thumbs = Array.Empty<Thumb>();
    private bool[] lifted = Array.Empty<bool>();
    private SpriteRenderer[][] parts = Array.Empty<SpriteRenderer[]>();

    protected override void Start()
    {
        lifted = new bool[thumbs.Length];
        parts = new SpriteRenderer[thumbs.Length][];
        for (int i = 0; i < thumbs.Length; i++)
            parts[i] = thumbs[i] ? thumbs[i].gameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true) : Array.Empty<SpriteRenderer>();
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < lifted.Length; i++)
        {
            var t = thumbs[i];
            if (!t) continue;
            bool over = t.State == ThumbStates.THUMB_OVER;
            if (over == lifted[i]) continue;
            lifted[i] = over;
            foreach (var r in parts[i])
                if (r) r.sortingOrder += over ? Lift : -Lift;
        }
    }
}
