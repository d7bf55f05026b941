namespace Engine;

/// <summary>Where the shipped content folder is: the DK_CONTENT variable, else the first "content"
/// folder (holding a ".content-root" marker) found walking up from the program or the working folder.</summary>
public static class ContentPaths
{
    public const string Marker = ".content-root";

    public static List<string> DefaultRoots()
    {
        var roots = new List<string>();
        var env = Environment.GetEnvironmentVariable("DK_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) roots.Add(Path.GetFullPath(env));
        var found = FindShipped();
        if (found is not null && !roots.Contains(found)) roots.Add(found);
        return roots;
    }

    public static string? FindShipped()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, Marker))) return candidate;
            }
        }
        return null;
    }

    /// <summary>The repository folder that holds the shipped content, or null.</summary>
    public static string? RepositoryRoot() => FindShipped() is { } c ? Path.GetDirectoryName(c) : null;
}
