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
        AssertNear(new Vector3(3, 0, 0), child.Transform.Position);

        int before = child.Transform.Version;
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
        Assert.Equal([0, 1, 2, 3], new[] { 0, 2, 3, 4 }.Select(i => children[i].Transform.SiblingIndex));
        Assert.Equal(0, children[1].Transform.SiblingIndex);

        children[1].Transform.SetParent(parent.Transform);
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
                var piece = pieces[next++ % pieces.Count];
                piece.Transform.SetParent(bin.Transform);
                inBin.Enqueue(piece);
                if (inBin.Count > 20)
                {
                    inBin.Dequeue().Transform.SetParent(null);
                }
            }
        }
        PassThrough(100);

        // Each round passes twice as many as the last: a list that grows with them grows in every round.
        int passing = 1000;
        long allocated = Allocations.QuietestRound(() => PassThrough(passing *= 2), rounds: 3);

        Assert.Equal(0, allocated);
        Assert.Equal(inBin.Count, bin.Transform.ChildCount);
        Assert.Equal(inBin.Select(p => p.Name), Enumerable.Range(0, bin.Transform.ChildCount).Select(i => bin.Transform.GetChild(i).GameObject.Name));
        Assert.All(inBin, p => Assert.Equal(bin.Transform.GetChild(p.Transform.SiblingIndex), p.Transform));
    }
}
