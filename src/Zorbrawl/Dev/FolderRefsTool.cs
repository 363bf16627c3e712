using System.CommandLine;
using System.Text;
using System.Text.RegularExpressions;

namespace Zorbrawl.Dev;

/// <summary>
/// "dev folder-refs [DIR]": which folders of a C# tree use which, read from the source text. A folder uses
/// another when its code (comments and strings left out) names a type declared there, by its simple name
/// where the file can see that folder's namespace (its own, an enclosing one or a <c>using</c>), or fully
/// qualified. Prints one line per folder with the folders it uses and how many names, then every pair that
/// uses each other both ways (a folder and its own subfolder, one feature split in two, are marked apart).
/// </summary>
public sealed partial class FolderRefsTool : IDevTool
{
    public Command Build()
    {
        var dir = new Argument<string>("dir") { Description = "Root of the tree (default src/Zorbrawl.Game)", DefaultValueFactory = _ => Path.Combine("src", "Zorbrawl.Game") };
        var cmd = new Command("folder-refs", "Count which folders of the game's code use types declared in which others, and list the pairs that use each other both ways") { dir };
        cmd.SetAction(parse =>
        {
            var root = parse.GetValue(dir)!;
            if (!Directory.Exists(root)) { Console.Error.WriteLine($"folder-refs: no folder {root}"); return 2; }
            var table = Count(root);
            foreach (var (from, uses) in table.Uses.OrderBy(p => p.Key, StringComparer.Ordinal))
                Console.WriteLine($"{from}: " + string.Join(", ", uses.OrderBy(u => u.Key, StringComparer.Ordinal).Select(u => $"{u.Key} ({u.Value.Count}: {string.Join(" ", u.Value.Order(StringComparer.Ordinal).Take(4))}{(u.Value.Count > 4 ? " …" : "")})")));
            var pairs = BothWays(table);
            var inside = pairs.Where(p => InsideOneFolder(p.a, p.b)).ToList();
            Console.WriteLine($"both ways: {pairs.Count - inside.Count}" + (inside.Count > 0 ? $" (and {inside.Count} inside one feature, a folder and its own subfolder)" : ""));
            foreach (var (a, b) in pairs) Console.WriteLine($"  {a} <-> {b}" + (InsideOneFolder(a, b) ? "  (inside one feature)" : ""));
            return 0;
        });
        return cmd;
    }

    /// <summary>For each folder (path from the root, "." for the root itself), the folders it uses with the type names that make each use.</summary>
    public sealed record Table(Dictionary<string, Dictionary<string, HashSet<string>>> Uses);

    /// <summary>Counts the uses of every .cs file under <paramref name="root"/> (bin and obj left out).</summary>
    public static Table Count(string root)
    {
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(root, f).Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj"))
            .Select(f => (folder: FolderOf(root, f), code: Strip(File.ReadAllText(f))))
            .ToList();

        // Which folder declares each type, and which namespace each folder is.
        var declared = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        var namespaceOf = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (folder, code) in files)
        {
            if (NamespaceRegex().Match(code) is { Success: true } ns) namespaceOf.TryAdd(folder, ns.Groups[1].Value);
            foreach (Match m in DeclarationRegex().Matches(code))
            {
                if (!declared.TryGetValue(m.Groups[1].Value, out var set)) declared[m.Groups[1].Value] = set = new HashSet<string>(StringComparer.Ordinal);
                set.Add(folder);
            }
        }
        // A namespace may span folders (a tree not yet laid out one namespace per folder).
        var foldersOf = namespaceOf.GroupBy(p => p.Value).ToDictionary(g => g.Key, g => g.Select(p => p.Key).ToHashSet(StringComparer.Ordinal), StringComparer.Ordinal);

        var uses = new Dictionary<string, Dictionary<string, HashSet<string>>>(StringComparer.Ordinal);
        void Use(string from, string to, string name)
        {
            if (from == to) return;
            if (!uses.TryGetValue(from, out var byFolder)) uses[from] = byFolder = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
            if (!byFolder.TryGetValue(to, out var names)) byFolder[to] = names = new HashSet<string>(StringComparer.Ordinal);
            names.Add(name);
        }

