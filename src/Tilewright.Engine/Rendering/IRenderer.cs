namespace Tilewright.Engine;

/// <summary>Draws the world at the draw point of the frame. Headless runs use <see cref="NullRenderer"/>.</summary>
public interface IRenderer
{
    void Render(World world);
}

public sealed class NullRenderer : IRenderer
{
    private readonly List<RenderBatch> _retired = [];

    /// <summary>Draws nothing; only lets go of the batches of scenes that are gone, as a drawing renderer does.</summary>
    public void Render(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Rendering.RetireEmptyBatches();
        world.Rendering.TakeRetired(_retired);
        _retired.Clear();
    }
}
