/*
 * Checks the roller that gathers pieces: its capacity and power upgrades, how stored values are
 * read back, stacking, the full state, the wide pick-up volume and the pooled puff effects. Each
 * test writes its preferences first, then builds a TestLevel and steps once, since the roller
 * takes up stored values as the level starts. After that it drives the roller directly, or through
 * level.Collect and level.Touch, and reads the stack, the arrows and the store. Effects are
 * followed through ShowingLog, a component that reports each copy and each showing.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Tests.Core;

[Collection(CoreCollection.Name)]
public class RollerCollectManagerTests
{
    /// <summary>
    /// The upgrade adds to the scene's capacity of 100: 100 up to level 2, 75 at levels 3 and 4, 50
    /// at 5 and 6, and 20 from 7 on.
    /// </summary>
    [Theory]
    [InlineData(null, 200)]
    [InlineData(1, 200)]
    [InlineData(2, 200)]
    [InlineData(3, 175)]
    [InlineData(4, 175)]
    [InlineData(5, 150)]
    [InlineData(6, 150)]
    [InlineData(7, 120)]
    [InlineData(40, 120)]
    public void CapacityUpgrade_StepsByTheStoredUpgradeLevel(int? levelCapacity, int expected)
    {
        var f = new CoreFixture();
        // The null case leaves the key unset and must give the same step as level 1.
        if (levelCapacity is { } l)
        {
            f.Prefs.SetInt("LevelCapacity", l);
        }
        var level = TestLevel.Build(f, pieces: 1, maxCollect: 100);
        f.Step();
        // Puts the level by hand into the state a full roller leaves, so the upgrade has to both
        // hide the full arrow and let the pointer run again.
        level.MaxArrow.SetActive(true);
        level.Arrow.isEnable = false;
        level.Roller.ChangeMaxCollect();
        Assert.Equal(expected, level.Roller.maxCollect);
        Assert.Equal(expected, f.Prefs.GetInt("MaxCollect"));
        Assert.False(level.MaxArrow.ActiveSelf);
        Assert.True(level.Arrow.isEnable);
    }

    [Theory]
    [InlineData(1999, true)]
    [InlineData(2000, false)]
    [InlineData(2019, false)]
    public void CapacityIsSoldBelow2000(int capacity, bool sellable)
    {
        var f = new CoreFixture();
        // Stored before the level is built, so this value replaces the capacity the scene sets.
        f.Prefs.SetInt("MaxCollect", capacity);
        var level = TestLevel.Build(f, pieces: 1);
        f.Step();
        Assert.Equal(capacity, level.Roller.maxCollect);
        Assert.Equal(sellable, level.Roller.CheckMaxCollect());
    }

    /// <summary>(stored capacity, used) on a scene of capacity 100: only what play cannot leave is mended.</summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(-40, 100)]
    [InlineData(int.MinValue, 100)]
    [InlineData(60, 60)]            // an ordinary save from a scene that starts with less
    [InlineData(1, 1)]
    [InlineData(2099, 2099)]
    [InlineData(2100, 2099)]
    [InlineData(int.MaxValue, 2099)]
    public void StoredCapacity_IsKeptAsPlayLeftIt_AndOnlyAnImpossibleOneIsMendedAndLogged(int stored, int used)
    {
        var f = new CoreFixture();
        f.Prefs.SetInt("MaxCollect", stored);
        var level = TestLevel.Build(f, pieces: 1, maxCollect: 100);
        f.Step();
        Assert.Equal(used, level.Roller.maxCollect);
        Assert.Equal(used < 2000, level.Roller.CheckMaxCollect());
        var warnings = f.Log.MessagesAt(LogLevel.Warning);
        // A warning is due exactly when the value used differs from the stored one. The quotation
        // marks are part of the searched text, so another message that merely mentions the word
        // does not count.
        Assert.Equal(used != stored, warnings.Any(m => m.Contains("\"MaxCollect\"", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A value above the number of stages is kept without a warning, since another level may have
    /// stored it; only a negative one is reported.
    /// </summary>
    [Theory]
    [InlineData(-4, true)]
    [InlineData(0, false)]
    [InlineData(9, false)]          // more stages than this level has: left by a level with more
    public void StoredPower_OnlyANegativeOneIsMendedAndLogged(int stored, bool warned)
    {
        var f = new CoreFixture();
        f.Prefs.SetInt("Power", stored);
        TestLevel.Build(f, pieces: 1, powerStages: 5);
        f.Step();
        Assert.Equal(warned, f.Log.MessagesAt(LogLevel.Warning).Any(m => m.Contains("\"Power\"", StringComparison.Ordinal)));
    }

    /// <summary>
    /// 2099 is the most that upgrades can give: 1999 is the highest capacity still sold, and the
    /// largest step adds 100.
    /// </summary>
    [Theory]
    [InlineData(2099, 2099)]
    [InlineData(2100, 2099)]
    [InlineData(int.MaxValue, 2099)]
    public void StoredCapacityAboveWhatUpgradesReach_IsCutBackToItWithAWarning(int stored, int expected)
    {
        var f = new CoreFixture();
        f.Prefs.SetInt("MaxCollect", stored);
        var level = TestLevel.Build(f, pieces: 1, maxCollect: 100);
        f.Step();
        Assert.Equal(expected, level.Roller.maxCollect);
        Assert.False(level.Roller.CheckMaxCollect());
        Assert.Equal(stored != expected, f.Log.Contains(LogLevel.Warning, "is more than upgrades reach"));
    }

    [Fact]
    public void LastCapacityStep_MayEndAbove2000()
    {
        var f = new CoreFixture();
        f.Prefs.SetInt("MaxCollect", 1990);
        f.Prefs.SetInt("LevelCapacity", 9);
        var level = TestLevel.Build(f, pieces: 1);
        f.Step();
        // Level 9 takes the step of 20, so 1990 becomes 2010. The limit of 2000 decides whether an
        // upgrade is sold and does not cut its result.
        level.Roller.ChangeMaxCollect();
        Assert.Equal(2010, level.Roller.maxCollect);
    }

    [Theory]
    [InlineData(null, 0, true)]
    [InlineData(0, 0, true)]
    [InlineData(2, 2, true)]
    [InlineData(5, 5, false)]
    [InlineData(9, 5, false)]   // more than the stages: all shown, none indexed past the end
    [InlineData(-4, 0, true)]
    public void StoredPower_ShowsThatManyStages(int? stored, int shown, bool upgradable)
    {
        var f = new CoreFixture();
        if (stored is { } s)
        {
            f.Prefs.SetInt("Power", s);
        }
        var level = TestLevel.Build(f, pieces: 1, powerStages: 5);
        f.Step();
        Assert.Equal(shown, level.PowerStages.Count(p => p.ActiveSelf));
        // The count alone would also pass with the wrong stages lit; this pins them to the first
        // ones in order.
        Assert.All(level.PowerStages.Take(shown), p => Assert.True(p.ActiveSelf));
        Assert.Equal(upgradable, level.Roller.CheckPower());
        // Power itself may stay above the stage count, so it is capped here before comparing: a
        // stored 9 counts as 5.
        Assert.Equal(shown, Math.Min(level.Roller.Power, 5));
    }

    [Fact]
    public void PowerUpgrade_StoresIt_AndShowsExactlyTheFirstStages()
    {
        var f = new CoreFixture();
        f.Prefs.SetInt("Power", 2);
        var level = TestLevel.Build(f, pieces: 1, powerStages: 5);
        f.Step();
        // Lights a stage that power 3 must not show. The upgrade therefore has to set every stage
        // on or off, not just switch on the third.
        level.PowerStages[4].SetActive(true);
        level.Roller.ChangePower();
        Assert.Equal(3, f.Prefs.GetInt("Power"));
        Assert.Equal([true, true, true, false, false], level.PowerStages.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void PowerUpgradePastTheStages_DoesNotFail()
    {
        var f = new CoreFixture();
        // All five stages are already lit, so the upgrade stores 6 while there is no sixth stage
        // to switch on.
        f.Prefs.SetInt("Power", 5);
        var level = TestLevel.Build(f, pieces: 1, powerStages: 5);
        f.Step();
        level.Roller.ChangePower();
        Assert.Equal(6, f.Prefs.GetInt("Power"));
        Assert.All(level.PowerStages, p => Assert.True(p.ActiveSelf));
    }

    [Fact]
    public void PickUp_StacksPiecesOnTheAnchor_AndTakesThemOffTheArrowsList()
    {
        var f = new CoreFixture();
        var level = TestLevel.Build(f, pieces: 5);
        f.Step();
        level.Collect(3);
        Assert.Equal(level.Pieces.Take(3), level.Roller.particleList);
        // Each piece takes 0.5 of height: three sit at 0, 0.5 and 1, so the next free slot is at
        // 1.5. The slot moves on at pick-up, before the pieces have arrived.
        Assert.Equal(new Vector3(0f, 1.5f, 0f), level.Roller.NewPosForParticle);
        Assert.All(level.Pieces.Take(3), p =>
        {
            // With its collider off a stacked piece cannot be touched again, and its removal from
            // the pointer's list keeps the arrow on pieces still lying on the floor.
            Assert.False(p.GetComponent<Tilewright.Engine.Collider>()!.Enabled);
            Assert.Same(level.Roller.particleParent!.Transform, p.Transform.Parent);
            Assert.DoesNotContain(p, level.Arrow.Particles);
        });
        // List, parent and collider change at once, but the local position is tweened, so the
        // heights are read only after 30 frames.
        f.Step(30);
        for (int i = 0; i < 3; i++)
        {
            var p = level.Pieces[i].Transform.LocalPosition;
            Assert.Equal(0.5f * i, p.Y, 4);
            Assert.Equal(0f, p.X, 4);
            Assert.Equal(0f, p.Z, 4);
        }
        Assert.Equal(5, level.Floors.particles.Count); // stacked pieces still count toward the exit
    }

    [Fact]
    public void FullRoller_JigglesTheTouchedPiece_AndLeavesItOnTheFloor()
    {
        var f = new CoreFixture();
        var level = TestLevel.Build(f, pieces: 4, maxCollect: 3);
        f.Step();
        level.Collect(2);
        Assert.False(level.MaxArrow.ActiveSelf);
        // The third piece reaches the capacity of 3, which shows the full arrow and stops the
        // pointer.
        level.Collect(1);
        Assert.True(level.MaxArrow.ActiveSelf);
        Assert.False(level.Arrow.isEnable);

        var fourth = level.Pieces[3];
        var before = fourth.Transform.LocalPosition;
        level.Touch(fourth);
        f.Step(30);
        Assert.Equal(3, level.Roller.particleList.Count);
        Assert.True(fourth.GetComponent<Tilewright.Engine.Collider>()!.Enabled);
        Assert.NotSame(level.Roller.particleParent!.Transform, fourth.Transform.Parent);
        var after = fourth.Transform.LocalPosition;
        // The jiggle may shift the piece by at most a quarter unit along X and Z, so only bounds
        // are checked.
        Assert.InRange(after.X - before.X, -0.25f, 0.25f);
        Assert.InRange(after.Z - before.Z, -0.25f, 0.25f);
        // The touch raises the piece by 0.0001; comparing to five decimals is what makes so small
        // a lift visible.
        Assert.Equal(before.Y + 1e-4f, after.Y, 5);
        var euler = fourth.Transform.LocalEulerAngles;
        Assert.InRange(euler.Y, 0f, 179.01f);
    }

    [Fact]
    public void Infinity_StacksPastTheCapacity_WithoutTheFullArrow()
    {
        var f = new CoreFixture();
        var level = TestLevel.Build(f, pieces: 6, maxCollect: 3);
        f.Step();
        // With a capacity of 3, the fourth to sixth pieces are taken only because the limit is
        // lifted, and reaching 3 must not raise the full state on the way.
        level.Roller.MakeInfinity();
        level.Collect(6);
        Assert.Equal(6, level.Roller.particleList.Count);
        Assert.False(level.MaxArrow.ActiveSelf);
        Assert.True(level.Arrow.isEnable);
    }

    [Fact]
    public void SecondVolumeTouchingTheSamePiece_DoesNotStackItTwice()
    {
        var f = new CoreFixture();
        var level = TestLevel.Build(f, pieces: 2);
        f.Step();
        level.Touch(level.Pieces[0]);
        // The second touch must leave both the list and the next slot alone: a piece counted twice
        // would put the slot at 1 instead of 0.5.
        level.Touch(level.Pieces[0]);
        Assert.Single(level.Roller.particleList);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), level.Roller.NewPosForParticle);
    }

    [Fact]
    public void PickUp_PlaysTheCollectSound_GatedForABurst()
    {
        var f = new CoreFixture();
        var level = TestLevel.Build(f, pieces: 5);
        f.Step();
        level.Collect(5);
        // Five pick-ups leave a single entry; a sound for each piece would leave five.
        Assert.Equal([Tilewright.Engine.SoundId.Collect], f.Audio.Played);
    }

    [Fact]
    public void Electro_SwitchesOnTheWideVolume_WhichPicksUpAPieceTheNarrowOneCannotReach()
    {
        var f = new CoreFixture();
        var level = TestLevel.Build(f, pieces: 2);
        var wide = level.Roller.GameObject.AddComponent<Tilewright.Engine.SphereCollider>();
        wide.isTrigger = true;
        wide.Radius = 3f;
        // The wide sphere starts disabled, so only ElectroRadiusAction can bring the piece within
        // reach.
        wide.Enabled = false;
        var fx = level.World.CreateObject("electro fx");
        fx.SetActive(false);
        level.Roller.electroColl = wide;
        level.Roller.electroFX = fx;
        // The narrow unit box reaches 0.5 out, the piece's own box starts 2 out: only the wide sphere meets it.
        var near = level.Pieces[0];
        near.Transform.Position = new Vector3(2.5f, 0f, 0f);
        // These steps prove that the narrow volume misses the piece; without them the later
        // pick-up would not show that the wide one made it.
        f.Step(3);
        Assert.Empty(level.Roller.particleList);

        level.Roller.ElectroRadiusAction();
        f.Step();

        Assert.True(fx.ActiveSelf);
        Assert.Equal([near], level.Roller.particleList);
        Assert.Equal(2, level.Floors.particles.Count); // the far piece is still on the floor, untouched
        Assert.True(level.Pieces[1].GetComponent<Tilewright.Engine.Collider>()!.Enabled);
    }

    [Fact]
    public void PickUpPuffs_ComeFromAPool_ACopyShowsAgainOnceItsShowingEnded()
    {
        var f = new CoreFixture();
        var level = TestLevel.Build(f, pieces: 5);
        var shown = new List<GameObject>();
        var templates = level.World.CreateObject("templates");
        // The inactive parent keeps the template itself from showing, while its own active flag
        // stays on for the copies to take over.
        templates.SetActive(false);
        var puff = level.World.CreateObject("puff", templates);
        // 0.1 s is five frames of 0.02 s, so the six steps further down outlast a showing.
        puff.AddComponent<PooledEffect>().lifetime = 0.1f;
        puff.AddComponent<ShowingLog>().onShown = shown.Add;
        level.Roller.puffFX = puff;
        f.Step();

        level.Collect(2);
        Assert.Equal(2, shown.Distinct().Count()); // both showing at once: two copies
        Assert.All(shown, s => Assert.NotSame(puff, s));
        Assert.Equal(level.Pieces[1].Transform.Position, shown[1].Transform.Position);
        f.Step(6);
        Assert.All(shown, s => Assert.False(s.ActiveSelf));

        level.Collect(1);
        // The copy shown first comes back first, and it has to move to the new piece's position
        // rather than stay where it last played.
        Assert.Same(shown[0], shown[2]);
        Assert.True(shown[2].ActiveSelf);
        Assert.Equal(level.Pieces[2].Transform.Position, shown[2].Transform.Position);
        level.Collect(1);
        Assert.Same(shown[1], shown[3]);

        // The template's scene going away takes the copies with it; the next pick-up makes a new one.
        level.World.Destroy(shown[0]);
        level.World.Destroy(shown[1]);
        f.Step(6);
        level.Collect(1);
        Assert.DoesNotContain(shown[4], shown.Take(4));
        Assert.True(shown[4].ActiveSelf);
    }

    // Built at the level's start, the copies stay off until a pick-up shows them, and a burst of
    // as many pick-ups as the level has pieces builds none during play.
    [Fact]
    public void PickUpPuffs_AreBuiltBeforePlay_AndStayOffUntilShown()
    {
        var f = new CoreFixture();
        var level = TestLevel.Build(f, pieces: 5);
        var shown = new List<GameObject>();
        var built = new List<ShowingLog>();
        var templates = level.World.CreateObject("templates");
        templates.SetActive(false);
        var puff = level.World.CreateObject("puff", templates);
        // Ten seconds outlast the whole test, so no copy becomes free again and five pick-ups need
        // five different ones.
        puff.AddComponent<PooledEffect>().lifetime = 10f;
        var log = puff.AddComponent<ShowingLog>();
        log.onShown = shown.Add;
        log.onBuilt = built.Add;
        level.Roller.puffFX = puff;
        f.Step();
        // One copy per piece exists after the first step, and none has been switched on, since
        // being shown would have called onShown.
        Assert.Equal(5, built.Count);
        Assert.Empty(shown);
        Assert.True(puff.ActiveSelf);

        level.Collect(5);
        Assert.Equal(5, built.Count);
        // The sets match, so the copies shown are the very ones built beforehand; together with
        // the count of five, none was shown twice.
        Assert.Equal(built.Select(b => b.GameObject).ToHashSet(), shown.ToHashSet());
        Assert.Equal(5, shown.Count);
        Assert.All(shown, s => Assert.True(s.ActiveSelf));
    }

    /// <summary>Tells the test every time its object is copied or switched on (copied with the delegates, unlike a list).</summary>
    private sealed class ShowingLog : Tilewright.Engine.Component
    {
        public Action<GameObject>? onShown;
        public Action<ShowingLog>? onBuilt;

        /// <summary>
        /// Runs when the object becomes active in the scene, so the template under its inactive
        /// parent adds no entry of its own.
        /// </summary>
        protected override void OnEnable() => onShown?.Invoke(GameObject);

        protected override void OnCloned() => onBuilt?.Invoke(this);
    }
}
