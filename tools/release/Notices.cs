// Writes THIRD-PARTY-NOTICES.txt for one release build: every package whose code or native library
// ships in the archive (read from the build's project.assets.json for its runtime), and the runtime
// packs the build took the .NET runtime from, each with its version, copyright and licence, then the
// texts of those licences and the notice files the packages carry.
// Usage: dotnet run Notices.cs -- ASSETS_JSON RID VERSION OUT_FILE
// A licence this folder has no text for stops the release: nothing ships without its terms.
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;

// Exit code 2 means wrong usage, 1 that the notices could not be completed, and 0 that the file
// was written.
if (args.Length != 4)
{
    Console.Error.WriteLine("usage: Notices.cs ASSETS_JSON RID VERSION OUT_FILE");
    return 2;
}
var (assetsJson, rid, version, outFile) = (args[0], args[1], args[2], args[3]);
// The licence folder is found from the path of this source file, so the working directory does not
// matter.
var here = Path.GetDirectoryName(Path.GetFullPath(ScriptPath()))!;
var licenceDir = Path.Combine(here, "licenses");

using var doc = JsonDocument.Parse(File.ReadAllBytes(assetsJson));
var root = doc.RootElement;
var folders = root.GetProperty("packageFolders").EnumerateObject().Select(p => p.Name).ToList();
// NuGet's package folders use lower-case ids and versions, which matters on a case-sensitive file
// system. The first folder holding the package wins; null means none does.
string? PackageDir(string id, string ver) =>
    folders.Select(f => Path.Combine(f, id.ToLowerInvariant(), ver.ToLowerInvariant())).FirstOrDefault(Directory.Exists);

// Sorted by id without regard to case, which also sets the order of the list in the output. A
// package met twice keeps the version stored last.
var shipped = new SortedDictionary<string, string>(StringComparer.OrdinalIgnoreCase); // id -> version
foreach (var target in root.GetProperty("targets").EnumerateObject())
{
    // A target for a runtime is named like net8.0/linux-x64; the one without a runtime ends in no
    // such suffix and is skipped.
    if (!target.Name.EndsWith("/" + rid, StringComparison.Ordinal)) continue;
    foreach (var lib in target.Value.EnumerateObject())
    {
        if (lib.Value.GetProperty("type").GetString() != "package") continue;
        // A package that gives only compile-time assets does not ship. A file named _._ is NuGet's
        // placeholder for an empty folder, so a group holding nothing else does not count either.
        bool ships = lib.Value.EnumerateObject().Any(p => p.Name is "runtime" or "native" or "runtimeTargets"
            && p.Value.EnumerateObject().Any(f => !f.Name.EndsWith("/_._", StringComparison.Ordinal)));
        if (!ships) continue;
        var slash = lib.Name.IndexOf('/');
        shipped[lib.Name[..slash]] = lib.Name[(slash + 1)..];
    }
}
// This check comes before the runtime packs are added, as those would make the count non-zero even
// when no package matched the runtime.
if (shipped.Count == 0) { Console.Error.WriteLine($"no package ships for {rid} in {assetsJson}: was it restored for that runtime?"); return 1; }

// The runtime itself: its pack, the app host or the native compiler's runtime, whichever the build downloaded.
foreach (var fw in root.GetProperty("project").GetProperty("frameworks").EnumerateObject())
    if (fw.Value.TryGetProperty("downloadDependencies", out var downloads))
        foreach (var d in downloads.EnumerateArray())
        {
            var name = d.GetProperty("name").GetString()!;
            bool runtime = name.StartsWith("Microsoft.NETCore.App.Runtime.", StringComparison.OrdinalIgnoreCase)
                || name.StartsWith("Microsoft.NETCore.App.Host.", StringComparison.OrdinalIgnoreCase)
                || Regex.IsMatch(name, @"^runtime\.[^.]+\.Microsoft\.DotNet\.ILCompiler$", RegexOptions.IgnoreCase);
            // The version is written as a range: "[8.0.1, 8.0.1]" loses its brackets, then is cut
            // at the comma to give "8.0.1".
            if (runtime && name.Contains(rid, StringComparison.OrdinalIgnoreCase))
                shipped[name] = d.GetProperty("version").GetString()!.Trim('[', ']').Split(',')[0].Trim();
        }

