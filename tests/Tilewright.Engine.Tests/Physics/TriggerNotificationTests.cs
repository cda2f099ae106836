/*
 * Checks which trigger notifications physics sends, in which step and to whom, as objects move,
 * leave, are switched off, copied or destroyed. Tests place shapes with Kit, attach a TriggerProbe
 * to one or both sides, step the fixture and compare journals and counts. With frames of length
 * Step one frame runs one physics step, so frame counts double as step numbers. A test that must
 * act in the middle of a step does so from the probe's onTrigger, and the probe itself throws if
 * an enter, stay or exit comes out of order.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Physics;

public class TriggerNotificationTests
{
    private const float Step = GameTime.DefaultFixedDeltaTime;

    /// <summary>
    /// The start at -3.05 keeps positions 0.05 clear of the limit, so rounding cannot shift a step:
    /// move 20 ends at -1.05, move 21 at -0.95, move 40 at 0.95 and move 41 at 1.05. The enter
    /// bears step 21, so overlaps are checked after the mover has run in that step.
    /// </summary>
    [Fact]
    public void MovingVolume_EntersOnce_StaysEveryStep_ExitsOnce()
    {
        var f = new WorldFixture();
        var w = f.World;
        // 0.1 m per step from x = -3.05: overlapping the unit box while |x| < 1, i.e. steps 21..40.
        var roller = Kit.Sphere(w, "roller", new Vector3(-3.05f, 0f, 0f), 0.5f);
        roller.GameObject.AddComponent<FixedMover>().velocity = new Vector3(5f, 0f, 0f);
        var piece = Kit.Box(w, "piece", Vector3.Zero, Vector3.One);
        var pieceProbe = Kit.Probe(piece);
        var rollerProbe = Kit.Probe(roller);

        f.Step(Step, frames: 60);

        Assert.Equal(Expected("piece", "roller"), pieceProbe.journal);
        Assert.Equal(Expected("roller", "piece"), rollerProbe.journal);

        static List<string> Expected(string self, string other)
        {
            var expected = new List<string> { $"21:{self}:Enter:{other}" };
            for (int s = 22; s <= 40; s++)
            {
                expected.Add($"{s}:{self}:Stay:{other}");
            }
            expected.Add($"41:{self}:Exit:{other}");
            return expected;
        }
    }

    /// <summary>
    /// Frame time adds up and is spent in whole steps of 0.02, with the rest carried over: one
    /// frame of 0.05 gives 2 steps, two make 0.1 and so 5, and one of 0.01 gives none. The shapes
    /// overlap from the start, so the first step is an enter and the others are stays.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1, 2)]
    [InlineData(0.05f, 2, 5)]
    [InlineData(0.01f, 1, 0)]
    [InlineData(0.01f, 4, 2)]
    [InlineData(0.02f, 3, 3)]
    [InlineData(0.1f, 1, 5)]
    [InlineData(0.5f, 1, 5)] // a stall is clamped to the longest frame the world accepts
    public void StaysCountPhysicsSteps_NotFrames(float frame, int frames, int expectedSteps)
    {
        var f = new WorldFixture();
        var zone = Kit.Box(f.World, "zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var visitor = Kit.Sphere(f.World, "visitor", Vector3.Zero, 0.5f, trigger: false);
        var probe = Kit.Probe(zone);
        var visitorProbe = Kit.Probe(visitor);
        probe.onTrigger = (p, _, _) =>
        {
            // Compared exactly, because a hook must see the fixed step itself and not the frame's
            // length. The throw leaves through the hook, and the fixture makes it a test failure.
            if (p.Time.DeltaTime != Step || !p.Time.InFixedStep)
            {
                throw new InvalidOperationException($"trigger hook saw delta {p.Time.DeltaTime}");
            }
        };

        f.Step(frame, frames);

        Assert.Equal(expectedSteps, f.World.Physics.StepCount);
        Assert.Equal(expectedSteps > 0 ? 1 : 0, probe.enters);
        Assert.Equal(Math.Max(0, expectedSteps - 1), probe.stays);
        Assert.Equal(probe.stays, visitorProbe.stays);
    }

    public enum Shape
    {
        Box,
        Sphere,
        Capsule,
        Controller,
    }

    /// <summary>
    /// A pair is notified when at least one side is a trigger; the last two rows pair solid shapes
    /// and expect silence. Three steps of standing overlap give an enter and two stays.
    /// </summary>
    [Theory]
    [InlineData(Shape.Box, true, Shape.Box, true, true)]
    [InlineData(Shape.Box, true, Shape.Sphere, false, true)]
    [InlineData(Shape.Sphere, false, Shape.Capsule, true, true)]
    [InlineData(Shape.Capsule, true, Shape.Capsule, true, true)]
    [InlineData(Shape.Controller, false, Shape.Box, true, true)]
    [InlineData(Shape.Controller, false, Shape.Sphere, true, true)]
    [InlineData(Shape.Box, false, Shape.Sphere, false, false)]
    [InlineData(Shape.Controller, false, Shape.Box, false, false)]
    public void BothSides_AreNotified_WithTheOtherCollider(Shape shapeA, bool triggerA, Shape shapeB, bool triggerB, bool notified)
    {
        var f = new WorldFixture();
        var a = Make(f.World, "a", shapeA, triggerA, new Vector3(0f, 0f, 0f));
        var b = Make(f.World, "b", shapeB, triggerB, new Vector3(0.3f, 0f, 0.2f));
        var probeA = Kit.Probe(a);
        var probeB = Kit.Probe(b);

        f.Step(Step, frames: 3);

        Assert.Equal(notified ? 1 : 0, probeA.enters);
        Assert.Equal(notified ? 2 : 0, probeA.stays);
        Assert.Equal(probeA.journal.Count, probeB.journal.Count);
        if (notified)
        {
            Assert.Same(b, Assert.Single(probeA.inside));
            Assert.Same(a, Assert.Single(probeB.inside));
        }
    }

    /// <summary>
    /// Kit puts a controller's centre 1 above its object, so the object goes 1 lower to bring the
    /// centre to the requested point. The trigger flag does not reach a controller, and the rows
    /// list it as false.
    /// </summary>
    private static Collider Make(World w, string name, Shape shape, bool trigger, Vector3 at) => shape switch
    {
        Shape.Box => Kit.Box(w, name, at, Vector3.One, trigger),
        Shape.Sphere => Kit.Sphere(w, name, at, 0.5f, trigger),
        Shape.Capsule => Kit.Capsule(w, name, at, 0.3f, 2f, trigger),
        _ => Kit.Controller(w, name, at - new Vector3(0f, 1f, 0f)),
    };

    public enum LeaveBy
    {
        DisableCollider,
        DeactivateObject,
        DeactivateParent,
        DestroyObject,
        DestroyCollider,
        MoveFarAway,
    }

    /// <summary>
    /// Each way of leaving runs twice, once from between frames and once from inside the zone's own
    /// stay hook. Steps 1 to 3 give an enter and two stays; the five steps after the visitor leaves
    /// must deliver a single exit and nothing beyond it.
    /// </summary>
    [Theory]
    [InlineData(LeaveBy.DisableCollider, false)]
    [InlineData(LeaveBy.DisableCollider, true)]
    [InlineData(LeaveBy.DeactivateObject, false)]
    [InlineData(LeaveBy.DeactivateObject, true)]
    [InlineData(LeaveBy.DeactivateParent, false)]
    [InlineData(LeaveBy.DeactivateParent, true)]
    [InlineData(LeaveBy.DestroyObject, false)]
    [InlineData(LeaveBy.DestroyObject, true)]
    [InlineData(LeaveBy.DestroyCollider, false)]
    [InlineData(LeaveBy.DestroyCollider, true)]
    [InlineData(LeaveBy.MoveFarAway, false)]
    [InlineData(LeaveBy.MoveFarAway, true)]
    public void LeavingAnOverlap_SendsOneExit_NoMoreStays_AndComingBackEntersAgain(LeaveBy how, bool fromHook)
    {
        var f = new WorldFixture();
        var w = f.World;
        var parent = w.CreateObject("parent");
        var zone = Kit.Box(w, "zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var visitorObj = w.CreateObject("visitor", parent);
        var visitor = visitorObj.AddComponent<SphereCollider>();
        visitor.Radius = 0.5f;
        var zoneProbe = Kit.Probe(zone);
        var visitorProbe = Kit.Probe(visitor);

        void Leave()
        {
            switch (how)
            {
                case LeaveBy.DisableCollider: visitor.Enabled = false; break;
                case LeaveBy.DeactivateObject: visitorObj.SetActive(false); break;
                case LeaveBy.DeactivateParent: parent.SetActive(false); break;
                case LeaveBy.DestroyObject: w.Destroy(visitorObj); break;
                case LeaveBy.DestroyCollider: w.Destroy(visitor); break;
                default: visitorObj.Transform.Position = new Vector3(500f, 0f, 0f); break;
            }
        }

        if (fromHook)
        {
            zoneProbe.onTrigger = (p, phase, _) =>
            {
                // The count already includes the current stay, so 2 is reached in step 3, the step
                // after which the other variant leaves.
                if (phase == TriggerPhase.Stay && p.stays == 2)
                {
                    Leave();
                }
            };
            f.Step(Step, frames: 3);
        }
        else
        {
            f.Step(Step, frames: 3);
            Leave();
        }
        f.Step(Step, frames: 5);

        // A component destroy waits for the end of the frame: asked for between frames, one more step sees the collider.
        int stays = how == LeaveBy.DestroyCollider && !fromHook ? 3 : 2;
        Assert.Equal(1, zoneProbe.enters);
        Assert.Equal(stays, zoneProbe.stays);
        Assert.Equal(1, zoneProbe.exits);
        Assert.Empty(zoneProbe.inside);
        // The visitor's own components hear only while its object is still active and alive.
        bool visitorCanHear = how is LeaveBy.DisableCollider or LeaveBy.DestroyCollider or LeaveBy.MoveFarAway;
        // The zone hears a stay before the visitor does. If its hook deactivates or destroys the
        // visitor's object, the visitor misses that second stay and has 1; if just the collider
        // goes, the visitor's probe is still there to hear it.
        Assert.Equal(visitorCanHear || !fromHook ? stays : stays - 1, visitorProbe.stays);
        Assert.Equal(visitorCanHear ? 1 : 0, visitorProbe.exits);
        // Physics must not hold on to a pair once its exit has been sent.
        Assert.Equal(0, w.Physics.OverlapCount);

        switch (how)
        {
            case LeaveBy.DisableCollider: visitor.Enabled = true; break;
            case LeaveBy.DeactivateObject: visitorObj.SetActive(true); break;
            case LeaveBy.DeactivateParent: parent.SetActive(true); break;
            case LeaveBy.MoveFarAway: visitorObj.Transform.Position = Vector3.Zero; break;
            default: return; // gone for good
        }
        zoneProbe.onTrigger = null;
        // Two steps after the return give a new enter and one more stay.
        f.Step(Step, frames: 2);
        Assert.Equal(2, zoneProbe.enters);
        Assert.Equal(stays + 1, zoneProbe.stays);
        Assert.Same(visitor, Assert.Single(zoneProbe.inside));
    }

    /// <summary>
    /// By the next step the shapes overlap just as before, so comparing overlaps alone would show
    /// no change. The switch must still end the old contact, and the exit must come first, since a
    /// second enter while inside makes the probe throw.
    /// </summary>
    [Fact]
    public void SwitchingOffAndOnWithinAFrame_DeliversTheExitBeforeTheNewEnter()
    {
        var f = new WorldFixture();
        var zone = Kit.Box(f.World, "zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var visitor = Kit.Sphere(f.World, "visitor", Vector3.Zero, 0.5f);
        var probe = Kit.Probe(zone);
        f.Step(Step, frames: 2);

        visitor.Enabled = false;
        visitor.Enabled = true;
        f.Step(Step);

        Assert.Equal(["1:zone:Enter:visitor", "2:zone:Stay:visitor", "3:zone:Exit:visitor", "3:zone:Enter:visitor"], probe.journal);
    }

    /// <summary>
    /// The bomb's destroyed object hears no exit, while the zone still gets its own in step 2. With
    /// frames of 0.05 the first frame runs two steps, so that exit falls before the frame has
    /// ended.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.05f)] // later steps of the same frame already treat the object as gone
    public void DestroyingItselfInsideItsEnterHook_IsSafe(float frame)
    {
        var f = new WorldFixture();
        var zone = Kit.Box(f.World, "zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var bomb = Kit.Sphere(f.World, "bomb", new Vector3(0.5f, 0f, 0f), 0.3f, trigger: false);
        var zoneProbe = Kit.Probe(zone);
        var bombProbe = Kit.Probe(bomb);
        bombProbe.onTrigger = (p, phase, _) =>
        {
            if (phase == TriggerPhase.Enter)
            {
                p.World.Destroy(p.GameObject);
            }
        };

        f.Step(frame, frames: 4);

        Assert.True(bomb.GameObject.IsDestroyed);
        Assert.Equal(["1:zone:Enter:bomb", "2:zone:Exit:bomb"], zoneProbe.journal);
        Assert.Equal(["1:bomb:Enter:zone"], bombProbe.journal);
        Assert.Equal(0, f.World.Physics.ColliderCount - 1);
    }

    /// <summary>A roller that picks up what it touches: switches the piece's collider off and carries it.</summary>
    private sealed class Picker : Component
    {
        public List<GameObject> picked = [];

        protected override void OnTriggerEnter(Collider other)
        {
            if (!other.GameObject.CompareTag("BrokeFloor"))
            {
                return;
            }
            // A repeat would mean that switching the collider off did not stop further enters from
            // this piece.
            if (picked.Contains(other.GameObject))
            {
                throw new InvalidOperationException($"{other.GameObject.Name} picked twice");
            }
            // Switched off within the hook, so the piece's probe hears an exit next instead of
            // stays.
            other.Enabled = false;
            picked.Add(other.GameObject);
            // The parent is set first because the local position is measured from it: the third
            // piece picked sits 0.3 up.
            other.Transform.SetParent(Transform);
            other.Transform.LocalPosition = new Vector3(0f, picked.Count * 0.1f, 0f);
        }
    }

    /// <summary>
    /// The sphere reaches 1.5 ahead and the box 0.5, so a piece left switched on would be entered
    /// by both volumes; a single enter per probe shows that the first contact ended it. Pieces are
    /// 0.4 wide and 0.5 apart along X, so they do not touch one another and add no enters of their
    /// own.
    /// </summary>
    [Fact]
    public void Roller_PicksEveryPieceOnce_EvenWhenTwoOfItsVolumesTouchItInOneStep()
    {
        var f = new WorldFixture();
        var w = f.World;
        var rollerObj = w.CreateObject("roller");
        rollerObj.Tag = "CollectRoller";
        rollerObj.Transform.Position = new Vector3(-2f, 0f, 0f);
        var narrow = rollerObj.AddComponent<BoxCollider>();
        narrow.Size = new Vector3(1f, 1f, 1f);
        narrow.isTrigger = true;
        var wide = rollerObj.AddComponent<SphereCollider>();
        wide.Radius = 1.5f;
        wide.isTrigger = true;
        rollerObj.AddComponent<FixedMover>().velocity = new Vector3(10f, 0f, 0f);
        var picker = rollerObj.AddComponent<Picker>();
        var probes = new List<TriggerProbe>();
        for (int i = 0; i < 30; i++)
        {
            var piece = Kit.Box(w, "piece" + i, new Vector3(i * 0.5f, 0f, (i % 3 - 1) * 0.6f), new Vector3(0.4f, 0.1f, 0.4f));
            piece.GameObject.Tag = "BrokeFloor";
            probes.Add(Kit.Probe(piece));
        }

        // From x = -2 the roller covers 30 units in 3 s, well past the last piece at 14.5.
        f.Step(0.05f, frames: 60);

        Assert.Equal(30, picker.picked.Count);
        Assert.All(probes, p =>
        {
            Assert.Equal(1, p.enters);
            Assert.Equal(1, p.exits);
            Assert.Equal(0, p.stays);
        });
    }

    /// <summary>
    /// A collider added to an inactive object must not register, so the count of 1 is the zone
    /// alone. Activation brings the enter in the very next step, number 4.
    /// </summary>
    [Fact]
    public void InactiveObjects_TakeNoPart_UntilActivated()
    {
        var f = new WorldFixture();
        var zone = Kit.Box(f.World, "zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var probe = Kit.Probe(zone);
        var sleeper = f.World.CreateObject("sleeper");
        sleeper.SetActive(false);
        sleeper.AddComponent<SphereCollider>().Radius = 0.5f;

        f.Step(Step, frames: 3);
        Assert.Equal(0, probe.enters);
        Assert.Equal(1, f.World.Physics.ColliderCount);

        sleeper.SetActive(true);
        f.Step(Step);
        Assert.Equal(["4:zone:Enter:sleeper"], probe.journal);
    }

    /// <summary>
    /// With time stopped the 20 frames run no steps, so the visitor's move away goes unreported and
    /// both counts remain 2. The first step after time resumes is number 3 and carries the exit.
    /// </summary>
    [Fact]
    public void TimeScaleZero_RunsNoSteps_AndAnExitWaitsForTimeToResume()
    {
        var f = new WorldFixture();
        var zone = Kit.Box(f.World, "zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var visitor = Kit.Sphere(f.World, "visitor", Vector3.Zero, 0.5f);
        var probe = Kit.Probe(zone);
        f.Step(Step, frames: 2);

        f.World.Time.TimeScale = 0f;
        f.Step(Step, frames: 10);
        visitor.Transform.Position = new Vector3(10f, 0f, 0f);
        f.Step(Step, frames: 10);
        Assert.Equal(2, f.World.Physics.StepCount);
        Assert.Equal(2, probe.journal.Count);

        f.World.Time.TimeScale = 1f;
        f.Step(Step);
        Assert.Equal("3:zone:Exit:visitor", probe.journal[^1]);
    }

    /// <summary>
    /// Both spheres, at x = 1 and -1, lie in the zone, which spans -2 to 2. Zone, template and copy
    /// make 3 colliders, and destroying the template must leave the copy inside.
    /// </summary>
    [Fact]
    public void InstantiatedCopies_RegisterAsColliderOfTheirOwn()
    {
        var f = new WorldFixture();
        var zone = Kit.Box(f.World, "zone", Vector3.Zero, new Vector3(4f, 2f, 4f));
        var probe = Kit.Probe(zone);
        var template = Kit.Sphere(f.World, "coin", new Vector3(1f, 0f, 0f), 0.3f);
        f.Step(Step);

        var copy = f.World.Instantiate(template.GameObject);
        copy.Transform.Position = new Vector3(-1f, 0f, 0f);
        f.Step(Step);

        var copyCollider = copy.GetComponent<SphereCollider>()!;
        Assert.NotSame(template, copyCollider);
        Assert.Equal(2, probe.inside.Count);
        Assert.Contains(copyCollider, probe.inside);
        Assert.Equal(3, f.World.Physics.ColliderCount);

        f.World.Destroy(template.GameObject);
        f.Step(Step, frames: 2);
        Assert.Same(copyCollider, Assert.Single(probe.inside));
    }

    /// <summary>
    /// The probe records the enter before its callback throws, and ExpectFailures lets the test
    /// read the failure from the fixture. It must be the one failure, and the visitor must still
    /// get its enter and the next step's stay.
    /// </summary>
    [Fact]
    public void ExceptionInOneHook_IsReported_AndTheOtherSideStillHears()
    {
        var f = new WorldFixture { ExpectFailures = true };
        var zone = Kit.Box(f.World, "zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var visitor = Kit.Sphere(f.World, "visitor", Vector3.Zero, 0.5f);
        var zoneProbe = Kit.Probe(zone);
        var visitorProbe = Kit.Probe(visitor);
        zoneProbe.onTrigger = (_, phase, _) =>
        {
            if (phase == TriggerPhase.Enter)
            {
                throw new InvalidOperationException("boom");
            }
        };

        f.Step(Step, frames: 2);

        Assert.Contains("OnTriggerEnter", Assert.Single(f.Failures), StringComparison.Ordinal);
        Assert.Equal(1, visitorProbe.enters);
        Assert.Equal(1, visitorProbe.stays);
    }

    /// <summary>
    /// After the first step the test moves the parent alone, and the roller's shape has to follow:
    /// first to (5, 0, 1), onto the piece, then by the half turn to z = -1, where it ends at -0.5
    /// while the piece begins at 0.75.
    /// </summary>
    [Fact]
    public void ChildVolume_FollowsItsMovingParent()
    {
        var f = new WorldFixture();
        var player = f.World.CreateObject("player");
        var roller = Kit.Box(f.World, "roller", Vector3.Zero, Vector3.One, parent: player);
        roller.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var piece = Kit.Box(f.World, "piece", new Vector3(5f, 0f, 1f), new Vector3(0.5f, 0.1f, 0.5f));
        var probe = Kit.Probe(piece);
        f.Step(Step);
        Assert.Equal(0, probe.enters);

        player.Transform.Position = new Vector3(5f, 0f, 0f);
        f.Step(Step);
        Assert.Same(roller, Assert.Single(probe.inside));

        player.Transform.Rotation = Kit.Yaw(180f); // swings the roller to z = -1
        f.Step(Step);
        Assert.Equal(1, probe.exits);
    }

    /// <summary>
    /// At radius 0.5 the zone falls short of the piece, which begins at 2 - 0.5 = 1.5; at radius 2
    /// it reaches in. Refresh comes after the change and before the step that must notice it.
    /// </summary>
    [Fact]
    public void Refresh_PicksUpAShapeChangedInPlace()
    {
        var f = new WorldFixture();
        var zone = Kit.Sphere(f.World, "zone", Vector3.Zero, 0.5f);
        var probe = Kit.Probe(zone);
        Kit.Box(f.World, "piece", new Vector3(2f, 0f, 0f), Vector3.One);
        f.Step(Step);
        Assert.Equal(0, probe.enters);

        zone.Radius = 2f;
        zone.Refresh();
        f.Step(Step);
        Assert.Equal(1, probe.enters);
    }
}
