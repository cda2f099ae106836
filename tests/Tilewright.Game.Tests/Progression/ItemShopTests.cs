/*
 * Exercises the hat shop from its button to the hat on the player's head. ShopRig.Build lays out a
 * scene with a closed shop, Open presses the button, and the tests then browse with Next and Back,
 * unlock by video or select an owned hat. Two things persist: the statuses list under "ItemStatus"
 * and the worn hat's index under "ItemOnPlayer". Building a second rig on f.Relaunch() checks what
 * survives. Several tests damage those entries first to show that the shop still opens with usable
 * statuses.
 */
using Tilewright.Engine;
using Tilewright.Game.Progression;
using Tilewright.Game.Tests.Core;

namespace Tilewright.Game.Tests.Progression;

/// <summary>
/// Shares its collection with other test classes, so they do not run at the same time.
/// </summary>
[Collection(CoreCollection.Name)]
public class ItemShopTests
{
    /// <summary>
    /// Sizes both the worn hats and the previews; the statuses literal in Build must have the same
    /// number of entries.
    /// </summary>
    private const int HatCount = 14;

    /// <summary>The shop as a level lays it out: hat 0 owned from the start, the panel closed.</summary>
    private sealed class ShopRig
    {
        public required ProgressionFixture F { get; init; }

        public required ShopOpen Button { get; init; }

        public required ItemManager Shop { get; init; }

        public required ItemOnPlayer Worn { get; init; }

        public required GameObject[] Previews { get; init; }

        public required GameObject[] Hats { get; init; }

        public required GameObject Get { get; init; }

        public required GameObject Select { get; init; }

        public required GameObject Controls { get; init; }

        public required GameObject Settings { get; init; }

        public required GameObject Cam { get; init; }

        public required FakeVideo Ads { get; init; }

        /// <summary>
        /// Index of the first active preview, or -1 when none is active. ActiveSelf ignores
        /// parents, so the previews' own flags are read even while the camera above them is
        /// inactive.
        /// </summary>
        public int Shown => Array.FindIndex(Previews, p => p.ActiveSelf);

        public void Open()
        {
            // Pressing the button activates the panel; the two frames after it let the panel and
            // its previews catch up before a test looks at them.
            Button.OpenShop();
            F.Step(2);
        }

        public static ShopRig Build(ProgressionFixture f, bool[]? wearing = null)
        {
            var ads = new FakeVideo();
            ShopRig? rig = null;
            f.Load(w =>
            {
                var hud = w.CreateCanvas("HUD").GameObject;
                var controls = w.CreateUiObject("Controls", hud).GameObject;
                var settings = w.CreateUiObject("SettingsButton", hud).GameObject;
                var menu = w.CreateUiObject("UpgradeMenu", hud);
                var player = w.CreateObject("Player");
                var worn = player.AddComponent<ItemOnPlayer>();
                var hats = new GameObject[HatCount];
                for (int i = 0; i < HatCount; i++)
                {
                    hats[i] = w.CreateObject("Hat" + i, player);
                    // Without a wearing array every hat starts hidden. With one, it stands for the
                    // hats the scene itself shows before any stored choice applies.
                    hats[i].SetActive(wearing?[i] ?? false);
                }
                worn.items = hats;

                var cam = w.CreateObject("ShopCamera");
                // The previews hang below this camera, so an inactive camera hides them all while
                // the shop is closed.
                cam.SetActive(false);
                var panel = w.CreateUiObject("Shop", hud).GameObject;
                var previews = new GameObject[HatCount];
                for (int i = 0; i < HatCount; i++)
                {
                    previews[i] = w.CreateObject("Preview" + i, cam);
                }
                var get = w.CreateUiObject("Get", panel).GameObject;
                var select = w.CreateUiObject("Select", panel).GameObject;
                var shop = panel.AddComponent<ItemManager>();
                shop.items = previews;
                // 1 means owned and 0 locked. This is the scene's own list, which serves as long
                // as nothing usable is stored.
                shop.itemsStatus = [1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
                shop.buttons = [get, select];
                shop.itemOnPlayer = worn;
                shop.cam = cam;
                shop.settingsButton = settings;
                shop.ads = ads;
                panel.SetActive(false);

                var button = w.CreateUiObject("ShopButton", hud);
                // Placed at x = -500 so that the slide into view has a distance to cover.
                button.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(-500f, 0f), new System.Numerics.Vector2(200f, 200f));
                var open = button.GameObject.AddComponent<ShopOpen>();
                // The null slots here and in the two lists below stand for empty references, which
                // opening and closing must step over.
                open.closeObjects = [controls, null];
                open.openObjects = [panel, cam, null];
                open.upgradeMenu = menu;
                open.settingsButton = settings;
                shop.openObjects = [controls, button.GameObject, null];

                rig = new ShopRig
                {
                    F = f, Button = open, Shop = shop, Worn = worn, Previews = previews, Hats = hats, Get = get, Select = select,
                    Controls = controls, Settings = settings, Cam = cam, Ads = ads,
                };
            });
            // Relies on the load callback having run by now; the operator silences the compiler
            // and checks nothing.
            return rig!;
        }
    }

