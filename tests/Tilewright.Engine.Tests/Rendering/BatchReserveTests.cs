namespace Tilewright.Engine.Tests.Rendering;

/// <summary>Room made ahead for a known number of renderers (a level's pieces) is that room, not the next power of two.</summary>
public class BatchReserveTests
{
    [Theory]
    [InlineData(10, 10, 16)]       // below the first array: nothing to grow
    [InlineData(1000, 1000, 1000)] // exactly what was asked for
    [InlineData(1000, 1001, 2000)] // one more than reserved grows as adding does
    public void A_reserved_batch_holds_its_renderers_in_the_room_asked_for(int reserved, int made, int capacity)
    {
        var f = new WorldFixture();
        var material = new Material { Name = "Pieces" };
        f.World.Rendering.Reserve(MeshKind.Box, material, reserved);
        for (int i = 0; i < made; i++)
        {
            var renderer = f.World.CreateObject($"piece{i}").AddComponent<MeshRenderer>();
            renderer.Material = material;
        }
        f.World.Rendering.Refresh();

        var batch = Assert.Single(f.World.Rendering.Batches, b => b.Material == material);
        Assert.Equal(made, batch.Count);
        Assert.Equal(capacity, batch.Capacity);
    }
}
