namespace Tumbledown.Engine.Content;

/// <summary>
/// Documents held as strings by path; tests and tools feed the loader with it. One source may be
/// read by the loaders of several runtimes on their own threads (the editor's levels are), so it
/// takes additions and reads from any thread.
/// </summary>
public sealed class MemoryDocumentSource : IDocumentSource
{
    readonly Dictionary<string, string> documents = new(StringComparer.Ordinal);

    public MemoryDocumentSource Add(string path, string json)
    {
        lock (documents)
            documents[path] = json;
        return this;
    }

    public string? Read(string path)
    {
        lock (documents)
            return documents.GetValueOrDefault(path);
    }

    public IEnumerable<string> List(string folder)
    {
        string prefix = folder.TrimEnd('/') + "/";
        var found = new List<string>();
        lock (documents)
        {
            foreach (var path in documents.Keys)
            {
                if (path.StartsWith(prefix, StringComparison.Ordinal))
                    found.Add(path);
            }
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }
}
