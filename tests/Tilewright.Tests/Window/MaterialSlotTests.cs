using Tilewright.Engine;

namespace Tilewright.Tests.Window;

/// <summary>Material slots past the first: added on demand, each owned apart, and never shared by a copy.</summary>
public sealed class MaterialSlotTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void AFurtherSlot_GrowsTheSlots_AndIsOwnedApartFromSlotZero(int slot)
    {
        var world = new World();
        var r = world.CreateObject("r").AddComponent<MeshRenderer>();
        var first = new Material();
        var shared = new Material();
        r.Material = first;
        r.SetMaterial(slot, shared);

        Assert.Equal(slot + 1, r.MaterialCount);
        Assert.Same(first, r.GetMaterial(0));
        Assert.Same(shared, r.GetMaterial(slot));
        Assert.Null(r.GetMaterial(slot + 1));
        if (slot > 1)
        {
            Assert.Null(r.GetMaterial(1));
        }

        var own = r.GetOwnMaterial(slot);
        Assert.NotSame(shared, own);
        Assert.Same(own, r.GetOwnMaterial(slot));
        Assert.Same(first, r.Material); // slot 0 is still the shared one

        var copy = world.Instantiate(r.GameObject).GetComponent<MeshRenderer>()!;
        Assert.Same(own, copy.GetMaterial(slot));
        Assert.NotSame(own, copy.GetOwnMaterial(slot));
        Assert.Same(own, r.GetMaterial(slot));

        var other = new Material();
        r.SetMaterial(slot, other); // a material set from outside is not the renderer's own
        Assert.NotSame(other, r.GetOwnMaterial(slot));
    }
}
