/*
 * Checks the speed, capacity and power upgrades through what a player and the store would see:
 * faces, texts, notes, balance, stored keys and the upgraded target. A typical test fills a store,
 * builds an UpgradeRig over it, sets the balance, enters the station and presses a button. The
 * order matters, because stored values are read when the rig starts and the money or video face is
 * picked on entry, from the balance at that moment. A video purchase needs one more step, since
 * nothing is granted until the fake video pays out. Theories repeat the shared rules for each
 * upgrade, while rules tested on one upgrade use whichever has the handiest numbers.
 */
using Tilewright.Engine;
using Tilewright.Game.Progression;
using Tilewright.Game.Tests.Core;

namespace Tilewright.Game.Tests.Progression;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these never overlap with the other
/// classes that carry the same collection name.
/// </summary>
[Collection(CoreCollection.Name)]
public class UpgradeTests
{
    /// <summary>
    /// Class names travel as strings, since the rig's indexer finds a button by the name of its
    /// class.
    /// </summary>
    public static TheoryData<string> Members() => ["SpeedUpgrade", "CapacityUpgrade", "PowerUpgrade"];

    /// <summary>(member, price key, level key, the target's value key).</summary>
    public static TheoryData<string, string, string, string> Keys() => new()
    {
        { "SpeedUpgrade", "SpeedPrice", "LevelSpeed", "Speed" },
        { "CapacityUpgrade", "MaxCollectPrice", "LevelCapacity", "MaxCollect" },
        { "PowerUpgrade", "PowerPrice", "LevelPower", "Power" },
    };

    /// <summary>A store as a few purchases of <paramref name="member"/> leave it: at <paramref name="level"/> with its ladder price.</summary>
    private static CoreFixture At(string member, int level)
    {
        // The price follows the ladder, so level 2 stores 150 and level 4 stores 250. The target's
        // value is a fixed plausible figure that does not depend on the level; a test that needs a
        // particular one overwrites it before building the rig.
        var f = new CoreFixture();
        var (priceKey, levelKey, valueKey) = KeysOf(member);
        f.Prefs.SetInt(levelKey, level);
        f.Prefs.SetInt(priceKey, UpgradeRig.FirstPrice + (level - 1) * UpgradeRig.Step);
        // Speed is stored as a float and the other two as ints, so the setter has to match the
        // key.
        if (valueKey == "Speed")
        {
            f.Prefs.SetFloat(valueKey, 9f);
        }
        else
        {
            f.Prefs.SetInt(valueKey, valueKey == "Power" ? 1 : 200);
        }
        return f;
    }

    /// <summary>
    /// The same key names as in Keys, for helpers that know only the member. The last arm catches
    /// every other name, so a misspelt member would silently get the power keys.
    /// </summary>
    private static (string Price, string Level, string Value) KeysOf(string member) => member switch
    {
        "SpeedUpgrade" => ("SpeedPrice", "LevelSpeed", "Speed"),
        "CapacityUpgrade" => ("MaxCollectPrice", "LevelCapacity", "MaxCollect"),
        _ => ("PowerPrice", "LevelPower", "Power"),
    };

    /// <summary>
    /// Starting the scene writes the level but neither the price nor the target's value, so the
    /// absence of those two keys still means that nothing was bought.
    /// </summary>
    [Theory]
    [MemberData(nameof(Keys))]
    public void FirstLaunch_ShowsLevel1AndTheScenePrice_AndStoresLevel1(string member, string priceKey, string levelKey, string valueKey)
    {
        var rig = UpgradeRig.Build(new CoreFixture());
        var b = rig[member];
        Assert.Equal("Lvl.1", b.LevelText!.text);
        Assert.Equal("100", b.priceText!.text);
        Assert.Equal(1, rig.Prefs.GetInt(levelKey));
        Assert.False(rig.Prefs.HasKey(priceKey));
        Assert.False(rig.Prefs.HasKey(valueKey));
    }

