using Zorbrawl.Engine;

namespace Zorbrawl.Game.Online;

/// <summary>Where a rollback session sends its messages: inputs go unreliably (the next packet
/// covers a lost one), checksums reliably.</summary>
public interface IRollbackLink
{
    void SendUnreliable(ReadOnlySpan<byte> message);
    void SendReliable(ReadOnlySpan<byte> message);
    /// <summary>Round trip to the peer in milliseconds, 0 while unknown.</summary>
    int RoundTripMs { get; }
}

public enum SessionEnd { None, Finished, Desync }

/// <summary>
/// One side of a network match: the local input is delayed a frame or two, the other side's is
/// predicted (its last input held) for up to <see cref="InputWindow"/> frames, and when a real input
/// arrives that differs from the prediction the state before it is restored and the frames up to the
/// present are stepped again, within the same tick. Ahead of the other side's inputs by more than the
/// window, the match waits. The side that runs ahead skips a tick now and then, so neither waits long.
/// Confirmed frames (both inputs real) are handed to the game once each, in order; their checksums
/// are compared with the other side's every second.
/// </summary>
public sealed class RollbackSession
{
    /// <summary>Frames of inputs each packet carries at least, and frames the other side is predicted.</summary>
    public const int InputWindow = 8;
    /// <summary>How many of the latest frames' saved states the session may load.</summary>
    public const int StateWindow = InputWindow + 2;
    /// <summary>Confirmed frames between two checksum exchanges (a second).</summary>
    public const int SumEvery = 60;
    /// <summary>Most inputs one packet carries while the other side has acknowledged little.</summary>
    public const int MaxCarried = 64;
    /// <summary>Ticks between two skipped ticks of the time sync.</summary>
    public const int SyncInterval = 20;

    private const int Ring = 256;

    private readonly IRollbackGame game;
    private readonly IRollbackLink link;
    private readonly bool localIsLeft;
    private readonly WireWriter writer = new();

    private readonly byte[] local = new byte[Ring];
    private readonly byte[] remote = new byte[Ring];
    private readonly byte[] usedRemote = new byte[Ring];
    private readonly ulong[] sums = new ulong[Ring];
    private readonly bool[] over = new bool[Ring];
    private readonly Dictionary<int, ulong> remoteSums = new();
    private readonly Dictionary<int, ulong> localSums = new();

    private int localThrough;       // highest frame with a local input
    private int remoteThrough = -1; // highest frame up to which every remote input arrived
    private int peerHasLocal = -1;  // highest frame of our inputs the other side acknowledged
    private int earliestWrong = int.MaxValue;
    private int peerFrame;          // the other side's next frame, as it last said
    private int peerAdvantage;      // how far the other side ran ahead of our inputs, as it said
    private int ticksSinceSkip;

    /// <param name="matchNumber">Which match of the connection this is: a late packet of the match before
    /// a rematch carries another number and is dropped.</param>
    public RollbackSession(IRollbackGame game, IRollbackLink link, bool localIsLeft, int inputDelay, byte matchNumber = 0)
    {
        MatchNumber = matchNumber;
        this.game = game;
        this.link = link;
        this.localIsLeft = localIsLeft;
        InputDelay = Math.Clamp(inputDelay, 1, 2);
        // The first frames of a match are played with nobody pressing, on both sides alike.
        localThrough = InputDelay - 1;
        ConfirmedFrame = -1;
    }

    public int InputDelay { get; }
    public byte MatchNumber { get; }
    /// <summary>The next frame to step.</summary>
    public int Frame { get; private set; }
    /// <summary>The last frame both sides' real inputs reached (and the game was told of).</summary>
    public int ConfirmedFrame { get; private set; }
    /// <summary>The frame the next local input is for.</summary>
    public int NextLocalFrame => localThrough + 1;
    public SessionEnd End { get; private set; }
    /// <summary>The confirmed frame the match finished on, or the frame whose checksums differed.</summary>
    public int EndFrame { get; private set; } = -1;
    public ulong LocalSumAtEnd { get; private set; }
    public ulong RemoteSumAtEnd { get; private set; }

