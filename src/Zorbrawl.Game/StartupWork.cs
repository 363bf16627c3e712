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
    private static readonly Dictionary<string, Task<object?>> early = new(StringComparer.Ordinal);
    private static string? earlyAssets;

    /// <summary>Reads the shipped settings, configuration, sound library, skin and backdrop catalogues and language tables, decodes the sounds kept for the whole run and rasterises the font.</summary>
    public static void Begin(string assetsDirectory, Logger logger, string firstScene)
    {
        // The first screen's opening sound, decoded before that screen starts it.
        string[] sounds = firstScene == GameManager.SceneIntro ? [IntroScene.Sting] : [];
        lock (early)
        {
            early.Clear();
            earlyAssets = assetsDirectory;
            Early(logger, nameof(ServiceSettings), () => ServiceSettings.Load(assetsDirectory));
            Early(logger, nameof(ConfigData), () => ConfigData.LoadShipped(assetsDirectory));
            Early(logger, nameof(AudioLibrary), () => AudioLibrary.ReadShipped(assetsDirectory, decodeKept: true, alsoDecode: sounds));
            Early(logger, nameof(Settings), () => Settings.LoadShipped(assetsDirectory));
            Early(logger, nameof(ZorAdManagerSettings), () => ZorAdManagerSettings.LoadShipped(assetsDirectory));
            Early(logger, nameof(SkinManager), () => SkinManager.LoadShipped(assetsDirectory));
            Early(logger, nameof(BackgroundManager), () => BackgroundManager.LoadShipped(assetsDirectory));
            Early(logger, nameof(CrossPromoSettings), () => CrossPromoSettings.Load(assetsDirectory));
            Early(logger, nameof(GameApp.SceneBuilders), GameApp.SceneBuilders);
        }
        // The console's first line costs its set-up; a worker pays it instead of the boot's first warning.
        Task.Run(() => { Console.Out.Flush(); Console.Error.Flush(); });
        // Built once for nothing: the code it runs is then ready when the first thumb builds its own.
        Task.Run(() => OnWorker(logger, () => ThumbAnimations.BuildController(_ => null, _ => null)));
        // The same for the services the boot makes first: their libraries are then loaded and set up.
        Task.Run(() => OnWorker(logger, () =>
        {
            HttpRemoteConfigService.FromSettings(new ServiceSettings(), null, null).Dispose();
            new FileAnalyticsService(null).Dispose();
            return 0;
        }));
        LocalizationService.ReadAhead(assetsDirectory);
        Task.Run(() => OnWorker(logger, () => FontAsset.Load(Path.Combine(assetsDirectory, FontAsset.DefaultFontFile), FontAsset.DefaultBaseSize, logger, prepareUpload: true)));
    }

    /// <summary>
    /// What the workers made under <paramref name="name"/> from the same assets folder, else
    /// <paramref name="now"/>'s result; each early result is taken once.
    /// </summary>
    public static T Take<T>(string name, string assetsDirectory, Func<T> now)
    {
        Task<object?>? task;
        lock (early)
        {
            if (earlyAssets != assetsDirectory || !early.Remove(name, out task)) task = null;
        }
        if (task != null)
        {
            try { if (task.GetAwaiter().GetResult() is T made) return made; }
            catch (Exception e) { Log.Debug($"Early start-up work \"{name}\" failed ({e.Message}); doing it again"); }
        }
        return now();
    }

    private static void Early(Logger logger, string name, Func<object?> work) => early[name] = Task.Run(() => OnWorker(logger, work));

    private static T OnWorker<T>(Logger logger, Func<T> work)
    {
        Log.UseOnThisThread(logger);
        try { return work(); }
        finally { Log.UseOnThisThread(null); }
    }
}
