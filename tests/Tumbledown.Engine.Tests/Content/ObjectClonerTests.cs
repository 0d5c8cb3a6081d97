/*
 * Checks EngineObject.Instantiate on live objects instead of templates. The first test clones a
 * root with a child and follows the references: those into the cloned tree must move to the copy,
 * those leading out must stay. The second clones from a component, which must return the matching
 * component of the new object.
 */
using System.Numerics;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Content;

public sealed class ObjectClonerTests
{
    [Fact]
    public void CloningALiveTreeCopiesFieldsAndPointsInnerReferencesAtTheCopy()
    {
        // Built for its effect and not kept: the runtime is set up before the first GameObject is
        // created.
        _ = new HeadlessHost();
        var outsider = new GameObject("outsider");
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        child.SetActive(false);
        var limb = root.AddComponent<FxLimb>();
        limb.breakForce = 12;
        limb.mood = FxMood.Sleepy;
        limb.target = child;
        // Not under root, so the copy has to keep this very Transform.
        limb.pivot = outsider.Transform;
        limb.bones.Add(child.Transform);
        limb.Stiffness = 3;
        limb.Enabled = false;
        var hinge = child.AddComponent<FxHinge>();
        hinge.connected = root.Transform;

        var copy = EngineObject.Instantiate(root);
        var copyLimb = copy.GetComponent<FxLimb>()!;
        var copyChild = copy.Transform.GetChild(0);

        Assert.NotSame(root, copy);
        Assert.Equal((12f, FxMood.Sleepy, 3f, false), (copyLimb.breakForce, copyLimb.mood, copyLimb.Stiffness, copyLimb.Enabled));
        Assert.Same(copyChild.GameObject, copyLimb.target);
        Assert.Same(outsider.Transform, copyLimb.pivot);
        // A shared list would let a change to one object's bones show up in the other.
        Assert.NotSame(limb.bones, copyLimb.bones);
        Assert.Equal([copyChild], copyLimb.bones);
        Assert.Same(copy.Transform, copyChild.GetComponent<FxHinge>()!.connected);
        Assert.False(copyChild.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(2, 0, 0), copyChild.LocalPosition);
        Assert.Equal("root", copy.Name);
    }

    [Fact]
    public void CloningAComponentGivesItsCounterpartInTheCopy()
    {
        _ = new HeadlessHost();
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var parent = new GameObject("parent").Transform;
        var hinge = child.AddComponent<FxHinge>();
        hinge.limit = 5;

        // The long chain walks from root back down to the same hinge, so this clones child, not
        // root; the copy's direct parent is therefore the one passed in.
        var copy = EngineObject.Instantiate(root.GetComponent<Transform>()!.GameObject.Transform.GetChild(0).GetComponent<FxHinge>()!, parent);

        Assert.NotSame(hinge, copy);
        Assert.Equal(5f, copy.limit);
        Assert.Same(parent, copy.Transform.Parent);
    }
}
