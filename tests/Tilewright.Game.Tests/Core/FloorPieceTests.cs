/*
 * Checks how a floor piece names, stores and reacts to itself within a level. Each test writes its
 * preferences first, since the piece keys and the cleanup of old keys are already settled when
 * TestLevel.Build returns. Tests about start-up behaviour then run one frame before they look at
 * low power, the player lookup or pieces cleared earlier. Touches go through the level helper, so
 * the roller, the piece and the player's speed are exercised together.
 */
using Tilewright.Game.Core;

namespace Tilewright.Game.Tests.Core;

/// <summary>
/// xUnit runs classes of one collection one after another, so these tests do not overlap with the
/// other classes that carry this name.
/// </summary>
[Collection(CoreCollection.Name)]
public class FloorPieceTests
{
    [Fact]
    public void PieceKey_IsBaseLevelAndSiblingIndex()
    {
        var f = new CoreFixture();
        f.Prefs.SetInt("FakeLevel", 3);
        var level = TestLevel.Build(f, pieces: 18);
        // The index is the zero-based sibling position, so the last of 18 pieces on level 3 ends
        // in 17.
        Assert.Equal("Tile_3_17", level.Pieces[17].GetComponent<ParticleBeforeCollected>()!._name);
        Assert.Equal("Tile_3_0", level.Pieces[0].GetComponent<ParticleBeforeCollected>()!._name);
    }

    [Fact]
    public void PieceKey_WithoutAStoredLevel_UsesLevelOne()
    {
        var f = new CoreFixture();
        var level = TestLevel.Build(f, pieces: 2);
        Assert.Equal("Tile_1_1", level.Pieces[1].GetComponent<ParticleBeforeCollected>()!._name);
    }

    [Fact]
    public void Creation_DeletesTheKeysOfTheTwoPreviousLevels_AndKeepsOlderOnes()
    {
        var f = new CoreFixture();
        f.Prefs.SetInt("FakeLevel", 5);
        // With level 5 stored, levels 4 and 3 are cleaned and level 2 is left alone. Cleaning goes
        // by the pieces that exist: three pieces cover indexes 0 to 2, so Tile_4_7 survives
        // although its level is in range.
        foreach (var key in new[] { "Tile_4_1", "Tile_3_1", "Tile_2_1", "Tile_4_7" })
        {
            f.Prefs.SetString(key, "Destroy");
        }
        TestLevel.Build(f, pieces: 3);
        Assert.False(f.Prefs.HasKey("Tile_4_1"));
        Assert.False(f.Prefs.HasKey("Tile_3_1"));
        Assert.True(f.Prefs.HasKey("Tile_2_1"));
        Assert.True(f.Prefs.HasKey("Tile_4_7")); // no piece has index 7
    }

    [Fact]
    public void ReplayedLevel_ClearsStoredPiecesAtStart_AndTheBarStartsThere()
    {
        var f = new CoreFixture();
        f.Prefs.SetInt("FakeLevel", 2);
        for (int i = 0; i < 10; i++)
        {
            f.Prefs.SetString("Tile_2_" + i, "Destroy");
        }
        var level = TestLevel.Build(f, pieces: 100);
        // The stored pieces are taken out during the first frame, so the counts hold only after
        // this step. Ten of 100 are gone, which leaves 90 in the list and the bar at 0.1.
        f.Step();
        Assert.Equal(90, level.Floors.particles.Count);
        Assert.All(level.Pieces.Take(10), p => Assert.True(p.IsDestroyed));
        Assert.All(level.Pieces.Skip(10), p => Assert.False(p.IsDestroyed));
        Assert.Equal(10f / 100f, level.Bar.fillAmount.Value, 5);
        Assert.False(level.Exit.ActiveSelf);
    }

