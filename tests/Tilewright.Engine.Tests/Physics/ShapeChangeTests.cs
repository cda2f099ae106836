/*
 * Changes one shape property of a collider that does not move, and checks that its bounds, the
 * overlap test and the trigger notifications follow. Change names the property; Cases maps it to a
 * maker for the body and a setter that switches between a grown and a starting value, reached
 * through Make and Apply. The order matters: step with the starting shape, take its bounds, grow,
 * step, then shrink and compare with the bounds taken.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Physics;

public class ShapeChangeTests
{
    public enum Change
    {
        BoxSize,
        BoxCenter,
        SphereRadius,
        SphereCenter,
        CapsuleRadius,
        CapsuleHeight,
        CapsuleCenter,
        ControllerRadius,
        ControllerHeight,
        ControllerCenter,
    }

    /// <summary>
    /// A collider that stands still and changes only its shape must be seen by physics at once:
    /// its bounds, the exact test, the next step's enter, and the exit when it shrinks back.
    /// </summary>
    [Theory]
    [InlineData(Change.BoxSize, 3f, 0f)]
    [InlineData(Change.BoxCenter, 3f, 0f)]
    [InlineData(Change.SphereRadius, 3f, 0f)]
    [InlineData(Change.SphereCenter, 3f, 0f)]
    [InlineData(Change.CapsuleRadius, 3f, 0f)]
    [InlineData(Change.CapsuleHeight, 0f, 3f)]
    [InlineData(Change.CapsuleCenter, 3f, 0f)]
    [InlineData(Change.ControllerRadius, 3f, 0.5f)]
    [InlineData(Change.ControllerHeight, 0f, 3f)]
    [InlineData(Change.ControllerCenter, 3f, 0.5f)]
    public void ChangingTheShape_OfAStillCollider_MovesItsBoundsAndOverlaps(Change change, float zoneX, float zoneY)
    {
        var f = new WorldFixture();
        // The unit zone begins 2.5 from the origin along its axis, and the starting bodies reach
        // at most 1 that way, so the first three steps bring no enter.
        var zone = Kit.Box(f.World, "zone", new Vector3(zoneX, zoneY, 0f), Vector3.One);
        var probe = Kit.Probe(zone);
        var body = Make(f.World, change);
        f.Step(frames: 3);
        Assert.Equal(0, probe.enters);
        var before = body.Bounds;

        Apply(body, change, grown: true);

        // Read with no step in between, as the bounds and the exact test must not wait for physics
        // to run.
        Assert.NotEqual(before, body.Bounds);
        Assert.True(zone.Overlaps(body), "the exact test still sees the old shape");
        // The first of the two steps enters and the second is a stay, so the count of enters
        // remains 1.
        f.Step(frames: 2);
        Assert.Equal(1, probe.enters);
        Assert.Same(body, Assert.Single(probe.inside));

        // Setting the starting value again must restore equal bounds, and a single step must be
        // enough for the exit.
        Apply(body, change, grown: false);
        f.Step();

        Assert.Equal(before, body.Bounds);
        Assert.Equal(1, probe.exits);
        Assert.Empty(probe.inside);
    }

    private static Collider Make(World w, Change change) => Cases[change].Make(w);

    /// <summary>
    /// The setter may cast the body to its own collider type, so body must come from Make with the
    /// same change.
    /// </summary>
    private static void Apply(Collider body, Change change, bool grown) => Cases[change].Set(body, grown);

    private static BoxCollider Box(World w) => Kit.Box(w, "body", Vector3.Zero, Vector3.One, trigger: false);

    private static SphereCollider Sphere(World w) => Kit.Sphere(w, "body", Vector3.Zero, 0.5f, trigger: false);

    private static CapsuleCollider Capsule(World w) => Kit.Capsule(w, "body", Vector3.Zero, 0.3f, 1f, trigger: false);

    private static CharacterController Controller(World w) => Kit.Controller(w, "body", Vector3.Zero, radius: 0.5f, height: 1f);

    /// <summary>
    /// Puts the shape's centre at x = 3, the middle of the zone in the box, sphere and capsule
    /// centre rows.
    /// </summary>
    private static readonly Vector3 Right3 = new(3f, 0f, 0f);

    // Each collider starts as made above; "grown" reaches the zone of its row, the other value is the start again.
    private static readonly Dictionary<Change, (Func<World, Collider> Make, Action<Collider, bool> Set)> Cases = new()
    {
        [Change.BoxSize] = (Box, (c, grown) => ((BoxCollider)c).Size = grown ? new Vector3(8f, 1f, 1f) : Vector3.One),
        [Change.BoxCenter] = (Box, (c, grown) => c.Center = grown ? Right3 : Vector3.Zero),
        [Change.SphereRadius] = (Sphere, (c, grown) => ((SphereCollider)c).Radius = grown ? 3f : 0.5f),
        [Change.SphereCenter] = (Sphere, (c, grown) => c.Center = grown ? Right3 : Vector3.Zero),
        [Change.CapsuleRadius] = (Capsule, (c, grown) => ((CapsuleCollider)c).Radius = grown ? 3f : 0.3f),
        [Change.CapsuleHeight] = (Capsule, (c, grown) => ((CapsuleCollider)c).Height = grown ? 8f : 1f),
        [Change.CapsuleCenter] = (Capsule, (c, grown) => c.Center = grown ? Right3 : Vector3.Zero),
        [Change.ControllerRadius] = (Controller, (c, grown) => ((CharacterController)c).Radius = grown ? 3f : 0.5f),
        [Change.ControllerHeight] = (Controller, (c, grown) => ((CharacterController)c).Height = grown ? 8f : 1f),
        [Change.ControllerCenter] = (Controller, (c, grown) => c.Center = new Vector3(grown ? 3f : 0f, 0.5f, 0f)),
    };
}
