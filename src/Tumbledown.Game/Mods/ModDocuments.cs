/*
 * Resolves content paths against the document tables of the mods in the set and reads the matching
 * file from disk. Read finds the file and leaves opening it to ReadBounded, while List works from
 * the table keys alone and touches no file. No text is cached, so a listed path can still read as
 * null.
 */
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Mods;

/// <summary>
/// The documents of the mods in use, by content path. Only files the scan found are served, and
/// each is measured again when read: the player may have changed it since.
/// </summary>
internal sealed class ModDocuments(ModSet set) : IDocumentSource
{
    public string? Read(string path)
    {
        if (!path.StartsWith(ModSet.FolderName + "/", StringComparison.Ordinal))
            return null;
        foreach (var mod in set.Mods)
        {
            // The first match ends the search, even when reading its file fails.
            if (mod.Documents.TryGetValue(path, out string? file))
                return ReadBounded(file);
        }
        return null;
    }

    public IEnumerable<string> List(string folder)
    {
        // Exactly one closing slash keeps "mods/red" from also matching
        // "mods/redder/dolls/runner".
        string prefix = folder.TrimEnd('/') + "/";
        var found = new List<string>();
        foreach (var mod in set.Mods)
        {
            foreach (var path in mod.Documents.Keys)
            {
                if (path.StartsWith(prefix, StringComparison.Ordinal))
                    found.Add(path);
            }
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    internal static string? ReadBounded(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Measured on the open stream before any text is loaded; a file of exactly the limit
            // still passes.
            if (stream.Length > ModLimits.MaxDocumentBytes)
            {
                Log.Error($"mod document {file} has grown to {stream.Length} bytes, more than {ModLimits.MaxDocumentBytes}; not read");
                return null;
            }
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"mod document {file} could not be read", e);
            return null;
        }
    }
}
