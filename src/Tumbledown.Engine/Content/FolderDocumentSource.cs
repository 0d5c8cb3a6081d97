/*
 * Maps document paths without an extension to .json files under Root, and back again. Read and
 * List check the path with AssetPaths.IsSafeRelative before touching the disk; Read logs a refusal
 * and returns null, while List just returns an empty list.
 */
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Content;

/// <summary>Documents as <c>.json</c> files under a folder (normally <see cref="AssetPaths.Root"/>).</summary>
public sealed class FolderDocumentSource(string root) : IDocumentSource
{
    public string Root { get; } = Path.GetFullPath(root);

    public string? Read(string path)
    {
        if (!AssetPaths.IsSafeRelative(path))
        {
            Log.Error($"content path \"{path}\" is not a plain relative path; refused");
            return null;
        }
        string file = Path.Combine(Root, path + ".json");
        try
        {
            return File.Exists(file) ? File.ReadAllText(file) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"content document {file} could not be read", e);
            return null;
        }
    }

    public IEnumerable<string> List(string folder)
    {
        var found = new List<string>();
        if (!AssetPaths.IsSafeRelative(folder))
            return found;
        string dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir))
            return found;
        foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
        {
            // Relative to Root, not to the listed folder, so Read accepts the result:
            // prefabs\props\ramp.json becomes prefabs/props/ramp.
            string relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
            found.Add(relative[..^".json".Length]);
        }
        // The file system promises no order; an ordinal sort makes the list repeatable.
        found.Sort(StringComparer.Ordinal);
        return found;
    }
}
