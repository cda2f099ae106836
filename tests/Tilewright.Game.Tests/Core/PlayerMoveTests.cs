/*
 * Covers the player's movement, facing and speed, and the spinning parts that depend on them.
 * Build stores an optional speed, loads a player with one wheel and returns before any frame has
 * run, so tests can still set flags or input ahead of the first update. Hold sets the input axis,
 * and stepped frames carry it through the joystick to movement and rotation, which are separate
 * components. Upgrades and slow-downs both change mSpeed, while SaveSpeed keeps the full speed to
 * which a slow-down returns.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Tests.Core;

[Collection(CoreCollection.Name)]
public class PlayerMoveTests
{
    private sealed record Rig(CoreFixture F, PlayerMove Move, PlayerRotate Rotate, Joystick Stick, Oscillator Wheel, ChangeAnimator Anim);

    private static Rig Build(float mSpeed = 10f, float? storedSpeed = null)
    {
        var f = new CoreFixture();
        if (storedSpeed is { } s)
        {
            // Stored before the load because the speed is taken over when the component is
            // created, not in its first frame.
            f.Prefs.SetFloat("Speed", s);
        }
        PlayerMove? move = null;
        PlayerRotate? rotate = null;
        Joystick? stick = null;
        Oscillator? wheel = null;
        ChangeAnimator? anim = null;
        f.Load(w =>
        {
            stick = w.CreateObject("joystick").AddComponent<Joystick>();
            var player = w.CreateObject("player");
            player.Tag = "Player";
            move = player.AddComponent<PlayerMove>();
            rotate = player.AddComponent<PlayerRotate>();
            anim = player.AddComponent<ChangeAnimator>();
            // The animator starts switched off so that the upgrade test can see the upgrade switch
            // it on.
            anim.Enabled = false;
            wheel = w.CreateObject("wheel", player).AddComponent<Oscillator>();
            // With a unit vector around Y, the wheel's yaw grows by its speed in degrees each
            // second, which lets the spin tests read the speed from the angle.
            wheel.rotationVector = new Vector3(0, 1, 0);
            wheel.playerMove = move;
            move.mSpeed = mSpeed;
            move.joystick = stick;
            move.oscillators = [wheel];
            move.anim = anim;
            rotate.joystick = stick;
        });
        return new Rig(f, move!, rotate!, stick!, wheel!, anim!);
    }

    // Held direction keys steer the joystick and count as a held pointer.
    private static void Hold(Rig rig, float h, float v) => rig.F.World.Input.MoveAxis = new Vector2(h, v);

    /// <summary>
    /// Either axis is enough, in either direction, but it must exceed 0.1: a push of exactly 0.1
    /// does not steer and 0.1001 does. Without a held pointer even a full push counts for nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 0.05f, 0.05f, false)]
    [InlineData(true, 0.1f, 0f, false)]
    [InlineData(true, 0f, -0.1f, false)]
    [InlineData(true, 0.1001f, 0f, true)]
    [InlineData(true, -0.11f, 0f, true)]
    [InlineData(true, 0f, 0.2f, true)]
    [InlineData(true, 0f, -0.2f, true)]
    [InlineData(false, 1f, 0f, false)]
    public void Steering_NeedsThePointerAndAPushStrictlyPastTheDeadZone(bool held, float h, float v, bool steering) =>
        Assert.Equal(steering, PlayerMove.IsSteering(held, h, v));

    [Fact]
    public void InsideTheDeadZone_TurnsWithoutMoving_AndTheWheelsStop()
    {
        var rig = Build();
        rig.F.Step();
        // The wheel is switched on by hand so that finding it off afterwards proves that this
        // frame stopped it.
        rig.Wheel.Enabled = true;
        Hold(rig, 0.05f, 0.05f);
        rig.F.Step();
        Assert.Equal(Vector3.Zero, rig.Move.Transform.Position);
        Assert.False(rig.Wheel.Enabled);
        var forward = rig.Move.Transform.Forward;
        // Equal pushes on both axes face the player along the diagonal, so both parts of the
        // forward vector are the square root of one half. Facing thus ignores the dead zone that
        // holds back movement.
        Assert.Equal(forward.X, forward.Z, 4);
        Assert.Equal(MathF.Sqrt(0.5f), forward.X, 4);
    }

    [Fact]
    public void ReleasedJoystick_KeepsTheLastFacing()
    {
        var rig = Build();
        Hold(rig, 1f, 0f);
        rig.F.Step();
        Hold(rig, 0f, 0f);
        rig.F.Step(3);
        Assert.Equal(1f, rig.Move.Transform.Forward.X, 4);
    }

    [Fact]
    public void FirstSteeringFrame_AlreadyMovesAtFullSpeed()
    {
        var rig = Build(mSpeed: 10f);
        rig.F.Step();
        Hold(rig, 0f, 1f);
        rig.F.Step();
        // At 10 units per second a default frame of 0.02 s covers 0.2 units, so there is no
        // build-up of speed.
        Assert.Equal(0.2f, rig.Move.Transform.Position.Z, 4);
        Assert.Equal(10f, rig.Move.MovementSpeed);
        Assert.True(rig.Wheel.Enabled);
    }

    [Fact]
    public void ExtraSpeed_OneSecondCovers18Units_AndSpinsThePlayersPartsTwiceAsFast()
    {
        var rig = Build(mSpeed: 10f);
        rig.Move.isExtraSpeed = true;
        Hold(rig, 0f, 1f);
        rig.F.Step();
        // Position and yaw are read after the first frame, so only the measured second counts.
        var start = rig.Move.Transform.Position;
        float yawBefore = rig.Wheel.Transform.LocalEulerAngles.Y;
        // 64 frames of 1/64 s add up to exactly one second, as the fraction is exact in binary.
        // Extra speed multiplies movement by 1.8, which gives 10 * 1.8 = 18 units.
        rig.F.Step(64, dt: 1f / 64f);
        Assert.Equal(18f, rig.Move.Transform.Position.Z - start.Z, 3);
        // The wheel's speed is 10 * 1.25 = 12.5 and stays so under extra speed. The doubling is
        // applied only while turning, hence 25 degrees in the second.
        Assert.Equal(12.5f, rig.Wheel.Speed);
        Assert.Equal(25f, rig.Wheel.Transform.LocalEulerAngles.Y - yawBefore, 2);
    }

    [Fact]
    public void PartNotForThePlayer_IgnoresExtraSpeed()
    {
        var rig = Build(mSpeed: 10f);
        rig.Move.isExtraSpeed = true;
        rig.Wheel.isNotForPlayer = true;
        rig.Move.Enabled = false; // leaves the wheel in its last state
        rig.F.Step();
        // With movement disabled nothing else switches the wheel on. It then turns at the plain
        // 12.5 degrees per second, although the player's extra speed is set.
        rig.Wheel.Enabled = true;
        float yawBefore = rig.Wheel.Transform.LocalEulerAngles.Y;
        rig.F.Step(64, dt: 1f / 64f);
        Assert.Equal(12.5f, rig.Wheel.Transform.LocalEulerAngles.Y - yawBefore, 2);
    }

    [Fact]
    public void StoredSpeed_WinsOverTheScenesSpeed_AtCreation()
    {
        var rig = Build(mSpeed: 8f, storedSpeed: 13f);
        Assert.Equal(13f, rig.Move.mSpeed);
        Assert.Equal(13f, rig.Move.SaveSpeed);
        Assert.Equal(13f * 1.25f, rig.Wheel.Speed);
    }

    /// <summary>(scene speed, stored speed, speed used): only what play cannot leave is mended.</summary>
    [Theory]
    [InlineData(8f, 0f, 8f)]
    [InlineData(8f, -0.5f, 8f)]
    [InlineData(8f, 1e-45f, 1e-45f)]
    [InlineData(8f, 7.9f, 7.9f)]
    [InlineData(12f, 10f, 10f)]     // one upgrade bought on the first level, then a faster scene
    [InlineData(8f, 8f, 8f)]
    [InlineData(8f, 21.9f, 21.9f)]
    [InlineData(8f, 22f, 22f)]
    [InlineData(8f, 22.1f, 22f)]
    [InlineData(8f, 1e6f, 22f)]
    [InlineData(8f, float.NegativeInfinity, 8f)]
    [InlineData(25f, 24f, 24f)]     // a scene starting above the upgrades' top raises the bound
    [InlineData(25f, 26f, 25f)]
    public void StoredSpeed_IsKeptAsPlayLeftIt_AndOnlyAnImpossibleOneIsMendedAndLogged(float scene, float stored, float used)
    {
        // A stored speed above zero is kept, even a tiny one or one below the scene's. Zero or
        // less falls back to the scene's speed. The upper bound is the larger of 22 and the
        // scene's speed, so 22.1 becomes 22 for a scene of 8, while a scene of 25 keeps 24 and
        // lowers 26 to 25.
        var rig = Build(mSpeed: scene, storedSpeed: stored);
        Assert.Equal(used, rig.Move.mSpeed);
        Assert.Equal(used, rig.Move.SaveSpeed);
        var warnings = rig.F.Log.MessagesAt(Tilewright.Engine.LogLevel.Warning);
        // Exact equality is intended: an untouched value must come back bit for bit and without a
        // warning.
        if (used == stored)
        {
            Assert.Empty(warnings);
        }
        else
        {
            Assert.Contains(warnings, m => m.Contains("\"Speed\"", StringComparison.Ordinal) && m.Contains("play can reach", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Infinity is treated as damage and gives the scene's 8, unlike a huge finite value, which is
    /// lowered to the bound.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-4f)]
    public void DamagedStoredSpeed_KeepsTheScenesSpeed(float stored)
    {
        var rig = Build(mSpeed: 8f, storedSpeed: stored);
        Assert.Equal(8f, rig.Move.mSpeed);
    }

    /// <summary>
    /// The step added to 8 shrinks with the stored upgrade level: 2 up to level 2 or with none
    /// stored, 0.75 for levels 3 and 4, 0.5 for 5 and 6, and 0.2 from 7 on.
    /// </summary>
    [Theory]
    [InlineData(null, 10f)]
    [InlineData(1, 10f)]
    [InlineData(2, 10f)]
    [InlineData(3, 8.75f)]
    [InlineData(4, 8.75f)]
    [InlineData(5, 8.5f)]
    [InlineData(6, 8.5f)]
    [InlineData(7, 8.2f)]
    [InlineData(30, 8.2f)]
    public void SpeedUpgrade_StepsByTheStoredUpgradeLevel(int? levelSpeed, float expected)
    {
        var rig = Build(mSpeed: 8f);
        if (levelSpeed is { } l)
        {
            rig.F.Prefs.SetInt("LevelSpeed", l);
        }
        Hold(rig, 0f, 1f);
        rig.F.Step();
        rig.Move.ChangeMaxSpeed();
        Assert.Equal(expected, rig.Move.mSpeed, 4);
        Assert.Equal(expected, rig.F.Prefs.GetFloat("Speed"), 4);
        // The upgrade drops the current movement to zero even though the direction is still held;
        // the wheel gets its new speed at once.
        Assert.Equal(0f, rig.Move.MovementSpeed);
        Assert.Equal(expected * 1.25f, rig.Wheel.Speed, 4);
        Assert.True(rig.Anim.Enabled);
        Assert.True(rig.Anim.IsPlaying);
    }

    /// <summary>
    /// The limit itself is excluded: 19.9 can still be upgraded, 20 cannot.
    /// </summary>
    [Theory]
    [InlineData(19.9f, true)]
    [InlineData(20f, false)]
    [InlineData(21.9f, false)]
    public void SpeedIsUpgradableBelow20(float speed, bool upgradable) =>
        Assert.Equal(upgradable, Build(mSpeed: speed).Move.SendMaximumInfo());

    [Fact]
    public void LastSpeedStep_MayEndAbove20()
    {
        // The limit is a test before buying and not a cap on the result, so 19.9 takes the full
        // step of 2 and ends at 21.9.
        var rig = Build(mSpeed: 19.9f);
        rig.Move.ChangeMaxSpeed();
        Assert.Equal(21.9f, rig.Move.mSpeed, 4);
    }

    // Frames of 0.05 s: the 0.2 s restore is due after exactly four.
    [Fact]
    public void SlowDown_IsAThirdFor0_2s()
    {
        var rig = Build(mSpeed: 12f);
        rig.F.Step(1, 0.05f);
        rig.Move.DoSlow();
        Assert.Equal(4f, rig.Move.mSpeed, 4);
        // Three frames reach 0.15 s and the speed is still 12 / 3 = 4; the fourth reaches 0.2 s
        // and restores it.
        rig.F.Step(3, 0.05f);
        Assert.Equal(4f, rig.Move.mSpeed, 4);
        rig.F.Step(1, 0.05f);
        Assert.Equal(12f, rig.Move.mSpeed, 4);
    }

    [Fact]
    public void OverlappingSlowDowns_FullSpeedReturnsWithTheFirstRestore()
    {
        var rig = Build(mSpeed: 12f);
        rig.F.Step(1, 0.05f);
        rig.Move.DoSlow();
        rig.F.Step(2, 0.05f);
        // The second slow-down comes at 0.1 s and must not divide again, so the speed stays 4. The
        // first restore at 0.2 s brings back 12 although the second is due only at 0.3 s. That
        // later restore sets 12 once more and leaves no routine behind.
        rig.Move.DoSlow();
        Assert.Equal(4f, rig.Move.mSpeed, 4);
        rig.F.Step(2, 0.05f);
        Assert.Equal(12f, rig.Move.mSpeed, 4);
        Assert.Equal(12f, rig.Move.SaveSpeed, 4);
        rig.F.Step(2, 0.05f);
        Assert.Equal(12f, rig.Move.mSpeed, 4);
        Assert.Equal(0, rig.F.World.Routines.Count);
    }

    [Fact]
    public void UpgradeDuringASlowDown_StoresTheFullSpeed_AndKeepsIt()
    {
        var rig = Build(mSpeed: 12f);
        rig.F.Step(1, 0.05f);
        rig.Move.DoSlow();
        // The step is added to the saved 12 and not to the slowed 4, so 14 is stored and used at
        // once. The restore still pending from the slow-down must then leave 14 in place, not
        // bring back 12.
        rig.Move.ChangeMaxSpeed();
        Assert.Equal(14f, rig.F.Prefs.GetFloat("Speed"), 4);
        Assert.Equal(14f, rig.Move.mSpeed, 4);
        rig.F.Step(5, 0.05f);
        Assert.Equal(14f, rig.Move.mSpeed, 4);
    }

    [Fact]
    public void DisabledMovement_StopsWhereItIs()
    {
        var rig = Build(mSpeed: 10f);
        Hold(rig, 0f, 1f);
        rig.F.Step(5);
        rig.Move.Enabled = false;
        // Turning is its own component, so both have to be disabled for the new direction to have
        // no effect on the facing.
        rig.Rotate.Enabled = false;
        var at = rig.Move.Transform.Position;
        Hold(rig, 1f, 0f);
        rig.F.Step(5);
        Assert.Equal(at, rig.Move.Transform.Position);
        Assert.Equal(1f, rig.Move.Transform.Forward.Z, 4);
        // The wheel keeps the state of the last active frame, because disabled movement no longer
        // updates it.
        Assert.True(rig.Wheel.Enabled);
    }
}
