/*
 * Checks how the engine picks a language, loads its text tables and looks texts up. Most tests
 * write a small set of tables to a temporary folder, start a headless host on it and read the
 * localization service, along with the messages it logged. Choices persist through a preferences
 * store that a test can hand to a second host. The last test leaves the engine out and compares
 * the shipped English and Spanish tables directly.
 */
using System.Globalization;
using System.Text.Json;
using Zorbrawl.Engine.Tests.Support;
using L10n = Zorbrawl.Engine.Localization;

namespace Zorbrawl.Engine.Tests.Texts;

public class LocalizationTests
{
    /// <summary>
    /// The tables differ on purpose: only_en exists in English alone, fr.json has a number for a
    /// value and no language_name, and de.json does not parse. The caller owns the folder and
    /// disposes it.
    /// </summary>
    private static TempFolder Tables()
    {
        var dir = new TempFolder();
        dir.Write("i18n/en.json", """{ "language_name": "English", "hello": "Hello", "only_en": "Only English" }""");
        dir.Write("i18n/es.json", """{ "language_name": "Español", "hello": "¡Hola, pulgar!" }""");
        dir.Write("i18n/fr.json", """{ "hello": "Bonjour", "count": 3 }""");
        dir.Write("i18n/de.json", "{ not json");
        return dir;
    }

    /// <summary>
    /// Runs the delegate under another UI culture and puts the old one back even if it throws. The
    /// host has to be built inside the delegate, since the culture is looked at while it picks its
    /// language.
    /// </summary>
    private static T WithUiCulture<T>(string culture, Func<T> run)
    {
        var before = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = new CultureInfo(culture);
        try { return run(); }
        finally { CultureInfo.CurrentUICulture = before; }
    }

    /// <summary>
    /// The cases walk down the order of preference. Codes without a table are passed over, so "xx"
    /// and "zz" give way to the system's fr-CA, which is cut to "fr". Case does not matter ("ES"
    /// gives "es"), and ja-JP, having no table, ends at English.
    /// </summary>
    [Theory]
    [InlineData("fr", "es", "en-US", "fr")]
    [InlineData("", "es", "fr-FR", "es")]
    [InlineData("", "", "es-MX", "es")]
    [InlineData("", "", "ja-JP", "en")]
    [InlineData("xx", "zz", "fr-CA", "fr")]
    [InlineData("ES", "", "en-US", "es")]
    public void TheFirstLanguageIsTheOptionThenTheSavedOneThenTheSystemsThenEnglish(string option, string stored, string system, string expected)
    {
        using var dir = Tables();
        var prefs = new MemoryPrefsStore();
        // An empty case value leaves the key absent from the store instead of saving an empty
        // language.
        if (stored.Length > 0) prefs.SetString(LocalizationService.StoreKey, stored);
        var selected = WithUiCulture(system, () =>
        {
            using var host = new HeadlessHost(prefs: prefs, language: option, assetsDirectory: dir.Path);
            return host.Engine.Localization.SelectedLanguage;
        });
        Assert.Equal(expected, selected);
    }

    [Fact]
    public void TablesAreListedEnglishFirstAndAnUnreadableTableIsSkippedWithAnError()
    {
        using var dir = Tables();
        using var host = new HeadlessHost(language: "en", assetsDirectory: dir.Path);
        var l = host.Engine.Localization;
        // German is missing because its file can't be parsed; French stays listed although its
        // table earns a warning.
        Assert.Equal(new[] { "en", "es", "fr" }, l.Languages);
        Assert.Equal(1, host.Engine.Logger.Count(LogLevel.Error, "de.json"));
        Assert.Equal(1, host.Engine.Logger.Count(LogLevel.Warning, "fr.json"));
        Assert.Equal(("English", "Español"), (l.GetLanguageName("en"), l.GetLanguageName("es")));
    }

