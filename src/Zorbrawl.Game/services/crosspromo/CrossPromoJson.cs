using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zorbrawl.Game.Services.CrossPromo;

/// <summary>The cross-promotion settings as JSON, read by code generated at build time (the native build has no reflection); comments and trailing commas allowed, as in every file we author.</summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, WriteIndented = true)]
[JsonSerializable(typeof(CrossPromoSettings))]
internal sealed partial class CrossPromoJson : JsonSerializerContext;
