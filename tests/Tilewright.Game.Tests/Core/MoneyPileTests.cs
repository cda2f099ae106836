/*
 * Covers a pile of bills that is laid out in slots, layer upon layer, and banked when the player
 * stands in it. Build stores an optional count, loads a scene with a pile, a bank and a player,
 * and runs one frame, which restores the pile. Spawning moves a slot index forward and raises the
 * slots; banking moves both back while it credits the bank and hands the bills to the player's
 * anchor. The pile also writes its count to the preferences on each frame, so the stored number
 * follows banking one frame later.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Tests.Core;

[Collection(CoreCollection.Name)]
public class MoneyPileTests
{
    /// <summary>
    /// A quarter is exact in binary, so raising and lowering slots by it returns exactly to the
    /// start and the tests can compare positions without a tolerance.
    /// </summary>
    private const float Layer = 0.25f;

    private sealed record Pile(CoreFixture F, MoneySpawn Spawn, MoneyBankManager Bank, PlayerMoneyManager Player, Collider PlayerVolume, GameObject Anchor);

    private static readonly Vector3[] FourSlots = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(1, 0, 1)];

    /// <summary>
    /// The count has to be stored before the load, under the spawner's name plus MoneySpawner. Null
    /// leaves the key out, as on a pile that was never saved.
    /// </summary>
    private static Pile Build(int? storedCount, string name = "A", int maxMoneys = MoneySpawn.MAX_MONEYS)
    {
        var f = new CoreFixture();
        if (storedCount is { } c)
        {
            f.Prefs.SetInt(name + "MoneySpawner", c);
        }
        MoneySpawn? spawn = null;
        MoneyBankManager? bank = null;
        PlayerMoneyManager? player = null;
        Collider? volume = null;
        GameObject? anchor = null;
        f.Load(w =>
        {
            bank = w.CreateObject("bank").AddComponent<MoneyBankManager>();
            var sound = w.CreateObject("sound").AddComponent<SoundPlay>();
            var template = w.CreateObject("bill");
            // The template is inactive and stays out of the scene's play; bills made from it must
            // be switched on, which the restore test checks.
            template.SetActive(false);
            var pileObj = w.CreateObject("pile");
            pileObj.AddComponent<BoxCollider>().isTrigger = true;
            spawn = pileObj.AddComponent<MoneySpawn>();
            spawn.money = template;
            spawn.yPos = Layer;
            // The slots are spread into a new list because the pile raises them as it grows.
            // Handing over the shared array would let one test's layers leak into the next.
            spawn.pos = [.. FourSlots];
            spawn.posParent = [pileObj, pileObj, pileObj, pileObj];
            spawn.spawnerName = name;
            spawn.maxMoneys = maxMoneys;

            var playerObj = w.CreateObject("player");
            playerObj.Tag = "Player";
            playerObj.Transform.Position = new Vector3(50, 0, 0); // out of the pile until a test says otherwise
            volume = playerObj.AddComponent<BoxCollider>();
            player = playerObj.AddComponent<PlayerMoneyManager>();
            anchor = w.CreateObject("anchor", playerObj);
            anchor.Transform.LocalPosition = new Vector3(0, 3, 0);
            player.moneyParents = anchor;
            player.sound = sound;
        });
        f.Step();
        return new Pile(f, spawn!, bank!, player!, volume!, anchor!);
    }

    [Fact]
    public void StoredFive_OnFourSlots_FillsALayerAndStartsTheNext()
    {
        // Four bills fill the slots at height 0 and the fifth goes back to slot 0, one layer
        // higher, so the index ends at 1. Slot 3 has been used once and therefore already stands
        // at 0.25.
        var pile = Build(5);
        var bills = pile.Spawn.moneys;
        Assert.Equal(5, bills.Count);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(FourSlots[i], bills[i].Transform.LocalPosition);
        }
        Assert.Equal(FourSlots[0] + new Vector3(0, Layer, 0), bills[4].Transform.LocalPosition);
        Assert.Equal(1, pile.Spawn.posIndex);
        Assert.Equal(Layer, pile.Spawn.pos[3].Y);
        Assert.All(bills, b => Assert.True(b.ActiveInHierarchy));
    }

    [Fact]
    public void BankingSevenOnFourSlots_TakesAll_AndStepsTheSlotsBackToTheStart()
    {
        var pile = Build(7);
        Assert.Equal(3, pile.Spawn.posIndex);
        // A copy is needed because banking empties the pile's own list, while the bills are still
        // checked afterwards.
        var bills = pile.Spawn.moneys.ToList();

        // The trigger is raised by hand, so the player's position far from the pile does not
        // matter here.
        pile.F.Trigger(pile.Spawn, TriggerPhase.Stay, pile.PlayerVolume);
        Assert.Empty(pile.Spawn.moneys);
        Assert.Equal(7, pile.Bank.money);
        Assert.Equal(0, pile.Spawn.posIndex);
        Assert.Equal(FourSlots, pile.Spawn.pos);
        Assert.All(bills, b => Assert.Same(pile.Anchor.Transform, b.Transform.Parent));
        Assert.Equal(7, pile.F.Prefs.GetInt("AMoneySpawner")); // written by the pile's next frame

        pile.F.Step();
        Assert.Equal(0, pile.F.Prefs.GetInt("AMoneySpawner"));
        // A further Stay on the emptied pile must add nothing, since the trigger repeats for as
        // long as the player stands there.
        pile.F.Trigger(pile.Spawn, TriggerPhase.Stay, pile.PlayerVolume);
        Assert.Equal(7, pile.Bank.money);

        // Together with the single frame above, this gives the banked bills 39 frames to finish
        // and be destroyed.
        pile.F.Step(38);
        Assert.All(bills, b => Assert.True(b.IsDestroyed));
    }

    [Fact]
    public void Banking_WithExtraIncome_DoublesEveryBill_AndPlaysOneCollect()
    {
        var pile = Build(3);
        pile.Bank.isExtraIncome = true;
        pile.F.Step(10);
        pile.Player.GetMoney(pile.Spawn);
        Assert.Equal(6, pile.Bank.money);
        // The sound belongs to the collection as a whole: three bills worth 6 with extra income
        // still play it once.
        Assert.Equal([SoundId.Collect], pile.F.Audio.Played);
    }

    [Fact]
    public void OnlyThePlayer_BanksThePile()
    {
        var pile = Build(2);
        pile.PlayerVolume.GameObject.Tag = "Untagged";
        pile.F.Trigger(pile.Spawn, TriggerPhase.Stay, pile.PlayerVolume);
        Assert.Equal(2, pile.Spawn.moneys.Count);
    }

    [Fact]
    public void Count_IsWrittenEveryFrame()
    {
        var pile = Build(null);
        // The fallback of -1 tells a written zero from a missing key, so this proves that the
        // empty pile saved its count.
        Assert.Equal(0, pile.F.Prefs.GetInt("AMoneySpawner", -1));
        pile.Spawn.SpawnMoney(3);
        Assert.Equal(3, pile.Spawn.moneys.Count);
        pile.F.Step();
        Assert.Equal(3, pile.Spawn.moneys.Count);
        Assert.Equal(3, pile.F.Prefs.GetInt("AMoneySpawner"));
        // The preference is only an output once the pile is running. A foreign 99 is overwritten
        // with the live count of 3 and spawns no bills.
        pile.F.Prefs.SetInt("AMoneySpawner", 99);
        pile.F.Step();
        Assert.Equal(3, pile.F.Prefs.GetInt("AMoneySpawner"));
    }

    /// <summary>
    /// The restored count is the smallest of the stored count, maxMoneys and MAX_MONEYS, and not
    /// below zero. So 25 with room for 24 gives 24, two int.MaxValue values stop at MAX_MONEYS, and
    /// a maximum of -1 gives an empty pile.
    /// </summary>
    [Theory]
    [InlineData(24, 24, 24)]
    [InlineData(25, 24, 24)]
    [InlineData(int.MaxValue, 24, 24)]
    [InlineData(int.MaxValue, int.MaxValue, MoneySpawn.MAX_MONEYS)]
    [InlineData(7, -1, 0)]
    public void StoredCount_IsRestoredOnlyUpToWhatThePileCanHold(int stored, int maxMoneys, int restored)
    {
        var pile = Build(stored, maxMoneys: maxMoneys);
        Assert.Equal(restored, pile.Spawn.moneys.Count);
        pile.F.Step();
        Assert.Equal(restored, pile.F.Prefs.GetInt("AMoneySpawner"));
        var warnings = pile.F.Log.MessagesAt(LogLevel.Warning);
        // A warning naming the stored count is expected just when bills were cut; an exact fit
        // such as 24 of 24 stays silent.
        if (restored < stored)
        {
            Assert.Contains(warnings, m => m.Contains($"stored count {stored}", StringComparison.Ordinal));
        }
        else
        {
            Assert.Empty(warnings);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void SpawnNothing_ForZeroOrLess(int count)
    {
        // The same count is tried both ways, as a stored value on load and as a direct request.
        var pile = Build(count);
        pile.Spawn.SpawnMoney(count);
        Assert.Empty(pile.Spawn.moneys);
        Assert.Equal(0, pile.Spawn.posIndex);
        Assert.Equal(FourSlots, pile.Spawn.pos);
    }

    /// <summary>
    /// The counts cover a part of a layer, a layer that ends exactly on the wrap back to slot 0,
    /// and two full layers plus one bill.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    public void RestartIndex_IsTheExactInverseOfSpawning(int count)
    {
        var pile = Build(null);
        pile.Spawn.SpawnMoney(count);
        for (int i = 0; i < count; i++)
        {
            pile.Spawn.RestartIndexAndPosition();
        }
        Assert.Equal(0, pile.Spawn.posIndex);
        Assert.Equal(FourSlots, pile.Spawn.pos);
    }

    [Fact]
    public void BillDestroyedWhileOnThePile_GivesItsSlotBack_ButEarnsNothing()
    {
        var pile = Build(3);
        pile.F.World.Destroy(pile.Spawn.moneys[1]);
        // The frame lets the destruction take effect before banking. The list still holds an entry
        // for the lost bill, so three slots are stepped back but only two bills are credited.
        pile.F.Step();
        pile.Player.GetMoney(pile.Spawn);
        Assert.Equal(2, pile.Bank.money);
        Assert.Equal(0, pile.Spawn.posIndex);
        Assert.Empty(pile.Spawn.moneys);
    }

    [Fact]
    public void PileCredit_IsOneUnitOnTheScenesBank()
    {
        var pile = Build(null);
        pile.Spawn.AddMoney();
        Assert.Equal(1, pile.Bank.money);
    }
}
