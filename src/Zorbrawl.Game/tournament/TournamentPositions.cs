using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tournament;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>
/// The standings between matches: records the match just ended, shows the bracket as a tree of fifteen
/// places, and leads to the next pre-match or, with a champion, back to the main menu.
/// </summary>
public sealed class TournamentPositions : TournamentScreen
{
    public ThumbPreviewWithText[] previews = Array.Empty<ThumbPreviewWithText>();
    /// <summary>Markers of undecided places: circles[k] belongs to place 8 + k.</summary>
    public GameObject[] circles = Array.Empty<GameObject>();
    public ZorButton? button_ready, button_home;
    public Text? title, next_label;
    /// <summary>The gold line of place p's entry, lit once that entry has won the match it leads to.</summary>
    public GameObject?[] lit_lines = Array.Empty<GameObject?>();
    public ChampionCelebration? celebration;
    public string next_caption = "tournament_next", finish_caption = "tournament_finish";

    public bool Recorded { get; private set; }

    protected override void Start()
    {
        base.Start();
        var players = Tournament.t_players;
        if (players.Count < Bracket.Entrants) Bracket.CompleteWithBots(players, () => SkinManager.Instance?.GetRandomSkin());
        Recorded = Bracket.RecordWinner(players, GameManager.Match);
        int count = players.Count;
        for (int i = 0; i < previews.Length; i++)
        {
            bool shown = i < count;
            if (shown) TournamentIntro.Show(previews[i], players[i]);
            previews[i].gameObject.SetActive(shown);
            int k = i - Bracket.Entrants;
            if (k >= 0 && k < circles.Length) circles[k].SetActive(!shown);
        }
        bool complete = Bracket.IsComplete(players);
        button_home?.SetButtonActive(!complete, false);
        BackgroundRenderer.Instance?.Reset();
        for (int p = 0; p < lit_lines.Length; p++)
        {
            int next = Bracket.NextPosition(p);
            bool won = next >= 0 && next < count && p < count && ReferenceEquals(players[next], players[p]);
            lit_lines[p]?.SetActive(won);
        }
        if (button_ready != null) TournamentUi.Recaption(button_ready, complete ? finish_caption : next_caption);
        if (complete)
        {
            if (button_ready != null) TournamentUi.SetX(button_ready.gameObject.rectTransform, 0);
            if (title != null) title.text = Localization.Get("tournament_champion");
            // The champion's name stands under the champion; the crown takes this line's place.
            if (next_label != null) next_label.text = "";
            celebration?.Begin();
        }
        else if (next_label != null)
        {
            next_label.text = Localization.Get("tournament_next_match").Replace("{0}", Bracket.RoundName(count));
        }
    }

    // With the champion known there is nothing left to abandon: back finishes like the ready button.
    protected override void OnBack()
    {
        if (Bracket.IsComplete(Tournament.t_players)) OnReady();
        else OnHome();
    }

    public void OnReady() => Leave(Tournament.t_players.Count > 14 ? GameManager.GoToThumbMainMenuScreen : GameManager.GoToTournamentPreMatch);

    public void OnHome() => AskToLeave();

}

/// <summary>
/// The champion's moment: spinning rays behind the winner, a bobbing crown, a pulsing title and confetti
/// raining over the bracket. All pieces are made with the layout; nothing is created while it plays.
/// </summary>
public sealed class ChampionCelebration : Behaviour
{
    public RectTransform? rays, crown, title, champion;
    public RectTransform[] confetti = Array.Empty<RectTransform>();
    public Color[] confetti_colours = Array.Empty<Color>();
    public float area_half_width = 660, area_half_height = 380;
    public string fanfare = "audio_reward";

    private Vector2[] velocity = Array.Empty<Vector2>();
    private float[] spin = Array.Empty<float>(), angle = Array.Empty<float>(), sway = Array.Empty<float>();
    private Vector2 crownRest;
    private float t;
    public bool Playing { get; private set; }

    public void Begin()
    {
        gameObject.SetActive(true);
        Playing = true;
        int n = confetti.Length;
        velocity = new Vector2[n];
        spin = new float[n];
        angle = new float[n];
        sway = new float[n];
        for (int i = 0; i < n; i++)
        {
            var piece = confetti[i];
            piece.gameObject.SetActive(true);
            // Spread over and above the view so the rain is already falling when the screen opens.
            piece.anchoredPosition = new Vector2(GameRandom.Range(-area_half_width, area_half_width), GameRandom.Range(0f, area_half_height * 2.2f));
            velocity[i] = new Vector2(GameRandom.Range(-40f, 40f), -GameRandom.Range(110f, 230f));
            spin[i] = GameRandom.Range(-360f, 360f);
            angle[i] = GameRandom.Range(0f, 360f);
            sway[i] = GameRandom.Range(0f, 6.28f);
            if (confetti_colours.Length > 0 && piece.GetComponent<Image>() is { } img)
                img.color = confetti_colours[i % confetti_colours.Length];
        }
        if (crown != null)
        {
            crown.gameObject.SetActive(true);
            crownRest = crown.anchoredPosition;
        }
        AudioPlayer.Instance?.PlayAudio(fanfare);
    }

    protected override void Update()
    {
        if (!Playing) return;
        float dt = Time.deltaTime;
        t += dt;
        if (rays != null) rays.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t * 0.35f);
        if (crown != null) crown.anchoredPosition = crownRest + new Vector2(0, MathF.Abs(MathF.Sin(t * 3.2f)) * 14f);
        if (title != null)
        {
            float k = 1f + 0.06f * MathF.Sin(t * 4f);
            title.localScale = new Vector3(k, k, 1);
        }
        if (champion != null)
        {
            float k = 1f + 0.04f * MathF.Sin(t * 5f + 1f);
            champion.localScale = new Vector3(k, k, 1);
        }
        for (int i = 0; i < confetti.Length; i++)
        {
            var piece = confetti[i];
            var p = piece.anchoredPosition + (velocity[i] + new Vector2(MathF.Sin(t * 2.2f + sway[i]) * 60f, 0)) * dt;
            if (p.Y < -area_half_height - 30) p = new Vector2(p.X, area_half_height + 30);
            if (p.X < -area_half_width) p.X += 2 * area_half_width;
            else if (p.X > area_half_width) p.X -= 2 * area_half_width;
            piece.anchoredPosition = p;
            angle[i] += spin[i] * dt;
            piece.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle[i] * (MathF.PI / 180f));
            // A piece seen edge-on as it tumbles.
            float flip = MathF.Cos(angle[i] * 0.05f + sway[i]);
            piece.localScale = new Vector3(MathF.Max(0.15f, MathF.Abs(flip)), 1, 1);
        }
    }
}
