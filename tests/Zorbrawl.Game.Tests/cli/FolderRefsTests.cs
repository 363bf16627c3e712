/*
 * Tests the tool that finds which source folders name types declared in other folders. One test
 * feeds Strip single snippets; others write small source trees under a temporary root and check
 * what Count and BothWays make of them. The last test applies the same counting to the game's own
 * sources and so guards its folder structure.
 */
using Zorbrawl.Dev;

namespace Zorbrawl.Game.Tests;

public sealed class FolderRefsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts with an empty tree.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("folderrefs").FullName;

    public void Dispose() => Directory.Delete(root, true);

    private void Write(string path, string code)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, code);
    }

    /// <summary>
    /// Counts the whole tree again on each call, so files written since the last call are included.
    /// A folder with no entry gives an empty dictionary instead of an exception. Keys are the
    /// folders used, values the type names found.
    /// </summary>
    private Dictionary<string, HashSet<string>> UsesOf(string folder) =>
        FolderRefsTool.Count(root).Uses.TryGetValue(folder, out var uses) ? uses : new Dictionary<string, HashSet<string>>();

    // What the counting must not read as code, and what it must keep.
    [Theory]
    [InlineData("var a = 1; // Alpha here", "Alpha", "var a")]
    [InlineData("/* Alpha\n Beta */ x = 2;", "Alpha", "x = 2")]
    [InlineData("s = \"Alpha \\\" Beta\"; y = 3;", "Beta", "y = 3")]
    [InlineData("s = @\"Alpha \"\" Beta\"; y = 3;", "Beta", "y = 3")]
    [InlineData("s = \"\"\"\n Alpha \" Beta\n \"\"\"; y = 3;", "Beta", "y = 3")]
    [InlineData("c = '\"'; Gamma.Run(); d = '\\'';", "\"", "Gamma.Run()")]
    [InlineData("s = $\"Alpha {Gamma.Name(\"Beta\")} {{Alpha}}\";", "Beta", "Gamma.Name")]
    [InlineData("s = $$\"\"\"{Alpha} {{Gamma.X}}\"\"\";", "Alpha", "Gamma.X")]
    public void Comments_strings_and_characters_are_left_out_and_interpolated_code_is_kept(string code, string gone, string kept)
    {
        // The quote inside '"' must not open a string, or Gamma.Run() would vanish with it. With
        // $$ a single brace is text and only a double one opens code, so {Alpha} goes and
        // {{Gamma.X}} stays.
        var stripped = FolderRefsTool.Strip(code);
        Assert.DoesNotContain(gone, stripped);
        Assert.Contains(kept, stripped);
    }

    [Fact]
    public void A_folder_uses_another_only_where_its_code_names_a_type_it_can_see_there()
    {
        Write("a/Alpha.cs", "namespace G.A;\nusing G.B;\npublic sealed class Alpha { Beta b = new(); }\npublic enum Twin { One }\n");
        // Alpha only in a comment, a string, a member access, and bare where b cannot see a's namespace.
        Write("b/Beta.cs", "namespace G.B;\n/// <see cref=\"Alpha\"/>\npublic sealed class Beta { string s = \"Alpha\"; int Alpha => x.Alpha; }\npublic record Twin(int N);\n");
        // Fully qualified, with no using; and a name both a and b declare, seen through b's using only.
        Write("c/Gamma.cs", "namespace G.C;\nusing G.B;\nstatic class Gamma { static G.A.Alpha? a; static Twin? t; }\n");

        Assert.Equal(new[] { "b" }, UsesOf("a").Keys);
        Assert.Empty(UsesOf("b"));
        var c = UsesOf("c");
        Assert.Equal(new[] { "a", "b" }, c.Keys.Order());
        Assert.Equal(new[] { "Alpha" }, c["a"]);
        // Twin is declared in both a and b, but c imports only G.B, so the use is counted for b
        // alone.
        Assert.Equal(new[] { "Twin" }, c["b"]);
        Assert.Empty(FolderRefsTool.BothWays(FolderRefsTool.Count(root)));

        // Until now a used b and not the reverse. This file adds the way back, and the pair is
        // reported once, not once from each side.
        Write("b/Back.cs", "namespace G.B;\nusing G.A;\nstatic class Back { static Alpha? a; }\n");
        Assert.Equal(new[] { ("a", "b") }, FolderRefsTool.BothWays(FolderRefsTool.Count(root)));
    }

    [Fact]
    public void A_file_sees_the_types_of_its_enclosing_namespaces_without_a_using()
    {
        Write("Root.cs", "namespace G;\npublic static class Boot { }\n");
        Write("s/Service.cs", "namespace G.S;\npublic sealed class Service { }\n");
        Write("s/web/Fetch.cs", "namespace G.S.Web;\nsealed class Fetch { Service s; void Go() => Boot.Run(); }\n");

        // G.S.Web lies inside G.S and G, so Service and Boot are both visible. Files directly in
        // the root are counted under the folder ".".
        var uses = UsesOf("s/web");
        Assert.Equal(new[] { "Service" }, uses["s"]);
        Assert.Equal(new[] { "Boot" }, uses["."]);
    }

    [Fact]
    public void Folders_that_share_one_namespace_are_still_counted_apart()
    {
        // With one namespace for all three, only the place of declaration tells the folders apart.
        // Nothing names Zulu, so z must not appear.
        Write("x/Xray.cs", "namespace G;\nsealed class Xray { Yoke y; }\n");
        Write("y/Yoke.cs", "namespace G;\nsealed class Yoke { }\n");
        Write("z/Zulu.cs", "namespace G;\nsealed class Zulu { }\n");

        Assert.Equal(new[] { "y" }, UsesOf("x").Keys);
        Assert.Empty(UsesOf("y"));
    }

    /// <summary>
    /// The order of the two folders does not matter. "roundup" begins with the text "round" but is
    /// no subfolder of it, so a bare prefix comparison would be wrong, and the root does not count
    /// as containing the others.
    /// </summary>
    [Theory]
    [InlineData("round", "round/rules", true)]
    [InlineData("services/crosspromo", "services", true)]
    [InlineData("round", "roundup", false)]
    [InlineData(".", "round", false)]
    [InlineData("ui", "core", false)]
    public void Only_a_folder_and_its_own_subfolder_count_as_one_feature(string a, string b, bool inside)
        => Assert.Equal(inside, FolderRefsTool.InsideOneFolder(a, b));

    [Fact]
    public void No_two_folders_of_the_game_use_each_other_both_ways()
    {
        // Pairs of a folder and its own subfolder are allowed. Any other pair is listed by name in
        // the failure.
        var pairs = FolderRefsTool.BothWays(FolderRefsTool.Count(RepoSources.Game));
        Assert.Empty(pairs.Where(p => !FolderRefsTool.InsideOneFolder(p.a, p.b)).Select(p => $"{p.a} <-> {p.b}"));
    }
}
