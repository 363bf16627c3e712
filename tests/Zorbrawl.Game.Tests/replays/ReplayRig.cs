using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.Replays;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Replays;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Thumb;

/// <summary>A store that counts what is written to it: a replay must write nothing.</summary>
public sealed class CountingPrefs : IPrefsStore
{
    private readonly MemoryPrefsStore inner = new();
    public int Writes;
    public bool HasKey(string key) => inner.HasKey(key);
    public int GetInt(string key, int fallback = 0) => inner.GetInt(key, fallback);
    public float GetFloat(string key, float fallback = 0f) => inner.GetFloat(key, fallback);
    public string GetString(string key, string fallback = "") => inner.GetString(key, fallback);
    public void SetInt(string key, int value) { Writes++; inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Writes++; inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Writes++; inner.SetString(key, value); }
    public void DeleteKey(string key) { Writes++; inner.DeleteKey(key); }
    public void DeleteAll() { Writes++; inner.DeleteAll(); }
    public void Dispose() => inner.Dispose();
}

/// <summary>
/// The whole game booted headless on a fresh data folder, with every fight frame's checksum kept: plays a match
/// (people pressed by a scripted rhythm), or a replay, and keeps each round's checksums and result.
/// </summary>
public sealed class ReplayRig : GameRig
{
    public readonly RecordingAnalytics Analytics = new();
    public readonly CountingPrefs Store;
    public readonly List<ulong[]> RoundChecksums = new();

    public ReplayRig(int seed = 5, string? dataDir = null) : this(new CountingPrefs(), seed, dataDir) { }

    private ReplayRig(CountingPrefs store, int seed, string? dataDir) : base(seed: seed, rethrow: false, prefs: store, dataDir: dataDir, tempDataDir: dataDir == null)
    {
        Store = store;
        Boot(new LaunchOptions { Scene = GameManager.SceneReplays });
        RecordAnalytics(Analytics);
        ReplaySession.KeepFrameChecksums = true;
        ReplaySession.RoundChecked = (_, sums) => RoundChecksums.Add(sums.ToArray());
        Frames(2);
    }

    /// <summary>Clicks the centre of a named canvas object through the pointer path, then lets what it started run.</summary>
    public void Click(string name)
    {
        var go = GameObject.Find(name) ?? throw new InvalidOperationException($"no object named {name}");
        Assert.True(Zorbrawl.Game.Ui.UiFocus.WouldReceivePointer(go, out var centre), name + " cannot be clicked");
        ClickDevice(Engine.Input.ScreenToDevice(centre));
        Frames(30);
    }

    /// <summary>Frames of rules stepped in the round on show.</summary>
    public static int RulesFrame => GameManager.current_screen is ScreenRound round ? round.rules.frame : -1;

    /// <summary>(left, right) held at a frame of the fight: each person keeps their own rhythm.</summary>
    public static (bool, bool) Rhythm(int frame) => (frame % 53 < 21, (frame + 17) % 41 < 9);

    /// <summary>Plays a match from its start to its last round's end, the people holding their keys as <paramref name="held"/> says.</summary>
    public ReplayFile PlayMatch(ZorGameMode mode, bool leftBot, bool rightBot, Func<int, (bool left, bool right)>? held = null)
    {
        held ??= Rhythm;
        var skins = SkinManager.Instance!;
        var match = GameManager.Match;
        match.PlayerLeft = new Player { skin = skins.GetSkinById("blinky"), is_bot = leftBot };
        match.PlayerRight = new Player { skin = skins.GetSkinById("clyde"), is_bot = rightBot };
        match.mode = mode;
        GameManager.GoToRoundScreen();
        Assert.True(Host.RunUntil(() =>
        {
            if (GameManager.current_screen is ScreenRound { CurrentState: RSCombat } round)
            {
                var (l, r) = held(round.rules.frame);
                if (!leftBot) { if (l) Input.Press(Key.A); else Input.Release(Key.A); }
                if (!rightBot) { if (r) Input.Press(Key.L); else Input.Release(Key.L); }
            }
            else { Input.Release(Key.A); Input.Release(Key.L); }
            return ReplaySession.Recorder?.File.Decided == true;
        }, 20000), "the match never ended");
        Input.Release(Key.A);
        Input.Release(Key.L);
        return ReplaySession.Recorder!.File;
    }

    /// <summary>Plays <paramref name="file"/> to its end and returns how each round compared.</summary>
    public ReplayPlayback Replay(ReplayFile file)
    {
        ReplaySession.Play(file, GameManager.SceneReplays);
        var p = ReplayCheck.RunToEnd(Host.Frame, file);
        Assert.NotNull(p);
        Assert.True(p!.Finished, "the replay never ended");
        return p;
    }

    /// <summary>The match's results as (right won, perfect), oldest first.</summary>
    public static List<(bool, bool)> Results() =>
        GameManager.Match.results!.Select(r => (ReferenceEquals(r.winner, GameManager.Match.PlayerRight), r.perfect)).ToList();
}