    /// <summary>
    /// At level 1 there is no video to fall back on: with 99 against a price of 100 the money face
    /// stays, and the press is answered by the no-money note alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Members))]
    public void Level1_ShowsTheMoneyFaceWhenShort_AndPressingBuysNothing(string member)
    {
        var rig = UpgradeRig.Build(new CoreFixture());
        rig.SetBalance(99);
        rig.Enter();
        var b = rig[member];
        Assert.True(b.moneyInfo!.ActiveSelf);
        Assert.False(b.adInfo!.ActiveSelf);

        b.ActionButton();
        Assert.Equal(99, rig.Bank.money);
        Assert.Equal(1, b.LevelCount);
        Assert.Empty(rig.Video.Shown);
        Assert.True(rig.NoMoney.note!.ActiveSelf);
        Assert.False(rig.Notice.IsShown);
    }

    /// <summary>(stored level, balance, the press answered with the no-money note, with the no-video note).</summary>
    public static TheoryData<int, int, bool, bool> PressAnswers() => new()
    {
        { 1, 99, true, false },    // the money face, short: refused with a reason
        { 1, 100, false, false },  // bought
        { 2, 0, false, true },     // the video face, no video ready: the no-video note, not the money one
        { 2, 150, false, false },  // bought
    };

    [Theory]
    [MemberData(nameof(PressAnswers))]
    public void A_refused_press_is_answered_by_the_note_of_its_reason(int level, int balance, bool noMoney, bool noVideo)
    {
        var rig = UpgradeRig.Build(level == 1 ? new CoreFixture() : At("PowerUpgrade", level));
        // Makes the video unavailable for each row, so the level 2 row with no money has to end in
        // the no-video note. The rows that can pay show that a purchase does not depend on a video
        // being ready.
        rig.Video.IsReady = false;
        rig.SetBalance(balance);
        rig.Enter();
        rig["PowerUpgrade"].ActionButton();
        Assert.Equal(noMoney, rig.NoMoney.IsShown);
        Assert.Equal(noVideo, rig.Notice.IsShown);
        // Turns the note's display time into frames at 60 a second, plus two spare because the
        // cast drops any fraction. In rows where the note never came up, the check after it simply
        // confirms that it is still hidden.
        rig.F.Step((int)(ShortNotice.SHOW_SECONDS * 60f) + 2);
        Assert.False(rig.NoMoney.note!.ActiveSelf);
    }

    /// <summary>(member, balance below (-1) or at (0) the level-2 price, video face expected).</summary>
    public static TheoryData<string, int, bool> FaceAtLevel2()
    {
        var rows = new TheoryData<string, int, bool>();
        foreach (var m in new[] { "SpeedUpgrade", "CapacityUpgrade", "PowerUpgrade" })
        {
            // The offsets sit on both sides of the limit: 149 against a price of 150 shows the
            // video face, and exactly 150 shows the money face.
            rows.Add(m, -1, true);
            rows.Add(m, 0, false);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(FaceAtLevel2))]
    public void FromLevel2_OneBelowThePriceShowsTheVideo_AndThePriceItselfShowsMoney(string member, int offset, bool video)
    {
        var rig = UpgradeRig.Build(At(member, 2));
        var b = rig[member];
        Assert.Equal(150, b.price);
        rig.SetBalance(150 + offset);
        rig.Enter();
        Assert.Equal(video, b.adInfo!.ActiveSelf);
        Assert.Equal(!video, b.moneyInfo!.ActiveSelf);
        Assert.Equal(video, b.IsAdsButton);
    }

    /// <summary>
    /// The store must already say level 5 when the speed target picks its step. Were the level
    /// written afterwards, the target would read 4 and add 0.75, and the speed check would fail.
    /// </summary>
    [Fact]
    public void APurchase_StoresPriceAndLevelBeforeTheTargetChanges()
    {
        // At stored level 4 the next speed step is chosen from the stored level: 0.5 at level 5, 0.75 at 4.
        var rig = UpgradeRig.Build(At("SpeedUpgrade", 4));
        // Read after the rig has started, so the comparison measures only what the purchase adds,
        // whatever speed the start settled on.
        float before = rig.Move.mSpeed;
        rig.SetBalance(1000);
        rig.Enter();
        rig["SpeedUpgrade"].ActionButton();
        Assert.Equal(5, rig.Prefs.GetInt("LevelSpeed"));
        Assert.Equal(300, rig.Prefs.GetInt("SpeedPrice"));
        Assert.Equal(before + 0.5f, rig.Move.mSpeed, 4);
        // Level 4 costs 100 + 3 * 50 = 250, which leaves 750 of the 1000 and makes the next price
        // 300.
        Assert.Equal(750, rig.Bank.money);
        Assert.Equal("Lvl.5", rig["SpeedUpgrade"].LevelText!.text);
        // Single also proves that building the rig, setting the balance and entering the station
        // played no sound of their own.
        Assert.Equal(SoundId.Open, Assert.Single(rig.F.Audio.Played));
    }

