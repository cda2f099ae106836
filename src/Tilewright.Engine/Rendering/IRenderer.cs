namespace Tilewright.Engine;

/// <summary>Draws the world at the draw point of the frame. Headless runs use <see cref="NullRenderer"/>.</summary>
public interface IRenderer
{
    void Render(World world);
}

public sealed class NullRenderer : IRenderer
{
    public void Render(World world)
    {
    }
}
