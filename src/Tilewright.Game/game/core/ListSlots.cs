using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>
/// Where each object of a list stands in it, kept by the slot of the object's handle: four bytes
/// an object where a dictionary took about thirty, for the lists of a level's thousands of
/// pieces. An entry counts only while the list holds that very object there, so one left behind
/// by an object destroyed elsewhere (whose handle slot a new object took) is never read as the
/// new object's.
/// </summary>
internal sealed class ListSlots
{
    private int[] _plusOne = []; // 0: none

    /// <summary>Makes room for the handle slots of <paramref name="objects"/>, so filling the table grows it once.</summary>
    public void EnsureRoomFor(List<GameObject> objects)
    {
        int highest = -1;
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i] is { } obj)
            {
                highest = Math.Max(highest, obj.Handle.Index);
            }
        }
        if (highest >= _plusOne.Length)
        {
            Array.Resize(ref _plusOne, highest + 1);
        }
    }

    /// <summary>The place of <paramref name="obj"/> in <paramref name="list"/>, if it was set and still holds it.</summary>
    public bool TryGet(GameObject obj, List<GameObject> list, out int slot)
    {
        int h = obj.Handle.Index;
        slot = (uint)h < (uint)_plusOne.Length ? _plusOne[h] - 1 : -1;
        return slot >= 0 && slot < list.Count && ReferenceEquals(list[slot], obj);
    }

    public void Set(GameObject obj, int slot)
    {
        int h = obj.Handle.Index;
        if (h < 0)
        {
            return;
        }
        if (h >= _plusOne.Length)
        {
            Array.Resize(ref _plusOne, Math.Max(h + 1, _plusOne.Length * 2));
        }
        _plusOne[h] = slot + 1;
    }

    public void Forget(GameObject obj)
    {
        int h = obj.Handle.Index;
        if ((uint)h < (uint)_plusOne.Length)
        {
            _plusOne[h] = 0;
        }
    }
}
