using System.Globalization;
using System.Text;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Legacy;

/// <summary>
/// Diagnostic panel: shows what the reader finds in a legacy save, without importing anything.
/// Also behind "zorbrawl dev legacy-check".
/// </summary>
public sealed class SharedObjectTesting : Behaviour
{
    /// <summary>The panel's text area.</summary>
    public string testText = "";
    /// <summary>The save's base name, without ".sol".</summary>
    public string saved_data_name = ZorReadSharedObject.sharedObjectName;

    /// <summary>Bound to the panel's button.</summary>
    public void CheckForSharedObject()
    {
        testText = "";
        var path = ZorReadSharedObject.LocationOf(saved_data_name);
        testText = path == null ? "finding file at: (no safe location)\n" : Report(path, saved_data_name);
    }

    /// <summary>The panel's eight lines for the file at <paramref name="path"/>, each ending with a line break.</summary>
    public static string Report(string path, string savedDataName)
    {
        var so = SharedObjectParser.Parse(path);
        var rings = so.Get("rings");
        var text = new StringBuilder();
        text.Append("finding file at: ").Append(path).Append('\n');
        text.Append("Test at time: ").Append(Time.time.ToString("F2", CultureInfo.InvariantCulture)).Append('\n');
        text.Append("File Name: ").Append(savedDataName).Append('\n');
        text.Append("File Exists: ").Append(File.Exists(path) ? "True" : "False").Append('\n');
        text.Append("Skins: \n \n").Append(so.Get("skins").string_val).Append('\n');
        text.Append(string.Format(CultureInfo.InvariantCulture, "Rings: {0}", rings.int_val)).Append('\n');
        text.Append("Test: ").Append(rings.type.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("Values: ");
        foreach (var v in so.values) text.Append(',').Append(v.key);
        text.Append('\n');
        return text.ToString();
    }
}
