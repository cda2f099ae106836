using Tilewright.Engine;
using Tilewright.Game.Scenes;

namespace Tilewright.Services.Tests;

/// <summary>The screen of a refused level file shows no banner; play that resumes brings it back.</summary>
[Collection(SdkSingletonsCollection.Name)]
public sealed class RefusedScreenBannerTests
{
    [Theory]
    [InlineData(true)]  // the banner was up in the level before
    [InlineData(false)] // the service starts, and makes its banner, while the screen is up
    public void The_refused_level_screen_hides_the_banner_and_the_next_level_shows_it_again(bool shownBefore)
    {
        using var run = new AdNetworkWorld("latency=0.5,fill=1");
        run.World.Scenes.Add(new DelegateScene("Refused", w =>
            RefusedLevelView.Build(w, new LevelLoadError("level3.json", ["level3.json: florr: unknown field"]), 5)));
        int refused = run.World.Scenes.SceneCount - 1;
        if (shownBefore)
        {
            run.StartIn(1);
            run.StepUntil(() => run.Network.View.IsBannerShown);
            run.Load(refused);
        }
        else
        {
            run.Load(refused);
            run.Manager.Initialize(true);
        }
        run.StepUntil(() => run.Log.Lines.Any(l => l.StartsWith("I TOLVANESDK Banner Ad Loaded: ", StringComparison.Ordinal)));
        run.Step(60);
        Assert.False(run.Network.View.IsBannerShown);

        run.Load(2);
        run.Step(2);
        Assert.True(run.Network.View.IsBannerShown);
    }
}
