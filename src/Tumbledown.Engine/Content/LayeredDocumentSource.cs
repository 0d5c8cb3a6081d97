namespace Tumbledown.Engine.Content;

/// <summary>
/// Documents from the first source that has them: a few in memory (a test's fixtures, a level read
/// from a file) in front of the assets folder.
/// </summary>
public sealed class LayeredDocumentSource(IDocumentSource first, IDocumentSource second) : IDocumentSource
{
    public string? Read(string path) => first.Read(path) ?? second.Read(path);

    public IEnumerable<string> List(string folder) => first.List(folder).Concat(second.List(folder));
}
