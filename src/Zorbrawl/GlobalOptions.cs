using System.CommandLine;
using Zorbrawl.Engine;

namespace Zorbrawl;

/// <summary>
/// Options every command accepts, before or after its name (the root declares them recursive).
/// Commands read them by name, so a tool needs no copy of its own.
/// </summary>
public static class GlobalOptions
{
    public const string DataDir = "--data-dir", Lang = "--lang", Seed = "--seed", LogLevelName = "--log-level", RemoteConfig = "--remote-config";

    public static void AddTo(RootCommand root)
    {
        var level = new Option<string?>(LogLevelName) { Description = "debug, info, warning or error (default: the log file gets info and up, the console warnings and errors)", Recursive = true };
        level.Validators.Add(r =>
        {
            if (!Program.TryParseLevel(r.GetValueOrDefault<string?>(), out _)) r.AddError("--log-level must be debug, info, warning or error");
        });
        root.Options.Add(new Option<string?>(DataDir) { Description = "Folder for saved progress, log and caches (default: the user's application data folder)", Recursive = true });
        root.Options.Add(new Option<string?>(Lang) { Description = "Language code, for example en or es", Recursive = true });
        root.Options.Add(new Option<int?>(Seed) { Description = "Seed of the random source, for a repeatable run", Recursive = true });
        root.Options.Add(level);
        root.Options.Add(new Option<string?>(RemoteConfig) { Description = "Address of the remote configuration (http, https or file)", Recursive = true });
    }

    public static string? DataDirOf(ParseResult p) => p.GetValue<string?>(DataDir);
    public static string? LangOf(ParseResult p) => p.GetValue<string?>(Lang);
    public static int? SeedOf(ParseResult p) => p.GetValue<int?>(Seed);
    public static string? RemoteConfigOf(ParseResult p) => p.GetValue<string?>(RemoteConfig);

    /// <summary>The level asked for, or null when the option was not given.</summary>
    public static LogLevel? LogLevelOf(ParseResult p)
        => p.GetValue<string?>(LogLevelName) is { } text && Program.TryParseLevel(text, out var level) ? level : null;
}
