/*
 * Checks how the shredder empties the roller's stack: batch sizes, waits, payment, landing, and
 * what happens when an unload is cut short. Loaded builds a level with a settled stack. Tests then
 * either set isExchanging and call ToExchange, which starts one routine, or send trigger phases,
 * with StayDriver repeating the stay on each physics step. A routine pops its first piece at once
 * and pays for it, while the floor count and the bar follow only when the piece lands ten frames
 * later. Timings are counted in frames of 0.02 s.
 */
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Tests.Core;

[Collection(CoreCollection.Name)]
public class ShredderTests
{
    /// <summary>
    /// Each limit belongs to the smaller batch: 50 still gives 1, and 100 still gives 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(50, 1)]
    [InlineData(51, 5)]
    [InlineData(100, 5)]
    [InlineData(101, 10)]
    [InlineData(2500, 10)]
    public void BatchSize_FollowsTheStackAtTheRoutinesStart(int stack, int batch) =>
        Assert.Equal(batch, RollerCollectManager.BatchSize(stack));

    /// <summary>
    /// A popped piece is followed by 0.1 s (5 frames), and a finished batch by another 0.5 s (25
    /// frames). With batch 5 the pops fall on frames 0, 5, 10, 15 and 20, and the next on 20 + 5 +
    /// 25 = 50. With batch 10 the tenth falls on frame 45 and the eleventh on 75.
    /// </summary>
    public static TheoryData<int, int, int> SingleRoutineCases => new()
    {
        // stack, frames of 0.02 s after the start, pieces popped by then
        { 3, 29, 1 },   // batch 1: one piece, 0.1 s, then 0.5 s
        { 3, 30, 2 },
        { 3, 60, 3 },
        { 60, 4, 1 },   // batch 5: a piece every 0.1 s, then 0.5 s
        { 60, 5, 2 },
        { 60, 20, 5 },
        { 60, 49, 5 },
        { 60, 50, 6 },
        { 101, 25, 6 }, // batch 10 although the stack is at 100 after the first pop
        { 101, 45, 10 },
        { 101, 74, 10 },
        { 101, 75, 11 },
    };

    [Theory]
    [MemberData(nameof(SingleRoutineCases))]
    public void SingleRoutine_UnloadsInBatchesWithItsWaits(int stack, int frames, int popped)
    {
        var (f, level) = Loaded(stack);
        // Does what entering the shredder would do; a routine stops popping once this flag is off.
        level.Roller.isExchanging = true;
        level.Roller.ToExchange(level.Shredder);
        f.Step(frames);
        Assert.Equal(stack - popped, level.Roller.particleList.Count);
        Assert.Equal(popped, level.Bank.money);
    }

    [Fact]
    public void EmptyRoller_DoesNotStartTheShredder_AndStayingKeepsItIdle()
    {
        var (f, level) = Loaded(0);
        f.Trigger(level.Shredder, TriggerPhase.Enter, level.RollerVolume);
        Assert.False(level.Roller.isExchanging);
        Assert.False(level.Shredder.puffFX!.ActiveSelf);
        // Switched on by hand, so the stay with an empty roller has something to turn off.
        level.Shredder.oscillators[0].Enabled = true;
        f.Trigger(level.Shredder, TriggerPhase.Stay, level.RollerVolume);
        Assert.False(level.Shredder.oscillators[0].Enabled);
        Assert.Equal(0, f.World.Routines.Count);
    }

    [Fact]
    public void LoadedEntry_StartsTheShredder_AndEveryPhysicsStepOfTheStayAddsARoutine()
    {
        var (f, level) = Loaded(30);
        f.Trigger(level.Shredder, TriggerPhase.Enter, level.RollerVolume);
        Assert.True(level.Roller.isExchanging);
        Assert.True(level.Shredder.puffFX!.ActiveSelf);
        Assert.True(level.Shredder.oscillators[0].Enabled);
        Assert.True(level.Shredder.oscillators[1].Enabled);

        var stay = StayDriver.Attach(f, level);
        f.Step(10);
        Assert.Equal(10, f.World.Routines.Count);
        Assert.Equal(20, level.Roller.particleList.Count); // each new routine pops at once
        Assert.Equal(10, level.Bank.money);

        stay.Enabled = false;
        // The last routine began at frame 10 and makes its second pop at frame 40, which is now.
        // The first would make its third only at frame 61, so each has popped exactly twice.
        f.Step(30);
        // Every routine popped its second piece 0.6 s after its first.
        Assert.Equal(10, level.Roller.particleList.Count);
    }

