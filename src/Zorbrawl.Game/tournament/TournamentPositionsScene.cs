/*
 * Builds the standings screen once, laying out the pieces that TournamentPositions and
 * ChampionCelebration later switch on and move. The fifteen entries of Places drive the layout:
 * the tree lines, the markers and the previews are positioned from them, and array indexes equal
 * place numbers, except that markers start at place 8. Build makes elements from back to front, so
 * the order of its calls decides what covers what. Gold lines, crown, rays and confetti start
 * hidden; TournamentPositions.Start lights the lines that were won and, with a complete bracket,
 * calls Begin for the rest.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tournament;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>The "TournamentPositions" scene: the bracket as a tree, converging on the champion's place in the middle.</summary>
public sealed class TournamentPositionsScene : SceneBuilder
{
    public override string Name => GameManager.SceneTournamentPositions;

    /// <summary>The fifteen places, in bracket order, in canvas units from the centre.</summary>
    public static readonly Vector2[] Places =
    {
        new(-540, 215), new(-540, 80), new(-540, -55), new(-540, -190),
        new(540, 215), new(540, 80), new(540, -55), new(540, -190),
        new(-335, 147), new(-335, -122), new(335, 147), new(335, -122),
        new(-160, 12), new(160, 12),
        new(0, 150),
    };

    /// <summary>
    /// Grows towards the final: 92 for the eight entrants, 104 for places 8 to 13, 140 for the
    /// champion. Markers and previews both take their size from here.
    /// </summary>
    public static float PreviewHeight(int place) => place < 8 ? 92 : place < 14 ? 104 : 140;

    public static readonly Color[] ConfettiColours =
    {
        Color.Hex("#ff4a5a"), Color.Hex("#ffd23a"), Color.Hex("#36b0ff"), Color.Hex("#5ae06a"), Color.Hex("#ff7ad8"), Color.Hex("#ffffff"),
    };

    /// <summary>
    /// The number stays constant while it rains, because ChampionCelebration.Update puts a piece
    /// that drops below the area back at its top.
    /// </summary>
    public const int ConfettiCount = 90;

    public override void Build()
    {
        var (cam, root) = TournamentUi.Stage("Canvas");
        var c = TournamentUi.Centre;
        var screen = new GameObject("TournamentPositions").AddComponent<TournamentPositions>();
        screen.main_camera = cam;

        // The tree: its lines painted once in purple, and each line's gold twin shown once its entrant has won.
        var size = UiKit.ReferenceResolution;
        var pixels = TreePixels();
        var (treeAt, treeBox) = TournamentArt.BracketTreeBox(pixels, LineWidth, TournamentSprites.PaintScale);
        // Turns the box's top-left corner, measured with y down, into a centre measured from the
        // middle of the canvas with y up, undoing the shift made by TreePixels.
        var tree = UiKit.FlatImage(root, "tree", c, new Vector2(treeAt.X + treeBox.X / 2 - size.X / 2, size.Y / 2 - (treeAt.Y + treeBox.Y / 2)), treeBox, Color.white);
        tree.raycastTarget = false;
        tree.sprite = TournamentSprites.Get("tree", () => TournamentArt.BracketTree(TournamentSprites.PaintScale, pixels, new bool[Places.Length], LineWidth));
        screen.lit_lines = new GameObject?[Places.Length];
        for (int p = 0; p < Places.Length; p++)
        {
            int next = Bracket.NextPosition(p);
            // A place that leads nowhere gets no line, so its lit_lines entry stays null and
            // readers must allow for that.
            if (next < 0) continue;
            // The for variable is shared by all iterations, so the lambda captures this copy; next
            // is already fresh in each pass.
            int place = p;
            var sprite = TournamentSprites.Get("tree_line_" + p, () => TournamentArt.BracketEdge(TournamentSprites.PaintScale, pixels[place], pixels[next], LineWidth));
            var (origin, box) = TournamentArt.BracketEdgeBox(pixels[p], pixels[next], LineWidth);
            var centre = new Vector2(origin.X + box.X / 2 - size.X / 2, size.Y / 2 - (origin.Y + box.Y / 2));
            var line = UiKit.FlatImage(root, "tree_line_" + p, c, centre, box, Color.white);
            line.sprite = sprite;
            line.raycastTarget = false;
            line.gameObject.SetActive(false);
            screen.lit_lines[p] = line.gameObject;
        }

        // The champion's stage: rays behind the final place, the trophy below it.
        var celebrationRoot = GameObject.CreateUI("celebration", root);
        celebrationRoot.rectTransform.Stretch();
        var celebration = celebrationRoot.AddComponent<ChampionCelebration>();
        var rays = TournamentUi.Picture(celebrationRoot.transform, "rays", TournamentSprites.Rays, c, Places[14] + new Vector2(0, 10), new Vector2(520, 520));
        rays.color = new Color(1, 1, 1, 0.75f);
        celebration.rays = rays.rectTransform;
        screen.celebration = celebration;

        TournamentUi.Picture(root, "trophy", TournamentSprites.Trophy, c, new Vector2(0, -95), new Vector2(150, 173));
        // Shared by two owners: TournamentPositions swaps its text for the champion's, while the
        // celebration pulses its scale.
        screen.title = TournamentUi.Title(root, Localization.Get("tournament_standings"), 54, c, new Vector2(0, 305), new Vector2(640, 70));
        screen.next_label = TournamentUi.Title(root, "", 28, c, new Vector2(0, 256), new Vector2(560, 40), Color.white);
        celebration.title = screen.title.rectTransform;

        screen.circles = new GameObject[7];
        for (int k = 0; k < 7; k++)
        {
            // Four fifths of the preview that will replace it: 83.2 for places 8 to 13 and 112 for
            // the champion.
            float s = PreviewHeight(8 + k) * 0.8f;
            screen.circles[k] = TournamentUi.Picture(root, "circle_" + (8 + k), TournamentSprites.Marker, c, Places[8 + k], new Vector2(s, s)).gameObject;
        }
        screen.previews = new ThumbPreviewWithText[Places.Length];
        for (int i = 0; i < Places.Length; i++)
        {
            float h = PreviewHeight(i);
            // Previews right of the middle look inwards; the champion stands at x = 0, so it has
            // to be named separately.
            bool faceLeft = Places[i].X > 0 || (i == 14);
            screen.previews[i] = ThumbPreviewTemplate.CreateWithText(root, null, c, Places[i] - new Vector2(0, h * 0.12f), h, i == 14 ? 24 : 18, faceLeft, "place_" + i);
            // Names stay on one line, within the column's width.
            var name = TournamentUi.OneLine(screen.previews[i].text_mesh!);
            name.rectTransform.sizeDelta = new Vector2(i < 8 ? 170 : 180, name.rectTransform.sizeDelta.Y);
        }
        celebration.champion = screen.previews[14].gameObject.rectTransform;
        // The crown sits on the champion's head, so it is drawn after the places.
        var crown = TournamentUi.Picture(root, "crown", TournamentSprites.Crown, c, Places[14] + new Vector2(0, 96), new Vector2(104, 78));
        // The crown is not a child of the celebration root, so hiding that root would leave it
        // visible; Begin shows it and bobs it from the position set here.
        crown.gameObject.SetActive(false);
        celebration.crown = crown.rectTransform;
        // Confetti falls over everything but the buttons.
        celebration.confetti = new RectTransform[ConfettiCount];
        var rain = GameObject.CreateUI("confetti", root);
        rain.rectTransform.Set(c, c, c, Vector2.Zero, UiKit.ReferenceResolution);
        for (int i = 0; i < ConfettiCount; i++)
        {
            // Sizes cycle through 16, 19, 22, 25 and 28, shapes by four and colours by six, so a
            // combination returns only after 60 pieces. Piece 7 gets size 22, shape 3 and colour
            // 1.
            float s = 16 + (i % 5) * 3;
            var piece = TournamentUi.Picture(rain.transform, "piece", TournamentSprites.Confetti(i % 4), c, Vector2.Zero, new Vector2(s, s));
            piece.gameObject.SetActive(false);
            celebration.confetti[i] = piece.rectTransform;
        }
        celebration.confetti_colours = ConfettiColours;
        celebrationRoot.SetActive(false);

        screen.button_home = TournamentUi.Home(root, "button_home", screen.OnHome);
        // With a champion known, TournamentPositions hides the home button, moves this one to x =
        // 0 and changes its caption.
        screen.button_ready = TournamentUi.Button(root, "button_ready", "tournament_next", c, new Vector2(420, -306), new Vector2(310, 80), UiKit.Green, screen.OnReady, 34, UiPainter.Play);
        screen.button_ready.preferredFocus = true;
    }

    /// <summary>
    /// The full tree and the gold lines must use the same width, or a lit line would not cover its
    /// purple twin.
    /// </summary>
    public const float LineWidth = 9;

    /// <summary>The places in the tree picture's units: from its top-left corner, y down.</summary>
    public static Vector2[] TreePixels()
    {
        var size = UiKit.ReferenceResolution;
        var pixels = new Vector2[Places.Length];
        // Moves the origin to the corner and flips y: place 0 at (-540, 215) lands 540 left of the
        // picture's middle and 215 above it, at a smaller y.
        for (int i = 0; i < Places.Length; i++) pixels[i] = new Vector2(Places[i].X + size.X / 2, size.Y / 2 - Places[i].Y);
        return pixels;
    }
}
