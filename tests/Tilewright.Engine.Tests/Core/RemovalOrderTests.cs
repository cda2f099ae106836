/*
 * Checks that children, tag lists and type searches keep their order when objects are destroyed,
 * retagged or moved to another parent. The main test builds 100 tagged children, removes the ones
 * a data row names, adds a late object and compares each view of the world with the same expected
 * list. The other two work on a bare World without stepping frames, so they cover changes that
 * must be visible at once.
 */
namespace Tilewright.Engine.Tests.Core;

/// <summary>
/// Objects leave a parent's children, the tag index and the live components in constant time
/// (holes squeezed out later): whatever is left must still read in its original order.
/// </summary>
public class RemovalOrderTests
{
    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// Each row gives a name and the indexes to destroy among 100 pieces. The order of the indexes
    /// is the order of destruction, which is why the last row is unsorted.
    /// </summary>
    public static TheoryData<string, int[]> Removals => new()
    {
        // Enough leave for the holes to be squeezed out (and for the tail to shrink) in most rows.
        { "every other", Enumerable.Range(0, 100).Where(i => i % 2 == 0).ToArray() },
        { "the first half", Enumerable.Range(0, 50).ToArray() },
        { "the last half", Enumerable.Range(50, 50).ToArray() },
        { "the last one", [99] },
        { "all but one in the middle", Enumerable.Range(0, 100).Where(i => i != 57).ToArray() },
        { "a few, one frame each", [3, 40, 41, 98, 0] },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void WhatIsLeft_KeepsItsOrder_InChildrenTagsAndSearches(string what, int[] removed)
    {
        // The name only labels the row in the test results.
        _ = what;
        var f = new WorldFixture();
        GameObject parent = null!;
        var pieces = new List<GameObject>();
        f.Load("scene", w =>
        {
            parent = w.CreateObject("group");
            for (int i = 0; i < 100; i++)
            {
                var piece = w.CreateObject($"p{i}", parent);
                piece.Tag = "Piece";
                piece.AddComponent<Marker>();
                pieces.Add(piece);
            }
        });
        foreach (int i in removed)
        {
            f.World.Destroy(pieces[i]);
            // Rows with fewer than ten indexes spread their removals over separate frames. Longer
            // rows destroy their pieces together in the single frame after the loop.
            if (removed.Length < 10)
            {
                f.Step(); // one at a time, each in its own frame
            }
        }
        f.Step();
        // An object created after the removals goes last everywhere.
        var late = f.World.CreateObject("late", parent);
        late.Tag = "Piece";
        late.AddComponent<Marker>();

        // Survivors in creation order, then the late object. For the row that spares one piece
        // this is p57 followed by late.
        var expected = pieces.Where((_, i) => Array.IndexOf(removed, i) < 0).Append(late).ToList();
        var children = Enumerable.Range(0, parent.Transform.ChildCount).Select(i => parent.Transform.GetChild(i).GameObject).ToList();
        Assert.Equal(expected, children);
        // Sibling indexes must run from 0 without gaps, whatever holes the removals left in
        // storage.
        Assert.Equal(Enumerable.Range(0, expected.Count), expected.Select(o => o.Transform.SiblingIndex));
        var tagged = new List<GameObject>();
        f.World.FindAllWithTag("Piece", tagged);
        Assert.Equal(expected, tagged);
        Assert.Same(expected[0], f.World.FindWithTag("Piece"));
        var markers = new List<Marker>();
        f.World.FindObjectsOfType(markers);
        Assert.Equal(expected, markers.Select(m => m.GameObject));
        Assert.Same(expected[0], f.World.FindObjectOfType<Marker>()!.GameObject);
    }

    [Fact]
    public void ARetaggedObject_MovesToTheEndOfItsNewTag_AndLeavesTheOld()
    {
        var world = new World();
        var objects = Enumerable.Range(0, 40).Select(i => world.CreateObject($"o{i}")).ToList();
        objects.ForEach(o => o.Tag = "A");
        objects[5].Tag = "B";
        var b = world.CreateObject("b");
        b.Tag = "B";
        objects[0].Tag = "B";
        var a = new List<GameObject>();
        var bs = new List<GameObject>();
        world.FindAllWithTag("A", a);
        world.FindAllWithTag("B", bs);
        Assert.Equal(objects.Where((_, i) => i is not (0 or 5)), a);
        // Order within a tag follows the moment of tagging, not of creation: object 5 came first,
        // then b, then object 0.
        Assert.Equal([objects[5], b, objects[0]], bs);
    }

    [Fact]
    public void AChildTakenOutWhileTheParentIsWalked_IsNotSkippedOver()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        var elsewhere = world.CreateObject("elsewhere");
        var kids = Enumerable.Range(0, 6).Select(i => world.CreateObject($"k{i}", parent)).ToList();
        var seen = new List<string>();
        for (int i = 0; i < parent.Transform.ChildCount; i++)
        {
            var child = parent.Transform.GetChild(i);
            seen.Add(child.GameObject.Name);
            if (child.GameObject.Name == "k1")
            {
                // Takes out a child the walk has not reached yet. ChildCount drops to 5 at once
                // and GetChild(4) must then give k5, so the loop neither meets a gap nor ends
                // early.
                kids[4].Transform.SetParent(elsewhere.Transform);
            }
        }
        Assert.Equal(["k0", "k1", "k2", "k3", "k5"], seen);
    }
}
