using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Config;

/// <summary>Reads a shipped settings file under assets/; a missing file gives the defaults, a broken one the defaults and a log line.</summary>
public static class ShippedJson
{
    public static T Load<T>(string assetsDirectory, string file, string what, JsonTypeInfo<T> json) where T : new()
    {
        var path = Path.Combine(assetsDirectory, file);
        if (!File.Exists(path)) return new T();
        try { return JsonSerializer.Deserialize(File.ReadAllText(path), json) ?? new T(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"{what} {file} could not be read ({e.Message}); using the defaults");
            return new T();
        }
    }
}
