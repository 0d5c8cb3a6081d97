using Tumbledown.Engine.Content;

namespace Tumbledown.Game.Tests.Screens;

/// <summary>The assets as they are, less the documents named: a game that lacks a scene.</summary>
public sealed class HidingDocumentSource(IDocumentSource inner, IReadOnlyCollection<string> hidden) : IDocumentSource
{
    public string? Read(string path) => hidden.Contains(path) ? null : inner.Read(path);

    public IEnumerable<string> List(string folder) => inner.List(folder).Where(p => !hidden.Contains(p));
}
