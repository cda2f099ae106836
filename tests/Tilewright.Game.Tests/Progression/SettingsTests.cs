/*
 * Tests the settings panel with its sound and vibration switches, and the side buttons that make
 * way for it. Load builds a small scene over a fixture whose preference store decides how the
 * switches start. The tests then press switches or open the panel and count frames to check the
 * stored words, icons and animation. Vibration is a static switch, so its state outlives a scene
 * and has to be read with that in mind.
 */
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;
using Tilewright.Game.Tests.Core;

namespace Tilewright.Game.Tests.Progression;

[Collection(CoreCollection.Name)]
public class SettingsTests
{
    /// <summary>
    /// The tests compare these by reference, so the scene must use these very instances. The on
    /// icons are made at 150 and the off icons at 120, which makes a missed resize visible when the
    /// icon changes.
    /// </summary>
    private static readonly Sprite SoundOn = Sprite.Icon(SpriteShape.SpeakerOn, 150f);
    private static readonly Sprite SoundOff = Sprite.Icon(SpriteShape.SpeakerOff, 120f);
    private static readonly Sprite VibrationOn = Sprite.Icon(SpriteShape.VibrationOn, 150f);
    private static readonly Sprite VibrationOff = Sprite.Icon(SpriteShape.VibrationOff, 120f);

    /// <summary>
    /// Shop is never null: when the scene has no shop button, it holds an unrelated empty object
    /// and the manager's own field stays null.
    /// </summary>
    private sealed record Rig(CoreFixture F, SettingsPanelManager Panel, SoundOnOff Sound, VibrationOnOff Vibration, SoundPlay Player, GameObject Speed, GameObject Shop);

    /// <summary>
    /// Stored preferences must be in place before this call, since the switches read them as the
    /// scene starts. Calling it again on the same fixture loads another scene over the same store.
    /// </summary>
    private static Rig Load(CoreFixture f, bool withShop = true)
    {
        Rig? rig = null;
        f.Load(w =>
        {
            var player = w.CreateObject("sound player").AddComponent<SoundPlay>();
            var hud = w.CreateCanvas("hud").GameObject;
            var panel = w.CreateUiObject("panel", hud).GameObject;
            // Scale zero is the closed state, the same value the panel must shrink back to.
            panel.Transform.LocalScale = System.Numerics.Vector3.Zero;
            var manager = panel.AddComponent<SettingsPanelManager>();
            manager.settingsPanel = panel;
            manager.speedButton = Side(w, hud, SideButtons.RIGHT_REST);
            manager.shopButton = withShop ? Side(w, hud, SideButtons.LEFT_REST) : null;
            var sound = w.CreateImage("sound", hud, SoundOn).GameObject.AddComponent<SoundOnOff>();
            // The on icon comes first and the off icon second, in both switches.
            sound.soundStatusSprites = [SoundOn, SoundOff];
            var vibration = w.CreateImage("vibration", hud, VibrationOn).GameObject.AddComponent<VibrationOnOff>();
            vibration.hapticStatusSprites = [VibrationOn, VibrationOff];
            rig = new Rig(f, manager, sound, vibration, player, manager.speedButton, manager.shopButton ?? w.CreateObject("none"));
        });
        f.Step();
        return rig!;
    }

    /// <summary>
    /// Places a button at its resting position, so that a slide out and back can be measured from X
    /// alone.
    /// </summary>
    private static GameObject Side(World w, GameObject hud, float x)
    {
        var rect = w.CreateUiObject("side", hud);
        rect.AnchoredPosition = new System.Numerics.Vector2(x, 0f);
        return rect.GameObject;
    }

    private static Image Icon(Component c) => c.GetComponent<Image>()!;

    [Fact]
    public void FirstLaunch_TheFirstPressTurnsEachSwitchOff_AndTheSecondOnAgain()
    {
        var rig = Load(new CoreFixture());
        var prefs = rig.F.Prefs;
        // Nothing is stored until a switch is pressed. A missing key counts as on, which is why
        // the first press writes "Off".
        Assert.False(prefs.HasKey("SoundStatus") || prefs.HasKey("VibrationStatus"));

        rig.Sound.SoundStatusChange();
        rig.Vibration.VibrationStatusChange();
        Assert.Equal("Off", prefs.GetString("SoundStatus"));
        Assert.Equal("Off", prefs.GetString("VibrationStatus"));
        Assert.Same(SoundOff, Icon(rig.Sound).sprite);
        Assert.Same(VibrationOff, Icon(rig.Vibration).sprite);
        Assert.Equal(SoundOff.NativeSize, Icon(rig.Sound).RectTransform.SizeDelta);
        Assert.False(rig.Player.SoundOn);
        Assert.False(Vibration.IsOn);

        rig.Sound.SoundStatusChange();
        rig.Vibration.VibrationStatusChange();
        Assert.Equal("On", prefs.GetString("SoundStatus"));
        Assert.Equal("On", prefs.GetString("VibrationStatus"));
        Assert.Same(SoundOn, Icon(rig.Sound).sprite);
        Assert.Same(VibrationOn, Icon(rig.Vibration).sprite);
        Assert.True(rig.Player.SoundOn);
        Assert.True(Vibration.IsOn);
    }