    /// <summary>
    /// A balance equal to the price is enough: 100 is paid down to 0, the level goes from 1 to 2,
    /// and the roller's capacity rises from 100 to 200.
    /// </summary>
    [Fact]
    public void TheFirstPurchase_StoresLevel2_AndTheTargetAppliesItsLevel2Step()
    {
        var rig = UpgradeRig.Build(new CoreFixture());
        rig.SetBalance(100);
        rig.Enter();
        rig["CapacityUpgrade"].ActionButton();
        Assert.Equal(2, rig.Prefs.GetInt("LevelCapacity"));
        Assert.Equal(150, rig.Prefs.GetInt("MaxCollectPrice"));
        Assert.Equal(200, rig.Roller.maxCollect);
        Assert.Equal(0, rig.Bank.money);
    }

    /// <summary>
    /// The rows sit at the edges of the short form, which covers 1000 to 999999. The decimals are
    /// cut, not rounded, so 999999 reads 999.99K instead of 1000.00K, and from a million on the
    /// plain digits return.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1.00K")]
    [InlineData(999999, "999.99K")]
    [InlineData(1000000, "1000000")]
    public void PriceTexts_AreCompact(int price, string shown)
    {
        var f = new CoreFixture();
        f.Prefs.SetInt("Power", 1);
        f.Prefs.SetInt("PowerPrice", price);
        var rig = UpgradeRig.Build(f);
        Assert.Equal(shown, rig["PowerUpgrade"].priceText!.text);
    }

    /// <summary>
    /// A balance of 10 against the level 8 price of 450 forces the video face, so the last step to
    /// the maximum is a free one. The rest of the test tries every way in again with plenty of
    /// money.
    /// </summary>
    [Fact]
    public void MaxReachedByVideo_HidesBothFaces_AndNothingMoreIsGranted()
    {
        // Level 8 adds 20 capacity: 1980 reaches 2000, the maximum.
        var f = At("CapacityUpgrade", 8);
        f.Prefs.SetInt("MaxCollect", 1980);
        var rig = UpgradeRig.Build(f, maxCollect: 1980);
        var b = rig["CapacityUpgrade"];
        rig.SetBalance(10);
        rig.Enter();
        Assert.True(b.IsAdsButton);
        b.ActionButton();
        rig.Video.PayOut();
        Assert.Equal(2000, rig.Roller.maxCollect);
        Assert.True(b.IsMax);
        Assert.Equal("MAX", b.LevelText!.text);
        Assert.False(b.moneyInfo!.ActiveSelf);
        Assert.False(b.adInfo!.ActiveSelf);
        // Taken after the payout, so the later checks compare with what the last grant stored and
        // catch any further change.
        int level = rig.Prefs.GetInt("LevelCapacity");
        int price = rig.Prefs.GetInt("MaxCollectPrice");

        rig.SetBalance(1_000_000);
        // AfterAd and BuyButton are called directly, past the choice that ActionButton makes, so
        // each has to refuse at the maximum by itself. Leaving and entering again then checks that
        // choosing a face does not bring one back.
        b.AfterAd();
        b.BuyButton();
        rig.Leave();
        rig.Enter();
        b.ActionButton();
        Assert.Equal(1_000_000, rig.Bank.money);
        Assert.Equal(level, rig.Prefs.GetInt("LevelCapacity"));
        Assert.Equal(price, rig.Prefs.GetInt("MaxCollectPrice"));
        Assert.Equal(2000, rig.Roller.maxCollect);
        Assert.False(b.moneyInfo.ActiveSelf || b.adInfo.ActiveSelf);
        // A press at the maximum must not play a video that can grant nothing.
        Assert.Equal(["CapacityUpgrade"], rig.Video.Shown);
        // Nor is it refused for money: the MAX label says why nothing happens.
        Assert.False(rig.NoMoney.IsShown);
    }

