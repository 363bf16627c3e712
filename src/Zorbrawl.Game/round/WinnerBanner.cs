using System.Collections;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Tournament;

/// <summary>
/// The banner that names the match's winner once the last K.O. has played: it pops in with a sting and
/// stays over the match end; the rematch and thumb buttons come after it.
/// </summary>
public sealed class WinnerBanner : Behaviour
{
    public const string KeyPlayer1 = "endmatch_winner_p1", KeyPlayer2 = "endmatch_winner_p2", KeyCpu = "endmatch_winner_cpu", KeyNamed = "endmatch_winner_named";
    public const string CpuNameKey = "cpu_tournament_player";
    public const string StingId = "audio_reward";
    public const float PopSeconds = 0.35f;
    /// <summary>How long the banner holds the stage alone before the buttons appear.</summary>
    public const float HoldSeconds = 1.1f;

    public RectTransform? plate;
    public Text? title, subtitle;

    /// <summary>True once the banner has been shown for this match.</summary>
    public bool IsShown { get; private set; }

    /// <summary>
    /// What the banner says for <paramref name="match"/>: in a tournament the entrant's name; else the
    /// winning side ("PLAYER 1" on the left, "PLAYER 2" on the right) or the CPU, with the winning thumb's
    /// name beneath when both sides are people (or both bots), so the two can tell who it was.
    /// </summary>
    public static (string Title, string Subtitle) Texts(ZorMatch match)
    {
        var winner = match.Winner;
        if (winner == null) return ("", "");
        var loser = ReferenceEquals(winner, match.PlayerLeft) ? match.PlayerRight : match.PlayerLeft;
        string skinName = winner.skin?.DisplayName ?? "";
        if (match.mode == ZorGameMode.Tournament)
        {
            string name = skinName.Length > 0 ? skinName : Localization.Get(CpuNameKey);
            return (string.Format(Localization.Get(KeyNamed), name.ToUpperInvariant()), "");
        }
        string key = winner.is_bot ? KeyCpu : ReferenceEquals(winner, match.PlayerLeft) ? KeyPlayer1 : KeyPlayer2;
        bool sameKind = loser != null && loser.is_bot == winner.is_bot;
        return (Localization.Get(key), sameKind ? skinName : "");
    }

    protected override void Awake()
    {
        if (plate != null) plate.gameObject.SetActive(false);
    }

    /// <summary>Fills the banner for the decided match, pops it in with the sting and holds it a moment.</summary>
    public IEnumerator Show(ScreenRound screen)
    {
        var (t, sub) = Texts(GameManager.Match);
        if (title != null) title.text = t;
        if (subtitle != null)
        {
            subtitle.text = sub;
            subtitle.gameObject.SetActive(sub.Length > 0);
        }
        IsShown = true;
        if (plate == null) yield break;
        plate.gameObject.SetActive(true);
        screen.Play(StingId);
        var pop = TournamentUi.Overshoot();
        float e = 0;
        while (e < PopSeconds)
        {
            float s = pop.Evaluate(e / PopSeconds);
            plate.localScale = new Vector3(s, s, 1);
            plate.localEulerAngles = new Vector3(0, 0, (1 - e / PopSeconds) * -8f);
            e += Time.deltaTime;
            yield return null;
        }
        plate.localScale = Vector3.One;
        plate.localEulerAngles = Vector3.Zero;
        e = 0;
        while (e < HoldSeconds) { e += Time.deltaTime; yield return null; }
    }
}
