using System.Numerics;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Tests.Engine;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void AParentsLocalValuesSetAgainOrChangedKeepItsChildWhereItBelongsAndANegativeZeroStays()
    {
        var parent = new SceneNode("parent");
        var child = parent.AddChild("child");
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        Near(new Vector3(1, 2, 4), child.Transform.Position);

        // Set as it stands, then changed: the child's cached world position follows the change.
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalRotation = Quaternion.Identity;
        parent.Transform.LocalScale = Vector3.One;
        Near(new Vector3(1, 2, 4), child.Transform.Position);
        parent.Transform.LocalScale = new Vector3(2);
        Near(new Vector3(1, 2, 5), child.Transform.Position);
        parent.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
        Near(new Vector3(3, 2, 3), child.Transform.Position);

        // -0 is not 0 where a position is written out.
        parent.Transform.LocalPosition = Vector3.Zero;
        parent.Transform.LocalPosition = new Vector3(-0f, 0, 0);
        Assert.True(float.IsNegative(parent.Transform.LocalPosition.X));
    }

    [Fact]
    public void EulerSixtyAboutXTiltsForwardDownTheWayTheMapCameraExpects()
    {
        var node = new SceneNode("camera");
        node.Transform.LocalEulerAngles = new Vector3(60, 0, 0);
        Near(new Vector3(0, -0.866f, 0.5f), node.Transform.Forward);
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, 0, 90, 0, 0, 1)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(30, 45, 0, 0.6124, -0.5, 0.6124)]
    public void EulerAnglesTurnForwardZThenXThenY(float x, float y, float z, float fx, float fy, float fz) =>
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Rotation.Euler(x, y, z)));

    [Theory]
    [InlineData(60, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(300, 170, 5)]
    public void EulerAnglesReadBackAsTheSameRotation(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var back = Rotation.Euler(Rotation.ToEuler(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void WorldValuesFollowParentsPositionRotationAndScale()
    {
        var parent = new SceneNode("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.AddChild("child");
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);

        parent.Transform.LocalPosition = Vector3.Zero;
        Near(new Vector3(0, 4, 0), child.Transform.Position);
    }

    [Fact]
    public void ReparentingCanKeepTheWorldPose()
    {
        var a = new SceneNode("a");
        a.Transform.LocalPosition = new Vector3(5, 0, 0);
        var b = new SceneNode("b");
        b.Transform.LocalPosition = new Vector3(0, 0, 3);
        var node = a.AddChild("node");

        node.SetParent(b, keepWorldPose: true);
        Near(new Vector3(5, 0, 0), node.Transform.Position);

        node.SetParent(a);
        Near(new Vector3(10, 0, -3), node.Transform.Position);
    }

    [Fact]
    public void LookAlongFacesTheGivenDirectionWithWorldUpAsUp()
    {
        var node = new SceneNode("billboard");
        var along = Vector3.Normalize(new Vector3(0, -0.866f, 0.5f));
        node.Transform.LookAlong(along, Vector3.UnitY);
        Near(along, node.Transform.Forward);
        Assert.True(node.Transform.Up.Y > 0);
        Near(Vector3.UnitX, node.Transform.Right);
    }

    [Fact]
    public void IsChildOfHoldsForItselfAndDescendantsOnly()
    {
        var pin = new SceneNode("pin");
        var head = pin.AddChild("head");
        var other = new SceneNode("other");

        Assert.True(pin.Transform.IsChildOf(pin.Transform));
        Assert.True(head.Transform.IsChildOf(pin.Transform));
        Assert.False(pin.Transform.IsChildOf(head.Transform));
        Assert.False(head.Transform.IsChildOf(other.Transform));
    }
}