    [Fact]
    public void AMissingTextFallsBackToEnglishThenToTheKeyAndIsLoggedOnce()
    {
        using var dir = Tables();
        using var host = new HeadlessHost(language: "es", assetsDirectory: dir.Path);
        // Clears what loading the broken tables logged, so the total of two below counts lookups
        // only.
        host.Engine.Logger.ClearRecent();
        var l = host.Engine.Localization;

        Assert.Equal("¡Hola, pulgar!", l.Get("hello"));
        Assert.Equal("Only English", l.Get("only_en"));
        Assert.Equal("Only English", l.Get("only_en"));
        Assert.Equal("nowhere", l.Get("nowhere"));
        // The static front shares the service's memory of reported keys, so this second miss adds
        // no warning. The null key gives an empty text and logs nothing either.
        Assert.Equal("nowhere", L10n.Get("nowhere"));
        Assert.Equal("", l.Get(null));

        Assert.Equal(1, host.Engine.Logger.Count(LogLevel.Warning, "\"only_en\""));
        Assert.Equal(1, host.Engine.Logger.Count(LogLevel.Warning, "\"nowhere\""));
        Assert.Equal(2, host.Engine.Logger.Recent.Count);
        // True although Spanish lacks the key: the English fallback counts.
        Assert.True(l.HasKey("only_en"));
        Assert.False(l.HasKey("nowhere"));
        // Once reported, a missing text costs nothing to look up again (a screen may ask every frame).
        Assert.Equal(0, Allocations.Steady(() => { l.Get("only_en"); l.Get("nowhere"); }));
    }

    [Fact]
    public void SetLanguageSavesTheChoiceTellsListenersOnceAndLocalizedStringsFollow()
    {
        using var dir = Tables();
        var prefs = new MemoryPrefsStore();
        using (var host = new HeadlessHost(prefs: prefs, language: "en", assetsDirectory: dir.Path))
        {
            var l = host.Engine.Localization;
            var heard = new List<string>();
            L10n.LanguageChanged += heard.Add;
            var label = new LocalizedString("hello");
            Assert.Equal("Hello", label.Value);

            Assert.True(l.SetLanguage("es"));
            // Choosing the current language again succeeds but raises no second event, while an
            // unknown code returns false and changes nothing. That is why heard holds a single
            // entry.
            Assert.True(l.SetLanguage("es"));
            Assert.False(l.SetLanguage("klingon"));

            Assert.Equal(new[] { "es" }, heard);
            Assert.Equal("es", l.SelectedLanguage);
            // The label was made while English was active, so it must look its text up at each
            // read and not keep the first result.
            Assert.Equal("¡Hola, pulgar!", (string)label);
            label.key = "only_en";
            Assert.Equal("Only English", label.Value);
            Assert.Equal("es", prefs.GetString(LocalizationService.StoreKey));
        }
        // No language option is passed, so the saved choice is the first one that applies.
        using var next = new HeadlessHost(prefs: prefs, assetsDirectory: dir.Path);
        Assert.Equal("es", next.Engine.Localization.SelectedLanguage);
    }

    [Fact]
    public void ALanguageSplitIntoPartsMergesThemAndWarnsOnARepeatedKey()
    {
        using var dir = Tables();
        dir.Write("i18n/en/menu.json", """{ "menu_play": "Play", "hello": "Hi" }""");
        // Italian has no it.json at all; a folder of parts is enough to make it a language.
        dir.Write("i18n/it/menu.json", """{ "language_name": "Italiano", "hello": "Ciao" }""");
        using var host = new HeadlessHost(language: "it", assetsDirectory: dir.Path);
        var l = host.Engine.Localization;
        Assert.Equal(new[] { "en", "es", "fr", "it" }, l.Languages);
        Assert.Equal("Ciao", l.Get("hello"));
        // Italian has no such key, so this text comes from the English part and shows that parts
        // also feed the fallback.
        Assert.Equal("Play", l.Get("menu_play"));
        Assert.Equal(1, host.Engine.Logger.Count(LogLevel.Warning, "en/menu.json"));
    }

    [Fact]
    public void TheShippedTablesHoldTheSameKeys()
    {
        var folder = Path.Combine(AssetPaths.FindAssetsDirectory(), "i18n");
        // Merges the main table with its parts and fails on a repeated key. A value that is not a
        // string makes the deserializer throw, which fails the test too.
        Dictionary<string, string> Read(string code)
        {
            var table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(folder, code + ".json")))!;
            var parts = Path.Combine(folder, code);
            if (Directory.Exists(parts))
                foreach (var file in Directory.EnumerateFiles(parts, "*.json"))
                    foreach (var (k, v) in JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!)
                        Assert.True(table.TryAdd(k, v), $"{code}/{Path.GetFileName(file)} repeats \"{k}\"");
            return table;
        }
        var en = Read("en");
        var es = Read("es");
        // Without a known key, two empty tables would pass every check below.
        Assert.Contains("engine_check_title", en.Keys);
        // Except works in one direction only, so both are needed to catch a key missing on either
        // side.
        Assert.Empty(en.Keys.Except(es.Keys));
        Assert.Empty(es.Keys.Except(en.Keys));
        Assert.All(en.Values.Concat(es.Values), v => Assert.False(string.IsNullOrWhiteSpace(v)));
    }
}
