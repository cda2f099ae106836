/*
 * Checks which way two pointers turn: the ParticleArrowManager arrow toward the nearest listed
 * piece, and the GPS toward its lookObject. The Arrow helper loads a scene with one piece per
 * given position and hands the list over through CopyList. A test then steps the fixture, because
 * the facing and the mesh's visibility are read after a frame, and measures the result with Yaw.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Tests.Core;

/// <summary>
/// Test classes that share an xUnit collection do not run in parallel with one another.
/// </summary>
[Collection(CoreCollection.Name)]
public class PointerTests
{
    /// <summary>
    /// Degrees from +Z toward +X: facing +X gives 90, facing -X gives -90. Facing -Z gives 180 or
    /// -180 depending on the sign of a zero X, so tests of that direction compare the absolute
    /// value.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * MathUtil.Rad2Deg;

    private static (CoreFixture F, ParticleArrowManager Arrow, List<GameObject> Pieces) Arrow(params Vector3[] at)
    {
        var f = new CoreFixture();
        ParticleArrowManager? arrow = null;
        var pieces = new List<GameObject>();
        f.Load(w =>
        {
            var obj = w.CreateObject("pointer");
            arrow = obj.AddComponent<ParticleArrowManager>();
            arrow.arrow = w.CreateObject("mesh", obj);
            foreach (var p in at)
            {
                var piece = w.CreateObject("piece");
                piece.Transform.Position = p;
                pieces.Add(piece);
            }
            arrow.CopyList(pieces);
        });
        return (f, arrow!, pieces);
    }

    [Fact]
    public void PointsAtTheNearest_TurningOnlyAboutTheVertical()
    {
        var (f, arrow, _) = Arrow(new(0, 0, 10), new(3, 5, 0), new(-4, 0, 0));
        f.Step();
        Assert.True(arrow.arrow!.ActiveSelf);
        // Squared distances 100, 34 and 16: the piece at (-4, 0, 0) is nearest.
        Assert.Equal(-90f, Yaw(arrow.Transform), 3);
        Assert.Equal(0f, arrow.Transform.Forward.Y, 5);
    }

    [Fact]
    public void HeightCountsInTheDistance()
    {
        // Squared distances are 4 and 101. Measured on the floor alone the second piece would win
        // with 1, and the yaw would be 0 instead of 90.
        var (f, arrow, _) = Arrow(new(2, 0, 0), new(0, 10, 1));
        f.Step();
        Assert.Equal(90f, Yaw(arrow.Transform), 3);
    }

    [Fact]
    public void Tie_GoesToTheEarlierEntry()
    {
        // All three pieces are 5 away, so only list order decides, and the first entry lies
        // straight behind.
        var (f, arrow, _) = Arrow(new(0, 0, -5), new(5, 0, 0), new(-5, 0, 0));
        f.Step();
        Assert.Equal(180f, MathF.Abs(Yaw(arrow.Transform)), 3);
    }

    [Fact]
    public void Tie_GoesToTheEarlierEntry_AfterAnEarlierOneLeftTheList()
    {
        // The far piece leaves first, so the list's last entry (-5, 0, 0) takes its place ahead of (5, 0, 0).
        var (f, arrow, pieces) = Arrow(new(0, 0, 50), new(5, 0, 0), new(-5, 0, 0));
        arrow.DestroyFromList(pieces[0]);
        f.Step();
        Assert.Equal(90f, Yaw(arrow.Transform), 3);
    }

    [Fact]
    public void DestroyedEntry_IsIgnored()
    {
        var (f, arrow, pieces) = Arrow(new(0, 0, 1), new(6, 0, 0));
        f.World.Destroy(pieces[0]);
        f.Step();
        // The destroyed piece still occupies its list entry, so the search itself has to skip it.
        Assert.Equal(2, arrow.Particles.Count);
        Assert.Equal(90f, Yaw(arrow.Transform), 3);
    }

    [Fact]
    public void OnlyDestroyedEntries_HideTheArrow()
    {
        var (f, arrow, pieces) = Arrow(new Vector3(0, 0, 1));
        f.World.Destroy(pieces[0]);
        f.Step();
        Assert.False(arrow.arrow!.ActiveSelf);
    }

    [Fact]
    public void SixtyOnTheFloor_HidesTheArrow_FiftyNineShowIt()
    {
        // The pieces lie in a row from x = 10 to x = 69, so whichever is removed the arrow still
        // faces +X.
        var positions = Enumerable.Range(0, 60).Select(i => new Vector3(10 + i, 0, 0)).ToArray();
        var (f, arrow, pieces) = Arrow(positions);
        f.Step();
        Assert.False(arrow.arrow!.ActiveSelf);
        arrow.DestroyFromList(pieces[0]);
        f.Step();
        Assert.True(arrow.arrow.ActiveSelf);
        Assert.Equal(90f, Yaw(arrow.Transform), 3);
    }

    [Fact]
    public void Disabled_OrEmpty_HidesTheArrow()
    {
        var (f, arrow, pieces) = Arrow(new Vector3(1, 0, 0));
        arrow.isEnable = false;
        f.Step();
        Assert.False(arrow.arrow!.ActiveSelf);
        arrow.isEnable = true;
        f.Step();
        Assert.True(arrow.arrow.ActiveSelf);
        arrow.DestroyFromList(pieces[0]);
        // Removing a piece that has already left the list must change nothing.
        arrow.DestroyFromList(pieces[0]);
        f.Step();
        Assert.False(arrow.arrow.ActiveSelf);
    }

    [Fact]
    public void Gps_FacesItsTarget_AndKeepsItsFacingWhenTheTargetIsStraightAbove()
    {
        var f = new CoreFixture();
        GPS? gps = null;
        GameObject? target = null;
        f.Load(w =>
        {
            gps = w.CreateObject("gps").AddComponent<GPS>();
            target = w.CreateObject("target");
            target.Transform.Position = new Vector3(0, 2, -3);
            gps.lookObject = target;
        });
        f.Step();
        Assert.Equal(180f, MathF.Abs(Yaw(gps!.Transform)), 3);
        // With no horizontal offset there is no direction to turn to, so the facing of the
        // previous step has to stay, with no NaN in the rotation.
        target!.Transform.Position = new Vector3(0, 9, 0);
        f.Step();
        Assert.Equal(180f, MathF.Abs(Yaw(gps.Transform)), 3);
        Assert.True(float.IsFinite(gps.Transform.Rotation.W));
    }
}