    [Fact]
    public void LeavingMidUnload_StopsPopping_AndEveryRoutineEndsWithin0_6s()
    {
        var (f, level) = Loaded(30);
        // Turned off so the test can see when it comes back: not on leaving, but once the routines
        // have ended.
        level.Arrow.isEnable = false;
        f.Trigger(level.Shredder, TriggerPhase.Enter, level.RollerVolume);
        var stay = StayDriver.Attach(f, level);
        // Five stay steps start five routines with one pop each, which takes the stack from 30 to
        // 25.
        f.Step(5);
        stay.Enabled = false;
        f.Trigger(level.Shredder, TriggerPhase.Exit, level.RollerVolume);
        Assert.False(level.Roller.isExchanging);
        Assert.False(level.Shredder.puffFX!.ActiveSelf);
        Assert.False(level.Shredder.oscillators[0].Enabled);
        Assert.Equal(25, level.Roller.particleList.Count);
        Assert.False(level.Arrow.isEnable);

        // The last routine began on the fifth step and waits 30 frames, so it is still alive after
        // 29 and gone after one more.
        f.Step(29);
        Assert.NotEqual(0, f.World.Routines.Count);
        f.Step();
        Assert.Equal(0, f.World.Routines.Count);
        Assert.Equal(25, level.Roller.particleList.Count);
        Assert.True(level.Arrow.isEnable);
        Assert.False(level.Roller.isExchanging);
        // The five pieces in the air landed and were cleared.
        Assert.Equal(25, level.Floors.particles.Count);
        Assert.Equal(5f / 30f, level.Bar.fillAmount.Value, 5);
    }

    /// <summary>
    /// Public because the public theory below takes it as a parameter, and C# does not allow a
    /// parameter type less accessible than its method.
    /// </summary>
    public enum Interruption
    {
        LeftTheShredder,
        RollerSwitchedOff,
        StackEmptied,
    }

    /// <summary>Unloading routines are kept and started again: one ended any way must unload like a new one.</summary>
    [Theory]
    [InlineData(Interruption.LeftTheShredder)]
    [InlineData(Interruption.RollerSwitchedOff)]
    [InlineData(Interruption.StackEmptied)]
    public void RoutinesEndedAnyWay_UnloadLikeNewOnTheNextVisit(Interruption how)
    {
        // The emptied case stacks only three pieces, one for each routine, and keeps ten on the
        // floor to load the second visit.
        var (f, level) = how == Interruption.StackEmptied ? Loaded(3, onTheFloor: 10) : Loaded(30);
        level.Roller.isExchanging = true;
        for (int i = 0; i < 3; i++)
        {
            level.Roller.ToExchange(level.Shredder);
        }
        f.Step(2);
        switch (how)
        {
            case Interruption.LeftTheShredder:
                level.Roller.isExchanging = false;
                // Clearing the flag does not end a routine at once; it finishes its wait of 30
                // frames first.
                f.Step(30);
                break;
            case Interruption.RollerSwitchedOff:
                // Switching the object off ends its routines immediately, so this case needs no
                // step before the count is checked.
                level.Roller.GameObject.SetActive(false);
                level.Roller.GameObject.SetActive(true);
                break;
            default:
                f.Step(30);
                break;
        }
        Assert.Equal(0, f.World.Routines.Count);
        if (how == Interruption.StackEmptied)
        {
            Assert.Empty(level.Roller.particleList);
            level.Collect(10);
            f.Step(30);
        }
        int stack = level.Roller.particleList.Count;
        int money = level.Bank.money;

        // Three side by side again: a routine handed out twice would pop for two.
        level.Roller.isExchanging = true;
        for (int i = 0; i < 3; i++)
        {
            level.Roller.ToExchange(level.Shredder);
        }
        Assert.Equal(stack - 3, level.Roller.particleList.Count);
        // Nothing may pop for 29 frames, and on the 30th each routine pops its second piece. A
        // wait left over from the interrupted visit would shift that moment.
        f.Step(29);
        Assert.Equal(stack - 3, level.Roller.particleList.Count);
        f.Step();
        Assert.Equal(stack - 6, level.Roller.particleList.Count);
        Assert.Equal(3, f.World.Routines.Count);
        Assert.Equal(money + 6, level.Bank.money);
    }

