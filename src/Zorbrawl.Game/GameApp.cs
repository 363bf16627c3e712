using Zorbrawl.Engine;

namespace Zorbrawl.Game;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Config;
using Zorbrawl.Game.Controls;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Flappy;
using Zorbrawl.Game.Gallery;
using Zorbrawl.Game.Intro;
using Zorbrawl.Game.Menu;
using Zorbrawl.Game.Online;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Replays;
using Zorbrawl.Game.Review;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Selection;
using Zorbrawl.Game.Services.CrossPromo;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Tournament;
using Zorbrawl.Game.Welcome;

/// <summary>Start-up of the game on a running engine, in the order the game's services expect.</summary>
public static class GameApp
{
    public const string DefaultFirstScene = GameManager.SceneIntro;

    /// <summary>Registers every scene builder of the game assembly with the engine.</summary>
    public static void RegisterScenes(GameEngine engine)
    {
        foreach (var builder in ReadAhead.Take(nameof(SceneBuilders), engine.AssetsDirectory, SceneBuilders))
            engine.Scenes.Register(builder.Name, builder.Build);
        foreach (var name in GameManager.SceneNames)
            if (!engine.Scenes.IsRegistered(name)) engine.Logger.Write(LogLevel.Error, $"No builder for the screen \"{name}\"");
    }

    /// <summary>One of each scene builder of the game. Listed by hand, so the native build finds them without reflection; a test checks none is missing.</summary>
    public static List<ISceneBuilder> SceneBuilders() =>
    [
        new IntroScene(), new WelcomeThumbsScene(), new MainMenuScene(), new ThumbSelectionScene(), new RoundScene(),
        new GalleryScene(), new TournamentScene(), new TournamentIntroScene(), new TournamentPreMatchScene(),
        new TournamentPositionsScene(), new FlappyScene(), new CreditsScene(), new EngineCheckScene(), new UiKitScene(),
        new RewardsScene(), new ReplaysScene(), new OnlineScene(),
    ];

    /// <summary>
    /// Boots the game in the order its services expect: data assets and services, the ad service, scenes, the first
    /// scene, then what must follow the first scene (analytics readiness, whose success fetches the
    /// remote configuration).
    /// </summary>
    public static void Boot(GameEngine engine, LaunchOptions options)
    {
        LaunchOptions.Current = options;
        ArtCache.Open(engine);
        DrawingLayers.Ensure();
        // The player's keys before any screen reads them.
        ControlBindings.Load();
        GameServices.BeforeFirstScene(engine, options.RemoteConfigUrl);
        StartupTimeline.Mark("services");
        AudioLibrary.LoadShipped();
        StartupTimeline.Mark("audio");
        SkinCatalogue.Enable(engine);
        StartupTimeline.Mark("skins");
        ReadAhead.Take(nameof(BackgroundManager), engine.AssetsDirectory, () => BackgroundManager.LoadShipped(engine.AssetsDirectory)).OnEnable();
        StartupTimeline.Mark("backgrounds");
        ZorAdManager.Startup();
        CrossPromoManagerMini.FromSettings(ReadAhead.Take(nameof(CrossPromoSettings), engine.AssetsDirectory, () => CrossPromoSettings.Load(engine.AssetsDirectory)), options.CrossPromoUrl).OnEnable();
        StartupTimeline.Mark("ads");
        engine.Scenes.SceneLoaded += SpriteFamily.SceneOpened;
        RegisterScenes(engine);
        ReplaySession.Install(engine);
        var first = options.Scene ?? DefaultFirstScene;
        if (ReplaySession.TakeBootReplay(GameManager.SceneMainMenu)) first = GameManager.SceneRound;
        if (!engine.Scenes.IsRegistered(first))
        {
            engine.Logger.Write(LogLevel.Error, $"Scene \"{first}\" is not registered; starting at \"{DefaultFirstScene}\"");
            first = DefaultFirstScene;
        }
        engine.Scenes.LoadNow(first);
        StartupTimeline.Mark("first scene built");
        AudioPlayer.CreateInstance();
        GameServices.OnFirstSceneLoaded();
    }

    /// <summary>Ends the run: pending events are written, a running fetch is cancelled.</summary>
    public static void Shutdown() => GameServices.Shutdown();
}
