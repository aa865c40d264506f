/*
 * Checks transforms in the scene graph: how local position, rotation and scale combine along the
 * parent chain into world poses, and how parenting, sibling order and lookup by name behave. Node
 * makes the named objects, and Near compares vectors by distance because the results carry
 * rounding error. Several tests read a world pose, change something above it and read again, so a
 * pose wrongly kept from the first read would fail. The long random test goes further and compares
 * poses with a matrix product built from local values alone.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.Objects;

public class TransformTests : EngineTest
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Passing false keeps the local values instead of the world pose, so a node made under a
    /// parent starts out at the parent's pose rather than at the world origin.
    /// </summary>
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
        // The child's own position is the origin of its own space, so only the added (0, 0, 1)
        // remains. The next check takes the same point into the parent's space: the offset (2, 0,
        // 0) turns back to (0, 0, 2) and is halved to (0, 0, 1), the local position.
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
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(again, t.Rotation)) > 0.99999f, $"{back} does not give the same rotation");
        // The angles must come back as they were given, not just as an equal rotation: 350 may not
        // return as -10. The tolerance here is in degrees.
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
        // The node stands at the origin, so the target lies straight along -X. The look replaces
        // the earlier pitch entirely, which is why up is the world's up again.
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

        // Keeping the world pose means the local position is worked out anew: (1, 2, 3) less the
        // parent's (5, 0, 0) is (-4, 2, 3).
        b.SetParent(a, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), b.Position);
        Near(new Vector3(-4, 2, 3), b.LocalPosition);

        // Here the local values stay instead. With no parent they are the world pose, so the node
        // jumps from (1, 2, 3) to (-4, 2, 3).
        b.SetParent(null, worldPositionStays: false);
        Near(new Vector3(-4, 2, 3), b.Position);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 2f, 0f, 0f, 0.5f)]
    public void PlacingUnderAParentScaledToNothingOnAnAxisGivesZeroThereNotNaN(float sx, float sy, float sz, float lx, float ly, float lz)
    {
        var parent = Node("Shrunk");
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(sx, sy, sz);
        var child = Node("Placed", parent);
        var other = Node("Moved");
        other.Position = new Vector3(11, 3, 0);

        // A world position becomes a local one in two ways, and both must handle a zero scale:
        // setting Position under the parent, and moving under the parent while keeping the world
        // pose.
        child.Position = new Vector3(11, 3, 0);
        other.SetParent(parent, worldPositionStays: true);

        // Yaw 90 turns the world offset (1, 3, 0) into local (0, 3, 1) before the scale divides it.
        Assert.True(parent.IsFlattened);
        // Each axis of (0, 3, 1) is divided by its scale, and a zero scale gives 0. For scale (1,
        // 0, 2) that is 0 / 1 = 0, then 0 for the flattened axis, then 1 / 2 = 0.5.
        Near(new Vector3(lx, ly, lz), child.LocalPosition);
        Near(new Vector3(lx, ly, lz), other.LocalPosition);
        parent.LocalScale = Vector3.One;
        Assert.False(parent.IsFlattened);
        // At scale one the stored local values show up in the world: local z runs along +X and
        // local x along -Z, so (0, 0, 0.5) puts the child at (10.5, 0, 0).
        Near(new Vector3(10 + lz, ly, -lx), child.Position);
    }

    [Fact]
    public void ChildrenWhosePoseWasReadFollowAParentWhoseTransformWasReplacedByARectTransform()
    {
        // A canvas takes a rectangle transform on its object after its children were placed and read.
        var parent = Node("P");
        var child = Node("C", parent);
        child.LocalPosition = new Vector3(1, 2, 0);
        // This read is needed: it has the child's world pose worked out under the old transform,
        // so that a pose kept past the replacement would be caught below.
        Near(new Vector3(1, 2, 0), child.Position);

        // The new component takes the place of the object's transform, so the parent is moved
        // through rect from here on, and the child must follow it: 10 + 1 = 11.
        var rect = parent.GameObject.AddComponent<RectTransform>();
        rect.LocalPosition = new Vector3(10, 0, 0);

        Near(new Vector3(11, 2, 0), child.Position);
    }

    [Fact]
    public void WorldPosesMatchTheParentChainWhileNodesMoveAreReadChangeParentsAndAreReplacedOrDestroyed()
    {
        // What a move skips (children already waiting to be worked out) must never hide a child whose pose was read.
        var random = new Random(11);
        var nodes = new List<Transform>();
        for (var i = 0; i < 12; i++)
            nodes.Add(Node($"N{i}", i == 0 || random.Next(4) == 0 ? null : nodes[random.Next(nodes.Count)]));
        Vector3 Point() => new((float)random.NextDouble() * 4f - 2f, (float)random.NextDouble() * 4f - 2f, (float)random.NextDouble() * 4f - 2f);
        // Works the world matrix out from local values alone, with nothing kept between calls.
        // Vectors are rows here, so the child's scale, rotation and translation stand to the left
        // of the parent's matrix, and the recursion ends at a node without a parent.
        static Matrix4x4 Chain(Transform t)
        {
            var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) *
                        Matrix4x4.CreateTranslation(t.LocalPosition);
            return t.Parent == null ? local : local * Chain(t.Parent);
        }

        for (var op = 0; op < 3000; op++)
        {
            var index = random.Next(nodes.Count);
            var node = nodes[index];
            switch (random.Next(10))
            {
                case 0:
                    var parent = random.Next(4) == 0 ? null : nodes[random.Next(nodes.Count)];
                    // A parent picked from below the node is passed over, since SetParent throws
                    // when an object is put under its own descendant.
                    if (parent == null || !parent.IsChildOf(node))
                        node.SetParent(parent, random.Next(2) == 0);
                    break;
                case 1:
                    // One number between 0.5 and 1.5 fills all three axes, so no scale reaches
                    // zero and no chain of rotations and scales shears.
                    node.LocalScale = new Vector3(0.5f + (float)random.NextDouble());
                    break;
                case 2:
                    node.LocalRotation = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble(), 0f, (float)random.NextDouble());
                    break;
                // Only a node without children is destroyed, so no other entry of the list hangs
                // below one that goes. When this guard or the next one fails, the draw falls
                // through to the default case and becomes a read.
                case 3 when node.ChildCount == 0 && random.Next(4) == 0:
                    EngineObject.DestroyImmediate(node.GameObject);
                    // The pick can land on the node just destroyed, which still holds its place in
                    // the list; the new node then starts without a parent.
                    nodes[index] = Node($"M{op}", nodes[random.Next(nodes.Count)] is { IsDestroyed: false } p ? p : null);
                    break;
                case 4 when node is not RectTransform && random.Next(8) == 0:
                    // The list must take the new transform, because the one it held is no longer
                    // the object's.
                    nodes[index] = node.GameObject.AddComponent<RectTransform>();
                    break;
                case 5 or 6:
                    node.Position = Point();
                    break;
                default:
                    // Reads a single pose, so that some nodes have theirs worked out while others
                    // still wait when the next change comes.
                    _ = nodes[random.Next(nodes.Count)].Position;
                    break;
            }
            // Now and then every pose is checked, which works them all out; between, only some are read.
            if (random.Next(6) == 0)
            {
                foreach (var t in nodes)
                    Near(Chain(t).Translation, t.Position, 1e-3f);
            }
        }
    }

    [Fact]
    public void AChildsWorldMatrixFollowsItsTurnAndScaleGoingAndComingBack()
    {
        // An unrotated, unscaled child's local matrix is its translation alone; every other pose takes the full one.
        var parent = Node("P");
        parent.Position = new Vector3(3, -1, 2);
        parent.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, -0.4f);
        parent.LocalScale = new Vector3(2f, 0.5f, -1f);
        var child = Node("C", parent);
        child.LocalPosition = new Vector3(1, 2, -3);
        var turned = Quaternion.CreateFromYawPitchRoll(-1.1f, 0.3f, 0.9f);
        (Quaternion Rotation, Vector3 Scale)[] poses =
        [
            (Quaternion.Identity, Vector3.One), (turned, Vector3.One), (Quaternion.Identity, Vector3.One),
            (Quaternion.Identity, new Vector3(1f, 3f, 1f)), (new Quaternion(-0f, 0f, -0f, 1f), Vector3.One),
            (turned, new Vector3(-2f, 1f, 0.5f)), (Quaternion.Identity, Vector3.One),
        ];
        // The poses keep coming back to the identity, with a turn, a scale or both in between, so
        // both ways of building the local matrix follow each other. The entry with negative zeros
        // equals the identity by value though its bits differ.
        for (var i = 0; i < poses.Length; i++)
        {
            child.LocalRotation = poses[i].Rotation;
            child.LocalScale = poses[i].Scale;
            // The parent moves between reads too, so a kept child matrix would show.
            parent.Position += new Vector3(0.25f, 0f, -0.5f);
            // The parent's matrix is taken as the engine gives it, so this checks only the child's
            // share of the product.
            var expected = Matrix4x4.CreateScale(poses[i].Scale) * Matrix4x4.CreateFromQuaternion(poses[i].Rotation) *
                           Matrix4x4.CreateTranslation(child.LocalPosition) * parent.LocalToWorldMatrix;
            var actual = child.LocalToWorldMatrix;
            for (var row = 0; row < 4; row++)
            {
                for (var column = 0; column < 4; column++)
                    Assert.True(MathF.Abs(expected[row, column] - actual[row, column]) < 1e-4f, $"pose {i}: M{row + 1}{column + 1} {actual[row, column]}, expected {expected[row, column]}");
            }
            Near(Vector3.Transform(new Vector3(0.5f, -1f, 2f), expected), child.TransformPoint(new Vector3(0.5f, -1f, 2f)));
        }
    }

    [Fact]
    public void SiblingIndexRemovesThenInsertsAndClamps()
    {
        var root = Node("R");
        var a = Node("A", root);
        var b = Node("B", root);
        var c = Node("C", root);
        string Order() => string.Concat(Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).Name));

        // A is taken out first, leaving BC, and then put in at 2, which is the end. Counting the
        // index before the removal would give BAC.
        a.SetSiblingIndex(2);
        Assert.Equal("BCA", Order());
        a.SetSiblingIndex(0);
        Assert.Equal("ABC", Order());
        // An index past the end clamps to the last place, and the negative one below clamps to the
        // first.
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

        // Each part between slashes names a child of the node found before it, and a part that is
        // not found gives null for the whole path.
        Assert.Same(attachment, root.Find("Model/Canvas Attachment"));
        Assert.Null(root.Find("Model/Missing"));
        Assert.Same(model, root.Find("Model"));
    }

    [Fact]
    public void AnObjectCannotBecomeTheChildOfItsOwnDescendant()
    {
        var a = Node("A");
        var b = Node("B", a);
        // B already hangs below A, so this would close a loop, and a walk up the parents would
        // never reach null.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