    // Connection figures for the corner readout and the bench.
    public int Rollbacks { get; private set; }
    public int RolledBackFrames { get; private set; }
    public int LastRollbackFrames { get; private set; }
    public int MaxRollbackFrames { get; private set; }
    public int StallTicks { get; private set; }
    public int SkippedTicks { get; private set; }
    public int DroppedMessages { get; private set; }
    public int SumsCompared { get; private set; }

    /// <summary>Starts the figures above afresh (the bench measures a stretch of a match).</summary>
    public void ResetFigures() => Rollbacks = RolledBackFrames = MaxRollbackFrames = StallTicks = SkippedTicks = 0;

    /// <summary>Checksum of each confirmed frame as it was confirmed (for tests and the desync log).</summary>
    public Action<int, ulong>? OnConfirmedSum;

    /// <summary>Frames stepped on a prediction that has not been confirmed yet.</summary>
    public int PredictedFrames => Math.Max(0, Frame - 1 - Math.Max(remoteThrough, ConfirmedFrame));

    /// <summary>
    /// One tick of the game's frame: take in what arrived (through <see cref="Receive"/> before this),
    /// roll back when a prediction was wrong, step a frame with <paramref name="localInput"/> unless
    /// the match waits or slows, confirm what can be and send this side's inputs.
    /// </summary>
    public void Tick(byte localInput)
    {
        if (End == SessionEnd.None)
        {
            RollBackIfWrong();
            Confirm();
            if (End == SessionEnd.None) Advance(localInput);
            Confirm();
        }
        SendInputs();
    }

    private void Advance(byte localInput)
    {
        ticksSinceSkip++;
        if (Frame - remoteThrough > InputWindow) { StallTicks++; return; }
        if (ticksSinceSkip >= SyncInterval && ShouldSlow()) { ticksSinceSkip = 0; SkippedTicks++; return; }
        localThrough++;
        local[localThrough % Ring] = localInput;
        StepOne();
    }

    // Each side's advantage is how far its frame runs ahead of the other's inputs it holds; the
    // difference is halved, as both sides correct their half of it.
    private bool ShouldSlow() => (Advantage - peerAdvantage) / 2 >= 1;

    private int Advantage => Frame - remoteThrough;

    private void StepOne()
    {
        int f = Frame;
        byte mine = local[f % Ring];
        byte theirs = f <= remoteThrough ? remote[f % Ring] : Predicted();
        usedRemote[f % Ring] = theirs;
        game.Save(f);
        if (localIsLeft) game.Step(f, mine, theirs); else game.Step(f, theirs, mine);
        sums[f % Ring] = game.Checksum();
        over[f % Ring] = game.IsOver;
        Frame = f + 1;
    }

    private byte Predicted() => remoteThrough >= 0 ? remote[remoteThrough % Ring] : (byte)0;

    private void RollBackIfWrong()
    {
        if (earliestWrong >= Frame) { earliestWrong = int.MaxValue; return; }
        int from = earliestWrong, to = Frame;
        earliestWrong = int.MaxValue;
        game.Load(from);
        Frame = from;
        while (Frame < to) StepOne();
        Rollbacks++;
        LastRollbackFrames = to - from;
        RolledBackFrames += to - from;
        MaxRollbackFrames = Math.Max(MaxRollbackFrames, to - from);
    }

    private void Confirm()
    {
        int upTo = Math.Min(remoteThrough, Frame - 1);
        while (ConfirmedFrame < upTo && End == SessionEnd.None)
        {
            int f = ++ConfirmedFrame;
            game.Confirmed(f);
            ulong sum = sums[f % Ring];
            OnConfirmedSum?.Invoke(f, sum);
            if (f % SumEvery == 0)
            {
                localSums[f] = sum;
                if (localSums.Count > 64) localSums.Remove(localSums.Keys.Min());
                link.SendReliable(writer.Begin(MessageType.Sum).U8(MatchNumber).I32(f).U64(sum).Span);
                CompareSums(f);
            }
            if (over[f % Ring]) { End = SessionEnd.Finished; EndFrame = f; LocalSumAtEnd = sum; }
        }
    }

