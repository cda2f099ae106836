using Tilewright.Game.Platform;
using Tilewright.Game.Tests.Analytics;
using Tilewright.Game.Tests.Scenes;

namespace Tilewright.Game.Tests.SdkStart;

/// <summary>The loading scene's SDK objects register process-wide single instances: one test at a time, cleaned up after.</summary>
[Collection(SdkSingletonsCollection.Name)]
public sealed class LoadingSceneTests
{
    [Fact]
    public void Loading_stand_in_goes_on_to_the_first_level()
    {
        var f = new LevelFixture();
        try
        {
            f.Load(0);
            // The level is built a chunk a frame behind the loading bar.
            for (int i = 0; i < 60 && f.World.Scenes.ActiveSceneName != "Level1"; i++)
            {
                f.Step();
            }
            Assert.Equal("Level1", f.World.Scenes.ActiveSceneName);
            // The platform made for a world the host never set up stays that world's own.
            Assert.Null(SdkPlatform.Current);
            Assert.Same(f.World, SdkPlatform.Of(f.World).World);
        }
        finally
        {
            SdkWorld.DestroyAll(f.World);
        }
    }
}
