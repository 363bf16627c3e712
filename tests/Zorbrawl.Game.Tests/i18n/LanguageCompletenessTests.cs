/*
 * Compares the language tables with the texts the game needs, then runs the game to confirm the
 * result. Tables merges the JSON files per language, while KeysInCode scans the C# sources with
 * patterns and KeysInData adds the keys built from ids and enum names. The completeness tests look
 * up each key in each language and list the gaps together. The last tests check that the round
 * captions can be drawn, and open each scene in Spanish while watching the log. A new way of
 * passing a key in code needs a pattern in KeyUses, or the scan will not see it.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.I18n;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Hud;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Thumb;

/// <summary>
/// Every text a player sees comes from the language tables: each key the code, the layouts and the
/// data files use is present, and non-empty, in every language.
/// </summary>
[Collection("GameState")]
public class LanguageCompletenessTests
{
    private static readonly string Assets = AssetPaths.FindAssetsDirectory();
    private static readonly string Sources = RepoSources.Find();

    /// <summary>Each language's table as the game merges it: i18n/CODE.json, then every i18n/CODE/*.json.</summary>
    private static Dictionary<string, Dictionary<string, string>> Tables()
    {
        var folder = Path.Combine(Assets, "i18n");
        var tables = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        // Creates a language's table on first use, so a language that has only a folder and no
        // top-level file is still checked.
        Dictionary<string, string> Of(string code) => tables.TryGetValue(code, out var t) ? t : tables[code] = new(StringComparer.Ordinal);
        void Read(string code, string file)
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // Values that are not strings are skipped, and a repeated key takes the value read
            // last.
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) Of(code)[p.Name] = p.Value.GetString()!;
        }
        // The top-level files go first so that a folder's file can override them: es.json and then
        // es/menu.json both fill the table "es".
        foreach (var file in Directory.EnumerateFiles(folder, "*.json")) Read(Path.GetFileNameWithoutExtension(file), file);
        foreach (var dir in Directory.EnumerateDirectories(folder))
            foreach (var file in Directory.EnumerateFiles(dir, "*.json")) Read(Path.GetFileName(dir), file);
        return tables;
    }

    // Literal keys as the code and the layouts pass them; group 1 is the key.
    private static readonly Regex[] KeyUses =
    {
        new(@"Localization\.Get\(\s*""([^""]+)""\s*\)"),
        new(@"new\s+LocalizedString\(\s*""([^""]+)"""),
        new(@"LocalizedString\??\s+\w+\s*=\s*new\(\s*""([^""]+)"""),
        new(@"\.key\s*=\s*""([^""]+)"""),
        new(@"(?:hintKey|titleKey|TitleKey|labelKey)\s*[:=]\s*""([^""]+)"""),
        new(@"UiKit\.(?:Label|Title)\(\s*[^,()""]+,\s*""([^""]+)"""),
        new(@"UiKit\.LabelButton\(\s*[^,()""]+,\s*""[^""]*"",\s*""([^""]+)"""),
    };

    // Keys held in a named constant or field and passed by name: Localization.Get(QuitQuestionKey).
    private static readonly Regex GetByName = new(@"Localization\.Get\(\s*([A-Za-z_]\w*)\s*\)");

    /// <summary>Every key used in the game's sources, with where it is used.</summary>
    private static Dictionary<string, string> KeysInCode()
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        // Build output under obj and bin is left out. Comments are cut before any matching, and
        // paths use forward slashes so that messages read the same on each platform.
        var files = Directory.EnumerateFiles(Sources, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .ToDictionary(f => Path.GetRelativePath(Path.GetDirectoryName(Sources)!, f).Replace('\\', '/'), f => Comments.Replace(File.ReadAllText(f), "//"));
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (file, text) in files)
        {
            // TryAdd keeps the first place a key was seen, which is enough to find it from a
            // failure message.
            foreach (var pattern in KeyUses)
                foreach (Match m in pattern.Matches(text)) found.TryAdd(m.Groups[1].Value, $"{file}:{Line(text, m.Index)}");
            foreach (Match m in GetByName.Matches(text)) names.Add(m.Groups[1].Value);
        }
        // A second pass, because a constant may be declared in a file read before the one that
        // uses it. Localization.Get(QuitQuestionKey) puts that name in the set, and a string
        // declared as QuitQuestionKey = "..." in any file then supplies the key. Only the bare
        // name is matched, so same-named strings in different classes all count.
        foreach (var (file, text) in files)
            foreach (var name in names)
                foreach (Match m in new Regex($@"\bstring\s+{name}\s*=\s*""([^""]+)""").Matches(text))
                    found.TryAdd(m.Groups[1].Value, $"{file}:{Line(text, m.Index)}");
        return found;
    }

    // Examples in comments are not uses; dropping the rest of the line keeps line numbers.
    private static readonly Regex Comments = new(@"//[^\n]*");

    private static int Line(string text, int index) => text.AsSpan(0, index).Count('\n') + 1;

    /// <summary>Keys named after data: skins, backdrops, skin groups, the round's captions, the language names.</summary>
    private static Dictionary<string, string> KeysInData()
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        // These keys are put together from a prefix and an id, so no literal in the code would
        // reveal them; a skin with id X needs "skin_X".
        foreach (var s in SkinManager.LoadShipped(Assets).skins) found.TryAdd("skin_" + s.id, "data/skins.json");
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Assets, BackgroundManager.ShippedFile))))
            foreach (var b in doc.RootElement.GetProperty("backgrounds").EnumerateArray())
                found.TryAdd("background_" + b.GetProperty("id").GetString(), "data/backgrounds.json");
        // The enum names serve as keys unchanged, so renaming a SkinGroup member also means
        // renaming its key in each language.
        foreach (var g in Enum.GetNames<SkinGroup>()) found.TryAdd(g, "SkinGroup");
        foreach (var k in HudTemplates.CaptionKeys) found.TryAdd(k, "the round's captions");
        found.TryAdd(LocalizationService.LanguageNameKey, "the language list");
        return found;
    }

    [Fact]
    public void Every_language_has_every_key_the_code_layouts_and_data_use()
    {
        var tables = Tables();
        // Without these checks, a folder that yielded no tables would give no gaps and the test
        // would pass.
        Assert.Contains("en", tables.Keys);
        Assert.Contains("es", tables.Keys);
        var used = KeysInCode();
        Assert.Contains("menu_quit_question", used.Keys); // the scan itself must work
        // A key found in both keeps its source location, as that was added first.
        foreach (var (k, where) in KeysInData()) used.TryAdd(k, where);
        // Pairs each language with each used key. A missing key comes back as null, so absent,
        // empty and blank texts are all caught by the one test, and sorting keeps the report in a
        // stable order.
        var gaps = (from lang in tables.Keys.OrderBy(c => c, StringComparer.Ordinal)
                    from use in used.OrderBy(u => u.Key, StringComparer.Ordinal)
                    where string.IsNullOrWhiteSpace(tables[lang].GetValueOrDefault(use.Key))
                    select $"language \"{lang}\" lacks key \"{use.Key}\" (used at {use.Value})").ToList();
        Assert.True(gaps.Count == 0, string.Join("\n", gaps));
    }

    [Fact]
    public void Every_language_holds_the_same_keys()
    {
        var tables = Tables();
        // The union of all the tables, so no language is the reference: a key found only in "es"
        // is a gap in "en" too. This also covers keys that the source scan does not find.
        var all = tables.Values.SelectMany(t => t.Keys).ToHashSet(StringComparer.Ordinal);
        var gaps = (from lang in tables.Keys.OrderBy(c => c, StringComparer.Ordinal)
                    from key in all.OrderBy(k => k, StringComparer.Ordinal)
                    where string.IsNullOrWhiteSpace(tables[lang].GetValueOrDefault(key))
                    select $"language \"{lang}\" lacks key \"{key}\" (another language has it)").ToList();
        Assert.True(gaps.Count == 0, string.Join("\n", gaps));
    }

    [Fact]
    public void Every_language_can_letter_the_round_captions()
    {
        // A caption missing from a table is passed over here, since the completeness test reports
        // it.
        foreach (var (lang, table) in Tables())
            foreach (var key in HudTemplates.CaptionKeys)
                if (table.TryGetValue(key, out var text))
                    Assert.True(HudArt.CanLetter(text), $"language \"{lang}\": the caption \"{key}\" = \"{text}\" uses a letter the caption art cannot draw");
    }

    [Theory]
    [InlineData("en", "ROUND 1", "FIGHT!")]
    [InlineData("es", "RONDA 1", "¡PELEA!")]
    public void The_round_captions_are_lettered_in_the_language_played(string lang, string round1, string fight)
    {
        // The language is static state, so it is cleared before the host sets its own and again
        // afterwards for the next test.
        StaticState.ResetAll();
        using var host = new HeadlessHost(language: lang);
        var captions = HudTemplates.Captions(null, null);
        // The texture's name includes the text lettered on it, so the wording can be checked
        // without looking at pixels.
        Assert.Equal(HudArt.Prefix + HudArt.CaptionRound1 + HudArt.TextSeparator + round1, captions.round_1!.texture.Name);
        Assert.Equal(HudArt.Prefix + HudArt.CaptionFight + HudArt.TextSeparator + fight, captions.fight!.texture.Name);
        StaticState.ResetAll();
    }

    [Fact]
    public void Every_screen_opens_in_spanish_without_a_missing_text()
    {
        var problems = new List<string>();
        foreach (var scene in GameManager.SceneNames)
        {
            // Each scene gets clean statics, its own data folder and its own logger, so that a
            // logged problem belongs to the scene named in the message.
            StaticState.ResetAll();
            var dir = TestGame.NewTempDir();
            Directory.CreateDirectory(dir);
            var logger = new Logger { WriteToConsole = false, MinimumLevel = LogLevel.Warning };
            try
            {
                using var host = new HeadlessHost(seed: 7, prefs: new MemoryPrefsStore(), dataDirectory: dir, logger: logger, language: "es");
                GameApp.Boot(host.Engine, new LaunchOptions { Scene = scene, Language = "es" });
                // Lets the scene run for a while, so that texts set after the first frame are
                // covered too.
                host.Frames(150);
                GameApp.Shutdown();
            }
            finally
            {
                // Runs even when booting throws, so one broken scene leaves no state behind for
                // later tests.
                StaticState.ResetAll();
                // Clean-up is best effort: a folder that cannot be deleted does not fail the test.
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
            }
            // Only warnings that begin with Text and a quote count as missing texts; other
            // warnings are ignored.
            problems.AddRange(logger.Recent.Where(e => e.Message.StartsWith("Text \"", StringComparison.Ordinal)).Select(e => $"{scene}: {e.Message}"));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }
}
