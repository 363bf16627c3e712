using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zorbrawl.Game.Config;

/// <summary>
/// The configuration's own JSON (game settings, the remote configuration's store and cache, stored
/// values), with its reader and writer generated at build time, so the native build needs no reflection
/// for them. A feature's own files have a context in the feature's folder (for example
/// <c>menu/MenuJson.cs</c>), with the same options for files we author.
/// </summary>
internal static class GameJson
{
    /// <summary>Files we author (under assets/, the saved store): comments and trailing commas allowed, written indented.</summary>
    public static readonly ShippedJsonContext Shipped = ShippedJsonContext.Default;

    /// <summary>Files only the game writes and reads back (the remote configuration's cache): plain JSON.</summary>
    public static readonly ShippedJsonContext Plain = new(new JsonSerializerOptions());

    /// <summary>A store entry's value: fields included, names in any case, numbers only as numbers.</summary>
    public static readonly ValueJsonContext Values = ValueJsonContext.Default;
}

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, WriteIndented = true)]
[JsonSerializable(typeof(Settings.Authored), TypeInfoPropertyName = "SettingsFile")]
[JsonSerializable(typeof(ConfigData.SavedStore))]
[JsonSerializable(typeof(HttpRemoteConfigService.CacheRecord))]
internal sealed partial class ShippedJsonContext : JsonSerializerContext;

[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = true, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(System.Numerics.Vector2))]
[JsonSerializable(typeof(System.Numerics.Vector3))]
[JsonSerializable(typeof(string[]))]
[JsonSerializable(typeof(int[]))]
[JsonSerializable(typeof(long[]))]
[JsonSerializable(typeof(float[]))]
[JsonSerializable(typeof(double[]))]
internal sealed partial class ValueJsonContext : JsonSerializerContext;
