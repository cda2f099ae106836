namespace Tilewright.Engine.Tests.Rendering;

public class HeadlessBatchTests
{
    [Fact]
    public void Without_a_window_the_batches_of_a_gone_material_are_let_go_as_with_one()
    {
        var f = new WorldFixture();
        var kept = new Material { Name = "Kept" };
        var gone = new Material { Name = "Gone" };
        var stays = f.World.CreateObject("Stays").AddComponent<MeshRenderer>();
        stays.Material = kept;
        var leaves = f.World.CreateObject("Leaves").AddComponent<MeshRenderer>();
        leaves.Material = gone;
        f.Step();
        Assert.Contains(f.World.Rendering.Batches, b => b.Material == gone);
        f.World.Destroy(leaves.GameObject);
        f.Step(frames: RenderRegistry.RetireAfterEmptyRefreshes);
        // Still within the grace period: a scene that comes straight back reuses it.
        Assert.Contains(f.World.Rendering.Batches, b => b.Material == gone);
        f.Step(frames: 2);
        Assert.DoesNotContain(f.World.Rendering.Batches, b => b.Material == gone);
        Assert.Contains(f.World.Rendering.Batches, b => b.Material == kept);
    }
}
