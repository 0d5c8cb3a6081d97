using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Content;

/// <summary>Files by path under assets/resources ("My/lang" finds My/lang, My/lang.txt or My/lang.json).</summary>
public static class Resources
{
    static readonly string[] extensions = ["", ".txt", ".json"];

    /// <summary>The text of the resource, or null (and a log line) when there is none.</summary>
    public static string? LoadText(string path) => LoadText(AssetPaths.ResourcesRoot, path);

    /// <summary>The text of a resource under <paramref name="root"/>, or null (and a log line) when there is none.</summary>
    public static string? LoadText(string root, string path)
    {
        string? file = Locate(root, path);
        if (file == null)
            return null;
        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"resource {path} could not be read", e);
            return null;
        }
    }

    /// <summary>The bytes of the resource (pictures, sounds), or null (and a log line) when there is none.</summary>
    public static byte[]? LoadBytes(string path) => LoadBytes(AssetPaths.ResourcesRoot, path);

    public static byte[]? LoadBytes(string root, string path)
    {
        string? file = Locate(root, path);
        if (file == null)
            return null;
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"resource {path} could not be read", e);
            return null;
        }
    }

    static string? Locate(string root, string path)
    {
        if (!AssetPaths.IsSafeRelative(path))
        {
            Log.Error($"resource path \"{path}\" is not a plain relative path; refused");
            return null;
        }
        foreach (var ext in extensions)
        {
            string file = Path.Combine(root, path + ext);
            if (File.Exists(file))
                return file;
        }
        Log.Warning($"resource {path} not found under {root}");
        return null;
    }
}
