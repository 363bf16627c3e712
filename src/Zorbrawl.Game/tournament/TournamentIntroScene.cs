using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tournament;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Ui;
using Zorbrawl.Game.Thumb;

/// <summary>The "TournamentIntro" scene: the growing logo and the four first-round pairings sliding through.</summary>
public sealed class TournamentIntroScene : SceneBuilder
{
    public override string Name => GameManager.SceneTournamentIntro;

    public const float PreviewHeight = 240f;
    public static readonly Vector2 LeftCentre = new(-330, -150), RightCentre = new(330, -150);

    public override void Build()
    {
        var (cam, root) = TournamentUi.Stage("Canvas");
        var c = TournamentUi.Centre;
        var screen = new GameObject("TournamentIntro").AddComponent<TournamentIntro>();
        screen.main_camera = cam;
        screen.audio_pair = "audio_clac";

        var logo = Logo(root, new Vector2(0, 185), 300);
        screen.logo = logo;
        // Pops up fast with a little bounce, then keeps growing slowly for the rest of the intro.
        screen.logo_animation_curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.07f, 0.95f), new Keyframe(0.11f, 0.84f), new Keyframe(1f, 1.04f));
        screen.pair_label = TournamentUi.Title(root, "", 36, c, new Vector2(0, 8), new Vector2(700, 50), Color.white);

        TournamentUi.Picture(root, "vs", TournamentSprites.Versus, c, new Vector2(0, -130), new Vector2(150, 118));
        TournamentUi.Title(root, Localization.Get("tournament_vs"), 44, c, new Vector2(0, -130), new Vector2(150, 60), Color.white);
        screen.tpt1 = ThumbPreviewTemplate.CreateWithText(root, null, c, LeftCentre, PreviewHeight, 32, faceLeft: false, name: "tpt1");
        screen.tpt2 = ThumbPreviewTemplate.CreateWithText(root, null, c, RightCentre, PreviewHeight, 32, faceLeft: true, name: "tpt2");
        TournamentUi.OneLine(screen.tpt1.text_mesh!);
        TournamentUi.OneLine(screen.tpt2.text_mesh!);
    }

    /// <summary>The badge with the title written on its ribbon, as one element that scales as a whole.</summary>
    public static RectTransform Logo(Transform parent, Vector2 position, float size)
    {
        var img = TournamentUi.Picture(parent, "logo", TournamentSprites.Logo, TournamentUi.Centre, position, new Vector2(size, size));
        // The ribbon sits at 80 % of the badge's height.
        float y = size * (0.5f - 0.80f);
        TournamentUi.Title(img.transform, Localization.Get("tournament_title"), (int)(size * 0.12f), TournamentUi.Centre, new Vector2(0, y + size * 0.01f), new Vector2(size * 0.9f, size * 0.17f), Color.white);
        return img.rectTransform;
    }
}
