namespace Tumbledown.Engine.Content;

/// <summary>Where a piece of a document was written: the document and the JSON path inside it.</summary>
internal readonly record struct Origin(string Document, string Path)
{
    public Origin Then(string member) => new(Document, Path.Length == 0 ? member : $"{Path}.{member}");

    public Origin At(int index) => new(Document, $"{Path}[{index}]");

    public ContentException Error(string problem, Exception? inner = null) => new(Document, Path, problem, inner);
}
