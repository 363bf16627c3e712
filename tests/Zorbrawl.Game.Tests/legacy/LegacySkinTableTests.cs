/*
 * Checks the authored legacy_skin_ids.json against skins.json, both read straight from the assets
 * folder. Table loads the numbering through the same ZorReadSharedObject.LoadSkinTable the import
 * tests exercise, while CatalogueIds walks the raw catalogue JSON. One test pins the exact set of
 * numbers, the other demands that each id they lead to exists in the catalogue.
 */
using System.Text.Json;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Legacy;

/// <summary>The legacy numbering is authored beside the catalogue; these keep the two in step.</summary>
public sealed class LegacySkinTableTests
{
    private static string DataFile(string name) => Path.Combine(AssetPaths.FindAssetsDirectory(), "data", name);

    private static Dictionary<int, string> Table() => ZorReadSharedObject.LoadSkinTable(DataFile("legacy_skin_ids.json"))
        ?? throw new InvalidOperationException("legacy skin table missing");

    /// <summary>Every "id" text anywhere in the catalogue file, whatever its nesting.</summary>
    private static HashSet<string> CatalogueIds()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(DataFile("skins.json")));
        var ids = new HashSet<string>(StringComparer.Ordinal);
        // Recurses through objects and arrays alike, so an id is found at whatever depth; a
        // non-string "id" is not collected, but its value is still walked.
        void Walk(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name == "id" && p.Value.ValueKind == JsonValueKind.String) ids.Add(p.Value.GetString()!);
                    Walk(p.Value);
                }
            }
            else if (e.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in e.EnumerateArray()) Walk(item);
            }
        }
        Walk(doc.RootElement);
        return ids;
    }

    [Fact]
    public void The_table_maps_135_numbers_to_distinct_ids_starting_with_the_two_first_skins()
    {
        var table = Table();
        // 0 to 131 gives 132 numbers and the three outliers make 135. Adding or dropping a number
        // in the table file must be matched here.
        Assert.Equal(Enumerable.Range(0, 132).Concat(new[] { 134, 150, 312 }), table.Keys.Order());
        Assert.Equal("clyde", table[0]);
        Assert.Equal("blinky", table[1]);
        Assert.Equal(table.Count, table.Values.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void Every_mapped_id_is_in_the_catalogue()
    {
        var catalogue = CatalogueIds();
        // Lists the offending pairs rather than counting them, so a failure names the entries to
        // correct.
        var missing = Table().Where(kv => !catalogue.Contains(kv.Value)).Select(kv => $"{kv.Key} → {kv.Value}").ToArray();
        Assert.Empty(missing);
    }
}
