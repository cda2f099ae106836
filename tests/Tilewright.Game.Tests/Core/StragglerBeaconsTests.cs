using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Tests.Core;

/// <summary>Beacons stand over the patches of the last pieces and go as the patches are cleared.</summary>
[Collection(CoreCollection.Name)]
public class StragglerBeaconsTests
{
    [Theory]
    [InlineData(100, 60)]
    [InlineData(1199, 60)]
    [InlineData(2000, 100)]
    [InlineData(4216, 210)]
    public void ShowThreshold_IsAShareOfTheLevel_NeverBelowTheExitsCount(int levelPieces, int expected) =>
        Assert.Equal(expected, StragglerBeacons.ShowAtOrBelow(levelPieces));

    [Fact]
    public void Beacons_ShowOnlyWhenFewAreLeft_OnePerPatch_SkippingStackedPieces()
    {
        var f = new CoreFixture();
        StragglerBeacons? beacons = null;
        ScrapeFloorsManager? floors = null;
        var pieces = new List<GameObject>();
        f.Load(w =>
        {
            var root = w.CreateObject("floor");
            // Two far patches of 20 pieces and 50 more spread along a strip between them.
            for (int i = 0; i < 90; i++)
            {
                var piece = w.CreateObject("piece", root);
                var at = i < 20 ? new Vector3(-30 + i % 5 * 0.5f, 0, i / 5 * 0.5f)
                    : i < 40 ? new Vector3(30 + i % 5 * 0.5f, 0, i / 5 * 0.5f)
                    : new Vector3(-20 + (i - 40), 0, 40);
                piece.Transform.Position = at;
                piece.AddComponent<BoxCollider>().isTrigger = true;
                pieces.Add(piece);
            }
            floors = root.AddComponent<ScrapeFloorsManager>();
            floors.particles = [.. pieces];
            var b = w.CreateObject("beacons");
            beacons = b.AddComponent<StragglerBeacons>();
            beacons.floors = floors;
            beacons.beacons = [.. Enumerable.Range(0, 4).Select(i => w.CreateObject("beacon" + i, b))];
        });
        f.Step(30);
        Assert.Equal(0, beacons!.Shown);

        // The strip is cleared: 40 left, in two patches.
        floors!.particles.RemoveRange(40, 50);
        f.Step(30);
        Assert.Equal(2, beacons.Shown);
        var xs = beacons.beacons.Where(b => b.ActiveSelf).Select(b => b.Transform.Position.X).OrderBy(x => x).ToArray();
        Assert.InRange(xs[0], -30f, -28f);
        Assert.InRange(xs[1], 30f, 32f);

        // The left patch is riding the stack (colliders off): only the right one is still to find.
        for (int i = 0; i < 20; i++)
        {
            pieces[i].GetComponent<Collider>()!.Enabled = false;
        }
        f.Step(30);
        Assert.Equal(1, beacons.Shown);
        Assert.Equal(1, beacons.beacons.Count(b => b.ActiveSelf));
    }
}
