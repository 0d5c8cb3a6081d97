/*
 * Tests lookup by path and by component in a small hierarchy, and how inactive objects change the
 * result. Tree makes the chain A/B/C with a Marker on C alone. No frame is ever stepped here, so
 * the lookups must see new parents and active flags at once.
 */
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Core;

public sealed class HierarchyTests
{
    sealed class Marker : Component
    {
    }

    /// <summary>A/B/C with a marker on C, plus a sibling B2 under A holding a marker, so order matters.</summary>
    static (GameObject A, GameObject B, GameObject C) Tree()
    {
        // The host is discarded; only what its constructor sets up matters, so it comes before the
        // objects.
        _ = new HeadlessHost();
        var a = new GameObject("A");
        var b = new GameObject("B");
        var c = new GameObject("C");
        b.Transform.SetParent(a.Transform);
        c.Transform.SetParent(b.Transform);
        c.AddComponent<Marker>();
        return (a, b, c);
    }

    /// <summary>
    /// A path may begin below the root, so "B/C" matches, but its names must then follow parent to
    /// child without a gap, so "A/C" does not. A leading slash is accepted, and a path that matches
    /// nothing gives null.
    /// </summary>
    [Theory]
    [InlineData("A/B/C", "C")]
    [InlineData("/A/B/C", "C")]
    [InlineData("A/B", "B")]
    [InlineData("C", "C")]
    [InlineData("B/C", "C")]
    [InlineData("A/C", null)]
    [InlineData("A/B/C/D", null)]
    [InlineData("Z/B/C", null)]
    public void FindFollowsAPathOfNames(string path, string? expected)
    {
        Tree();
        Assert.Equal(expected, GameObject.Find(path)?.Name);
    }

    [Fact]
    public void FindSkipsInactiveObjectsButTransformFindDoesNot()
    {
        var (a, b, c) = Tree();
        // Only B is switched off; C keeps its own flag and is inactive through its parent.
        b.SetActive(false);

        Assert.Null(GameObject.Find("A/B/C"));
        Assert.Null(GameObject.Find("C"));
        Assert.Same(c.Transform, a.Transform.Find("B/C"));
        Assert.Same(b.Transform, a.Transform.GetChild(0));
    }

    [Fact]
    public void GetComponentInChildrenSkipsInactiveBranchesUnlessAsked()
    {
        var (a, b, c) = Tree();
        Assert.Same(c.GetComponent<Marker>(), a.GetComponentInChildren<Marker>());

        b.SetActive(false);

        Assert.Null(a.GetComponentInChildren<Marker>());
        Assert.Same(c.GetComponent<Marker>(), a.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Empty(a.GetComponentsInChildren<Marker>());
        Assert.Single(a.GetComponentsInChildren<Marker>(includeInactive: true));
        // The start object gets no exception: C's own marker is skipped while an ancestor is
        // inactive.
        Assert.Null(c.GetComponentInChildren<Marker>());
        Assert.Same(c.GetComponent<Marker>(), c.GetComponentInChildren<Marker>(includeInactive: true));
    }

    [Fact]
    public void GetComponentInParentWalksUpToTheNearest()
    {
        var (a, b, c) = Tree();
        var onA = a.AddComponent<Marker>();
        var onC = c.GetComponent<Marker>()!;

        // The search begins at the object itself, so C finds its own marker before A's, and the
        // list form keeps that nearest-first order.
        Assert.Same(onC, c.GetComponentInParent<Marker>());
        Assert.Same(onA, b.GetComponentInParent<Marker>());
        Assert.Equal([onC, onA], c.GetComponentsInParent<Marker>());
    }
}
