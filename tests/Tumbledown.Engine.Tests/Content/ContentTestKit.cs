using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Content;

/// <summary>A headless runtime with a loader over in-memory documents, and the fixture component types registered.</summary>
internal sealed class ContentTestKit
{
    public ContentTestKit()
    {
        ComponentTypes.Register(typeof(FxLimb).Assembly);
        Host = new HeadlessHost();
        Layers.SetAll(["Default", "", "", "", "", "", "", "", "Ground", "Doll"]);
        Assets.Register("sprite", typeof(FxPicture), name => name.StartsWith("btn_", StringComparison.Ordinal) ? new FxPicture(name) : null);
        Assets.RegisterValidator("sprite", name => name.StartsWith("btn_", StringComparison.Ordinal));
        Loader = new ContentLoader(Documents, Assets, Layers);
        Loader.Use(Host.Runtime);
    }

    public HeadlessHost Host { get; }

    public MemoryDocumentSource Documents { get; } = new();

    // Own tables, so tests running side by side never see each other's registrations.
    public AssetKinds Assets { get; } = new(AssetKinds.Shared);

    public LayerNames Layers { get; } = new();

    public ContentLoader Loader { get; }

    public ContentTestKit Add(string path, string json)
    {
        Documents.Add(path, json);
        return this;
    }
}