// A licence shared by several packages is printed once.
var texts = new SortedSet<string>(StringComparer.Ordinal);
var entries = new StringBuilder();
var files = new StringBuilder();
// Problems are counted rather than ending the loop, so one run reports them for all the packages.
int failures = 0;
foreach (var (id, ver) in shipped)
{
    var dir = PackageDir(id, ver);
    if (dir == null) { Console.Error.WriteLine($"{id} {ver}: not in the package folders"); failures++; continue; }
    var nuspec = Directory.GetFiles(dir, "*.nuspec").FirstOrDefault();
    // Elements are matched by local name because the XML namespace differs between nuspec files.
    var meta = nuspec == null ? null : XDocument.Load(nuspec).Root?.Elements().FirstOrDefault(e => e.Name.LocalName == "metadata");
    string? Meta(string name) => meta?.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim();
    var licence = meta?.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
    string terms;
    if (licence?.Attribute("type")?.Value == "expression")
    {
        terms = licence.Value.Trim();
        // Each name in an expression needs its own text, even where OR offers a choice: "MIT OR
        // (Apache-2.0 WITH LLVM-exception)" gives MIT, Apache-2.0 and LLVM-exception. The empty
        // pieces left around the brackets are dropped.
        foreach (var part in Regex.Split(terms, @"\s+(?:OR|AND|WITH)\s+|[()]").Select(p => p.Trim()).Where(p => p.Length > 0))
        {
            if (File.Exists(Path.Combine(licenceDir, part + ".txt"))) texts.Add(part);
            else { Console.Error.WriteLine($"{id} {ver}: no text for the licence \"{part}\" in tools/release/licenses"); failures++; }
        }
    }
    else if (licence?.Attribute("type")?.Value == "file") terms = "see its licence file below";
    else { Console.Error.WriteLine($"{id} {ver}: the package names no licence"); failures++; continue; }

    entries.Append($"- {id} {ver}: {terms}");
    if (Meta("copyright") is { Length: > 0 } copyright) entries.Append($"; {copyright}");
    else if (Meta("authors") is { Length: > 0 } authors) entries.Append($"; by {authors}");
    if (Meta("projectUrl") is { Length: > 0 } url) entries.Append($"; {url}");
    entries.AppendLine();
    var note = Path.Combine(licenceDir, "notes", id + ".txt");
    // An optional note for this package id, indented by two spaces on each line to sit under its
    // list entry.
    if (File.Exists(note)) entries.AppendLine("  " + File.ReadAllText(note).Trim().Replace("\n", "\n  "));

    // The licence and notice files a package carries at its root, as they are.
    var own = Directory.GetFiles(dir).Where(f => Regex.IsMatch(Path.GetFileName(f), @"^(LICEN[CS]E|THIRD-PARTY-NOTICES|NOTICE)(\.(txt|md))?$", RegexOptions.IgnoreCase));
    // Directory.GetFiles promises no order, so sorting keeps the output the same between runs.
    foreach (var f in own.OrderBy(f => f, StringComparer.Ordinal))
        files.AppendLine($"==== {id} {ver}: {Path.GetFileName(f)} ====").AppendLine().AppendLine(File.ReadAllText(f).Trim()).AppendLine();
}
// Leaves before anything is written, so a failed run creates no notices file and leaves an
// existing one as it was.
if (failures > 0) return 1;

var text = new StringBuilder();
text.AppendLine($"Zorbrawl {version} ({rid}): third-party notices").AppendLine();
text.AppendLine("The game's code, pictures, sounds and music are its own. It ships with the software below, each");
text.AppendLine("under its licence; the licences' texts and the notice files of the packages follow the list. The");
text.AppendLine("font in assets/fonts comes with its licence beside it (OFL.txt).").AppendLine();
text.Append(entries).AppendLine();
foreach (var t in texts)
    text.AppendLine($"==== Licence: {t} ====").AppendLine().AppendLine(File.ReadAllText(Path.Combine(licenceDir, t + ".txt")).Trim()).AppendLine();
text.Append(files);
// Package files may bring CRLF line ends and AppendLine uses the platform's own; both become LF
// here.
File.WriteAllText(outFile, text.ToString().Replace("\r\n", "\n"));
Console.WriteLine($"{outFile}: {shipped.Count} packages, licences {string.Join(", ", texts)}");
return 0;

// The compiler fills in the default argument with the path of the calling source file, so call
// this without arguments.
static string ScriptPath([System.Runtime.CompilerServices.CallerFilePath] string path = "") => path;