    /// <summary>
    /// Low power needs power &lt;= 16 and level &gt; power + 1. Level 2 with power 0 gives 2 &gt; 1
    /// and is low; power 1 gives 2 &gt; 2 and is not. Level 30 is low at power 16 but not at 17,
    /// where the first condition already fails. A null level leaves the key unset and behaves like
    /// level 1.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false)]
    [InlineData(1, 0, false)]
    [InlineData(2, 0, true)]
    [InlineData(2, 1, false)]
    [InlineData(3, 1, true)]
    [InlineData(30, 16, true)]
    [InlineData(30, 17, false)]
    [InlineData(1000, 17, false)]
    [InlineData(2, -3, true)]
    [InlineData(1, -3, false)]  // a damaged negative power reads as 0
    [InlineData(int.MaxValue, int.MaxValue, false)]
    public void LowPower_WhenPowerAtMost16AndLevelAbovePowerPlusOne(int? level, int power, bool low)
    {
        var f = new CoreFixture();
        if (level is { } l)
        {
            f.Prefs.SetInt("FakeLevel", l);
        }
        f.Prefs.SetInt("Power", power);
        var world = TestLevel.Build(f, pieces: 1);
        f.Step();
        Assert.Equal(low, world.Pieces[0].GetComponent<ParticleBeforeCollected>()!.IsLowPower);
    }

    [Fact]
    public void LevelTwoPowerZero_SlowsOnEveryTouch_UntilOnePowerUpgrade()
    {
        var f = new CoreFixture();
        f.Prefs.SetInt("FakeLevel", 2);
        var level = TestLevel.Build(f, pieces: 4);
        f.Step();
        Assert.Same(level.Player, level.Pieces[0].GetComponent<ParticleBeforeCollected>()!.PlayerSpeed);

        level.Touch(level.Pieces[0]);
        Assert.Equal(4f, level.Player.mSpeed, 4);
        // Twenty frames of 0.05 s make one second, well past the short slow-down, so the speed is
        // back from 4 (a third of 12) to 12 before the upgrade is tried.
        f.Step(20, dt: 0.05f);
        Assert.Equal(12f, level.Player.mSpeed, 4);

        level.Roller.ChangePower();
        Assert.Equal(1, f.Prefs.GetInt("Power"));
        level.Touch(level.Pieces[1]);
        Assert.Equal(12f, level.Player.mSpeed, 4);
    }

    [Fact]
    public void NotFloorPiece_NeverSlows()
    {
        var f = new CoreFixture();
        f.Prefs.SetInt("FakeLevel", 9);
        var level = TestLevel.Build(f, pieces: 1);
        // Level 9 without stored power would count as low power, so only this flag can explain why
        // the touch leaves the speed at 12.
        level.Pieces[0].GetComponent<ParticleBeforeCollected>()!.isNotFloor = true;
        f.Step();
        level.Touch(level.Pieces[0]);
        Assert.Equal(12f, level.Player.mSpeed, 4);
    }

    [Fact]
    public void LevelWithoutPlayer_TouchDoesNotFail()
    {
        var f = new CoreFixture();
        f.Prefs.SetInt("FakeLevel", 9);
        var level = TestLevel.Build(f, pieces: 1);
        // The tag goes before the first frame, so no object tagged as the player is there when the
        // pieces start. The touch must still put the piece on the roller.
        level.Player.GameObject.Tag = "Untagged";
        f.Step();
        level.Touch(level.Pieces[0]);
        Assert.Single(level.Roller.particleList);
    }

    [Fact]
    public void Destroyed_StoresTheKey()
    {
        var f = new CoreFixture();
        var level = TestLevel.Build(f, pieces: 3);
        level.Pieces[2].GetComponent<ParticleBeforeCollected>()!.Destroyed();
        Assert.Equal("Destroy", f.Prefs.GetString("Tile_1_2"));
        // Destroyed only records the piece as cleared; the call does not itself queue the object
        // for destruction.
        Assert.False(level.Pieces[2].IsDestroying);
    }
}
