/*
 * Lists, reads, sets and deletes values in the prefs.db of a data folder. Each sub-command only
 * parses its arguments and passes a callback to Read or Write, which find the folder, lock it,
 * open the store and turn the outcome into an exit code. Callbacks run while the lock is held and
 * the store is open, so they must finish their work before returning. A change counts as saved
 * only once Write has committed it.
 */
using System.CommandLine;
using System.Globalization;
using Zorbrawl.Engine;

namespace Zorbrawl.Dev;

/// <summary>
/// Reads and edits the saved values of a data folder through the store's own code: for support, and
/// for preparing a player (experience, unlocked skins, …) before a test or a review.
/// </summary>
public sealed class PrefsTool : IDevTool
{
    public Command Build()
    {
        var cmd = new Command("prefs", "Read or edit the saved values (prefs.db) of the data folder: --data-dir, else ZORBRAWL_DATA_DIR, else the player's own folder");
        var list = new Command("list", "Print every key, its type and value, one per line (tab-separated)");
        // A folder without prefs.db yields no entries, so this prints nothing and still exits 0.
        list.SetAction(parse => Read(parse, entries =>
        {
            foreach (var (key, value) in entries) Console.WriteLine($"{key}\t{TypeName(value)}\t{Show(value)}");
            return 0;
        }));

        var getKey = new Argument<string>("KEY");
        var get = new Command("get", "Print the value of one key (exit code 1 when it is missing)") { getKey };
        get.SetAction(parse => Read(parse, entries =>
        {
            var key = parse.GetValue(getKey)!;
            var found = entries.FirstOrDefault(e => e.Key == key);
            // KeyValuePair is a struct, so a failed search gives a default pair rather than null;
            // its null Key is the sign that nothing matched.
            if (found.Key == null) { Console.Error.WriteLine($"No saved value \"{key}\""); return 1; }
            Console.WriteLine(Show(found.Value));
            return 0;
        }));

        var setKey = new Argument<string>("KEY");
        var setType = new Argument<string>("TYPE") { Description = "int, float or string" };
        setType.AcceptOnlyFromAmong("int", "float", "string");
        var setValue = new Argument<string>("VALUE");
        var set = new Command("set", "Save one value with its type") { setKey, setType, setValue };
        set.SetAction(parse =>
        {
            string key = parse.GetValue(setKey)!, type = parse.GetValue(setType)!, text = parse.GetValue(setValue)!;
            var inv = CultureInfo.InvariantCulture;
            // Null means the text does not fit the type: "1.5" or "3000000000" as an int is
            // refused before the store is opened. Parsing is culture-invariant, so "0.5" reads the
            // same on every machine.
            object? value = type switch
            {
                "int" => int.TryParse(text, NumberStyles.Integer, inv, out var i) ? i : null,
                "float" => float.TryParse(text, NumberStyles.Float, inv, out var f) ? f : null,
                _ => text,
            };
            if (value == null) { Console.Error.WriteLine($"\"{text}\" is not a valid {type}"); return Program.BadArguments; }
            return Write(parse, store =>
            {
                // The boxed value's runtime type picks the setter, so a number typed as "string"
                // stays text.
                switch (value)
                {
                    case int i: store.SetInt(key, i); break;
                    case float f: store.SetFloat(key, f); break;
                    case string s: store.SetString(key, s); break;
                }
            });
        });

        var deleteKey = new Argument<string>("KEY");
        var delete = new Command("delete", "Remove one key") { deleteKey };
        // The key is not looked up first; the exit code reports whether the commit succeeded.
        delete.SetAction(parse => Write(parse, store => store.DeleteKey(parse.GetValue(deleteKey)!)));

        foreach (var c in new[] { list, get, set, delete }) cmd.Subcommands.Add(c);
        return cmd;
    }

    /// <summary>
    /// Uses the same three words that "set" accepts as TYPE, so a listed type can be typed back in.
    /// </summary>
    private static string TypeName(object value) => value switch { int => "int", float => "float", _ => "string" };

    /// <summary>
    /// "R" writes a float so that parsing the text gives the same value back, and the invariant
    /// culture matches what "set" parses.
    /// </summary>
    private static string Show(object value) => value switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        int i => i.ToString(CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static int Read(ParseResult parse, Func<IReadOnlyList<KeyValuePair<string, object>>, int> work)
    {
        string dataDir;
        try { dataDir = Launcher.ResolveDataDir(GlobalOptions.DataDirOf(parse)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException)
        {
            Console.Error.WriteLine($"The data folder cannot be used: {e.Message}");
            return Program.BadArguments;
        }
        var file = Path.Combine(dataDir, "prefs.db");
        // Reading a folder that holds no saved data must not create any.
        if (!File.Exists(file)) return work(Array.Empty<KeyValuePair<string, object>>());
        // Declared before the store, so disposal runs in reverse: the store closes first and the
        // folder is unlocked after it.
        using var folderLock = Launcher.LockDataDir(dataDir, out int lockExit);
        if (lockExit != 0) return lockExit;
        using var store = new SqlitePrefsStore(file, new Logger { MinimumLevel = LogLevel.Warning });
        return work(store.Entries());
    }

    private static int Write(ParseResult parse, Action<IPrefsStore> work)
    {
        // Unlike Read, which only resolves the path, a write goes through PrepareDataDir; null
        // means the folder cannot be used.
        var dataDir = Launcher.PrepareDataDir(GlobalOptions.DataDirOf(parse));
        if (dataDir == null) return Program.BadArguments;
        using var folderLock = Launcher.LockDataDir(dataDir, out int lockExit);
        if (lockExit != 0) return lockExit;
        using var store = new SqlitePrefsStore(Path.Combine(dataDir, "prefs.db"), new Logger { MinimumLevel = LogLevel.Warning });
        // The store has said why in one line.
        if (store.NotSavingBecause != null) return 1;
        work(store);
        // The callback's edits are committed here, and a failed commit becomes exit code 1.
        return store.CommitUnsaved() ? 0 : 1;
    }
}
