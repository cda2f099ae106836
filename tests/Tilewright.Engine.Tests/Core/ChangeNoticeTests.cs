/*
 * Runs world.Changes through whole frames and counts how often watcher callbacks are called. Each
 * test registers callbacks with Watch, changes transforms and then calls Step, since the calls are
 * expected from the frame and not from the setter that made the change. The tests settle which
 * changes count, how several changes in one frame merge, how long watchers that move each other go
 * on, and what a throwing watcher does to the next one. OrderProbe supplies moves made inside
 * Update and LateUpdate, and a method that throws.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Core;

/// <summary>world.Changes: who watches a transform is told of what moves or switches it, once a frame, and of nothing else.</summary>
public class ChangeNoticeTests
{
    /// <summary>
    /// The flag says whether one call or none is expected. Each name must match a case of the
    /// switch in the test: a name without one lands in the default branch, which "unwatched" uses
    /// on purpose.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "own move", true },
        { "own turn", true },
        { "own scale", true },
        { "parent moves", true },
        { "new parent", true },
        { "parent switched off", true },
        { "switched on again", true },
        { "destroyed", true },
        { "child moves", false },
        { "sibling moves", false },
        { "read only", false },
        { "unwatched", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_watcher_is_told_of_what_changes_its_transform_and_of_nothing_else(string change, bool told)
    {
        // The tree is Parent over Watched and Sibling, with Child under Watched, so a change can
        // come from above, beside or below the watched transform.
        var f = new WorldFixture();
        var parent = f.World.CreateObject("Parent");
        var watched = f.World.CreateObject("Watched");
        watched.Transform.SetParent(parent.Transform);
        var child = f.World.CreateObject("Child");
        child.Transform.SetParent(watched.Transform);
        var sibling = f.World.CreateObject("Sibling");
        sibling.Transform.SetParent(parent.Transform);
        int calls = 0;
        Action onChange = () => calls++;
        f.World.Changes.Watch(watched.Transform, onChange);
        // The parent has to be off before the settling frames, so that switching it on is the only
        // change measured.
        if (change == "switched on again")
        {
            parent.SetActive(false);
        }
        // Building the tree may itself cause notices; they run out here and the count restarts
        // from zero.
        f.Step(frames: 3);
        calls = 0;

        switch (change)
        {
            case "own move": watched.Transform.LocalPosition = Vector3.One; break;
            case "own turn": watched.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f); break;
            case "own scale": watched.Transform.LocalScale = new Vector3(2f); break;
            case "parent moves": parent.Transform.Position = new Vector3(0f, 4f, 0f); break;
            // Nothing has been moved in this case, so the change of parent alone must count.
            case "new parent": watched.Transform.SetParent(sibling.Transform); break;
            case "parent switched off": parent.SetActive(false); break;
            case "switched on again": parent.SetActive(true); break;
            // The parent is destroyed, not the watched object, so the notice has to reach down the
            // tree.
            case "destroyed": f.World.Destroy(parent); break;
            case "child moves": child.Transform.LocalPosition = Vector3.One; break;
            case "sibling moves": sibling.Transform.LocalPosition = Vector3.One; break;
            case "read only": _ = watched.Transform.Position + watched.Transform.Forward; break;
            default:
                // The move below is the one that gives a call in "own move", so a count of zero
                // comes from Unwatch.
                f.World.Changes.Unwatch(watched.Transform, onChange);
                watched.Transform.LocalPosition = Vector3.One;
                break;
        }
        // A destroy is carried out at the end of its frame: it is told at the next notice point.
        f.Step(frames: change == "destroyed" ? 2 : 1);
        Assert.Equal(told ? 1 : 0, calls);
        // Quiet frames must add nothing: a change is told once and not repeated.
        f.Step(frames: 5);
        Assert.Equal(told ? 1 : 0, calls);
    }

    [Fact]
    public void A_watcher_of_many_transforms_is_called_once_a_frame_at_the_notice_point()
    {
        var f = new WorldFixture();
        var order = new List<string>();
        var objects = Enumerable.Range(0, 3).Select(i => f.World.CreateObject("O" + i)).ToList();
        Action onChange = () => order.Add("notice");
        foreach (var obj in objects)
        {
            f.World.Changes.Watch(obj.Transform, onChange);
        }
        // The first transform is watched twice with the same callback, which must still give a
        // single "notice".
        f.World.Changes.Watch(objects[0].Transform, onChange);
        var probe = f.World.CreateObject("Probe").AddComponent<OrderProbe>();
        probe.Order = order;
        probe.Move = objects;
        f.Step();

        // Moved in Update and again in LateUpdate: one call, after the after-frame steps.
        Assert.Equal(["update", "late", "notice"], order);
    }

    [Fact]
    public void A_watcher_that_moves_another_watched_transform_is_answered_in_the_same_frame_and_a_ring_is_cut_short()
    {
        var f = new WorldFixture();
        var a = f.World.CreateObject("A").Transform;
        var b = f.World.CreateObject("B").Transform;
        int bCalls = 0;
        // This callback makes a change while notices are being given; b's watcher must hear of it
        // before the same Step returns.
        f.World.Changes.Watch(a, () => b.LocalPosition = a.LocalPosition);
        f.World.Changes.Watch(b, () => bCalls++);
        a.LocalPosition = new Vector3(2f, 0f, 0f);
        f.Step();
        Assert.Equal(a.LocalPosition, b.LocalPosition);
        Assert.Equal(1, bCalls);

        // Two watchers moving each other for ever: the frame ends, and the ring goes on next frame.
        var ringA = f.World.CreateObject("RingA").Transform;
        var ringB = f.World.CreateObject("RingB").Transform;
        int rounds = 0;
        // Only ringA is moved from outside, so each round runs one of the two callbacks, which
        // sets up the other. The count therefore equals the number of rounds.
        f.World.Changes.Watch(ringA, () => { rounds++; ringB.LocalPosition += Vector3.UnitX; });
        f.World.Changes.Watch(ringB, () => { rounds++; ringA.LocalPosition += Vector3.UnitX; });
        ringA.LocalPosition = Vector3.One;
        f.Step();
        Assert.Equal(ChangeNotices.MaxRounds, rounds);
        f.Step();
        Assert.Equal(2 * ChangeNotices.MaxRounds, rounds);
    }

    [Fact]
    public void A_failing_watcher_is_reported_and_the_next_one_still_runs()
    {
        var f = new WorldFixture { ExpectFailures = true };
        var obj = f.World.CreateObject("Watched");
        var owner = obj.AddComponent<OrderProbe>();
        bool second = false;
        // The method is passed directly so that the delegate's target is the component, whose type
        // name starts the failure line checked below.
        f.World.Changes.Watch(obj.Transform, owner.Fail);
        f.World.Changes.Watch(obj.Transform, () => second = true);
        obj.Transform.LocalPosition = Vector3.One;
        f.Step();
        Assert.True(second);
        Assert.Contains(f.Failures, line => line.StartsWith("OrderProbe.change notice", StringComparison.Ordinal));
    }

    private sealed class OrderProbe : Component
    {
        public List<string> Order = [];
        public List<GameObject> Move = [];

        public void Fail() => throw new InvalidOperationException("watcher failed");

        protected override void Update()
        {
            Order.Add("update");
            foreach (var obj in Move)
            {
                obj.Transform.LocalPosition += Vector3.UnitX;
            }
        }

        protected override void LateUpdate()
        {
            Order.Add("late");
            // Without this check a probe with nothing to move would throw on the index, adding a
            // failure of its own.
            if (Move.Count > 0)
            {
                Move[0].Transform.LocalPosition += Vector3.UnitY;
            }
        }
    }
}