        foreach (var (folder, code) in files)
        {
            var ns = NamespaceRegex().Match(code) is { Success: true } m ? m.Groups[1].Value : "";
            // The folders whose types this file may name bare: its own namespace, the enclosing ones, and its usings.
            // C# looks in the file's own namespace, then its usings, then the enclosing namespaces.
            var visible = new List<HashSet<string>>();
            if (foldersOf.TryGetValue(ns, out var own)) visible.Add(own);
            foreach (Match u in UsingRegex().Matches(code))
                if (!u.Groups[1].Success && foldersOf.TryGetValue(u.Groups[2].Value, out var f)) visible.Add(f);
            for (var n = ns; n.Contains('.');)
            {
                n = n[..n.LastIndexOf('.')];
                if (foldersOf.TryGetValue(n, out var f)) visible.Add(f);
            }

            // Plain usings name namespaces, not types; an alias or a using static names its type qualified, counted below.
            var body = UsingRegex().Replace(NamespaceRegex().Replace(code, ""), m => m.Groups[1].Success ? m.Value : "");
            // Qualified names first: the namespace says the folder, whatever the file imports.
            foreach (var (space, targets) in foldersOf.OrderByDescending(p => p.Key.Length))
            {
                var qualified = new Regex(@"\b" + Regex.Escape(space) + @"\.([A-Za-z_]\w*)");
                foreach (Match q in qualified.Matches(body))
                    if (declared.TryGetValue(q.Groups[1].Value, out var where))
                        foreach (var target in where.Where(targets.Contains)) Use(folder, target, q.Groups[1].Value);
                body = qualified.Replace(body, " ");
            }
            foreach (Match id in BareNameRegex().Matches(body))
            {
                var name = id.Groups[1].Value;
                if (!declared.TryGetValue(name, out var where) || where.Contains(folder)) continue;
                // The nearest visible namespace that declares it is the one C# picks (every folder of it that does).
                foreach (var folders in visible)
                {
                    var hits = where.Where(folders.Contains).ToList();
                    foreach (var f in hits) Use(folder, f, name);
                    if (hits.Count > 0) break;
                }
            }
        }
        return new Table(uses);
    }

    /// <summary>Every pair of folders in which each uses the other, in name order.</summary>
    public static List<(string a, string b)> BothWays(Table table)
    {
        var pairs = new List<(string, string)>();
        foreach (var (a, usesOfA) in table.Uses)
            foreach (var b in usesOfA.Keys)
                if (string.CompareOrdinal(a, b) < 0 && table.Uses.TryGetValue(b, out var usesOfB) && usesOfB.ContainsKey(a))
                    pairs.Add((a, b));
        return pairs.OrderBy(p => p.Item1, StringComparer.Ordinal).ThenBy(p => p.Item2, StringComparer.Ordinal).ToList();
    }

    /// <summary>True when one folder is the other's own subfolder (round and round/rules): one feature split in two, not two features. The root folder is nobody's feature.</summary>
    public static bool InsideOneFolder(string a, string b) =>
        a != "." && b != "." && (b.StartsWith(a + "/", StringComparison.Ordinal) || a.StartsWith(b + "/", StringComparison.Ordinal));

    private static string FolderOf(string root, string file)
    {
        var dir = Path.GetRelativePath(root, Path.GetDirectoryName(file)!);
        return dir.Replace(Path.DirectorySeparatorChar, '/');
    }

    /// <summary>
    /// The code with comments, strings and character literals blanked out (an interpolated string keeps
    /// the code of its holes, which can name types).
    /// </summary>
    public static string Strip(string source)
    {
        var o = new StringBuilder(source.Length);
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            char next = i + 1 < source.Length ? source[i + 1] : '\0';
            if (c == '/' && next == '/') { while (i < source.Length && source[i] != '\n') i++; continue; }
            if (c == '/' && next == '*')
            {
                int end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? source.Length : end + 2;
                o.Append(' ');
                continue;
            }
            if (c == '\'')
            {
                i++;
                while (i < source.Length && source[i] != '\'') i += source[i] == '\\' ? 2 : 1;
                i++;
                o.Append(" '' ");
                continue;
            }
            if (c == '"' || ((c == '$' || c == '@') && (next == '"' || next == '$' || next == '@')))
            {
                i = SkipString(source, i, o);
                continue;
            }
            o.Append(c);
            i++;
        }
        return o.ToString();
    }

    // Skips one string literal starting at i (any mix of $ and @ prefixes, raw """ strings), appending the code of interpolation holes.
    private static int SkipString(string s, int i, StringBuilder o)
    {
        int dollars = 0;
        bool verbatim = false;
        while (i < s.Length && s[i] is '$' or '@') { if (s[i] == '$') dollars++; else verbatim = true; i++; }
        int quotes = 0;
        while (i + quotes < s.Length && s[i + quotes] == '"') quotes++;
        bool raw = quotes >= 3;
        if (!raw) quotes = quotes == 2 ? 2 : 1;
        if (quotes == 2) { o.Append(" \"\" "); return i + 2; }
        i += quotes;
        o.Append(" \"");
        int braces = Math.Max(1, dollars);
        while (i < s.Length)
        {
            if (raw && string.CompareOrdinal(s, i, new string('"', quotes), 0, quotes) == 0) { i += quotes; break; }
            if (!raw && s[i] == '"')
            {
                if (verbatim && i + 1 < s.Length && s[i + 1] == '"') { i += 2; continue; }
                i++;
                break;
            }
            if (!raw && !verbatim && s[i] == '\\') { i += 2; continue; }
            if (!raw && !verbatim && s[i] == '\n') break;
            if (dollars > 0 && s[i] == '{')
            {
                int run = 0;
                while (i + run < s.Length && s[i + run] == '{') run++;
                if (run >= braces && (dollars > 1 || run % 2 == 1))
                {
                    // A hole: its code up to the matching brace, strings inside it skipped in turn.
                    i += run;
                    int depth = 1;
                    while (i < s.Length && depth > 0)
                    {
                        if (s[i] == '"' || (s[i] is '$' or '@' && i + 1 < s.Length && s[i + 1] is '"' or '$' or '@')) { i = SkipString(s, i, o); continue; }
                        if (s[i] == '{') depth++;
                        else if (s[i] == '}' && --depth == 0) { i++; break; }
                        o.Append(s[i]);
                        i++;
                    }
                    o.Append(' ');
                    continue;
                }
                i += run;
                continue;
            }
            i++;
        }
        o.Append("\" ");
        return i;
    }

    [GeneratedRegex(@"(?m)^\s*namespace\s+([\w.]+)\s*[;{]")]
    private static partial Regex NamespaceRegex();

    [GeneratedRegex(@"(?m)^\s*(?:global\s+)?using\s+(static\s+|\w+\s*=\s*)?([\w.]+)\s*;")]
    private static partial Regex UsingRegex();

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record|delegate\s+[\w.<>\[\],?\s]+?)\s+([A-Za-z_]\w*)\s*(?:<[^>]*>)?\s*(?:[:({;]|where\b|$)", RegexOptions.Multiline)]
    private static partial Regex DeclarationRegex();

    // A name not reached through a member access (x.Name is a member, not a type of another folder).
    [GeneratedRegex(@"(?<![\w.])([A-Za-z_]\w*)")]
    private static partial Regex BareNameRegex();
}
