using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.Objects;

public class TransformTests : EngineTest
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static Transform Node(string name, Transform? parent = null)
    {
        var t = new GameObject(name).Transform;
        t.SetParent(parent, false);
        return t;
    }

    [Fact]
    public void WorldPoseComposesParentTranslationRotationAndScale()
    {
        var parent = Node("P");
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = Node("C", parent);
        child.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns forward (+Z) to +X; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(0, 0, 1), child.InverseTransformPoint(child.Position) + new Vector3(0, 0, 1));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(80, 270, 5)]
    public void EulerAnglesRoundTripThroughTheRotation(float x, float y, float z)
    {
        var t = Node("T");
        t.EulerAngles = new Vector3(x, y, z);
        var back = t.EulerAngles;
        var again = EulerMath.ToQuaternion(back);
        Assert.True(MathF.Abs(Quaternion.Dot(again, t.Rotation)) > 0.99999f, $"{back} does not give the same rotation");
        Near(new Vector3(x, y, z), back, 1e-2f);
    }

    [Fact]
    public void AxesFollowTheRotation()
    {
        var t = Node("T");
        Near(Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitX, t.Right);
        Near(Vector3.UnitY, t.Up);
        t.EulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, t.Forward); // pitching down by 90 degrees looks at the floor
        t.LookAt(new Vector3(-5, 0, 0));
        Near(-Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseOrTheLocalValuesAsAsked()
    {
        var a = Node("A");
        a.Position = new Vector3(5, 0, 0);
        var b = Node("B");
        b.Position = new Vector3(1, 2, 3);

        b.SetParent(a, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), b.Position);
        Near(new Vector3(-4, 2, 3), b.LocalPosition);

        b.SetParent(null, worldPositionStays: false);
        Near(new Vector3(-4, 2, 3), b.Position);
    }

    [Fact]
    public void ChildrenWhosePoseWasReadFollowAParentWhoseTransformWasReplacedByARectTransform()
    {
        // A canvas takes a rectangle transform on its object after its children were placed and read.
        var parent = Node("P");
        var child = Node("C", parent);
        child.LocalPosition = new Vector3(1, 2, 0);
        Near(new Vector3(1, 2, 0), child.Position);

        var rect = parent.GameObject.AddComponent<RectTransform>();
        rect.LocalPosition = new Vector3(10, 0, 0);

        Near(new Vector3(11, 2, 0), child.Position);
    }

    [Fact]
    public void SiblingIndexRemovesThenInsertsAndClamps()
    {
        var root = Node("R");
        var a = Node("A", root);
        var b = Node("B", root);
        var c = Node("C", root);
        string Order() => string.Concat(Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).Name));

        a.SetSiblingIndex(2);
        Assert.Equal("BCA", Order());
        a.SetSiblingIndex(0);
        Assert.Equal("ABC", Order());
        b.SetSiblingIndex(99);
        Assert.Equal("ACB", Order());
        b.SetSiblingIndex(-3);
        Assert.Equal("BAC", Order());
        Assert.Equal(2, c.GetSiblingIndex());
    }

    [Fact]
    public void FindFollowsAPathOfChildNamesIncludingInactiveOnes()
    {
        var root = Node("Character");
        var model = Node("Model", root);
        var attachment = Node("Canvas Attachment", model);
        model.GameObject.SetActive(false);

        Assert.Same(attachment, root.Find("Model/Canvas Attachment"));
        Assert.Null(root.Find("Model/Missing"));
        Assert.Same(model, root.Find("Model"));
    }

    [Fact]
    public void AnObjectCannotBecomeTheChildOfItsOwnDescendant()
    {
        var a = Node("A");
        var b = Node("B", a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
