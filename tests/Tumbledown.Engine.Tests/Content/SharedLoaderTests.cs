/*
 * Checks a ContentLoader that is built in front of another one. A document found in the shared
 * loader yields the same compiled template through every loader here, while documents in a
 * loader's own source stay visible to it alone. Data objects are the exception to sharing: a
 * change to one must not show in another.
 */
using System.Numerics;
using Tumbledown.Engine.Content;

namespace Tumbledown.Engine.Tests.Content;

public sealed class SharedLoaderTests
{
    public sealed class FxCounts
    {
        public List<int> counts = new();
    }

    const string Hand = """{ "name": "Hand", "components": [{ "type": "FxLimb", "hits": 2 }] }""";

    /// <summary>
    /// The nested part gives no name and so keeps Hand; its FxLimb matches the template's by type,
    /// and hits goes from 2 to 5.
    /// </summary>
    const string Arm = """{ "name": "Arm", "children": [{ "template": "prefabs/hand", "components": [{ "type": "FxLimb", "hits": 5 }] }] }""";

    [Fact]
    public void LoadersInFrontOfOneShareItsCompiledTemplatesAndKeepTheirOwnDocuments()
    {
        var shared = new ContentTestKit().Add("prefabs/hand", Hand).Add("data/counts", """{ "counts": [1, 2] }""");
        var first = new ContentLoader(new MemoryDocumentSource().Add("prefabs/arm", Arm), shared.Loader);
        var second = new ContentLoader(new MemoryDocumentSource(), shared.Loader);

        Assert.Same(shared.Loader.Load("prefabs/hand"), first.Load("prefabs/hand"));
        Assert.Same(first.Load("prefabs/hand"), second.Load("prefabs/hand"));
        // An own document may build on the shared ones, with its overrides kept to its own copy.
        var arm = first.Load("prefabs/arm").Instantiate(Vector3.Zero, Quaternion.Identity);
        Assert.Equal(5, arm.Transform.Find("Hand")!.GetComponent<FxLimb>()!.hits);
        // Loaded after arm was built, so an override written into the shared template would show
        // here as 5.
        Assert.Equal(2, shared.Loader.Load("prefabs/hand").Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<FxLimb>()!.hits);
        // Lookup goes from a front loader to the shared one, never sideways to first or from the
        // shared one forwards.
        Assert.Throws<ContentException>(() => second.Load("prefabs/arm"));
        Assert.Throws<ContentException>(() => shared.Loader.Load("prefabs/arm"));
        // Data objects are handed out to game code, so one loader's changes never reach another's.
        first.LoadData<FxCounts>("data/counts").counts.Add(3);
        Assert.Equal([1, 2], second.LoadData<FxCounts>("data/counts").counts);
    }
}
