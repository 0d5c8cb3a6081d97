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
    static bool fixedByUse;

    /// <summary>
    /// The assets folder every module reads from. It may be pointed elsewhere (a tool, a mods
    /// folder) once, before anything has been read from it: the physics settings, the sounds and
    /// the loaded documents are kept for the life of the process, so a later change would mix
    /// content from two folders.
    /// </summary>
    public static string Root
    {
        get
        {
            lock (gate)
            {
                fixedByUse = true;
                return root ??= Discover();
            }
        }
        set
        {
            string wanted = Path.GetFullPath(value);
            lock (gate)
            {
                if (root == wanted)
                    return;
                if (fixedByUse || root != null)
                    throw new InvalidOperationException($"the assets folder is already {root ?? "in use"}; it can be set once, before content is read");
                root = wanted;
            }
        }
    }

    /// <summary>A folder of the assets ("sounds", "sprites").</summary>
    public static string Folder(string name) => Path.Combine(Root, name);

    /// <summary>The folder that <c>Resources</c> reads from.</summary>
    public static string ResourcesRoot => Folder("resources");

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
