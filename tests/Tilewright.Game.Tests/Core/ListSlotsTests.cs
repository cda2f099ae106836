/*
 * Checks that a slot remembered in ListSlots counts only while the caller's list still holds that
 * same object at that index, so an outside edit or a reused handle gives a miss, not a wrong slot.
 */
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Tests.Core;

public class ListSlotsTests
{
    [Fact]
    public void AnEntryCounts_OnlyWhileTheListHoldsThatObjectThere()
    {
        var world = new World();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b");
        var list = new List<GameObject> { a, b };
        var slots = new ListSlots();
        slots.EnsureRoomFor(list);
        slots.Set(a, 0);
        slots.Set(b, 1);
        Assert.True(slots.TryGet(b, list, out int slot));
        Assert.Equal(1, slot);

        list.RemoveAt(1); // changed from outside: the entry points past the end
        Assert.False(slots.TryGet(b, list, out _));
        list[0] = b; // another object stands at a's place
        Assert.False(slots.TryGet(a, list, out _));
        slots.Forget(b);
        Assert.False(slots.TryGet(b, list, out _));
    }

    [Fact]
    public void AnObjectDestroyedElsewhere_LeavesNoEntryForTheOneThatTakesItsHandleSlot()
    {
        var world = new World();
        var gone = world.CreateObject("gone");
        var list = new List<GameObject> { gone };
        var slots = new ListSlots();
        slots.Set(gone, 0);
        world.Destroy(gone);
        // The step carries out the destroy and frees the handle index; the list still holds the
        // dead object at 0.
        world.Step(0.016);

        var next = world.CreateObject("next");
        // Guards the premise: without a reused index, the miss below would prove nothing.
        Assert.Equal(gone.Handle.Index, next.Handle.Index);
        Assert.False(slots.TryGet(next, list, out _));
    }
}
