/*
 * Ties the mark on the progress bar to the moment the exit opens, first as plain arithmetic on
 * ShareFor, then in a built level whose floor is cleared down to the threshold.
 */
using Tilewright.Game.Core;
using Tilewright.Game.Scenes;
using Tilewright.Game.Tests.Core;

namespace Tilewright.Game.Tests.Scenes;

[Collection(CoreCollection.Name)]
public class ExitThresholdMarkTests
{
    /// <summary>
    /// From 60 pieces up the share is what has been cleared when 59 remain: 2152 gives (2152 - 59)
    /// / 2152. Fewer pieces give 0, and an empty floor gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(30f, 0f)]
    [InlineData(59f, 0f)]
    [InlineData(60f, 1f / 60f)]
    [InlineData(2152f, 2093f / 2152f)]
    public void The_mark_stands_where_the_bar_is_when_the_exit_opens(float pieces, float share) =>
        Assert.Equal(share, ExitThresholdMark.ShareFor(pieces), 5);

    [Fact]
    public void The_built_level_marks_its_bar_at_its_own_count_and_the_bar_reaches_it_as_the_exit_opens()
    {
        using var f = new LevelFixture();
        f.Load(1);
        f.Step(2);
        var floors = f.Layout.floors!;
        var mark = f.World.FindObjectOfType<ExitThresholdMark>()!;
        Assert.Equal(ExitThresholdMark.ShareFor(floors.AllParticle), mark.Share, 5);
        // Clearing down to the exit's count fills the bar to the mark, not short of it.
        while (floors.particles.Count >= ScrapeFloorsManager.EXIT_OPENS_BELOW)
        {
            // Taking the last entry until the loop's test fails leaves one piece fewer than
            // EXIT_OPENS_BELOW.
            floors.DestroyCount(floors.particles[^1]);
        }
        f.Step();
        Assert.True(floors.nextLevelObject!.ActiveSelf);
        Assert.InRange(floors.bar!.fillAmount.Value, mark.Share - 1e-4f, mark.Share + 1e-3f);
    }
}
