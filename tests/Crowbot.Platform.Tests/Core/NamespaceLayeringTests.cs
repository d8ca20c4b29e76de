using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Xunit;

namespace Crowbot.Platform.Tests.Core;

/// <summary>
/// The platform's parts depend on each other one way (Physics on Core, UI on Input, never back): read from the
/// source, where a part names another in a using or a qualified name.
/// </summary>
public class NamespaceLayeringTests
{
    private const string Prefix = "Crowbot.Platform.";

    private static string Source([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "Crowbot.Platform"));

    /// <summary>Each namespace and the platform namespaces its files name, with one file that names each.</summary>
    private static Dictionary<string, Dictionary<string, string>> Graph()
    {
        var graph = new Dictionary<string, Dictionary<string, string>>();
        string root = Source();
        foreach (string file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(root, file);
            if (relative.StartsWith("obj", StringComparison.Ordinal) || relative.StartsWith("bin", StringComparison.Ordinal)) continue;
            string text = File.ReadAllText(file);
            Match ns = Regex.Match(text, @"^namespace Crowbot\.Platform\.([\w.]+);", RegexOptions.Multiline);
            if (!ns.Success) continue;
            string from = ns.Groups[1].Value;
            var names = Regex.Matches(text, @"using Crowbot\.Platform\.([\w.]+);").Select(m => m.Groups[1].Value)
                .Concat(Regex.Matches(text, @"Crowbot\.Platform\.([A-Z]\w*(?:\.[A-Z]\w*)*)\.").Select(m => m.Groups[1].Value));
            foreach (string to in names)
            {
                if (to == from || to.StartsWith(from + ".", StringComparison.Ordinal) || from.StartsWith(to + ".", StringComparison.Ordinal)) continue;
                if (!graph.TryGetValue(from, out var edges)) graph[from] = edges = new Dictionary<string, string>();
                edges.TryAdd(to, relative);
            }
        }
        return graph;
    }

    [Fact]
    public void No_platform_namespace_depends_on_one_that_depends_on_it()
    {
        var graph = Graph();
        Assert.Contains("Core", graph["Physics"].Keys);
        Assert.Contains("Input", graph["UI"].Keys);
        var cycles = new List<string>();
        foreach (var (from, edges) in graph)
        {
            foreach (var (to, file) in edges)
            {
                // An edge is in a cycle when its far end leads back to its near end.
                var seen = new HashSet<string>();
                var todo = new Stack<string>();
                todo.Push(to);
                while (todo.Count > 0)
                {
                    string at = todo.Pop();
                    if (!seen.Add(at) || !graph.TryGetValue(at, out var next)) continue;
                    foreach (string n in next.Keys) todo.Push(n);
                }
                if (seen.Contains(from)) cycles.Add($"{from} -> {to} ({file})");
            }
        }
        Assert.Empty(cycles);
    }
}
