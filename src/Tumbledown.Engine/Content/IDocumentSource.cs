namespace Tumbledown.Engine.Content;

/// <summary>Where content documents come from: the assets folder, or strings in a test.</summary>
public interface IDocumentSource
{
    /// <summary>The text of the document at <paramref name="path"/> ("prefabs/props/ramp", no extension), or null when there is none.</summary>
    string? Read(string path);

    /// <summary>Every document path under <paramref name="folder"/> ("prefabs"), sub-folders included.</summary>
    IEnumerable<string> List(string folder);
}