    [Fact]
    public void MoneyArrivesAsThePieceLeaves_TheBarWhenItLands()
    {
        var (f, level) = Loaded(3);
        level.Roller.isExchanging = true;
        // The stack is emptied from the top, so the last entry is the next to leave.
        var piece = level.Roller.particleList[^1];
        // Once the level has started, _name holds the full key under which the piece is stored.
        string key = piece.GetComponent<ParticleBeforeCollected>()!._name;
        level.Roller.ToExchange(level.Shredder);
        Assert.Equal(1, level.Bank.money);
        Assert.Equal(1, f.Prefs.GetInt("Money"));
        Assert.Same(level.Shredder.inParent!.Transform, piece.Transform.Parent);
        Assert.Equal(0f, level.Bar.fillAmount.Value);
        Assert.Equal(3, level.Floors.particles.Count);

        // The flight takes ten frames: nothing counts on the ninth, and on the tenth the bar, the
        // list and the store all show the piece as cleared.
        f.Step(9);
        Assert.Equal(0f, level.Bar.fillAmount.Value);
        f.Step();
        Assert.Equal(1f / 3f, level.Bar.fillAmount.Value, 5);
        Assert.Equal(2, level.Floors.particles.Count);
        Assert.Equal("Destroy", f.Prefs.GetString(key));
        Assert.True(piece.IsDestroyed);
    }

    [Theory]
    [InlineData(0)]  // the first piece has just left the stack
    [InlineData(5)]  // it is in the air
    [InlineData(9)]  // one frame before it lands
    [InlineData(35)] // the second is in the air
    public void RunEndingWhilePiecesAreInTheAir_NeitherPaysThemAgainNorLosesThem(int framesBeforeTheEnd)
    {
        var (f, level) = Loaded(4);
        level.Roller.isExchanging = true;
        level.Roller.ToExchange(level.Shredder);
        f.Step(framesBeforeTheEnd);

        // What a restart finds is what the store held at the end of that frame.
        var restarted = new CoreFixture();
        // Copies the stored values into a fresh fixture, so nothing held only in memory carries
        // over.
        foreach (var entry in f.Prefs.Snapshot())
        {
            Restore(restarted.Prefs, entry);
        }
        var again = TestLevel.Build(restarted, pieces: 4);
        restarted.Step();
        int left = again.Floors.particles.Count;
        // Every piece is either paid for or still there. In the case of 35 frames two have been
        // popped, so the store holds 2 coins and two pieces return. A piece paid at the pop must
        // therefore also be recorded as gone then, not when it lands.
        Assert.Equal(4 - again.Bank.money, left);

        again.Collect(left);
        restarted.Step(30);
        again.Roller.isExchanging = true;
        again.Roller.ToExchange(again.Shredder);
        // At most three pieces are left, popped on frames 0, 30 and 60, so 200 frames let the last
        // one land.
        restarted.Step(200);
        Assert.Empty(again.Floors.particles);
        Assert.Equal(4, again.Bank.money);
    }

    [Fact]
    public void ExtraIncome_TenPiecesAddTwenty()
    {
        var (f, level) = Loaded(60);
        level.Bank.isExtraIncome = true;
        level.Roller.isExchanging = true;
        // The first routine sees 60 pieces and the second 59, so both take batch 5. By frame 20
        // each has popped five, which pays 10 times 2.
        level.Roller.ToExchange(level.Shredder);
        level.Roller.ToExchange(level.Shredder);
        f.Step(20);
        Assert.Equal(50, level.Roller.particleList.Count);
        Assert.Equal(20, level.Bank.money);
    }

