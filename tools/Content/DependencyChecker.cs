namespace Content;

/// <summary>
/// Checks the dependencies of the bundles: each names a bundle under resources/ by its client name, not the bundle
/// itself and not twice, and no chain of dependencies comes back to where it started (the client loads a bundle's
/// dependencies before the bundle, so a cycle could never finish).
/// </summary>
public static class DependencyChecker
{
    /// <summary>The dependency graph by bundle name; problems go to <paramref name="result"/>.</summary>
    public static Dictionary<string, List<string>> Check(IReadOnlyList<BundleSource> bundles, BuildResult result)
    {
        var resources = bundles.Where(b => b.IsResource).Select(b => b.Name).ToHashSet(StringComparer.Ordinal);
        var graph = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var bundle in bundles)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var dep in bundle.Dependencies)
            {
                if (dep == bundle.Name)
                    result.Errors.Add($"{bundle.OutputPath}: a bundle cannot depend on itself");
                else if (!resources.Contains(dep))
                    result.Errors.Add($"{bundle.OutputPath}: the dependency '{dep}' is not a bundle under resources/ (name it by its path below resources/)");
                else if (!seen.Add(dep))
                    result.Errors.Add($"{bundle.OutputPath}: the dependency '{dep}' is listed twice");
            }
            graph[bundle.Name] = bundle.Dependencies.ToList();
        }
        if (result.Success)
            FindCycles(graph, result);
        return graph;
    }

    private static void FindCycles(Dictionary<string, List<string>> graph, BuildResult result)
    {
        var state = new Dictionary<string, int>(StringComparer.Ordinal); // 1 = on the path, 2 = done
        var path = new List<string>();
        foreach (var start in graph.Keys.OrderBy(k => k, StringComparer.Ordinal))
            Visit(start);

        void Visit(string node)
        {
            state.TryGetValue(node, out int s);
            if (s == 2)
                return;
            if (s == 1)
            {
                int from = path.IndexOf(node);
                result.Errors.Add("dependency cycle: " + string.Join(" -> ", path.Skip(from).Append(node)));
                return;
            }
            state[node] = 1;
            path.Add(node);
            foreach (var dep in graph.TryGetValue(node, out var deps) ? deps : [])
                Visit(dep);
            path.RemoveAt(path.Count - 1);
            state[node] = 2;
        }
    }
}
