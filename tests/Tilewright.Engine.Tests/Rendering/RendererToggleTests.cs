/*
 * Checks the bookkeeping of batch slots as renderers are hidden, shown, given another mesh or
 * destroyed. Each drawn renderer must own one slot per mesh part, which DrawnBy counts by walking
 * the batches. Further tests require that toggling allocates nothing and that Reserve makes enough
 * room beforehand.
 */
namespace Tilewright.Engine.Tests.Rendering;

/// <summary>Pooled effects switch their renderers off and on all the time: each showing must draw exactly as the first.</summary>
public class RendererToggleTests
{
    [Theory]
    [InlineData(MeshKind.Box, MeshKind.Box)]
    [InlineData(MeshKind.Belt, MeshKind.Belt)]
    [InlineData(MeshKind.Belt, MeshKind.Box)] // fewer parts while off
    [InlineData(MeshKind.Box, MeshKind.Belt)] // more parts while off
    public void SwitchedOffAndOn_TheRendererHoldsOneSlotPerPartAgain(MeshKind first, MeshKind second)
    {
        var f = new WorldFixture();
        var obj = f.World.CreateObject("fx");
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = first;
        var other = f.World.CreateObject("other").AddComponent<MeshRenderer>();
        other.Mesh = second;
        f.Step();

        for (int round = 0; round < 3; round++)
        {
            obj.SetActive(false);
            Assert.False(r.IsDrawn);
            // Hiding one renderer must not cost the other its slots, even where both share a
            // batch.
            Assert.Equal(second.SubMeshCount(), DrawnBy(f.World, other));
            // Changed while hidden, so showing it must take slots for the new part count, not the
            // one it had when it was switched off.
            r.Mesh = second;
            obj.SetActive(true);
            Assert.True(r.IsDrawn);
            Assert.Equal(second.SubMeshCount(), DrawnBy(f.World, r));
            // Changed back while shown, so the next round's switch-off has to release slots after
            // a mesh change made in view.
            r.Mesh = first;
        }
        // Removing the other renderer moves this one's slots; they must still name it.
        f.World.Destroy(other.GameObject);
        f.Step();
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(first.SubMeshCount(), DrawnBy(f.World, r));
    }

    [Fact]
    public void SwitchingAnEffectOffAndOn_AllocatesNothing()
    {
        var f = new WorldFixture();
        var obj = f.World.CreateObject("fx");
        for (int i = 0; i < 5; i++)
        {
            f.World.CreateObject("chip", obj).AddComponent<MeshRenderer>().Mesh = MeshKind.Belt;
        }
        // Lets the chips enter their batches before measuring, so only the toggling itself is
        // counted.
        f.Step();

        long allocated = Allocations.QuietestRound(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                obj.SetActive(false);
                obj.SetActive(true);
            }
        });

        Assert.Equal(0, allocated);
    }

    // Effects kept switched off for later showing have room made for them up front, so a burst
    // of showings never grows a batch. Belt rows have two parts per renderer.
    [Theory]
    [InlineData(MeshKind.Box, false)]
    [InlineData(MeshKind.Box, true)]
    [InlineData(MeshKind.Belt, true)]
    public void ReservedEffects_SwitchedOnTogether_JoinTheirBatchesWithoutGrowingThem(MeshKind mesh, bool shadow)
    {
        var f = new WorldFixture();
        // Ensures that the batches exist before Reserve, so their growth can be compared by Id.
        f.World.CreateObject("already drawn").AddComponent<MeshRenderer>().Mesh = mesh;
        var effects = new List<GameObject>();
        for (int e = 0; e < 8; e++)
        {
            var fx = f.World.CreateObject("fx");
            // Switched off before the chips are added, so none of them is drawn until the burst
            // below.
            fx.SetActive(false);
            for (int i = 0; i < 5; i++)
            {
                var r = f.World.CreateObject("chip", fx).AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.CastShadow = shadow;
            }
            effects.Add(fx);
        }
        f.Step();

        f.World.Rendering.Reserve(effects);
        var capacities = Capacities(f.World);
        foreach (var fx in effects)
        {
            fx.SetActive(true);
        }

        Assert.Equal(capacities, Capacities(f.World));
        // Eight effects of five chips make 40 renderers, plus the one already drawn: with two
        // parts for Belt, 80 + 2 = 82 instances. That extra renderer adds no shadow, so the shadow
        // count stays at 40.
        Assert.Equal((40 * mesh.SubMeshCount()) + mesh.SubMeshCount(), f.World.Rendering.InstanceCount);
        Assert.Equal(shadow ? 40 : 0, f.World.Rendering.Shadows.Count);
    }

    /// <summary>
    /// Pairs each capacity with its batch's Id, so a batch added or replaced shows up as well as
    /// one that grew.
    /// </summary>
    private static List<(int Id, int Capacity)> Capacities(World world) =>
        [.. world.Rendering.Batches.Select(b => (b.Id, b.Capacity)), (world.Rendering.Shadows.Id, world.Rendering.Shadows.Capacity)];

    /// <summary>
    /// Looks through every batch, because the parts of one mesh may lie in different ones. A slot
    /// left behind or naming the wrong owner makes the total wrong.
    /// </summary>
    private static int DrawnBy(World world, MeshRenderer r)
    {
        int slots = 0;
        foreach (var batch in world.Rendering.Batches)
        {
            for (int s = 0; s < batch.Count; s++)
            {
                if (batch.OwnerAt(s) == r)
                {
                    slots++;
                }
            }
        }
        return slots;
    }
}
