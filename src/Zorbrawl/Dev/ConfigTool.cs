/*
 * Prints a table comparing each configuration key's shipped, remote and effective value. Run sets
 * up a data folder and a headless host, and undoes both on the way out; Dump starts the services,
 * notes the shipped entries, runs frames until the fetch settles, then writes the rows. The
 * services live in static state, so that state is reset before and after a run. The remaining
 * helpers turn types and values into single-line text.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Zorbrawl.Engine;

namespace Zorbrawl.Dev;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Services;

/// <summary>
/// "zorbrawl dev config": starts the configuration services headless as the game does, waits for the
/// remote fetch to end, then prints one tab-separated line per key: key, type, shipped value,
/// remote value, effective value (what the game reads now). Log lines go to standard error.
/// </summary>
public sealed class ConfigTool : IDevTool
{
    public Command Build()
    {
        var cmd = new Command("config", "Fetch the remote configuration headless and print key, type, shipped, remote and effective value per line. "
            + "--remote-config: http, https, file: or a path (else ZORBRAWL_REMOTE_CONFIG_URL, else the shipped setting). "
            + "Saved progress is never touched: the fetch cache goes to --data-dir, else a temporary folder removed afterwards");
        cmd.SetAction(parse =>
        {
            var logger = new Logger { MinimumLevel = GlobalOptions.LogLevelOf(parse) ?? LogLevel.Warning };
            return Run(GlobalOptions.RemoteConfigOf(parse), GlobalOptions.DataDirOf(parse), Console.Out, logger);
        });
        return cmd;
    }

    public static int Run(string? remoteConfig, string? dataDir, TextWriter output, Logger logger)
    {
        bool temporary = string.IsNullOrWhiteSpace(dataDir);
        // The random suffix keeps runs in progress at the same time out of each other's folder. A
        // folder named by the caller is kept afterwards.
        var folder = temporary ? Path.Combine(Path.GetTempPath(), "zorbrawl-config-" + Guid.NewGuid().ToString("N")) : Path.GetFullPath(dataDir!);
        StaticState.ResetAll();
        try
        {
            Directory.CreateDirectory(folder);
            using var host = new HeadlessHost(prefs: new MemoryPrefsStore(), dataDirectory: folder, logger: logger);
            try
            {
                return Dump(host, remoteConfig, output, logger);
            }
            finally
            {
                // Runs before the host is disposed, so the services shut down while their engine
                // still exists.
                GameServices.Shutdown();
                StaticState.ResetAll();
            }
        }
        catch (IOException e)
        {
            logger.Write(LogLevel.Error, $"config tool: {e.Message}");
            return 1;
        }
        finally
        {
            // By now the using block has disposed the host. A failed delete is swallowed so that
            // it cannot replace the exit code.
            if (temporary)
            {
                try { Directory.Delete(folder, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The executable roots the game assembly, so the catalogue sees every type.")]
    private static int Dump(HeadlessHost host, string? remoteConfig, TextWriter output, Logger logger)
    {
        // Settings stays off: the tool must not mark a player's first session as done.
        GameServices.BeforeFirstScene(host.Engine, remoteConfig, enableSettings: false);
        var shipped = ConfigData.Instance;
        if (shipped == null)
        {
            logger.Write(LogLevel.Error, $"config tool: no configuration store in {host.Engine.AssetsDirectory}");
            return 1;
        }
        // Has to be taken before the fetch starts. It holds the entry objects themselves, not
        // copies, so the shipped column relies on the fetch not changing them in place. A
        // duplicate id throws.
        var shippedEntries = shipped.serializableData.ToDictionary(e => e.id, e => e, StringComparer.Ordinal);

        GameServices.OnFirstSceneLoaded();
        // Measured on the wall clock, five seconds beyond the configured timeout: a setting of 10
        // waits up to 15. Running out of time only logs; the table is still printed and the exit
        // code stays 0.
        var limit = TimeSpan.FromSeconds(GameServices.Options.remoteConfigTimeoutSeconds + 5);
        var watch = Stopwatch.StartNew();
        while (!FetchSettled())
        {
            if (watch.Elapsed > limit)
            {
                logger.Write(LogLevel.Error, "config tool: the fetch did not end in time; showing the values as they are");
                break;
            }
            host.Frame();
            Thread.Sleep(1);
        }

        var declared = new Dictionary<string, DeclaredConfigVar>(StringComparer.Ordinal);
        // When several variables declare the same key, the first one listed wins.
        foreach (var d in ConfigCatalog.Declared(typeof(Settings).Assembly))
            if (d.ReadsStore) declared.TryAdd(d.Key, d);

        // Read again because the instance may have changed while the frames ran.
        var store = ConfigData.Instance ?? shipped;
        var service = RemoteConfig.Service;
        var remoteKeys = new HashSet<string>(service.ActiveKeys, StringComparer.Ordinal);
        // Store keys come first in store order, then keys found only in declarations, sorted
        // ordinally so the output is stable.
        var keys = store.serializableData.Select(e => e.id).ToList();
        keys.AddRange(declared.Keys.Where(k => !store.configurableLocalData.ContainsKey(k)).OrderBy(k => k, StringComparer.Ordinal));

        foreach (var key in keys)
        {
            store.configurableLocalData.TryGetValue(key, out var entry);
            declared.TryGetValue(key, out var variable);
            // An int variable absent from the store shows as "int(not in store)"; an entry without
            // a type shows as "untyped".
            var type = entry != null ? TypeName(entry.tipo) : variable.Variable != null ? TypeName(variable.ValueType) + "(not in store)" : "-";
            var shippedText = shippedEntries.TryGetValue(key, out var s) ? Text(s) : "-";
            var remoteText = remoteKeys.Contains(key) ? Show(service.GetValueText(key)) : "-";
            // The declared variable is preferred because it is what game code reads; the store
            // entry is used only when no variable declares the key.
            var effective = variable.Variable != null ? Show(variable.Variable.ToString()) : entry?.tipo != null ? Text(entry) : "-";
            output.WriteLine($"{key}\t{type}\t{shippedText}\t{remoteText}\t{effective}");
        }
        output.Flush();
        return 0;
    }

    /// <summary>
    /// A null pendingFetch is not enough by itself: the analytics check must have reported a status
    /// first. If analytics did not initialise, no fetch is waited for.
    /// </summary>
    private static bool FetchSettled() =>
        ZorAnalytics.CheckStatus != null && (!ZorAnalytics.initialized || ConfigData.Instance?.pendingFetch == null);

    private static string Text(ConfigData.DataTipada e) => e.tipo == null ? Show(e.dataJson) : e.data == null ? "(no value)" : Show(ConfigData.SerializeObject(e.data));

    /// <summary>
    /// Backslashes are escaped first, otherwise those added for tabs and line breaks would be
    /// doubled. Null and empty text stay distinguishable.
    /// </summary>
    private static string Show(string? text) =>
        text == null ? "(none)" : text.Length == 0 ? "\"\"" : text.Replace("\\", "\\\\").Replace("\t", "\\t").Replace("\n", "\\n").Replace("\r", "\\r");

    private static string TypeName(Type? t)
    {
        if (t == null) return "untyped";
        // Recurses through the element type, so an array of int arrays prints as "int[][]".
        if (t.IsArray) return TypeName(t.GetElementType()) + "[]";
        return t == typeof(bool) ? "bool" : t == typeof(int) ? "int" : t == typeof(float) ? "float" : t == typeof(string) ? "string"
            : t == typeof(long) ? "long" : t == typeof(double) ? "double" : t.Name;
    }
}
