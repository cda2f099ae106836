/*
 * Checks two cases where user code acts in the middle of a scene change: a destroy hook that
 * creates an object, and a builder that requests another scene.
 */
namespace Tilewright.Engine.Tests.Core;

public class SceneEdgeTests
{
    private sealed class SpawnOnDestroy : Component
    {
        /// <summary>
        /// Runs while the old scene is being unloaded, so the new object must be removed with it
        /// and not turn up in the next scene.
        /// </summary>
        protected override void OnDestroy() => World.CreateObject("made while unloading").Tag = "Orphan";
    }

    [Fact]
    public void ObjectsMadeByDestroyHooksDuringAnUnload_GoWithTheOldScene()
    {
        var f = new WorldFixture();
        f.Load("First", w => w.CreateObject("spawner").AddComponent<SpawnOnDestroy>());
        f.Load("Second", _ => { });
        Assert.Null(f.World.FindWithTag("Orphan"));
        Assert.Empty(f.World.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void ABuilderThatAsksForAnotherScene_GetsThatScene_AndItsOwnHalfIsThrownAway()
    {
        var f = new WorldFixture();
        f.World.Scenes.Add(new DelegateScene("Start", _ => { }));
        f.World.Scenes.Add(new DelegateScene("Redirect", w =>
        {
            w.CreateObject("half-built").Tag = "Half";
            // Requested from inside a running build, after an object was made, so the test can see
            // that object discarded.
            w.Scenes.LoadScene("Target");
        }));
        f.World.Scenes.Add(new DelegateScene("Target", w => w.CreateObject("target").Tag = "Target"));
        f.World.Scenes.LoadScene("Start");
        f.Step();
        f.World.Scenes.LoadScene("Redirect");
        f.Step();
        f.Step();
        Assert.Equal("Target", f.World.Scenes.ActiveSceneName);
        Assert.NotNull(f.World.FindWithTag("Target"));
        Assert.Null(f.World.FindWithTag("Half"));
    }
}
