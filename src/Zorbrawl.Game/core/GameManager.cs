/*
 * Holds the current match and the current screen as static state, and changes screen by handing a
 * scene name to SceneManager. The match is made on first use and stays the same object across
 * scene loads until it is swapped or the state is reset. A match begins through GoToRoundScreen,
 * which empties its results; RoundEnd then either loads another round with those results kept or
 * leaves for an end screen.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Core;

/// <summary>The one match and the navigation between screens, by scene name.</summary>
public static class GameManager
{
    public const string SceneIntro = "Intro";
    public const string SceneWelcomeThumbs = "WelcomeThumbs";
    public const string SceneMainMenu = "MainMenu";
    public const string SceneThumbSelection = "ThumbSelection";
    public const string SceneRound = "Round";
    public const string SceneGallery = "Gallery";
    public const string SceneTournament = "Tournament";
    public const string SceneTournamentIntro = "TournamentIntro";
    public const string SceneTournamentPreMatch = "TournamentPreMatch";
    public const string SceneTournamentPositions = "TournamentPositions";
    public const string SceneFlappy = "Flappy";
    public const string SceneCredits = "Credits";
    public const string SceneReplays = "Replays";
    public const string SceneOnline = "Online";

    /// <summary>Every screen of the game, in the order a player meets them.</summary>
    public static readonly string[] SceneNames =
    {
        SceneIntro, SceneWelcomeThumbs, SceneMainMenu, SceneThumbSelection, SceneRound, SceneGallery,
        SceneTournament, SceneTournamentIntro, SceneTournamentPreMatch, SceneTournamentPositions, SceneFlappy, SceneCredits,
        SceneReplays, SceneOnline,
    };

    private static ZorMatch? m_match;
    public static ZorScreen? current_screen;

    /// <summary>
    /// The registered callback drops both references, so the next read of Match after it runs
    /// builds a new match.
    /// </summary>
    static GameManager() => StaticState.Register(() => { m_match = null; current_screen = null; });

    public static ZorMatch Match => m_match ??= new ZorMatch();

    /// <summary>Puts another match in place of the current one (a replay plays its own), returning the one replaced.</summary>
    public static ZorMatch SwapMatch(ZorMatch match)
    {
        // Read through the property, not the field, so the caller gets a match to put back later
        // even if none existed yet.
        var was = Match;
        m_match = match;
        return was;
    }

    public static T? GetCurrentScreen<T>() where T : ZorScreen
    {
        // A null current_screen fails this test too, so it also logs the warning and returns null;
        // callers must handle null.
        if (current_screen is T t) return t;
        Log.Warning("Pidiendo current_screen del tipo equivocado: " + typeof(T).Name);
        return null;
    }

    /// <summary>After a round's result: the next round, or the match's end screen.</summary>
    public static void RoundEnd()
    {
        // With no winner yet, the round scene loads directly: going through GoToRoundScreen here
        // would wipe the results so far.
        var match = Match;
        if (match.Winner != null)
            Load(match.mode == ZorGameMode.Tournament ? SceneTournamentPositions : SceneThumbSelection);
        else
            Load(SceneRound);
    }

    /// <summary>Starts a new match with the current players and mode.</summary>
    public static void GoToRoundScreen()
    {
        // Only the results list is replaced, before the scene loads; the match object stays, and
        // its mode with it.
        Match.results = new List<RoundResult>();
        Load(SceneRound);
    }

    public static void GoToFlappyScreen() => Load(SceneFlappy);
    public static void GoToThumbMainMenuScreen() => Load(SceneMainMenu);
    public static void GoToThumbSelectionScreen() => Load(SceneThumbSelection);
    public static void GoToGallery() => Load(SceneGallery);
    public static void GoToTournament() => Load(SceneTournament);
    public static void GoToTournamentIntro() => Load(SceneTournamentIntro);
    public static void GoToTournamentPreMatch() => Load(SceneTournamentPreMatch);
    public static void GoToTournamentPositions() => Load(SceneTournamentPositions);
    public static void GoToCredits() => Load(SceneCredits);
    public static void GoToReplays() => Load(SceneReplays);
    public static void GoToOnline() => Load(SceneOnline);
    public static void GoToIntro() => Load(SceneIntro);
    public static void GoToWelcomeThumbs() => Load(SceneWelcomeThumbs);

    private static void Load(string scene) => SceneManager.LoadScene(scene);
}
