namespace Tilewright.Engine;

/// <summary>
/// One entry of the build list. <see cref="Build"/> creates the scene's objects and may yield
/// progress values (0..1) between chunks so that a big scene can be built over several frames.
/// </summary>
public interface ISceneSource
{
    string Name { get; }

    IEnumerable<float> Build(World world);
}

/// <summary>A scene source made from a delegate that builds everything at once.</summary>
public sealed class DelegateScene(string name, Action<World> build) : ISceneSource
{
    public string Name { get; } = name;

    public IEnumerable<float> Build(World world)
    {
        build(world);
        yield break;
    }
}

/// <summary>Progress of an asynchronous load: 0..0.9 while building, then 1 and done once the scene is active.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }

    /// <summary>
    /// While false, a scene that has finished building waits at progress 0.9 (the old scene goes on
    /// running) and becomes active at the first load point after this is set: a loader can show
    /// its bar full before the new scene's first frame.
    /// </summary>
    public bool AllowActivation { get; set; } = true;

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }
}
