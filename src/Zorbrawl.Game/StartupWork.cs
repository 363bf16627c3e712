using Zorbrawl.Engine;

namespace Zorbrawl.Game;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Intro;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Services.CrossPromo;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Thumb;

/// <summary>
/// Start-up work that needs neither the window nor the engine, begun on workers before the window
/// opens (which takes a few hundred milliseconds on its own), so the boot that follows only takes the
/// results. Anything the workers could not do is simply done again by the boot, which logs as usual;
/// their own lines go to the game's log.
/// </summary>
public static class StartupWork
{
    /// <summary>Reads the shipped settings, configuration, sound library, skin and backdrop catalogues and language tables, decodes the sounds kept for the whole run and rasterises the font.</summary>
    public static void Begin(string assetsDirectory, Logger logger, string firstScene)
    {
        // The first screen's opening sound, decoded before that screen starts it.
        string[] sounds = firstScene == GameManager.SceneIntro ? [IntroScene.Sting] : [];
        ReadAhead.Begin(assetsDirectory);
        ReadAhead.Start(logger, nameof(ServiceSettings), () => ServiceSettings.Load(assetsDirectory));
        ReadAhead.Start(logger, nameof(ConfigData), () => ConfigData.LoadShipped(assetsDirectory));
        ReadAhead.Start(logger, nameof(AudioLibrary), () => AudioLibrary.ReadShipped(assetsDirectory, decodeKept: true, alsoDecode: sounds));
        ReadAhead.Start(logger, nameof(Settings), () => Settings.LoadShipped(assetsDirectory));
        ReadAhead.Start(logger, nameof(ZorAdManagerSettings), () => ZorAdManagerSettings.LoadShipped(assetsDirectory));
        ReadAhead.Start(logger, nameof(SkinManager), () => SkinManager.LoadShipped(assetsDirectory));
        ReadAhead.Start(logger, nameof(BackgroundManager), () => BackgroundManager.LoadShipped(assetsDirectory));
        ReadAhead.Start(logger, nameof(CrossPromoSettings), () => CrossPromoSettings.Load(assetsDirectory));
        ReadAhead.Start(logger, nameof(GameApp.SceneBuilders), GameApp.SceneBuilders);
        // The console's first line costs its set-up; a worker pays it instead of the boot's first warning.
        Task.Run(() => { Console.Out.Flush(); Console.Error.Flush(); });
        // Built once for nothing: the code it runs is then ready when the first thumb builds its own.
        Task.Run(() => ReadAhead.OnWorker(logger, () => ThumbAnimations.BuildController(_ => null, _ => null)));
        // The same for the services the boot makes first: their libraries are then loaded and set up.
        Task.Run(() => ReadAhead.OnWorker(logger, () =>
        {
            new ServiceSettings().RemoteConfigService(null, null).Dispose();
            new FileAnalyticsService(null).Dispose();
            return 0;
        }));
        LocalizationService.ReadAhead(assetsDirectory);
        Task.Run(() => ReadAhead.OnWorker(logger, () => FontAsset.Load(Path.Combine(assetsDirectory, FontAsset.DefaultFontFile), FontAsset.DefaultBaseSize, logger, prepareUpload: true)));
    }
}
