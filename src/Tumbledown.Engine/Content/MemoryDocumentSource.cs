namespace Tumbledown.Engine.Content;

/// <summary>Documents held as strings by path; tests and tools feed the loader with it.</summary>
public sealed class MemoryDocumentSource : IDocumentSource
{
    readonly Dictionary<string, string> documents = new(StringComparer.Ordinal);

    public MemoryDocumentSource Add(string path, string json)
    {
        documents[path] = json;
        return this;
    }

    public string? Read(string path) => documents.GetValueOrDefault(path);

    public IEnumerable<string> List(string folder)
    {
        string prefix = folder.TrimEnd('/') + "/";
        var found = new List<string>();
        foreach (var path in documents.Keys)
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal))
                found.Add(path);
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }
}
