using Tilewright.Game.Autoplay;

namespace Tilewright.Game.Tests.Scenes;

public class LevelRecordTests
{
    /// <summary>(touches, slowed, share): a share of the touches, 0 without any, never above 1 however the counts came.</summary>
    [Theory]
    [InlineData(0, 0, 0.0)]
    [InlineData(0, 5, 0.0)]
    [InlineData(-3, 2, 0.0)]
    [InlineData(10, 0, 0.0)]
    [InlineData(10, 5, 0.5)]
    [InlineData(10, 10, 1.0)]
    [InlineData(10, 25, 1.0)]
    public void The_slowed_share_is_between_0_and_1(int touches, int slowed, double share)
    {
        var level = new AutoPlayLevel(1, 1, 60f, 100, 0) { Touches = touches, Slowed = slowed };
        Assert.Equal(share, level.SlowedShare, 9);
        Assert.InRange(level.SlowedShare, 0.0, 1.0);
    }
}
