namespace Zorbrawl.Game.Online;

/// <summary>
/// The match as the rollback session drives it: a state that can be saved, restored, hashed and
/// stepped from the two sides' inputs alone. Frames are numbered from 0; the session saves the state
/// before stepping a frame under that frame's number and loads only frames of the last
/// <see cref="RollbackSession.StateWindow"/> it saved, so a ring of that many slots is enough.
/// </summary>
public interface IRollbackGame
{
    /// <summary>Keeps the current state as the state before <paramref name="frame"/>.</summary>
    void Save(int frame);
    /// <summary>Restores the state saved before <paramref name="frame"/>.</summary>
    void Load(int frame);
    /// <summary>Steps <paramref name="frame"/> (bit 0 held, bit 1 reserved for a second button). The
    /// same frame may be stepped again after a load, so what it would show or play waits for
    /// <see cref="Confirmed"/>.</summary>
    void Step(int frame, byte left, byte right);
    /// <summary>Hash of the current state; equal states give equal hashes on every machine.</summary>
    ulong Checksum();
    /// <summary>True once the current state is a finished match.</summary>
    bool IsOver { get; }
    /// <summary><paramref name="frame"/> was stepped with both sides' real inputs and will never be
    /// stepped again: its sounds, vibration, analytics and lines may play now. Called once per frame,
    /// in order.</summary>
    void Confirmed(int frame);
}
