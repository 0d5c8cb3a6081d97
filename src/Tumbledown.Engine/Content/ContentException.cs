namespace Tumbledown.Engine.Content;

/// <summary>A content document that cannot be loaded, with the document and the place inside it at fault.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string document, string jsonPath, string problem, Exception? inner = null)
        : base(Format(document, jsonPath, problem), inner)
    {
        Document = document;
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>The document's path ("prefabs/dolls/doll0").</summary>
    public string Document { get; }

    /// <summary>Where inside the document ("children[2].components[0].breakForce"); empty for the whole document.</summary>
    public string JsonPath { get; }

    public string Problem { get; }

    static string Format(string document, string jsonPath, string problem) =>
        jsonPath.Length == 0 ? $"{document}: {problem}" : $"{document}: {jsonPath}: {problem}";
}
