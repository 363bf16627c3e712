/*
 * Runs the legacy check tool on a valid, a missing and an unreadable save file and compares the
 * text it returns. Each test works in its own temporary folder, which is also passed as the root
 * for the default location.
 */
using Zorbrawl.Dev;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Legacy;

[Collection("GameState")]
public sealed class LegacyCheckToolTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("zorbrawl-check-");

    public void Dispose()
    {
        // The reader keeps static state, so it is cleared to keep one test's file out of the next.
        ZorReadSharedObject.Reset();
        dir.Delete(true);
    }

    [Fact]
    public void Prints_the_panels_eight_lines_for_a_file()
    {
        var path = Path.Combine(dir.FullName, "old.sol");
        // The Values line lists the names in the order they are added here, each with a comma in
        // front.
        File.WriteAllBytes(path, new SolBuilder().String("skins", "[0,1]").Int("rings", 1000).Bool("sound", true).Build());
        var text = LegacyCheckTool.Run(path, dir.FullName, verbose: false);
        Assert.Equal(
            $"finding file at: {path}\nTest at time: 0.00\nFile Name: old\nFile Exists: True\nSkins: \n \n[0,1]\nRings: 1000\nTest: 4\nValues: ,skins,rings,sound\n",
            text);
    }

    [Fact]
    public void Looks_in_the_default_place_and_reports_a_missing_file()
    {
        // A null path makes the tool build the default one under the given folder, where nothing
        // has been created.
        var text = LegacyCheckTool.Run(null, dir.FullName, verbose: false);
        var expected = Path.Combine(dir.FullName, LegacyImportSettings.DefaultLegacyAppId, "Local Store", "#SharedObjects", "Zorbrawl.swf", "zorbrawl.sol");
        Assert.StartsWith($"finding file at: {expected}\n", text);
        Assert.Contains("\nFile Name: zorbrawl\nFile Exists: False\n", text);
        Assert.EndsWith("Rings: 0\nTest: 0\nValues: \n", text);
    }

    [Fact]
    public void Garbage_still_gives_the_report()
    {
        var path = Path.Combine(dir.FullName, "junk.sol");
        // The file exists but yields no values, so the report must end with an empty list instead
        // of an exception.
        File.WriteAllBytes(path, new byte[] { 0x00, 0xBF, 0x00, 0x00, 0x00, 0x99, 0xFF });
        var text = LegacyCheckTool.Run(path, dir.FullName, verbose: false);
        Assert.Contains("File Exists: True\n", text);
        Assert.EndsWith("Values: \n", text);
    }
}
