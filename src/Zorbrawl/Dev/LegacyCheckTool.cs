/*
 * Runs the legacy-save reader against one file and returns its report as text, which the command
 * prints. Run settles on a data folder first, because the headless host is built on it, then picks
 * the file and asks SharedObjectTesting for the report. With no folder given, a temporary one
 * stands in and is removed at the end.
 */
using System.CommandLine;
using Zorbrawl.Engine;

namespace Zorbrawl.Dev;

using Zorbrawl.Game.Legacy;

/// <summary>
/// "zorbrawl dev legacy-check [--file F]": what the legacy-save reader finds, as the diagnostic panel shows it.
/// Reads only; never imports. Exits 0 whatever the file holds.
/// </summary>
public sealed class LegacyCheckTool : IDevTool
{
    public Command Build()
    {
        var file = new Option<string?>("--file") { Description = "The save to read (default: the legacy save's place in the data folder)" };
        var verbose = new Option<bool>("--log") { Description = "Also print the reader's own diagnostic lines" };
        var cmd = new Command("legacy-check", "Print what the legacy-save reader finds in a file; reads only, and looks in --data-dir, else ZORBRAWL_DATA_DIR, else an empty temporary folder");
        cmd.Options.Add(file);
        cmd.Options.Add(verbose);
        cmd.SetAction(parse =>
        {
            Console.Write(Run(parse.GetValue(file), GlobalOptions.DataDirOf(parse), parse.GetValue(verbose)));
            return 0;
        });
        return cmd;
    }

    public static string Run(string? file, string? dataDir, bool verbose)
    {
        dataDir ??= Environment.GetEnvironmentVariable("ZORBRAWL_DATA_DIR");
        string? temporary = null;
        // An empty string from the option or the variable also ends up here, since the fallback
        // above replaces only null.
        if (string.IsNullOrEmpty(dataDir))
        {
            // The GUID gives each run its own folder, so deleting it later cannot touch another
            // run's.
            temporary = Path.Combine(Path.GetTempPath(), "zorbrawl-legacy-check-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(temporary);
            dataDir = temporary;
        }
        // Warnings (a malformed file, a refused path) go to stderr even when the reader's chatter is off.
        var logger = new Logger { WriteToConsole = true, MinimumLevel = verbose ? LogLevel.Debug : LogLevel.Warning };
        try
        {
            // Declared inside the try so that the host is disposed before the finally block
            // deletes the folder it was given.
            using var host = new HeadlessHost(dataDirectory: dataDir, logger: logger);
            string? path = string.IsNullOrEmpty(file) ? ZorReadSharedObject.LegacyFileLocation : Path.GetFullPath(file);
            if (path == null) return "finding file at: (no safe location; see the log)\n";
            // A given file lends its own name: "saves/old.sol" is reported as "old".
            string name = string.IsNullOrEmpty(file) ? ZorReadSharedObject.sharedObjectName : Path.GetFileNameWithoutExtension(path);
            return SharedObjectTesting.Report(path, name);
        }
        finally
        {
            if (temporary != null)
            {
                // Failing to delete the folder must not replace the report, so these two errors
                // are swallowed.
                try { Directory.Delete(temporary, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
    }
}