    private void CompareSums(int f)
    {
        if (!localSums.TryGetValue(f, out var mine) || !remoteSums.TryGetValue(f, out var theirs)) return;
        localSums.Remove(f);
        remoteSums.Remove(f);
        SumsCompared++;
        if (mine == theirs || End == SessionEnd.Desync) return;
        End = SessionEnd.Desync;
        EndFrame = f;
        LocalSumAtEnd = mine;
        RemoteSumAtEnd = theirs;
        Log.Error($"Online: the two machines' matches differ at frame {f}: here {mine:x16}, there {theirs:x16}");
    }

    private void SendInputs()
    {
        int newest = localThrough;
        int from = Math.Max(Math.Min(peerHasLocal + 1, newest - InputWindow + 1), newest - MaxCarried + 1);
        from = Math.Max(from, 0);
        var w = writer.Begin(MessageType.Inputs).U8(MatchNumber).I32(from).U8((byte)(newest - from + 1));
        for (int f = from; f <= newest; f++) w.U8(local[f % Ring]);
        w.I32(remoteThrough).I32(Frame).I32(Advantage);
        link.SendUnreliable(w.Span);
    }

    /// <summary>
    /// Takes in one of the other side's session messages (inputs or a checksum). A message that does
    /// not fit (frames out of reach, unknown input bits, wrong length) is dropped and counted.
    /// </summary>
    public bool Receive(ReadOnlySpan<byte> message)
    {
        var r = new WireReader(message);
        if (!r.Header(out var protocol, out var type) || protocol != Wire.Protocol || r.U8() != MatchNumber || !r.Ok) return Drop();
        switch (type)
        {
            case MessageType.Inputs: return ReceiveInputs(ref r);
            case MessageType.Sum:
            {
                int f = r.I32();
                ulong sum = r.U64();
                if (!r.Ok || !r.AtEnd || f < 0 || f % SumEvery != 0 || f > Frame + Ring) return Drop();
                if (remoteSums.Count > 64) return Drop();
                remoteSums[f] = sum;
                CompareSums(f);
                return true;
            }
            default: return Drop();
        }
    }

    private bool ReceiveInputs(ref WireReader r)
    {
        int from = r.I32();
        int count = r.U8();
        if (!r.Ok || count < 1 || count > MaxCarried) return Drop();
        int first = from;
        Span<byte> inputs = stackalloc byte[count];
        for (int i = 0; i < count; i++) inputs[i] = r.U8();
        int ack = r.I32(), theirFrame = r.I32(), theirAdvantage = r.I32();
        if (!r.Ok || !r.AtEnd || from < 0) return Drop();
        // Their inputs can run ahead of our frame by their lead plus the delay, never by a ring.
        if (from + count - 1 > Frame + InputWindow * 4 || ack > localThrough || ack < -1) return Drop();
        foreach (var b in inputs) if ((b & ~3) != 0) return Drop();

        for (int i = 0; i < count; i++)
        {
            int f = first + i;
            if (f <= remoteThrough) continue;
            if (f != remoteThrough + 1) break;
            remote[f % Ring] = inputs[i];
            remoteThrough = f;
            if (f < Frame && usedRemote[f % Ring] != inputs[i]) earliestWrong = Math.Min(earliestWrong, f);
        }
        peerHasLocal = Math.Max(peerHasLocal, ack);
        if (theirFrame >= peerFrame) { peerFrame = theirFrame; peerAdvantage = theirAdvantage; }
        return true;
    }

    /// <summary>True once the other side has every input up to the frame the match ended on.</summary>
    public bool PeerHasEnd => End != SessionEnd.None && peerHasLocal >= EndFrame;

    private bool Drop() { DroppedMessages++; return false; }
}
