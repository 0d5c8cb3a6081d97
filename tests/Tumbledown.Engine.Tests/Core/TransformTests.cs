using System.Numerics;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Core;

public sealed class TransformTests
{
    const float Tolerance = 1e-4f;

    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }

    static (Transform Parent, Transform Child) Pair()
    {
        _ = new HeadlessHost();
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotationZ = 90;
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, keepWorldPose: false);
        child.LocalPosition = new Vector3(1, 0, 0);
        child.LocalRotationZ = 30;
        return (parent, child);
    }

    [Fact]
    public void WorldValuesComposeThroughTheParentChain()
    {
        var (parent, child) = Pair();
        var grandchild = new GameObject("grandchild").Transform;
        grandchild.SetParent(child, keepWorldPose: false);
        grandchild.LocalPosition = new Vector3(0, 1, 0);

        // The parent turns +x into +y and doubles lengths: the child sits 2 units above the parent.
        Near(new Vector3(10, 2, 0), child.Position);
        Assert.Equal(120f, child.RotationZ, Tolerance);
        // The grandchild's local +y, turned by 120 degrees and doubled by the parent's scale.
        Near(new Vector3(10 - 2 * MathF.Sin(120 * Angles.Deg2Rad), 2 + 2 * MathF.Cos(120 * Angles.Deg2Rad), 0), grandchild.Position);
        Near(new Vector3(2, 2, 1), grandchild.LossyScale);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(90f, 0f, 1f, -1f, 0f)]
    [InlineData(180f, -1f, 0f, 0f, -1f)]
    [InlineData(-45f, 0.70710677f, -0.70710677f, 0.70710677f, 0.70710677f)]
    public void RightAndUpTurnWithTheRotationAboutZ(float degrees, float rightX, float rightY, float upX, float upY)
    {
        _ = new HeadlessHost();
        var t = new GameObject("t").Transform;
        t.RotationZ = degrees;

        Near(new Vector3(rightX, rightY, 0), t.Right);
        Near(new Vector3(upX, upY, 0), t.Up);
        Assert.Equal(0f, Angles.DeltaAngle(degrees, t.RotationZ), Tolerance);
    }

    [Fact]
    public void SettingWorldValuesUnderAParentStoresTheMatchingLocalOnes()
    {
        var (parent, child) = Pair();
        child.Position = new Vector3(4, -6, 0);
        child.RotationZ = -10;

        Near(new Vector3(4, -6, 0), child.Position);
        Assert.Equal(-10f, child.RotationZ, Tolerance);
        Assert.Equal(-100f, child.LocalRotationZ, Tolerance);
        Near(new Vector3(4, -6, 0), parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsEitherTheWorldPoseOrTheLocalOne(bool keepWorldPose)
    {
        var (parent, child) = Pair();
        var newParent = new GameObject("new").Transform;
        newParent.LocalPosition = new Vector3(-3, 5, 0);
        newParent.LocalRotationZ = -90;
        var worldBefore = child.Position;
        float turnBefore = child.RotationZ;
        var localBefore = child.LocalPosition;

        child.SetParent(newParent, keepWorldPose);

        Assert.Same(newParent, child.Parent);
        Assert.Equal(1, newParent.ChildCount);
        Assert.Equal(0, parent.ChildCount);
        if (keepWorldPose)
        {
            Near(worldBefore, child.Position);
            Assert.Equal(turnBefore, child.RotationZ, Tolerance);
            Near(new Vector3(2, 2, 1), child.LossyScale);
        }
        else
        {
            Near(localBefore, child.LocalPosition);
            Near(new Vector3(-3, 4, 0), child.Position);
            Assert.Equal(-60f, child.RotationZ, Tolerance);
        }
    }

    [Fact]
    public void AnObjectCannotBecomeAChildOfItsOwnDescendant()
    {
        var (parent, child) = Pair();
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Same(parent, child.Parent);
    }
}
