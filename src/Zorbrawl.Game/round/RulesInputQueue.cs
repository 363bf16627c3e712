namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Round.Rules;

/// <summary>
/// The sides' presses and releases as they arrive, turned into one <see cref="RulesInput"/> per frame.
/// A frame carries at most one change per side, and its changes in the order the step applies them
/// (releases first, left before right); a change that does not fit waits for the next frame, so a tap
/// quicker than a frame still presses for one frame, and nothing that happened is lost.
/// </summary>
public sealed class RulesInputQueue
{
    private const int Capacity = 16;
    private readonly (int side, bool down)[] waiting = new (int, bool)[Capacity];
    private int waitFirst, waitCount;
    private RulesInput pending;
    private int changedSides;
    private int lastRank = -1;

    /// <summary>The input the coming frame steps with, so far.</summary>
    public RulesInput Pending => pending;

    /// <summary>Starts from what is held now (no change in the first frame).</summary>
    public void Reset(RulesInput held)
    {
        pending = held;
        changedSides = 0;
        lastRank = -1;
        waitFirst = waitCount = 0;
    }

    // Release left, release right, press left, press right: the order of the step.
    private static int Rank(int side, bool down) => (down ? 2 : 0) + side;

    /// <summary>
    /// A side pressed or let go. True when it belongs to the coming frame and <paramref name="applyNow"/>
    /// may apply that frame's changes at once; false when it waits for a later frame or changes nothing.
    /// </summary>
    public bool Change(int side, bool down)
    {
        if (waitCount == 0 && Fits(side, down))
        {
            if (pending.Held(side) == down) return false;
            Take(side, down);
            return true;
        }
        if (waitCount == 0 && pending.Held(side) == down && (changedSides & (1 << side)) == 0) return false;
        if (waitCount < Capacity) waiting[(waitFirst + waitCount++) % Capacity] = (side, down);
        return false;
    }

    private bool Fits(int side, bool down) => (changedSides & (1 << side)) == 0 && Rank(side, down) > lastRank;

    private void Take(int side, bool down)
    {
        pending = pending.With(side, down);
        changedSides |= 1 << side;
        lastRank = Rank(side, down);
    }

    /// <summary>The coming frame's input; what waits moves into the frame after, as far as it fits.</summary>
    public RulesInput TakeFrame()
    {
        var frame = pending;
        changedSides = 0;
        lastRank = -1;
        while (waitCount > 0)
        {
            var (side, down) = waiting[waitFirst];
            if (pending.Held(side) == down) { Pop(); continue; }
            if (!Fits(side, down)) break;
            Take(side, down);
            Pop();
        }
        return frame;
    }

    private void Pop()
    {
        waitFirst = (waitFirst + 1) % Capacity;
        waitCount--;
    }
}
