using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zorbrawl.Game.Menu;

/// <summary>The menu's shipped files as JSON, read by code generated at build time (the native build has no reflection); comments and trailing commas allowed, as in every file we author.</summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, WriteIndented = true)]
[JsonSerializable(typeof(MenuLinks))]
internal sealed partial class MenuJson : JsonSerializerContext;
