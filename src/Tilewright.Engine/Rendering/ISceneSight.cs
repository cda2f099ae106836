using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// How much of a quad in the level the drawn frames showed, told by the renderer from the scene's
/// own depth: anything drawn in front hides it, collider or not. A quad asked for in a frame is
/// measured while that frame draws, and its answer comes a frame or two later, so the answer
/// lags the camera a little; a caller fades rather than switches on it.
/// </summary>
public interface ISceneSight
{
    /// <summary>False where nothing is drawn (headless): callers keep their own test.</summary>
    bool Measures { get; }

    /// <summary>
    /// Asks for the quad (centre, half its width along <paramref name="halfRight"/>, half its
    /// height along <paramref name="halfUp"/>) to be measured this frame for <paramref name="asker"/>;
    /// the share of it (0..1) that showed in the newest finished measurement, or null before the
    /// first or while the quad lay outside the view.
    /// </summary>
    float? Seen(object asker, Vector3 centre, Vector3 halfRight, Vector3 halfUp);

    /// <summary>Lets go of what was kept for <paramref name="asker"/>.</summary>
    void Forget(object asker);
}

/// <summary>The sight of a renderer that draws nothing.</summary>
public sealed class NoSceneSight : ISceneSight
{
    public static readonly NoSceneSight Instance = new();

    private NoSceneSight()
    {
    }

    public bool Measures => false;

    public float? Seen(object asker, Vector3 centre, Vector3 halfRight, Vector3 halfUp) => null;

    public void Forget(object asker)
    {
    }
}
