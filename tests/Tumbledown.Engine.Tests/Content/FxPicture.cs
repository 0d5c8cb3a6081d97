namespace Tumbledown.Engine.Tests.Content;

/// <summary>Stands in for an asset a module resolves from "sprite:NAME".</summary>
public sealed class FxPicture(string name)
{
    public string Name { get; } = name;
}
