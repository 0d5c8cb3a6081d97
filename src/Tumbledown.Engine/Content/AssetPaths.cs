using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Content;

/// <summary>
/// Where the authored content lives: the assets folder copied next to the executable, or, when
/// running from a checkout, the one beside Tumbledown.slnx above the working folder.
/// </summary>
public static class AssetPaths
{
    static readonly object gate = new();
    static string? root;

    /// <summary>The assets folder; set it to point the game at another one (tools, tests).</summary>
    public static string Root
    {
        get
        {
            lock (gate)
                return root ??= Discover();
        }
        set
        {
            lock (gate)
                root = Path.GetFullPath(value);
        }
    }

    /// <summary>The folder that <c>Resources</c> reads from.</summary>
    public static string ResourcesRoot => Path.Combine(Root, "resources");

    static string Discover()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside))
            return Path.GetFullPath(beside);
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tumbledown.slnx")))
                return Path.Combine(dir.FullName, "assets");
        }
        Log.Warning($"no assets folder next to the executable or above {Directory.GetCurrentDirectory()}; content will be missing");
        return Path.GetFullPath(beside);
    }

    /// <summary>
    /// True for a path that stays inside the folder it is taken against: relative, forward slashes,
    /// no "." or ".." parts. Content names come from documents and command lines, so they are checked.
    /// </summary>
    public static bool IsSafeRelative(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\\') || path.Contains(':') || path.Contains('\0') || path.StartsWith('/'))
            return false;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
                return false;
        }
        return true;
    }
}
