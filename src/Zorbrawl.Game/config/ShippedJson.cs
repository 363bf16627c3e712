using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Config;

/// <summary>
/// Reads a settings file we ship under assets/. A missing, unreadable, broken or empty file is one error
/// line naming the file, the reason and what the game does instead; the caller then keeps its defaults.
/// </summary>
public static class ShippedJson
{
    public const string UsingDefaults = "using the defaults";

    /// <summary>The file's settings, or new defaults after the log line.</summary>
    public static T Load<T>(string assetsDirectory, string file, string what, JsonTypeInfo<T> json) where T : class, new() =>
        TryLoad(assetsDirectory, file, what, UsingDefaults, json) ?? new T();

    /// <summary>The file's settings, or null after the log line; <paramref name="instead"/> says what the caller falls back to.</summary>
    public static T? TryLoad<T>(string assetsDirectory, string file, string what, string instead, JsonTypeInfo<T> json) where T : class =>
        TryRead(Path.Combine(assetsDirectory, file), file, what, instead, json);

    /// <summary>As <see cref="TryLoad{T}"/> for a file at <paramref name="path"/>, named <paramref name="file"/> in the log.</summary>
    public static T? TryRead<T>(string path, string file, string what, string instead, JsonTypeInfo<T> json) where T : class
    {
        string reason;
        try
        {
            if (!File.Exists(path)) reason = "the file is missing";
            else if (JsonSerializer.Deserialize(File.ReadAllText(path), json) is { } value) return value;
            else reason = "the file holds no settings";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            reason = e.Message;
        }
        Log.Error($"{what} {file} could not be read ({reason}); {instead}");
        return null;
    }
}