    /// <summary>
    /// The match is exact and case-sensitive: "ON" and "off" both start the switch as off, and one
    /// press then stores "On".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("off")]
    [InlineData("ON")]
    [InlineData("Off")]
    public void AnyStoredValueButOn_CountsAsOffAtStart_AndTheNextPressTurnsItOn(string stored)
    {
        var f = new CoreFixture();
        f.Prefs.SetString("SoundStatus", stored);
        f.Prefs.SetString("VibrationStatus", stored);
        var rig = Load(f);
        Assert.Same(SoundOff, Icon(rig.Sound).sprite);
        Assert.Same(VibrationOff, Icon(rig.Vibration).sprite);
        Assert.False(Vibration.IsOn);

        rig.Sound.SoundStatusChange();
        rig.Vibration.VibrationStatusChange();
        Assert.Equal("On", f.Prefs.GetString("SoundStatus"));
        Assert.Equal("On", f.Prefs.GetString("VibrationStatus"));
        Assert.True(Vibration.IsOn);
    }

    [Fact]
    public void VibrationSwitchedOff_StaysOffAcrossALevelLoad()
    {
        var f = new CoreFixture();
        var rig = Load(f);
        rig.Vibration.VibrationStatusChange();
        // The second load starts from the stored "Off" and must not turn vibration on again.
        Load(f);
        Assert.False(Vibration.IsOn);
        // Taken as a baseline, so that only taps made after the reload count. The collect call
        // goes to a player looked up in the world, since the second rig is not kept.
        int taps = f.Haptics.Taps;
        f.Step(10);
        f.World.FindObjectOfType<SoundPlay>()!.PlayCollect();
        Assert.Equal(taps, f.Haptics.Taps);
    }

    [Fact]
    public void OpeningThePanel_SettlesAt12_07sAfterThePress()
    {
        var rig = Load(new CoreFixture());
        var panel = rig.Panel.settingsPanel!.Transform;
        rig.Panel.OpenCloseSettings(true);
        // The panel overshoots to 1.25 by frame 25, is on its way back at frame 30 and rests at
        // 1.2 by frame 36. The middle check proves that it eases back and does not jump.
        rig.F.Step(25);
        Assert.Equal(1.25f, panel.LocalScale.X, 2);
        rig.F.Step(5);
        Assert.True(panel.LocalScale.X is > 1.2f and < 1.25f);
        rig.F.Step(6);
        Assert.Equal(1.2f, panel.LocalScale.X, 3);
        Assert.Equal(SideButtons.RIGHT_OUT, BoosterRig.X(rig.Speed), 2);
        Assert.Equal(SideButtons.LEFT_OUT, BoosterRig.X(rig.Shop), 2);

        rig.Panel.OpenCloseSettings(false);
        // Closing is quicker: 26 frames bring the panel to zero and both side buttons back to
        // rest.
        rig.F.Step(26);
        Assert.Equal(0f, panel.LocalScale.X, 3);
        Assert.Equal(SideButtons.RIGHT_REST, BoosterRig.X(rig.Speed), 2);
        Assert.Equal(SideButtons.LEFT_REST, BoosterRig.X(rig.Shop), 2);
    }

    [Fact]
    public void ClosingDuringTheGrowth_IsNotUndoneByTheSettle()
    {
        var rig = Load(new CoreFixture(), withShop: false);
        rig.Panel.OpenCloseSettings(true);
        // Closes at frame 10, well before the growth peaks. The 60 frames that follow run past
        // frame 36, where a leftover settle would have brought the panel back to 1.2. With no shop
        // button, this also takes the manager through opening and closing with that field null.
        rig.F.Step(10);
        rig.Panel.OpenCloseSettings(false);
        rig.F.Step(60);
        Assert.Equal(0f, rig.Panel.settingsPanel!.Transform.LocalScale.X, 3);
        Assert.False(rig.Panel.IsOpen);
    }
}