    /// <summary>
    /// At level 3 the price is 200. The 10 held on the first entry is short of it, and the 510 held
    /// after banking covers it, but the face follows only on the second entry.
    /// </summary>
    [Fact]
    public void ReenteringAfterBanking_FlipsTheVideoFaceBackToMoney()
    {
        var rig = UpgradeRig.Build(At("PowerUpgrade", 3));
        var b = rig["PowerUpgrade"];
        rig.SetBalance(10);
        rig.Enter();
        Assert.True(b.adInfo!.ActiveSelf);
        // Banking while inside changes nothing until the next entry.
        rig.Bank.AddMoney(500);
        Assert.True(b.adInfo.ActiveSelf);
        rig.Leave();
        rig.Enter();
        Assert.True(b.moneyInfo!.ActiveSelf);
        Assert.False(b.adInfo.ActiveSelf);
    }

    [Fact]
    public void AVideoPurchase_GrantsTheLevelFree_AndRaisesTheNextPrice()
    {
        var rig = UpgradeRig.Build(At("SpeedUpgrade", 2));
        var b = rig["SpeedUpgrade"];
        rig.SetBalance(20);
        rig.Enter();
        b.ActionButton();
        Assert.Equal("SpeedUpgrade", Assert.Single(rig.Video.Shown));
        // The press only starts the video. Level and price move when the reward arrives, and the
        // balance of 20 is the same before and after.
        Assert.Equal(2, b.LevelCount);
        rig.Video.PayOut();
        Assert.Equal(3, rig.Prefs.GetInt("LevelSpeed"));
        Assert.Equal(200, rig.Prefs.GetInt("SpeedPrice"));
        Assert.Equal(20, rig.Bank.money);
        Assert.Equal("200", b.priceText!.text);
    }

    /// <summary>
    /// Both cases end with level 2 and price 150 untouched. They differ in the notice: it appears
    /// when no video was ready, and stays away when the player closed one that did play.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoVideoOrOneClosedEarly_GrantsNothing_AndNoReadyVideoIsShownToThePlayer(bool ready)
    {
        var rig = UpgradeRig.Build(At("PowerUpgrade", 2));
        var b = rig["PowerUpgrade"];
        rig.Video.IsReady = ready;
        rig.SetBalance(0);
        rig.Enter();
        b.ActionButton();
        if (ready)
        {
            rig.Video.CloseEarly();
        }
        // A few frames pass before the checks, so that a grant arriving late would still be
        // caught.
        rig.F.Step(3);
        Assert.Equal(2, rig.Prefs.GetInt("LevelPower"));
        Assert.Equal(150, rig.Prefs.GetInt("PowerPrice"));
        Assert.True(b.adInfo!.ActiveSelf);
        Assert.Equal(!ready, rig.Notice.IsShown);
        Assert.Equal(!ready, rig.Notice.note!.ActiveSelf);
    }

    /// <summary>
    /// The stranger's collider sits on an object without the player's tag. Twenty frames are more
    /// than a whole slide takes, so a slide started by mistake would show, and the exact comparison
    /// demands that the menu has not moved at all.
    /// </summary>
    [Fact]
    public void TheStation_SlidesTheMenuForThePlayerOnly()
    {
        var rig = UpgradeRig.Build(new CoreFixture());
        var stranger = rig.F.World.CreateObject("piece").AddComponent<BoxCollider>();
        rig.F.Trigger(rig.Station, TriggerPhase.Enter, stranger);
        rig.F.Step(20);
        Assert.Equal(UpgradeOpen.HIDDEN_Y, rig.Menu.AnchoredPosition.Y);

        rig.Enter();
        // Pins the length of the slide: after 14 frames the menu is still short of its place, and
        // after 16 it has arrived, to two decimals.
        rig.F.Step(14);
        Assert.NotEqual(UpgradeOpen.SHOWN_Y, rig.Menu.AnchoredPosition.Y);
        rig.F.Step(2);
        Assert.Equal(UpgradeOpen.SHOWN_Y, rig.Menu.AnchoredPosition.Y, 2);

        rig.Leave();
        rig.F.Step(16);
        Assert.Equal(UpgradeOpen.HIDDEN_Y, rig.Menu.AnchoredPosition.Y, 2);
    }