    /// <summary>
    /// The button slides from x = -500 to -170 within 0.4 seconds. Opening then hides the controls,
    /// settings and the button itself, moves the upgrade menu down to y = -1000 and shows hat 0,
    /// which is owned and so offers Select instead of Get.
    /// </summary>
    [Fact]
    public void ShopButton_SlidesIntoView_AndOpeningHidesThePlayControls()
    {
        var rig = ShopRig.Build(new ProgressionFixture());
        rig.F.Seconds(0.4f);
        Assert.Equal(-170f, rig.Button.GetComponent<RectTransform>()!.AnchoredPosition.X, 3);

        rig.Open();
        Assert.True(rig.Shop.GameObject.ActiveSelf);
        Assert.False(rig.Controls.ActiveSelf);
        Assert.False(rig.Settings.ActiveSelf);
        Assert.False(rig.Button.GameObject.ActiveSelf);
        Assert.Equal(-1000f, rig.Button.upgradeMenu!.AnchoredPosition.Y, 3);
        Assert.Equal(0, rig.Shown);
        Assert.True(rig.Select.ActiveSelf);
        Assert.False(rig.Get.ActiveSelf);
    }

    /// <summary>
    /// The index wraps both ways over 14 hats: next from 13 gives 0 and back from 0 gives 13. The
    /// loop first walks to the starting hat with Next, since opening begins at 0. Hat 0 is the one
    /// owned, so Select appears there and Get elsewhere.
    /// </summary>
    [Theory]
    [InlineData(13, true, 0)]
    [InlineData(0, false, 13)]
    [InlineData(5, true, 6)]
    [InlineData(5, false, 4)]
    public void NextAndBack_WrapBetweenTheLastHatAndTheFirst(int from, bool next, int expected)
    {
        var rig = ShopRig.Build(new ProgressionFixture());
        rig.Open();
        for (int i = 0; i < from; i++)
        {
            rig.Shop.Next();
        }
        Assert.Equal(from, rig.Shown);
        if (next)
        {
            rig.Shop.Next();
        }
        else
        {
            rig.Shop.Back();
        }
        Assert.Equal(expected, rig.Shop.Index);
        Assert.Equal(expected, rig.Shown);
        Assert.Single(rig.Previews, p => p.ActiveSelf);
        Assert.Equal(expected == 0, rig.Select.ActiveSelf);
        Assert.Equal(expected != 0, rig.Get.ActiveSelf);
    }

    /// <summary>
    /// Asking for the video stores nothing; the reward does. It then writes the entire list, not
    /// just hat 5, puts the hat on in place of any other, and closes the shop again.
    /// </summary>
    [Fact]
    public void UnlockingHat5ByVideo_StoresAllStatuses_WearsIt_AndAReLaunchShowsItOwned()
    {
        var f = new ProgressionFixture();
        var rig = ShopRig.Build(f);
        rig.Open();
        for (int i = 0; i < 5; i++)
        {
            rig.Shop.Next();
        }
        rig.Shop.GetItemButton();
        Assert.Equal(["Item"], rig.Ads.Shown);
        Assert.False(f.Prefs.HasKey("ItemStatus.Count"));

        rig.Ads.PayOut();
        Assert.Equal(14, f.Prefs.GetInt("ItemStatus.Count"));
        Assert.Equal(1, f.Prefs.GetInt("ItemStatus[5]"));
        Assert.Equal(1, f.Prefs.GetInt("ItemStatus[0]"));
        Assert.Equal(0, f.Prefs.GetInt("ItemStatus[4]"));
        Assert.Equal(5, f.Prefs.GetInt("ItemOnPlayer"));
        Assert.True(rig.Hats[5].ActiveSelf);
        Assert.Single(rig.Hats, h => h.ActiveSelf);
        Assert.False(rig.Shop.GameObject.ActiveSelf);
        Assert.False(rig.Cam.ActiveSelf);
        Assert.True(rig.Controls.ActiveSelf);
        Assert.True(rig.Settings.ActiveSelf);

        // Hat 5 is checked before the shop is opened, because the worn hat must be restored by the
        // player's side alone.
        var later = ShopRig.Build(f.Relaunch());
        Assert.True(later.Hats[5].ActiveSelf);
        later.Open();
        for (int i = 0; i < 5; i++)
        {
            later.Shop.Next();
        }
        Assert.True(later.Select.ActiveSelf);
        Assert.False(later.Get.ActiveSelf);
    }

