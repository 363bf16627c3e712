using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Thumb;

/// <summary>
/// One person's controls card in their corner: shown through the ready phase of a match's first
/// round and until that side first acts. During the fight, a pin let go almost at once (a tap)
/// brings up a short "keep holding" bubble, so a player who only taps learns that holding is the move.
/// </summary>
public sealed class ControlsHint : Behaviour
{
    /// <summary>A pin shorter than this, ended by the pinner's own release, counts as a tap.</summary>
    public const float TapPinSeconds = 0.4f;
    public const int NudgesPerRound = 2;

    public RectTransform? card;
    public RectTransform? nudge;
    public Thumb? thumb;
    public float pop_duration = 0.25f;
    public AnimationCurve pop_curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    /// <summary>How long the card stays once the fight has begun, if the side does nothing.</summary>
    public float card_after_gong = 3f;
    public float nudge_seconds = 2.2f;

    private bool cardWanted, nudgeWanted;
    private float cardT, nudgeT;
    private float fightSince = -1, nudgeUntil, pinSince = -1;
    private string lastState = "";
    private int nudges;

    public bool CardShown => cardWanted;
    public bool NudgeShown => nudgeWanted;

    protected override void Start()
    {
        if (!cardWanted) SetScale(card, 0);
        SetScale(nudge, 0);
    }

    public void ShowCard() => cardWanted = true;

    /// <summary>The "keep holding" bubble, a few times per round at most.</summary>
    public void Nudge()
    {
        if (nudges >= NudgesPerRound) return;
        nudges++;
        nudgeWanted = true;
        nudgeUntil = Time.time + nudge_seconds;
    }

    protected override void Update()
    {
        var screen = GameManager.current_screen as ScreenRound;
        bool fighting = screen != null && screen.CurrentState is RSCombat;
        float now = Time.time;
        if (thumb != null)
        {
            string state = thumb.State;
            if (fighting && cardWanted)
            {
                if (fightSince < 0) fightSince = now;
                // The first move of this side, or a little time into the fight, puts the card away.
                if (state != ThumbStates.THUMB_UP || now - fightSince > card_after_gong) cardWanted = false;
            }
            if (state != lastState)
            {
                if (state == ThumbStates.THUMB_OVER) pinSince = now;
                else if (lastState == ThumbStates.THUMB_OVER)
                {
                    // Up straight from a pin is the pinner's own release; exhaustion lays it down instead.
                    if (fighting && state == ThumbStates.THUMB_UP && now - pinSince < TapPinSeconds) Nudge();
                    pinSince = -1;
                }
                lastState = state;
            }
        }
        if (nudgeWanted && now >= nudgeUntil) nudgeWanted = false;
        Animate(card, cardWanted, ref cardT);
        Animate(nudge, nudgeWanted && !cardWanted, ref nudgeT);
    }

    private void Animate(RectTransform? rt, bool shown, ref float t)
    {
        if (rt == null) return;
        float target = shown ? pop_duration : 0f;
        if (t == target) return;
        float step = Time.deltaTime;
        t = shown ? MathF.Min(target, t + step) : MathF.Max(0f, t - step);
        SetScale(rt, pop_duration > 0 ? pop_curve.Evaluate(t / pop_duration) : (shown ? 1 : 0));
    }

    private static void SetScale(RectTransform? rt, float s)
    {
        if (rt == null) return;
        rt.localScale = new Vector3(s, s, 1f);
        bool visible = s > 0.001f;
        if (rt.gameObject.activeSelf != visible) rt.gameObject.SetActive(visible);
    }
}