    /// <summary>(what is damaged in a store at level 3 and price 200, the level the button then uses).</summary>
    public static TheoryData<string, Action<IPreferenceStore>, int> DamagedStore() => new()
    {
        { "negative price", p => p.SetInt("PowerPrice", -40), 3 },
        { "zero price", p => p.SetInt("PowerPrice", 0), 3 },
        { "price stored as text", p => p.SetString("PowerPrice", "cheap"), 3 },
        { "negative level", p => p.SetInt("LevelPower", -7), 1 },
        { "level stored as float", p => p.SetFloat("LevelPower", 2.5f), 1 },
    };

    [Theory]
    [MemberData(nameof(DamagedStore))]
    public void DamagedStoredPricesAndLevels_AreMendedAndWrittenBack(string what, Action<IPreferenceStore> damage, int level)
    {
        // Only names the row in the test output; the discard marks the parameter as deliberately
        // unused.
        _ = what;
        // A damaged price is rebuilt from the ladder at level 3; a damaged level leaves the stored price.
        const int price = 200;
        var f = At("PowerUpgrade", 3);
        // The damage has to be done before the rig is built, because the stored values are read
        // and mended when the scene starts.
        damage(f.Prefs);
        var rig = UpgradeRig.Build(f);
        var b = rig["PowerUpgrade"];
        Assert.Equal(level, b.LevelCount);
        Assert.Equal(level, rig.Prefs.GetInt("LevelPower"));
        // One constant serves every row because both routes give 200: the ladder at level 3 is 100
        // + 2 * 50, and that is also the stored price a damaged level leaves alone. A reset level
        // can therefore stand beside a price above its ladder.
        Assert.Equal(price, b.price);
        // Reading the store as well as the button shows that the mended value was saved, not just
        // used for this run.
        Assert.Equal(price, rig.Prefs.GetInt("PowerPrice"));

        // The mended button still sells: one purchase adds one step.
        rig.SetBalance(b.price);
        rig.Enter();
        b.ActionButton();
        Assert.Equal(level + 1, rig.Prefs.GetInt("LevelPower"));
        Assert.Equal(price + UpgradeRig.Step, rig.Prefs.GetInt("PowerPrice"));
    }

    /// <summary>
    /// Adding 50 to a price 10 below the top, or 1 to a level already there, would wrap to a
    /// negative int. Both must stay at 2147483647. The balance of 10 leads to the video face, so
    /// the grant happens without paying that price.
    /// </summary>
    [Fact]
    public void PricesAndLevelsAtTheTopOfTheIntRange_StopThereInsteadOfWrapping()
    {
        var f = new CoreFixture();
        f.Prefs.SetInt("Power", 1);
        f.Prefs.SetInt("PowerPrice", int.MaxValue - 10);
        f.Prefs.SetInt("LevelPower", int.MaxValue);
        var rig = UpgradeRig.Build(f);
        var b = rig["PowerUpgrade"];
        rig.SetBalance(10);
        rig.Enter();
        b.ActionButton();
        rig.Video.PayOut();
        Assert.Equal(int.MaxValue, rig.Prefs.GetInt("PowerPrice"));
        Assert.Equal(int.MaxValue, rig.Prefs.GetInt("LevelPower"));
        Assert.Equal("2147483647", b.priceText!.text);
    }

    /// <summary>
    /// A saved target value alone says nothing about the price: with MaxCollect stored and no
    /// MaxCollectPrice, the button keeps the scene's 100.
    /// </summary>
    [Fact]
    public void AStoredValueKeyWithoutAPrice_KeepsTheScenePrice()
    {
        var f = new CoreFixture();
        f.Prefs.SetInt("MaxCollect", 300);
        var rig = UpgradeRig.Build(f);
        Assert.Equal(UpgradeRig.FirstPrice, rig["CapacityUpgrade"].price);
    }

    /// <summary>
    /// The fake video still holds the reward callback after another scene has replaced the buttons,
    /// so paying out calls into a button whose scene is gone. The store outlives the scene, which
    /// is why the stored level, still 2, is what shows that the late reward granted nothing.
    /// </summary>
    [Fact]
    public void ARewardAfterTheSceneWasLeft_ChangesNothing()
    {
        var rig = UpgradeRig.Build(At("SpeedUpgrade", 2));
        rig.SetBalance(0);
        rig.Enter();
        rig["SpeedUpgrade"].ActionButton();
        rig.F.Load(_ => { });
        rig.F.Step();
        rig.Video.PayOut();
        Assert.Equal(2, rig.Prefs.GetInt("LevelSpeed"));
    }
}
