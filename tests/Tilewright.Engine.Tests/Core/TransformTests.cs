/*
 * Checks that Transform keeps local and world values consistent: a child under a moving parent,
 * Euler angles turned to a rotation and back, the sibling order under a parent, and a leaf's
 * position against its world matrix. Each test builds its own world, changes parents or local
 * values and reads the derived values back. Those reads come straight after the change, except
 * after a destroy, where the world is stepped first. The first group compares positions within a
 * small tolerance, the last one by their bits.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Core;

public class TransformTests
{
    [Fact]
    public void ChildFollowsParent_AndReparentingKeepsWorldPlace()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.Position = new Vector3(1, 0, 0);
        parent.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0, 90, 0));
        // The parent's yaw of 90 degrees turns the local (0, 0, 2) into (2, 0, 0), and the
        // parent's own place (1, 0, 0) is added to it.
        AssertNear(new Vector3(3, 0, 0), child.Transform.Position);

        int before = child.Transform.Version;
        // Detaching with no second argument keeps the world place, so the local position has to be
        // rewritten from (0, 0, 2) to (3, 0, 0). Moving the old parent afterwards shows that the
        // link is gone.
        child.Transform.SetParent(null);
        AssertNear(new Vector3(3, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(3, 0, 0), child.Transform.LocalPosition);
        parent.Transform.Position = Vector3.Zero;
        AssertNear(new Vector3(3, 0, 0), child.Transform.Position);
        Assert.NotEqual(before, child.Transform.Version);
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(0, 270, 0)]
    [InlineData(10, 200, 350)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(new Vector3(x, y, z));
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        // Angles may come back in another form, and q and -q are the same rotation, so the test
        // compares the absolute dot product instead of the numbers. A dot of 0.9999 allows a
        // difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{MathUtil.ToEulerDegrees(q)}");
    }

    [Fact]
    public void YawTurnsForwardTowardsRight()
    {
        var world = new World();
        var obj = world.CreateObject("o");
        obj.Transform.EulerAngles = new Vector3(0, 90, 0);
        AssertNear(Vector3.UnitX, obj.Transform.Forward);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

public class SiblingIndexTests
{
    [Fact]
    public void SiblingIndex_FollowsAddsRemovesAndReparenting()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        var other = world.CreateObject("other");
        var children = Enumerable.Range(0, 5).Select(i => world.CreateObject($"c{i}", parent)).ToArray();
        Assert.Equal([0, 1, 2, 3, 4], children.Select(c => c.Transform.SiblingIndex));

        children[1].Transform.SetParent(other.Transform);
        // The children behind the gap move down by one: indices 2, 3 and 4 become 1, 2 and 3.
        Assert.Equal([0, 1, 2, 3], new[] { 0, 2, 3, 4 }.Select(i => children[i].Transform.SiblingIndex));
        Assert.Equal(0, children[1].Transform.SiblingIndex);

        children[1].Transform.SetParent(parent.Transform);
        // A child that comes back joins at the end, not at its old place 1. The order is now c0,
        // c2, c3, c4, c1, so c2 becomes the first once c0 is gone.
        Assert.Equal(4, children[1].Transform.SiblingIndex);
        world.Destroy(children[0]);
        world.Step(0.01f);
        Assert.Equal(0, children[2].Transform.SiblingIndex);
    }

    // Pieces fly into the shredder's bin one by one and leave it as they land, oldest first: the
    // bin keeps room for the ones in flight, not for every one that ever came.
    [Fact]
    public void ABinThatChildrenPassThrough_KeepsItsSizeAndItsOrder()
    {
        var world = new World();
        var bin = world.CreateObject("bin");
        var pieces = new List<GameObject>();
        for (int i = 0; i < 600; i++)
        {
            pieces.Add(world.CreateObject("piece" + i));
        }
        int next = 0;
        var inBin = new Queue<GameObject>();
        void PassThrough(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // The counter runs on across calls and wraps at 600 pieces. A piece leaves after
                // 20 more have come, so it is long out of the bin when its turn comes again.
                var piece = pieces[next++ % pieces.Count];
                piece.Transform.SetParent(bin.Transform);
                inBin.Enqueue(piece);
                if (inBin.Count > 20)
                {
                    inBin.Dequeue().Transform.SetParent(null);
                }
            }
        }
        // Fills the bin to its steady 20, with 21 for a moment before the oldest leaves, so that
        // room is grown before anything is measured.
        PassThrough(100);

        // Each round passes twice as many as the last: a list that grows with them grows in every round.
        int passing = 1000;
        long allocated = Allocations.QuietestRound(() => PassThrough(passing *= 2), rounds: 3);

        Assert.Equal(0, allocated);
        Assert.Equal(inBin.Count, bin.Transform.ChildCount);
        Assert.Equal(inBin.Select(p => p.Name), Enumerable.Range(0, bin.Transform.ChildCount).Select(i => bin.Transform.GetChild(i).GameObject.Name));
        // Each departure from the front shifts the rest, so every stored index must still lead
        // back to its own piece.
        Assert.All(inBin, p => Assert.Equal(bin.Transform.GetChild(p.Transform.SiblingIndex), p.Transform));
    }
}

/// <summary>A leaf's position, worked out on its own, is the translation of its full world matrix to the bit.</summary>
public class LeafPositionTests
{
    /// <summary>
    /// A parent yaw of NaN means that the leaf has no parent.
    /// </summary>
    public static TheoryData<string, float, float, float, float, bool> Cases => new()
    {
        // name, local x, y, z, parent yaw, rotation not a number
        { "root", 1.25f, -3f, 7.5f, float.NaN, false },
        { "root, negative zeros", -0f, -0f, -0f, float.NaN, false },
        { "turned parent", 0.3f, 0.05f, -11.7f, 37f, false },
        { "turned parent, negative zeros", -0f, 2f, -0f, 90f, false },
        { "rotation not a number", 1f, 2f, 3f, 15f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_leaf_position_matches_its_world_matrix_bit_for_bit(string name, float x, float y, float z, float parentYaw, bool nanRotation)
    {
        var f = new WorldFixture();
        var leaf = f.World.CreateObject(name);
        if (!float.IsNaN(parentYaw))
        {
            var parent = f.World.CreateObject("parent");
            parent.Transform.LocalPosition = new Vector3(4.1f, 0.7f, -2.3f);
            parent.Transform.LocalEulerAngles = new Vector3(0f, parentYaw, 0f);
            parent.Transform.LocalScale = new Vector3(1.5f, 0.8f, 2f);
            // Keeps the leaf's local values as they are instead of working them out anew from its
            // world place.
            leaf.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }
        var t = leaf.Transform;
        t.LocalPosition = new Vector3(x, y, z);
        t.LocalEulerAngles = new Vector3(10f, 200f, -30f);
        t.LocalScale = new Vector3(0.82f, 0.1f, 0.82f);
        if (nanRotation)
        {
            t.LocalRotation = default; // normalising nothing gives not-a-number
        }

        // Vectors are rows here, so the order is scale, rotation, translation, then the parent.
        // With a NaN rotation the product multiplies zeros by NaN, which carries NaN into the
        // translation as well, and the position has to show the same.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        var world = t.Parent is null ? local : local * t.Parent.LocalToWorld;
        var expected = world.Translation;
        var actual = t.Position;
        // Float equality takes 0 and -0 as the same, while their bits differ. A sum of both gives
        // 0, so a shortcut that skips such a sum could return the wrong sign.
        Assert.Equal(
            [BitConverter.SingleToInt32Bits(expected.X), BitConverter.SingleToInt32Bits(expected.Y), BitConverter.SingleToInt32Bits(expected.Z)],
            new[] { BitConverter.SingleToInt32Bits(actual.X), BitConverter.SingleToInt32Bits(actual.Y), BitConverter.SingleToInt32Bits(actual.Z) });
    }
}