    [Fact]
    public void LandingPieceBelowSixty_OpensTheExitDuringTheUnload()
    {
        var (f, level) = Loaded(61);
        level.Roller.isExchanging = true;
        level.Roller.ToExchange(level.Shredder);
        // Pieces leave on frames 0 and 5 and land on 10 and 15. The first landing leaves 60, which
        // is not enough; the second leaves 59.
        f.Step(20);
        Assert.True(level.Exit.ActiveSelf); // the second piece has landed: 59 remain
        Assert.True(level.Roller.isExchanging);
    }

    [Fact]
    public void Unloading_HidesTheFullArrow_AndLowersTheNextStackSlot()
    {
        var (f, level) = Loaded(4, maxCollect: 4);
        Assert.True(level.MaxArrow.ActiveSelf);
        level.Roller.isExchanging = true;
        level.Roller.ToExchange(level.Shredder);
        Assert.False(level.MaxArrow.ActiveSelf);
        // Four pieces put the next slot at 2, and every pop lowers it by 0.5: to 1.5 now, and to 1
        // with the second pop on frame 30.
        Assert.Equal(1.5f, level.Roller.NewPosForParticle.Y, 5);
        f.Step(31);
        Assert.Equal(1f, level.Roller.NewPosForParticle.Y, 5);
    }

    /// <summary>The shredder's own credit pays what one shredded piece pays, extra income included, and is saved the same way.</summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void ShredderCredit_PaysWhatAShreddedPiecePays(bool extraIncome, int perPiece)
    {
        var (f, level) = Loaded(1);
        level.Bank.isExtraIncome = extraIncome;
        level.Roller.isExchanging = true;
        level.Roller.ToExchange(level.Shredder);
        int afterPiece = level.Bank.money;

        level.Shredder.AddMoney();

        Assert.Equal(perPiece, afterPiece);
        Assert.Equal(2 * perPiece, level.Bank.money);
        f.Step();
        Assert.Equal(2 * perPiece, f.Prefs.GetInt("Money"));
    }

    /// <summary>
    /// Writes an entry back with the setter of its own type, so the restarted game reads it as it
    /// was saved; whatever is neither Int nor Float goes back as a string.
    /// </summary>
    private static void Restore(IPreferenceStore prefs, PreferenceEntry entry)
    {
        switch (entry.Type)
        {
            case PreferenceType.Int:
                prefs.SetInt(entry.Key, entry.IntValue);
                break;
            case PreferenceType.Float:
                prefs.SetFloat(entry.Key, entry.FloatValue);
                break;
            default:
                prefs.SetString(entry.Key, entry.StringValue);
                break;
        }
    }

    private static (CoreFixture F, TestLevel Level) Loaded(int stacked, int maxCollect = 2000, int onTheFloor = 0)
    {
        var f = new CoreFixture();
        // At least one piece is built even for an empty stack, so the level never starts with a
        // bare floor. The default capacity of 2000 keeps the stacks used here from filling the
        // roller.
        var level = TestLevel.Build(f, pieces: Math.Max(stacked + onTheFloor, 1), maxCollect: maxCollect);
        // The level has to start before anything is collected.
        f.Step();
        level.Collect(stacked);
        f.Step(30); // let the stack tweens settle
        f.Audio.Played.Clear();
        return (f, level);
    }

    /// <summary>Delivers the roller's stay in the shredder on every physics step while enabled.</summary>
    private sealed class StayDriver : Component
    {
        private CoreFixture? _fixture;
        private TestLevel? _level;

        public static StayDriver Attach(CoreFixture f, TestLevel level)
        {
            var driver = f.World.CreateObject("stay").AddComponent<StayDriver>();
            driver._fixture = f;
            driver._level = level;
            return driver;
        }

        /// <summary>
        /// Each call starts another routine while the roller is loaded and exchanging, so a test
        /// disables this component to fix the number of routines.
        /// </summary>
        protected override void FixedUpdate() => _fixture!.Trigger(_level!.Shredder, TriggerPhase.Stay, _level.RollerVolume);
    }
}
