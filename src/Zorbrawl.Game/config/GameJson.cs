using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zorbrawl.Game.Config;

using Zorbrawl.Game.Menu;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Services.CrossPromo;
using Zorbrawl.Game.Services;

/// <summary>
/// Every type the game reads or writes as JSON, with its reader and writer generated at build time,
/// so the native build needs no reflection for them. A new JSON type is one more line here.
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
[JsonSerializable(typeof(BackgroundManager.Authored), TypeInfoPropertyName = "BackgroundsFile")]
[JsonSerializable(typeof(MenuLinks))]
[JsonSerializable(typeof(CrossPromoSettings))]
[JsonSerializable(typeof(ServiceSettings))]
[JsonSerializable(typeof(ZorAdManagerSettings))]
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
