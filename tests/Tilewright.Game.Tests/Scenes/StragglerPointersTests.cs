/*
 * Checks the arrows that point to beacons outside the view. The first tests call the pure function
 * EdgeFor with a canvas point and a flag for in front of the camera, and read back a place and an
 * angle, or null when no arrow is needed. The last test builds Level1, puts one beacon off to the
 * side of the player and compares the arrow on screen with what EdgeFor gives for the same beacon.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Tests.Scenes;

public class StragglerPointersTests
{
    private static readonly Vector2 Canvas = new(1080f, 1920f);

    /// <summary>
    /// The canvas centre is (540, 960) and y grows downwards. In the last row the point lies above
    /// the centre but behind the camera, where the projection is mirrored, so the arrow must point
    /// down.
    /// </summary>
    public static TheoryData<Vector2, bool, float> OffScreen => new()
    {
        // point, in front of the camera, expected angle in degrees (0 = right, 90 = down)
        { new Vector2(540f, -400f), true, -90f },
        { new Vector2(2000f, 960f), true, 0f },
        { new Vector2(-300f, 960f), true, 180f },
        { new Vector2(540f, 3000f), true, 90f },
        { new Vector2(540f, 200f), false, 90f },
    };

    [Theory]
    [MemberData(nameof(OffScreen))]
    public void A_beacon_out_of_view_gets_an_arrow_on_the_inset_edge_pointing_its_way(Vector2 at, bool inFront, float degrees)
    {
        var edge = StragglerPointers.EdgeFor(at, inFront, Canvas);
        Assert.NotNull(edge);
        // The angle comes in radians. A left arrow must come out as 180, since -180 would fail the
        // compare.
        Assert.Equal(degrees, edge.Value.Angle * 180f / MathF.PI, 1);
        var p = edge.Value.At;
        Assert.InRange(p.X, StragglerPointers.EDGE_INSET - 0.01f, Canvas.X - StragglerPointers.EDGE_INSET + 0.01f);
        Assert.InRange(p.Y, StragglerPointers.TOP_BOTTOM_INSET - 0.01f, Canvas.Y - StragglerPointers.TOP_BOTTOM_INSET + 0.01f);
    }

    [Fact]
    public void A_beacon_in_view_needs_no_arrow() => Assert.Null(StragglerPointers.EdgeFor(new Vector2(300f, 700f), true, Canvas));

    // Beacon offsets from the player, world units, on a tall and a wide window: the arrow drawn in the built level stands where the edge puts it.
    [Theory]
    [InlineData(540, 960, 60f, 0f)]
    [InlineData(1920, 1080, -60f, 0f)]
    [InlineData(1920, 1080, 0f, -40f)]
    public void In_a_level_the_arrow_stands_on_the_inset_edge_towards_its_beacon(int width, int height, float dx, float dz)
    {
        using var f = new LevelFixture();
        f.Prefs.SetString("SpinWheel1", "Token");
        f.World.Ui.FitToWindow(new Vector2(width, height));
        f.Load(f.World.Scenes.IndexOf("Level1"));
        f.Step(5);
        var pointers = f.World.FindObjectOfType<StragglerPointers>()!;
        // Held still: only the one beacon shows.
        pointers.beacons!.Enabled = false;
        var beacon = pointers.beacons.beacons[0];
        beacon.Transform.Position = f.Layout.player!.Transform.Position + new Vector3(dx, 0f, dz);
        beacon.SetActive(true);
        // One frame lets the pointers see the moved beacon and place the arrow.
        f.Step();
        var size = f.World.Ui.CanvasSize;
        // The expected edge is taken from a point 2 units above the beacon; it has to be the point
        // the arrows aim at, or the two places drift apart.
        bool front = Camera.Main(f.World)!.WorldToCanvas(beacon.Transform.Position + new Vector3(0f, 2f, 0f), size, out var at);
        var edge = StragglerPointers.EdgeFor(at, front, size);
        Assert.NotNull(edge);
        var arrow = pointers.arrows[0];
        Assert.True(arrow.GameObject.ActiveInHierarchy);
        Assert.Equal(edge.Value.At.X, arrow.GetCanvasRect().Center.X, 0);
        Assert.Equal(edge.Value.At.Y, arrow.GetCanvasRect().Center.Y, 0);
    }
}
