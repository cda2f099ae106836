using System.Numerics;

namespace Tilewright.Engine.Tests.Physics;

public class OverlapRoomTests
{
    // A roller upgraded in size touches more pieces than ever before: with room made up front for
    // what it can touch at once, passing each earlier peak allocates nothing; without, the pair
    // set and the step's notifications grow.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARollerGrowingPastEachPeak_AllocatesOnlyWithoutRoom(bool reserved)
    {
        var f = new WorldFixture();
        var w = f.World;
        for (int i = 0; i < 48 * 48; i++)
        {
            Kit.Box(w, "piece", new Vector3(i % 48 * 0.5f, 0.05f, i / 48 * 0.5f), new Vector3(0.45f, 0.1f, 0.45f), trigger: false);
        }
        var roller = Kit.Box(w, "roller", new Vector3(12f, 0f, 12f), new Vector3(1f, 1f, 1f));
        f.Step(0.02f, frames: 3); // the code paths run once, at a handful of overlaps
        if (reserved)
        {
            w.Physics.ReserveOverlaps(48 * 48);
        }
        float width = 2f;
        int peak = w.Physics.OverlapCount;
        int roundsPastPeak = 0;

        long allocated = Allocations.QuietestRound(() =>
        {
            width *= 1.5f; // about twice the pieces under it each round
            roller.Size = new Vector3(width, 1f, width);
            f.Step(0.02f, frames: 2);
            roundsPastPeak += w.Physics.OverlapCount > peak ? 1 : 0;
            peak = w.Physics.OverlapCount;
        }, rounds: 4);

        Assert.Equal(4, roundsPastPeak);

        if (reserved)
        {
            Assert.Equal(0, allocated);
        }
        else
        {
            Assert.True(allocated > 0, "growing past a peak without room allocated nothing: the test shows no fault");
        }
    }

    [Fact]
    public void ANegativeRoom_IsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new WorldFixture().World.Physics.ReserveOverlaps(-1));
}
