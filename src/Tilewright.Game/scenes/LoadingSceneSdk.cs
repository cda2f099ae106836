using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>
/// The SDK objects of the loading scene. Until the start-up sequence is in place there is nothing to
/// wait for: the loader is started at the scene's start step.
/// </summary>
public static class LoadingSceneSdk
{
    public static void Build(World world, Action onFinished)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(onFinished);
        world.CreateObject("StartUp").AddComponent<FinishAtStart>().onFinished = onFinished;
    }

    private sealed class FinishAtStart : Component
    {
        public Action? onFinished;

        protected override void Start()
        {
            var finished = onFinished;
            onFinished = null;
            finished?.Invoke();
        }
    }
}
