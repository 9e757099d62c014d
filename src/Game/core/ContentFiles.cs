using System.Reflection;

namespace Game.core;

/// <summary>
/// The data files as the loaders read them: the file under content/ beside the game, or, for a file the start's
/// check found damaged, the copy built into the game, so one bad edit never stops the game from starting.
/// </summary>
public static class ContentFiles
{
    private static volatile HashSet<string> _useShipped = new();

    public static string Root => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>From now on these files (paths under content/) are read from the built-in copies.</summary>
    public static void UseShippedCopies(IEnumerable<string> relativePaths) => _useShipped = new HashSet<string>(relativePaths, StringComparer.Ordinal);

    public static string ReadAllText(string path) =>
        Replaced(path) is { } shipped ? new StreamReader(shipped).ReadToEnd() : File.ReadAllText(path);

    public static Stream OpenRead(string path) => Replaced(path) ?? File.OpenRead(path);

    /// <summary>The built-in copy of a file under content/, or null when the game carries none.</summary>
    public static Stream? Shipped(string relative) =>
        typeof(ContentFiles).Assembly.GetManifestResourceStream("content/" + relative.Replace('\\', '/'));

    private static Stream? Replaced(string path)
    {
        if (_useShipped.Count == 0) return null;
        var relative = Path.GetRelativePath(Root, Path.GetFullPath(path)).Replace('\\', '/');
        return _useShipped.Contains(relative) ? Shipped(relative) : null;
    }
}
