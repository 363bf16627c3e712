using System.Text.Json;
using Zorbrawl.Engine;

namespace Zorbrawl.Game;

/// <summary>Reads a shipped settings file under assets/; a missing file gives the defaults, a broken one the defaults and a log line.</summary>
public static class ShippedJson
{
    private static readonly JsonSerializerOptions Options = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static T Load<T>(string assetsDirectory, string file, string what) where T : new()
    {
        var path = Path.Combine(assetsDirectory, file);
        if (!File.Exists(path)) return new T();
        try { return JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options) ?? new T(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"{what} {file} could not be read ({e.Message}); using the defaults");
            return new T();
        }
    }
}
