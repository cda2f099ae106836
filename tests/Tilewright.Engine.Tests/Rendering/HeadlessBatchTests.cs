/*
 * Checks when the render registry drops empty batches in a world that runs without a window. Steps
 * alone must keep them, whereas loading another scene must remove those the old scene left empty
 * and spare any still in use.
 */
namespace Tilewright.Engine.Tests.Rendering;

public class HeadlessBatchTests
{
    [Fact]
    public void Without_a_window_a_new_scene_lets_go_of_the_batches_the_old_one_left_empty()
    {
        var f = new WorldFixture();
        var kept = new Material { Name = "Kept" };
        var gone = new Material { Name = "Gone" };
        var paused = new Material { Name = "Paused" };
        f.World.Scenes.Add(new DelegateScene("First", w =>
        {
            Renderer(w, "Leaves", gone);
            Renderer(w, "Hides", paused);
        }));
        f.World.Scenes.Add(new DelegateScene("Second", _ => { }));
        var survivor = Renderer(f.World, "Stays", kept);
        // Carries this renderer across both scene loads, so its batch is never left empty and must
        // survive.
        f.World.DontDestroyOnLoad(survivor.GameObject);
        f.World.Scenes.LoadScene(0);
        f.Step();
        f.Step();
        Assert.Contains(f.World.Rendering.Batches, b => b.Material == gone);

        // Empty for a while during play: kept, so showing it again allocates nothing new.
        var hides = f.World.Find("Hides")!;
        hides.SetActive(false);
        // Goes five steps past the retirement count, so a registry that retired batches during
        // play would fail the next check.
        f.Step(frames: RenderRegistry.RetireAfterEmptyRefreshes + 5);
        Assert.Contains(f.World.Rendering.Batches, b => b.Material == paused);

        f.World.Scenes.LoadScene(1);
        // Retirement is checked only after two steps in the new scene, not straight after the
        // load.
        f.Step();
        f.Step();
        Assert.DoesNotContain(f.World.Rendering.Batches, b => b.Material == gone);
        Assert.DoesNotContain(f.World.Rendering.Batches, b => b.Material == paused);
        Assert.Contains(f.World.Rendering.Batches, b => b.Material == kept);
    }

    private static MeshRenderer Renderer(World world, string name, Material material)
    {
        var renderer = world.CreateObject(name).AddComponent<MeshRenderer>();
        renderer.Material = material;
        return renderer;
    }
}
