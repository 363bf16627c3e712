using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zorbrawl.Game.Presentation;

/// <summary>The backdrop catalogue as JSON, read by code generated at build time (the native build has no reflection); comments and trailing commas allowed, as in every file we author.</summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, WriteIndented = true)]
[JsonSerializable(typeof(BackgroundManager.Authored), TypeInfoPropertyName = "BackgroundsFile")]
internal sealed partial class PresentationJson : JsonSerializerContext;
