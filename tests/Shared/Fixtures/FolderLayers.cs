using System.Text.RegularExpressions;

namespace Harvester.Tests.Fixtures;

/// <summary>
/// Reads which top-level folders of a project's sources name which, and checks them against the project's layers.
/// A folder names another by a <c>using</c> or a name qualified from the root namespace (<c>Harvester.Game.Flow</c>),
/// by a name qualified from the sibling folder (<c>Content.HudBuilder</c> written inside another folder), and by a
/// <c>global using</c>, which every folder of the project then names. Files at the project's root belong to no folder.
/// </summary>
public static partial class FolderLayers
{
    /// <summary>One folder naming another, with the first file that does.</summary>
    public readonly record struct Edge(string From, string To, string File);

    /// <summary>The sources of <paramref name="project"/> (for example "Harvester.Game") in the checkout the tests run from.</summary>
    public static string SourceOf(string project)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Harvester.sln"))) return Path.Combine(dir.FullName, "src", project);
        }
        throw new DirectoryNotFoundException($"No Harvester.sln above {AppContext.BaseDirectory}: the sources of {project} are not beside the tests.");
    }

    /// <summary>Every folder that names another, once per pair, with the first file (in path order) that does.</summary>
    public static List<Edge> Edges(string projectDir, string rootNamespace)
    {
        var files = Directory.EnumerateFiles(projectDir, "*.cs", SearchOption.AllDirectories)
            .Select(path => (Path: path, Rel: Path.GetRelativePath(projectDir, path)))
            .Where(f => !IsBuildOutput(f.Rel))
            .OrderBy(f => f.Rel, StringComparer.Ordinal)
            .Select(f => (f.Rel, Folder: FolderOf(f.Rel), Text: StringLiteral().Replace(File.ReadAllText(f.Path), "\"\"")))
            .ToList();
        var folders = files.Where(f => f.Folder is not null).Select(f => f.Folder!).ToHashSet(StringComparer.Ordinal);

        var typesOf = folders.ToDictionary(f => f, _ => new HashSet<string>(StringComparer.Ordinal), StringComparer.Ordinal);
        foreach (var f in files.Where(f => f.Folder is not null))
        {
            foreach (Match m in TypeDeclaration().Matches(f.Text)) typesOf[f.Folder!].Add(m.Groups[1].Value);
        }

        var qualified = new Regex(@"\b" + Regex.Escape(rootNamespace) + @"\.([A-Za-z_]\w*)");
        var global = new Regex(@"^\s*global\s+using\s+" + Regex.Escape(rootNamespace) + @"\.([A-Za-z_]\w*)\s*;", RegexOptions.Multiline);
        var sibling = new Regex(@"(?<![\w.])(" + string.Join("|", folders.Select(Regex.Escape)) + @")\.([A-Z]\w*)\b");

        var edges = new Dictionary<(string, string), string>();
        void Add(string from, string to, string file)
        {
            if (from != to && folders.Contains(to)) edges.TryAdd((from, to), file);
        }
        foreach (var (rel, folder, text) in files)
        {
            foreach (Match m in global.Matches(text))
            {
                foreach (var other in folders) Add(other, m.Groups[1].Value, rel);
            }
            if (folder is null) continue;
            string code = NamespaceLine().Replace(text, "");
            foreach (Match m in qualified.Matches(code)) Add(folder, m.Groups[1].Value, rel);
            foreach (Match m in sibling.Matches(code))
            {
                if (typesOf[m.Groups[1].Value].Contains(m.Groups[2].Value)) Add(folder, m.Groups[1].Value, rel);
            }
        }
        return edges.Select(e => new Edge(e.Key.Item1, e.Key.Item2, e.Value)).OrderBy(e => e.From, StringComparer.Ordinal)
            .ThenBy(e => e.To, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// What breaks the layers: an edge to a folder not below its own (in <paramref name="layers"/>, lowest first, the
    /// folders of one layer name none of each other), and a folder the layers do not place.
    /// </summary>
    public static List<string> Faults(IReadOnlyList<Edge> edges, string[][] layers)
    {
        var rank = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < layers.Length; i++)
        {
            foreach (var folder in layers[i]) rank[folder] = i;
        }
        var faults = new List<string>();
        foreach (var folder in edges.SelectMany(e => new[] { e.From, e.To }).Distinct().Where(f => !rank.ContainsKey(f)).Order(StringComparer.Ordinal))
        {
            faults.Add($"{folder} is in no layer");
        }
        foreach (var e in edges)
        {
            if (rank.TryGetValue(e.From, out int from) && rank.TryGetValue(e.To, out int to) && to >= from)
                faults.Add($"{e.From} names {e.To}, which is not below it ({e.File})");
        }
        return faults;
    }

    private static bool IsBuildOutput(string rel)
    {
        var first = rel.Split(Path.DirectorySeparatorChar)[0];
        return first is "bin" or "obj";
    }

    private static string? FolderOf(string rel)
    {
        int slash = rel.IndexOf(Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return slash < 0 ? null : rel[..slash];
    }

    [GeneratedRegex(@"@?""(?:[^""\\\n]|\\.)*""")]
    private static partial Regex StringLiteral();

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record)\s+([A-Z]\w*)")]
    private static partial Regex TypeDeclaration();

    [GeneratedRegex(@"^\s*namespace\s+[^;{]+[;{]", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();
}
