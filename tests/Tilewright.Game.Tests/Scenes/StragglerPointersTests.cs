using System.Numerics;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Tests.Scenes;

public class StragglerPointersTests
{
    private static readonly Vector2 Canvas = new(1080f, 1920f);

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
        Assert.Equal(degrees, edge.Value.Angle * 180f / MathF.PI, 1);
        var p = edge.Value.At;
        Assert.InRange(p.X, StragglerPointers.EDGE_INSET - 0.01f, Canvas.X - StragglerPointers.EDGE_INSET + 0.01f);
        Assert.InRange(p.Y, StragglerPointers.TOP_BOTTOM_INSET - 0.01f, Canvas.Y - StragglerPointers.TOP_BOTTOM_INSET + 0.01f);
    }

    [Fact]
    public void A_beacon_in_view_needs_no_arrow() => Assert.Null(StragglerPointers.EdgeFor(new Vector2(300f, 700f), true, Canvas));
}
