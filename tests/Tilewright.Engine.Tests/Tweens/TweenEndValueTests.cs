/*
 * Checks where tweens land, when they first write to their target and that they complete once.
 * Each named case pairs a start function with a reader and an expected end value; the theory looks
 * a case up by name, runs it on an object built by Setup, and samples it part way, at its end and
 * afterwards. Readers turn whatever a tween drives into a Vector4, so one test body serves
 * positions, rotations, colours and floats. Separate facts pin the default easing, relative end
 * values and zero-length tweens. Time advances through the fixture's Step, which fails the test if
 * an error was logged or a hook threw.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Tweens;

public class TweenEndValueTests
{
    /// <summary>
    /// One sixteenth of a second is exact in binary, so sixteen frames sum to exactly 1 s and a
    /// one-second tween ends on the sixteenth frame without rounding drift.
    /// </summary>
    private const float Dt = 0.0625f; // frames longer than 0.1 s are clamped by the clock

    /// <summary>One tween kind: how to start it on an object, how to read what it drives, where it must land.</summary>
    private sealed record EndCase(Func<GameObject, Tween> Start, Func<GameObject, Vector4> Read, Vector4 Expected, float Tolerance);

    /// <summary>
    /// Expected values rest on the numbers in Setup: the Y-only move keeps 7 and 9, the anchored
    /// cases keep 170 or 30, and the fade keeps red while alpha goes from 0.5 to 0. -1800 degrees
    /// is five full turns, so that rotation ends at identity. Every duration must stay 1 s, because
    /// the theory's frame counts depend on it.
    /// </summary>
    private static readonly Dictionary<string, EndCase> Cases = new()
    {
        ["LocalMove"] = new(o => o.Transform.LocalMoveTo(new Vector3(1f, 2f, 3f), 1f), LocalPos, new(1f, 2f, 3f, 0f), 0f),
        ["LocalMoveY keeps X and Z"] = new(o => o.Transform.LocalMoveYTo(4f, 1f), LocalPos, new(7f, 4f, 9f, 0f), 0f),
        ["Move in world space under a scaled parent"] = new(o => o.Transform.MoveTo(new Vector3(5f, 0f, -2f), 1f), WorldPos, new(5f, 0f, -2f, 0f), 1e-4f),
        ["LocalJump"] = new(o => o.Transform.LocalJumpTo(new Vector3(2f, 0f, 0f), 1.5f, 2, 1f), LocalPos, new(2f, 0f, 0f, 0f), 0f),
        ["Jump in world space"] = new(o => o.Transform.JumpTo(new Vector3(-3f, 1f, 4f), 1f, 1, 1f), WorldPos, new(-3f, 1f, 4f, 0f), 1e-4f),
        ["LocalRotate shortest"] = new(o => o.Transform.LocalRotateTo(new Vector3(0f, 90f, 0f), 1f), LocalRot, Canonical(MathUtil.FromEulerDegrees(new Vector3(0f, 90f, 0f))), 1e-6f),
        ["LocalRotate whole turns"] = new(o => o.Transform.LocalRotateTo(new Vector3(0f, 0f, -1800f), 1f, RotateMode.WholeTurns), LocalRot, new(0f, 0f, 0f, 1f), 1e-5f),
        ["Rotate in world space under a turned parent"] = new(o => o.Transform.RotateTo(new Vector3(0f, 45f, 0f), 1f), WorldRot, Canonical(MathUtil.FromEulerDegrees(new Vector3(0f, 45f, 0f))), 1e-5f),
        ["Scale uniform"] = new(o => o.Transform.ScaleTo(2.5f, 1f), LocalScale, new(2.5f, 2.5f, 2.5f, 0f), 0f),
        ["Punch returns to the start scale"] = new(o => o.Transform.PunchScale(new Vector3(0.5f), 1f), LocalScale, new(1f, 1f, 1f, 0f), 0f),
        ["Anchored position"] = new(o => Rect(o).AnchorPosTo(new Vector2(10f, -20f), 1f), Anchored, new(10f, -20f, 0f, 0f), 0f),
        ["Anchored Y keeps X"] = new(o => Rect(o).AnchorPosYTo(-75f, 1f), Anchored, new(170f, -75f, 0f, 0f), 0f),
        ["Anchored X keeps Y"] = new(o => Rect(o).AnchorPosXTo(500f, 1f), Anchored, new(500f, 30f, 0f, 0f), 0f),
        ["Colour"] = new(o => Image(o).ColorTo(Vector4.One, 1f), Color, Vector4.One, 0f),
        ["Fade keeps RGB"] = new(o => Image(o).FadeTo(0f, 1f), Color, new(1f, 0f, 0f, 0f), 0f),
        ["Fill amount"] = new(o => Image(o).FillTo(0.75f, 1f), Fill, new(0.75f, 0f, 0f, 0f), 0f),
        ["Float through getter and setter"] = new(StartCounter, o => new(o.GetComponent<Counter>()!.Value, 0f, 0f, 0f), new(42f, 0f, 0f, 0f), 0f),
    };

    /// <summary>
    /// Passes the keys alone, since the test runner can serialise strings and so list each case
    /// separately, which it could not do with the delegates.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Each_kind_moves_part_way_then_lands_on_its_end_value_and_completes_once(string name)
    {
        using var f = new TweenFixture();
        var obj = Setup(f);
        var c = Cases[name];
        var start = c.Read(obj);
        int completions = 0;
        var tween = c.Start(obj).OnComplete(() => completions++);

        // Six frames are 0.375 s, well inside the 1 s that each case lasts.
        f.Step(Dt, 6);
        var mid = c.Read(obj);
        Assert.True(tween.IsActive);
        // The punch and the whole-turn rotation end where they began, so a tween that did nothing
        // would pass the end checks; these two mid-way checks are what show that it moved.
        Assert.NotEqual(start, mid);
        Assert.True(Vector4.Distance(mid, c.Expected) > 1e-3f, $"{name} is at its end value too early: {mid}");

        // Ten more frames make sixteen, exactly 1 s, so the tween must finish on the last of them.
        f.Step(Dt, 10);
        Assert.False(tween.IsActive);
        Assert.Equal(1, completions);
        AssertNear(c.Expected, c.Read(obj), c.Tolerance);

        // Running on past the end shows that completion does not fire again, the value stays put
        // and the engine has let go of the tween.
        f.Step(Dt, 8);
        Assert.Equal(1, completions);
        AssertNear(c.Expected, c.Read(obj), c.Tolerance);
        Assert.Equal(0, f.Tweens.Count);
    }

    [Fact]
    public void Default_easing_is_out_quad()
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        obj.Transform.LocalMoveTo(new Vector3(1f, 0f, 0f), 1f);
        f.Step(0.0625f, 4);
        // Four frames are a quarter of the duration, and out-quad gives 1 - (1 - 0.25)² = 0.4375;
        // linear easing would give 0.25.
        Assert.Equal(0.4375f, obj.Transform.LocalPosition.X, 5);
    }

    [Fact]
    public void Relative_end_value_is_an_offset_from_the_value_at_start()
    {
        using var f = new TweenFixture();
        var obj = f.Create(localPosition: new Vector3(2f, 0f, 0f));
        obj.Transform.LocalMoveTo(new Vector3(1f, 0f, -1f), 0.5f).SetRelative();
        obj.Transform.LocalPosition = new Vector3(5f, 0f, 0f); // before the first frame: the start is read later
        f.Step(Dt, 8);
        // The offset (1, 0, -1) is added to the X of 5 set after the tween was made. Reading the
        // start at creation would have given 3 instead of 6.
        Assert.Equal(new Vector3(6f, 0f, -1f), obj.Transform.LocalPosition);
    }

    [Fact]
    public void Zero_length_tween_applies_at_the_next_tween_point_not_when_made()
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        var rect = obj.AddComponent<FakeRect>();
        rect.AnchoredPosition = new Vector2(3f, 4f);
        var tween = rect.AnchorPosTo(Vector2.Zero, 0f);
        Assert.Equal(new Vector2(3f, 4f), rect.AnchoredPosition);
        // A single frame both writes the end value and finishes the tween.
        f.Step(Dt);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Builds the object every case runs on. The parent is moved, scaled by 2 and turned 30
    /// degrees, so local and world values differ and a tween that mixed up the two spaces would
    /// miss its end value. The start values are also chosen to differ from the end values in each
    /// case that is meant to travel.
    /// </summary>
    private static GameObject Setup(TweenFixture f)
    {
        var parent = f.Create("parent", localPosition: new Vector3(1f, 1f, 1f));
        parent.Transform.LocalScale = new Vector3(2f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        var obj = f.Create("obj", parent, new Vector3(7f, 0f, 9f));
        obj.AddComponent<FakeRect>().AnchoredPosition = new Vector2(170f, 30f);
        obj.AddComponent<FakeImage>().Color = new Vector4(1f, 0f, 0f, 0.5f);
        obj.AddComponent<Counter>();
        return obj;
    }

    /// <summary>
    /// Both delegates capture the same Counter, so the tween reads its start, 0, from the property
    /// it then drives to 42.
    /// </summary>
    private static Tween StartCounter(GameObject obj)
    {
        var counter = obj.GetComponent<Counter>()!;
        return obj.World.Tweens.To(() => counter.Value, v => counter.Value = v, 42f, 1f);
    }

    private static FakeRect Rect(GameObject o) => o.GetComponent<FakeRect>()!;

    private static FakeImage Image(GameObject o) => o.GetComponent<FakeImage>()!;

    private static Vector4 LocalPos(GameObject o) => new(o.Transform.LocalPosition, 0f);

    private static Vector4 WorldPos(GameObject o) => new(o.Transform.Position, 0f);

    private static Vector4 LocalScale(GameObject o) => new(o.Transform.LocalScale, 0f);

    private static Vector4 LocalRot(GameObject o) => Canonical(o.Transform.LocalRotation);

    private static Vector4 WorldRot(GameObject o) => Canonical(o.Transform.Rotation);

    private static Vector4 Anchored(GameObject o) => new(Rect(o).AnchoredPosition, 0f, 0f);

    private static Vector4 Color(GameObject o) => Image(o).Color;

    private static Vector4 Fill(GameObject o) => new(Image(o).FillAmount, 0f, 0f, 0f);

    // q and -q are the same rotation; compare with W made non-negative.
    private static Vector4 Canonical(Quaternion q) => q.W < 0f ? new(-q.X, -q.Y, -q.Z, -q.W) : new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Zero tolerance demands exact equality of all four components. Otherwise the distance must be
    /// within the tolerance, and a NaN component fails because its comparison is false.
    /// </summary>
    private static void AssertNear(Vector4 expected, Vector4 actual, float tolerance)
    {
        if (tolerance == 0f)
        {
            Assert.Equal(expected, actual);
        }
        else
        {
            Assert.True(Vector4.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
        }
    }

    /// <summary>
    /// Implements no target interface, unlike FakeRect and FakeImage, so StartCounter has to reach
    /// it through a getter and a setter.
    /// </summary>
    private sealed class Counter : Component
    {
        public float Value { get; set; }
    }
}
