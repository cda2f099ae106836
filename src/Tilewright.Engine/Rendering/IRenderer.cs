namespace Tilewright.Engine;

/// <summary>Draws the world at the draw point of the frame. Headless runs use <see cref="NullRenderer"/>.</summary>
public interface IRenderer
{
    void Render(World world);

    /// <summary>What the drawn frames showed of quads in the level (nothing measured unless drawn).</summary>
    ISceneSight Sight => NoSceneSight.Instance;
}

public sealed class NullRenderer : IRenderer
{
    private readonly List<RenderBatch> _retired = [];
    private Scene? _drawnScene;

    /// <summary>
    /// Draws nothing. In the first frame of each new scene it lets go of the batches left empty by
    /// the one it replaced, so a long run of loads keeps none of them; a batch that only empties for
    /// a while during play is kept, as refilling it would allocate it again.
    /// </summary>
    public void Render(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var scene = world.Scenes.ActiveScene;
        if (ReferenceEquals(scene, _drawnScene))
        {
            return;
        }
        _drawnScene = scene;
        world.Rendering.RetireEmptyBatchesNow();
        world.Rendering.TakeRetired(_retired);
        _retired.Clear();
    }
}