    /// <summary>
    /// An early close brings no callback, so nothing can be unlocked by it. With no video ready the
    /// request shows a notice instead, which hides itself after SHOW_SECONDS; the extra 0.1 seconds
    /// keeps the check clear of that exact moment.
    /// </summary>
    [Fact]
    public void VideoClosedEarlyOrNoneReady_UnlocksNothing_AndTheShopStaysOpen()
    {
        var f = new ProgressionFixture();
        var rig = ShopRig.Build(f);
        var notice = f.World.CreateObject("Notice").AddComponent<NoVideoNotice>();
        notice.GameObject.SetActive(false);
        rig.Shop.noVideo = notice;
        rig.Open();
        rig.Shop.Next();

        rig.Shop.GetItemButton();
        rig.Ads.CloseEarly();
        rig.Ads.IsReady = false;
        rig.Shop.GetItemButton();
        Assert.False(rig.Ads.IsPlaying);
        Assert.True(notice.GameObject.ActiveSelf);

        Assert.False(f.Prefs.HasKey("ItemStatus.Count"));
        Assert.False(f.Prefs.HasKey("ItemOnPlayer"));
        Assert.True(rig.Shop.GameObject.ActiveSelf);
        Assert.True(rig.Get.ActiveSelf);
        f.Seconds(NoVideoNotice.SHOW_SECONDS + 0.1f);
        Assert.False(notice.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Opening loads the statuses each time, so adding them to the existing list would give 28
    /// after the second visit. The browsing position is not kept either: hat 2 was on show, yet the
    /// second visit starts at 0.
    /// </summary>
    [Fact]
    public void OpeningTwice_KeepsOneStatusPerHat_AndStartsAtTheFirstHat()
    {
        var rig = ShopRig.Build(new ProgressionFixture());
        rig.Open();
        rig.Shop.Next();
        rig.Shop.Next();
        rig.Shop.Close();
        rig.F.Step();
        Assert.True(rig.Button.GameObject.ActiveSelf);
        Assert.All(rig.Previews, p => Assert.False(p.ActiveSelf));
        rig.Open();
        Assert.Equal(14, rig.Shop.itemsStatus.Count);
        Assert.Equal(0, rig.Shown);
    }

    /// <summary>
    /// Without a stored index, Worn is -1 and the hats the scene shows are left alone. Once hat 2
    /// has been chosen, the stored index wins over the scene's hat 0 on the next launch.
    /// </summary>
    [Fact]
    public void SelectingHat2_IsWornAcrossARelaunch_WhileAbsentKeyLeavesTheScenesHats()
    {
        var wearing = new bool[HatCount];
        wearing[0] = true;
        var f = new ProgressionFixture();
        var rig = ShopRig.Build(f, wearing);
        Assert.True(rig.Hats[0].ActiveSelf);
        Assert.Equal(-1, rig.Worn.Worn);

        // Stored after the scene was built but before the shop opens, so opening has to read the
        // store. Hats 0 and 2 are owned and hat 1 is not.
        CollectionPrefs.SetInts(f.Prefs, "ItemStatus", [1, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
        rig.Open();
        rig.Shop.Next();
        // Hat 1 is locked, so selecting it must do nothing and leave the shop open; the same call
        // on hat 2 closes it.
        rig.Shop.SelectItemButton();
        Assert.True(rig.Shop.GameObject.ActiveSelf);
        rig.Shop.Next();
        rig.Shop.SelectItemButton();
        Assert.False(rig.Shop.GameObject.ActiveSelf);

        var later = ShopRig.Build(f.Relaunch(), wearing);
        Assert.True(later.Hats[2].ActiveSelf);
        Assert.Equal(2, later.Worn.Worn);
    }

    /// <summary>
    /// Valid indexes run from 0 to 13, so 14 is the first one too high. A bad value is reported and
    /// ignored but not overwritten: the store still holds it afterwards.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(14)]
    [InlineData(int.MaxValue)]
    public void StoredWornHatOutsideTheHats_KeepsTheScenesHats_AndIsLogged(int stored)
    {
        var wearing = new bool[HatCount];
        wearing[3] = true;
        var f = new ProgressionFixture();
        f.Prefs.SetInt("ItemOnPlayer", stored);
        var rig = ShopRig.Build(f, wearing);
        Assert.True(rig.Hats[3].ActiveSelf);
        Assert.Single(rig.Hats, h => h.ActiveSelf);
        Assert.Contains(f.Warnings, m => m.Contains("\"ItemOnPlayer\"", StringComparison.Ordinal));
        Assert.Equal(stored, f.Prefs.GetInt("ItemOnPlayer"));
    }

    /// <summary>(what the store holds, statuses the shop then works with: owned hats by index).</summary>
    public static TheoryData<string, Action<IPreferenceStore>, int[]> DamagedStatuses() => new()
    {
        { "negative count", p => p.SetInt("ItemStatus.Count", -5), [0] },
        { "huge count", p => { p.SetInt("ItemStatus.Count", int.MaxValue); p.SetInt("ItemStatus[3]", 1); }, [3] },
        { "shorter than the hats", p => CollectionPrefs.SetInts(p, "ItemStatus", [0, 1, 0]), [1] },
        { "longer than the hats", p => CollectionPrefs.SetInts(p, "ItemStatus", [.. Enumerable.Repeat(0, 13), 1, 1, 1, 1]), [13] },
        { "missing entries", p => { CollectionPrefs.SetInts(p, "ItemStatus", [.. Enumerable.Repeat(1, 14)]); p.DeleteKey("ItemStatus[0]"); }, [.. Enumerable.Range(1, 13)] },
        { "entry of another type", p => { CollectionPrefs.SetInts(p, "ItemStatus", [1, 1]); p.SetString("ItemStatus[1]", "yes"); }, [0] },
    };

    /// <summary>
    /// A negative count reads as an empty list, so the scene's statuses apply and hat 0 is owned.
    /// Any other count lets the stored entries decide, even against the scene: [0, 1, 0] takes hat
    /// 0 away. Missing or wrongly typed entries read as 0, and in the list of 17 the entries past
    /// index 13 match no hat.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedStatuses))]
    public void DamagedStoredStatuses_OpenTheShop_WithEveryHatBrowsable(string what, Action<IPreferenceStore> damage, int[] owned)
    {
        var f = new ProgressionFixture();
        damage(f.Prefs);
        var rig = ShopRig.Build(f);
        rig.Open();
        var seen = new List<int>();
        // One full round: each hat must come up in order with exactly one of the two buttons, and
        // the owned ones are collected by index.
        for (int i = 0; i < HatCount; i++)
        {
            Assert.Equal(i, rig.Shown);
            Assert.True(rig.Select.ActiveSelf ^ rig.Get.ActiveSelf, what);
            if (rig.Select.ActiveSelf)
            {
                seen.Add(i);
            }
            rig.Shop.Next();
        }
        Assert.Equal(owned, seen);
        // At least one status per hat is required; a longer stored list may keep its surplus.
        Assert.True(rig.Shop.itemsStatus.Count >= HatCount, what);
    }

    /// <summary>
    /// The oversized count is bounded on reading, and the next unlock replaces it with 14. Hat 2
    /// keeps its stored 1, hat 1 is the new unlock, and hat 0 reads as 0 because its entry was
    /// absent from the stored list.
    /// </summary>
    [Fact]
    public void HugeStoredCount_IsWrittenBackAsOneStatusPerHat_AtTheNextUnlock()
    {
        var f = new ProgressionFixture();
        f.Prefs.SetInt("ItemStatus.Count", int.MaxValue);
        f.Prefs.SetInt("ItemStatus[2]", 1);
        var rig = ShopRig.Build(f);
        rig.Open();
        rig.Shop.Next();
        rig.Shop.GetItemButton();
        rig.Ads.PayOut();
        Assert.Equal(HatCount, f.Prefs.GetInt("ItemStatus.Count"));
        Assert.Equal([0, 1, 1], CollectionPrefs.GetInts(f.Prefs, "ItemStatus")[..3]);
    }

    /// <summary>
    /// Loading an empty scene removes the shop, while the fake video still holds its callback. The
    /// late reward must notice that the shop is gone and neither throw nor store anything.
    /// </summary>
    [Fact]
    public void ARewardAfterTheSceneWasLeft_ChangesNothing()
    {
        var f = new ProgressionFixture();
        var rig = ShopRig.Build(f);
        rig.Open();
        rig.Shop.Next();
        rig.Shop.GetItemButton();
        f.Load(_ => { });
        rig.Ads.PayOut();
        f.Step();
        Assert.False(f.Prefs.HasKey("ItemStatus.Count"));
        Assert.False(f.Prefs.HasKey("ItemOnPlayer"));
    }

    /// <summary>
    /// The video is requested at hat 1 and hat 2 is on show when it pays out. The reward must use
    /// the index from the request, otherwise hat 2 would be unlocked and worn.
    /// </summary>
    [Fact]
    public void MovingOnWhileTheVideoPlays_UnlocksTheHatItWasFor()
    {
        var f = new ProgressionFixture();
        var rig = ShopRig.Build(f);
        rig.Open();
        rig.Shop.Next();
        rig.Shop.GetItemButton();
        rig.Shop.Next();
        rig.Ads.PayOut();
        Assert.Equal([1, 1, 0], CollectionPrefs.GetInts(f.Prefs, "ItemStatus")[..3]);
        Assert.Equal(1, f.Prefs.GetInt("ItemOnPlayer"));
    }
}
