using System.Collections;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tournament;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>
/// Completes the bracket with random bots and presents the four first-round pairings while the logo
/// grows; the logo's timer alone ends it.
/// </summary>
public sealed class TournamentIntro : TournamentScreen
{
    public ThumbPreviewWithText? tpt1, tpt2;
    public float to_center_duration = 0.5f;
    public AnimationCurve to_center_curve = TournamentUi.Overshoot();
    public float to_border_duration = 0.25f;
    public AnimationCurve to_border_curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float wait_in_the_middle = 0.3f;
    /// <summary>Distance between a preview's centre and border positions, in canvas units.</summary>
    public float separation = 900f;
    public Transform? logo;
    public float logo_animation_duration = 5f;
    public AnimationCurve logo_animation_curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    /// <summary>Names the pairing on show ("Quarter-final 2").</summary>
    public Text? pair_label;
    /// <summary>Played as each pair meets in the middle.</summary>
    public string audio_pair = "";

    private float tp1_start_pos, tp2_start_pos;

    /// <summary>Which pairing is on show (0 to 3), -1 before the first; for tools and tests.</summary>
    public int ShownPair { get; private set; } = -1;

    protected override void Start()
    {
        StartRoutine(ZoomIn());
        Transition.Uncover(() => StartRoutine(Pairings()));
        var skins = SkinManager.Instance;
        Bracket.CompleteWithBots(Tournament.t_players, () => skins?.GetRandomSkin());
        if (tpt1 != null) { tp1_start_pos = Rect(tpt1).anchoredPosition.X; TournamentUi.SetX(Rect(tpt1), tp1_start_pos - separation); }
        if (tpt2 != null) { tp2_start_pos = Rect(tpt2).anchoredPosition.X; TournamentUi.SetX(Rect(tpt2), tp2_start_pos + separation); }
        StartRoutine(LogoAnimation());
    }

    // The intro runs by itself; Esc does nothing here.
    protected override void OnBack() { }

    private IEnumerator LogoAnimation()
    {
        float t = 0;
        while (t < logo_animation_duration)
        {
            t += Time.deltaTime;
            float k = logo_animation_curve.Evaluate(t / logo_animation_duration);
            if (logo != null) logo.localScale = new Vector3(k, k, k);
            yield return null;
        }
        Leave(GameManager.GoToTournamentPositions);
    }

    private IEnumerator Pairings()
    {
        for (int k = 0; k < Bracket.Entrants / 2; k++)
            yield return ShowPair(2 * k, 2 * k + 1);
    }

    private IEnumerator ShowPair(int i1, int i2)
    {
        ShownPair = i1 / 2;
        var players = Tournament.t_players;
        Show(tpt1, players[i1]);
        Show(tpt2, players[i2]);
        if (pair_label != null) pair_label.text = Bracket.RoundName(Bracket.Entrants + i1 / 2);
        yield return SlideBoth(-separation, 0, to_center_duration, to_center_curve);
        if (audio_pair.Length > 0) AudioPlayer.Instance?.PlayAudio(audio_pair);
        yield return new WaitForSeconds(wait_in_the_middle);
        yield return SlideBoth(0, -separation, to_border_duration, to_border_curve);
    }

    /// <summary>Both previews from an offset to another along a curve (offsets mirror for the right one); unclamped.</summary>
    private IEnumerator SlideBoth(float from, float to, float duration, AnimationCurve curve)
    {
        float t = 0;
        while (t < duration)
        {
            t += Time.deltaTime;
            float d = Mathf.LerpUnclamped(from, to, curve.Evaluate(t / duration));
            if (tpt1 != null) TournamentUi.SetX(Rect(tpt1), tp1_start_pos + d);
            if (tpt2 != null) TournamentUi.SetX(Rect(tpt2), tp2_start_pos - d);
            yield return null;
        }
    }

    public static void Show(ThumbPreviewWithText? view, Player p)
    {
        if (view == null) return;
        view.Text = p.skin?.DisplayName ?? "";
        view.thumbPreview?.SetSkin(p.skin);
        view.thumbPreview?.SetAI(p.is_bot);
    }

    private static RectTransform Rect(Behaviour b) => b.gameObject.rectTransform;
}
