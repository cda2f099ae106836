/*
 * Checks that the instance data held by the render batches keeps up with renderers as they move or
 * change colour, and that slots of unchanged renderers are left alone. The tests build a small
 * world, change it, call Rendering.Refresh and then compare a batch slot with the renderer's own
 * matrix and packed colour, or look at the batch's dirty ranges. SlotOf links the two sides by
 * finding the slot a renderer owns. Refresh has to run between a change and its check, because the
 * batches are read as the last refresh left them.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Rendering;

/// <summary>
/// A batch rewrites only the slots its renderers told it of, so every way an object can move or
/// change colour must reach its drawn instance; and an object that stands still is rewritten never.
/// </summary>
public class DrawnMoveTests
{
    /// <summary>
    /// Each name picks a case of the switch in the test below. A name without a case takes the
    /// default move, as "shadow follows" does, so a new kind of move needs its own case.
    /// </summary>
    public static TheoryData<string> Moves =>
    [
        "position", "rotation", "scale", "parent moves", "grandparent turns", "new parent", "back to the root",
        "tween", "colour", "hidden while moved", "switched off while moved", "copy moved", "shadow follows",
    ];

    [Theory]
    [MemberData(nameof(Moves))]
    public void Every_move_reaches_the_drawn_instance(string move)
    {
        var f = new WorldFixture();
        var grand = f.World.CreateObject("Grand");
        var parent = f.World.CreateObject("Parent");
        parent.Transform.SetParent(grand.Transform);
        parent.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        var obj = f.World.CreateObject("Piece");
        obj.Transform.SetParent(parent.Transform);
        obj.Transform.LocalPosition = new Vector3(1f, 0f, 2f);
        var renderer = obj.AddComponent<MeshRenderer>();
        // Turns on the shadow check at the end for this one case.
        renderer.CastShadow = move == "shadow follows";
        var other = f.World.CreateObject("Other").AddComponent<MeshRenderer>();
        // Gives the piece a slot at its starting place, so what follows is a change to a drawn
        // instance and not a first fill.
        f.World.Rendering.Refresh();

        switch (move)
        {
            case "position": obj.Transform.LocalPosition = new Vector3(3f, 1f, 0f); break;
            case "rotation": obj.Transform.LocalEulerAngles = new Vector3(0f, 40f, 0f); break;
            case "scale": obj.Transform.LocalScale = new Vector3(2f, 0.5f, 2f); break;
            case "parent moves": parent.Transform.LocalPosition = new Vector3(0f, 0f, 9f); break;
            // Neither the piece's nor its parent's local values change here; the turn has to reach
            // the piece from two levels up.
            case "grandparent turns": grand.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f); break;
            case "new parent":
                other.Transform.Position = new Vector3(5f, 0f, 0f);
                // Keeps the local (1, 0, 2), so the piece jumps to world (6, 0, 2). Keeping the
                // world position instead would leave little to detect.
                obj.Transform.SetParent(other.Transform, worldPositionStays: false);
                break;
            case "back to the root": obj.Transform.SetParent(null, worldPositionStays: false); break;
            case "tween":
                obj.Transform.LocalMoveTo(new Vector3(-4f, 0f, 0f), 0.1f);
                // The tween moves the piece as frames run, so the steps must come before the
                // refresh.
                f.Step(frames: 10);
                break;
            case "colour": renderer.Color = Color.Red; break;
            case "hidden while moved":
                // Hidden and shown again with no refresh between, so the refresh meets only the
                // end result.
                renderer.Visible = false;
                obj.Transform.LocalPosition = new Vector3(7f, 0f, 7f);
                renderer.Visible = true;
                break;
            case "switched off while moved":
                f.World.Rendering.Refresh();
                obj.SetActive(false);
                obj.Transform.LocalPosition = new Vector3(-7f, 0f, 7f);
                // Unlike the hidden case, a refresh runs while the object is off, so the move must
                // still show once it is switched on again.
                f.World.Rendering.Refresh();
                obj.SetActive(true);
                break;
            case "copy moved":
                var copy = f.World.Instantiate(obj).GetComponent<MeshRenderer>()!;
                // Draws the copy where it was made, so that its move is a change to an existing
                // slot. The checks then follow the copy, not the source.
                f.World.Rendering.Refresh();
                copy.Transform.LocalPosition = new Vector3(0f, 6f, 0f);
                renderer = copy;
                break;
            default:
                obj.Transform.LocalPosition = new Vector3(2f, 3f, -1f);
                break;
        }
        f.World.Rendering.Refresh();

        // Looked up after the last refresh, since switching an object off and on may give it
        // another slot.
        var (batch, slot) = SlotOf(f.World.Rendering, renderer);
        Assert.Equal(renderer.Transform.LocalToWorld, batch.Instances[slot].Model);
        Assert.Equal(renderer.Color.Packed, batch.Instances[slot].Color);
        if (renderer.CastShadow)
        {
            var shadows = f.World.Rendering.Shadows;
            // Compares X and Z only; the shadow's height is not checked.
            Assert.Equal(renderer.Transform.Position.X, shadows.Instances[0].Model.Translation.X, 4);
            Assert.Equal(renderer.Transform.Position.Z, shadows.Instances[0].Model.Translation.Z, 4);
        }
    }

    [Fact]
    public void A_field_that_stands_still_is_rewritten_never_and_a_moved_piece_alone()
    {
        var f = new WorldFixture();
        var pieces = new List<MeshRenderer>();
        for (int i = 0; i < 200; i++)
        {
            var piece = f.World.CreateObject("Piece");
            // Lays out 20 columns by 10 rows: piece 150 stands at (10, 0, 7).
            piece.Transform.Position = new Vector3(i % 20, 0f, i / 20);
            pieces.Add(piece.AddComponent<MeshRenderer>());
        }
        f.World.Rendering.Refresh();
        // Single also proves that the 200 pieces share one batch; it throws otherwise.
        var batch = f.World.Rendering.Batches.Single();

        // Reading a standing piece (its matrix, its colour) is no change.
        _ = pieces[5].Transform.LocalToWorld;
        // Goes through the setter with an equal value, which must not mark the slot.
        pieces[6].Color = pieces[6].Color;
        f.Step(frames: 5);
        f.World.Rendering.Refresh();
        // Being empty also shows that the ranges of the first fill are not carried over to a later
        // refresh.
        Assert.Empty(batch.DirtyRanges);

        pieces[150].Transform.Position += Vector3.UnitY;
        f.World.Rendering.Refresh();
        // Pieces take slots in the order they were made, so piece 150 owns slot 150 and the range
        // is one slot long.
        Assert.Equal([new DirtyRange(150, 1)], batch.DirtyRanges);
    }

    [Fact]
    public void Moves_made_while_nothing_drew_are_all_shown_by_the_first_refresh()
    {
        var f = new WorldFixture();
        var moved = f.World.CreateObject("Moved");
        var renderer = moved.AddComponent<MeshRenderer>();
        renderer.CastShadow = true;
        var parent = f.World.CreateObject("Parent");
        var child = f.World.CreateObject("Child");
        child.Transform.SetParent(parent.Transform);
        var childRenderer = child.AddComponent<MeshRenderer>();
        // Runs frames before any refresh is asked for, so the moves below happen before these
        // renderers have been given drawn instances by one.
        f.Step(frames: 3);
        moved.Transform.Position = new Vector3(3f, 2f, 1f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        parent.Transform.Position = new Vector3(-5f, 0f, 4f);
        f.Step(frames: 3);

        f.World.Rendering.Refresh();
        foreach (var r in new[] { renderer, childRenderer })
        {
            var (batch, slot) = SlotOf(f.World.Rendering, r);
            Assert.Equal(r.Transform.LocalToWorld, batch.Instances[slot].Model);
        }
        Assert.Equal(3f, f.World.Rendering.Shadows.Instances[0].Model.Translation.X, 4);

        // Drawn from now on: the next moves are followed.
        moved.Transform.Position = new Vector3(-3f, 0f, 0f);
        // Only the parent is touched, so the child's slot is right only if the change is passed
        // down.
        parent.Transform.LocalScale = new Vector3(2f);
        f.World.Rendering.Refresh();
        foreach (var r in new[] { renderer, childRenderer })
        {
            var (batch, slot) = SlotOf(f.World.Rendering, r);
            Assert.Equal(r.Transform.LocalToWorld, batch.Instances[slot].Model);
        }
    }

    /// <summary>
    /// Searches every batch by reference, not by equality, and throws when nothing matches, so a
    /// renderer missing from the batches fails the test instead of yielding a wrong slot.
    /// </summary>
    private static (RenderBatch Batch, int Slot) SlotOf(RenderRegistry registry, MeshRenderer renderer)
    {
        foreach (var batch in registry.Batches)
        {
            for (int i = 0; i < batch.Count; i++)
            {
                if (ReferenceEquals(batch.OwnerAt(i), renderer))
                {
                    return (batch, i);
                }
            }
        }
        throw new InvalidOperationException("The renderer is not drawn.");
    }
}
