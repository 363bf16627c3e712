/*
 * Builds the pre-match scene in code and hands each widget to the TournamentPreMatch component
 * that runs it. The component is made first, because the buttons take its methods as their
 * actions. Buttons for people and for bots are all built whatever the pair is, and the component
 * shows the right ones once the slide ends. The round title and the names start empty for the same
 * reason: the pair is known only when the component starts.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tournament;

using Zorbrawl.Game.Controls;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>The "TournamentPreMatch" scene: the pair face to face, with the buttons the pair needs.</summary>
public sealed class TournamentPreMatchScene : SceneBuilder
{
    public override string Name => GameManager.SceneTournamentPreMatch;

    public override void Build()
    {
        var (cam, root) = TournamentUi.Stage("Canvas");
        var c = TournamentUi.Centre;
        var screen = new GameObject("TournamentPreMatch").AddComponent<TournamentPreMatch>();
        screen.main_camera = cam;
        screen.audio_arrive = "audio_clac";

        TournamentUi.Picture(root, "trophy", TournamentSprites.Trophy, c, new Vector2(-300, 290), new Vector2(78, 90));
        screen.round_label = TournamentUi.Title(root, "", 58, c, new Vector2(0, 290), new Vector2(520, 80));
        screen.home_button = TournamentUi.Home(root, "home_button", screen.OnHome);

        TournamentUi.Picture(root, "vs", TournamentSprites.Versus, c, new Vector2(0, 40), new Vector2(190, 150));
        TournamentUi.Title(root, Localization.Get("tournament_vs"), 56, c, new Vector2(0, 40), new Vector2(190, 70), Color.white);
        (screen.left_cont, screen.tp_left, screen.left_name) = Side(root, "left_cont", -340, faceLeft: false);
        (screen.right_cont, screen.tp_right, screen.right_name) = Side(root, "right_cont", 340, faceLeft: true);

        // Stands under the left container at the same X, but hangs from root, so it doesn't move
        // with the slide.
        screen.left_button = TournamentUi.Button(root, "left_button", "tournament_ready", c, new Vector2(-340, -268), new Vector2(270, 84), UiKit.Green, screen.OnReadyLeft, 38, UiPainter.Check);
        screen.right_button = TournamentUi.Button(root, "right_button", "tournament_ready", c, new Vector2(340, -268), new Vector2(270, 84), UiKit.Green, screen.OnReadyRight, 38, UiPainter.Check);
        // A person's Ready, not home, is where the keys and pads should land once it slides in.
        screen.left_button.preferredFocus = screen.right_button.preferredFocus = true;
        screen.left_key_hint = UiKit.Label(root, "tournament_press_left", 22, c, new Vector2(-340, -330), new Vector2(300, 30), new Color(0.9f, 0.86f, 1f));
        screen.right_key_hint = UiKit.Label(root, "tournament_press_right", 22, c, new Vector2(340, -330), new Vector2(300, 30), new Color(0.9f, 0.86f, 1f));
        // The 0 and 1 here match the side numbers TournamentPreMatch passes to InputMap.SideKeys,
        // so each hint belongs to the keys its side listens to.
        BindingText.On(screen.left_key_hint, "tournament_press_left", 0);
        BindingText.On(screen.right_key_hint, "tournament_press_right", 1);
        screen.hint = TournamentUi.Title(root, Localization.Get("tournament_bot_match"), 24, c, new Vector2(0, -196), new Vector2(700, 36), new Color(0.9f, 0.86f, 1f));
        // Bound to OnReady, since two bots are ready already. It covers X -270 to -20 and the left
        // ready button -475 to -205 at the same height; they may overlap because a ready button
        // appears only for a person and this one only for two bots.
        screen.watch_button = TournamentUi.Button(root, "watch_button", "tournament_watch", c, new Vector2(-145, -268), new Vector2(250, 84), UiKit.Blue, screen.OnReady, 38, UiPainter.Play);
        screen.ff_button = TournamentUi.Button(root, "ff_button", "tournament_skip", c, new Vector2(145, -268), new Vector2(250, 84), UiKit.Orange, screen.OnSkip, 38, UiPainter.ArrowRight);
    }

    private static (RectTransform cont, ThumbPreview preview, Text name) Side(Transform root, string name, float x, bool faceLeft)
    {
        var c = TournamentUi.Centre;
        // Preview and name are children of this container, so moving it slides both. The x given
        // here is the resting place that TournamentPreMatch.Start reads.
        var cont = UiKit.Rect(root, name, c, new Vector2(x, 0), new Vector2(360, 480));
        var preview = ThumbPreviewTemplate.Create(cont, null, c, new Vector2(0, 50), 330, faceLeft, name: faceLeft ? "tp_right" : "tp_left");
        var label = TournamentUi.OneLine(TournamentUi.Title(cont, "", 40, c, new Vector2(0, -150), new Vector2(420, 56), Color.white));
        return (cont, preview, label);
    }
}
