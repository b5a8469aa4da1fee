using System.Text.RegularExpressions;

namespace Vanebow.Tests;

/// <summary>
/// Which of the game's namespaces use which, read from the source text: the namespace a file declares, its
/// using directives, qualified names (<c>Vanebow.Screens.OKWin</c>, or <c>Screens.OKWin</c> inside the game),
/// and the types of enclosing namespaces a file names without a using (<c>Vanebow.Platform.Desktop</c> sees
/// <c>Vanebow.Platform</c>). Engine namespaces are left out: the game may always use the engine.
/// </summary>
public sealed partial class NamespaceGraph
{
    private const string Root = "Vanebow";

    private readonly Dictionary<string, Dictionary<string, SortedSet<string>>> _edges = new(StringComparer.Ordinal);

    public IReadOnlySet<string> Namespaces { get; }

    private NamespaceGraph(HashSet<string> namespaces)
    {
        Namespaces = namespaces;
    }

    /// <summary>The graph of every C# file under <paramref name="folder"/> (build output left out).</summary>
    public static NamespaceGraph FromFolder(string folder)
    {
        var files = new List<(string, string)>();
        foreach (string path in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(folder, path).Replace('\\', '/');
            if (rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal)) continue;
            files.Add((rel, File.ReadAllText(path)));
        }
        return FromSources(files);
    }

    /// <summary>The graph of the given (file name, source text) pairs.</summary>
    public static NamespaceGraph FromSources(IEnumerable<(string File, string Text)> sources)
    {
        var parsed = new List<(string File, string Namespace, string Text, string Body)>();
        var types = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach ((string file, string text) in sources)
        {
            Match ns = NamespaceLine().Match(text);
            if (!ns.Success || !IsGame(ns.Groups[1].Value)) continue;
            string name = ns.Groups[1].Value;
            string code = Strip(text);
            if (!types.TryGetValue(name, out HashSet<string>? declared)) types[name] = declared = new HashSet<string>(StringComparer.Ordinal);
            foreach (Match m in TypeDeclaration().Matches(code)) declared.Add(m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value);
            parsed.Add((file, name, code, UsingLine().Replace(NamespaceLine().Replace(code, ""), "")));
        }

        var graph = new NamespaceGraph(new HashSet<string>(types.Keys, StringComparer.Ordinal));
        foreach ((string file, string from, string code, string body) in parsed)
        {
            foreach (Match u in UsingLine().Matches(code))
            {
                string? to = graph.Owner(u.Groups[1].Value, types, needType: false);
                if (to is not null) graph.Add(from, to, file);
            }
            foreach (Match q in QualifiedName().Matches(body))
            {
                string chain = q.Groups[1].Value;
                bool full = chain.StartsWith(Root + ".", StringComparison.Ordinal);
                string? to = graph.Owner(full ? chain : Root + "." + chain, types, needType: !full);
                if (to is not null) graph.Add(from, to, file);
            }
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (Match n in SimpleName().Matches(body)) names.Add(n.Value);
            for (string? outer = Parent(from); outer is not null; outer = Parent(outer))
            {
                if (types.TryGetValue(outer, out HashSet<string>? seen) && seen.Overlaps(names)) graph.Add(from, outer, file);
            }
        }
        return graph;
    }

    /// <summary>The namespaces <paramref name="from"/> uses.</summary>
    public IEnumerable<string> Uses(string from) =>
        _edges.TryGetValue(from, out var to) ? to.Keys : Enumerable.Empty<string>();

    /// <summary>The files by which <paramref name="from"/> uses <paramref name="to"/>.</summary>
    public IReadOnlyCollection<string> Files(string from, string to) =>
        _edges.TryGetValue(from, out var all) && all.TryGetValue(to, out var files) ? files : Array.Empty<string>();

    /// <summary>The other namespaces on a cycle with <paramref name="ns"/> (empty when it is on none).</summary>
    public SortedSet<string> CycleWith(string ns)
    {
        var reached = Reach(ns, Uses);
        var result = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string other in reached)
        {
            if (other != ns && Reach(other, Uses).Contains(ns)) result.Add(other);
        }
        return result;
    }

    private static HashSet<string> Reach(string start, Func<string, IEnumerable<string>> next)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal) { start };
        var todo = new Stack<string>();
        todo.Push(start);
        while (todo.Count > 0)
        {
            foreach (string n in next(todo.Pop()))
            {
                if (seen.Add(n)) todo.Push(n);
            }
        }
        return seen;
    }

    private void Add(string from, string to, string file)
    {
        if (from == to) return;
        if (!_edges.TryGetValue(from, out var all)) _edges[from] = all = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        if (!all.TryGetValue(to, out var files)) all[to] = files = new SortedSet<string>(StringComparer.Ordinal);
        files.Add(file);
    }

    // The longest game namespace that starts the dotted name; with needType, only when a type of it follows (so a
    // member access such as "Art.Bowman(...)" on a property called Art is not read as the Art namespace).
    private string? Owner(string dotted, Dictionary<string, HashSet<string>> types, bool needType)
    {
        if (dotted == Root + ".Engine" || dotted.StartsWith(Root + ".Engine.", StringComparison.Ordinal)) return null;
        string[] parts = dotted.Split('.');
        for (int n = parts.Length; n >= 1; n--)
        {
            string prefix = string.Join('.', parts, 0, n);
            if (!Namespaces.Contains(prefix)) continue;
            if (!needType) return prefix;
            if (n < parts.Length && types[prefix].Contains(parts[n])) return prefix;
        }
        return null;
    }

    private static bool IsGame(string ns) =>
        (ns == Root || ns.StartsWith(Root + ".", StringComparison.Ordinal)) && !ns.StartsWith(Root + ".Engine", StringComparison.Ordinal);

    private static string? Parent(string ns)
    {
        int dot = ns.LastIndexOf('.');
        return dot < 0 ? null : ns[..dot];
    }

    private static string Strip(string text)
    {
        text = BlockComment().Replace(text, " ");
        text = StringLiteral().Replace(text, "\"\"");
        return LineComment().Replace(text, "");
    }

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(?:global::)?([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    [GeneratedRegex(@"\b(?:record\s+(?:struct|class)|class|struct|interface|enum|record)\s+([A-Za-z_]\w*)|\bdelegate\s+[\w<>\[\]?,. ]+?\s+([A-Za-z_]\w*)\s*[<(]")]
    private static partial Regex TypeDeclaration();

    [GeneratedRegex(@"(?<![\w.])(?:global::)?([A-Z]\w*(?:\.[A-Z]\w*)+)")]
    private static partial Regex QualifiedName();

    [GeneratedRegex(@"(?<![\w.])[A-Z]\w*")]
    private static partial Regex SimpleName();

    [GeneratedRegex(@"/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex BlockComment();

    [GeneratedRegex(@"@""(?:[^""]|"""")*""|""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)'")]
    private static partial Regex StringLiteral();

    [GeneratedRegex(@"//[^\n]*")]
    private static partial Regex LineComment();
}
