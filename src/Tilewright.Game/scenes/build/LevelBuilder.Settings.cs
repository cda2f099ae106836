/*
 * Builds the settings window with its sound and vibration switches, then connects the side buttons
 * to the windows that move them. BuildSettings makes the button, the panel and two rows from
 * SwitchRow, gives each switch its component, and records the results in _layout. WireSideButtons
 * finds the buttons by name and passes them to the boosters and to the settings manager. It
 * therefore has to run after the side buttons, the boosters and the settings panel have been
 * built.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

internal sealed partial class LevelBuilder
{
    /// <summary>
    /// Shared by the panel's header and both switch icons, so a change recolours them together.
    /// </summary>
    private static readonly Color SettingsTeal = new(40, 182, 190);

    /// <summary>The settings button at the top right and its panel with the sound and vibration switches.</summary>
    private void BuildSettings()
    {
        // The name constant is also what WireSideButtons searches for. The click handler is added
        // later because the manager it calls does not exist yet.
        var open = _world.CreateButton(SettingsButtonName, HudRoot, sprite: Sprite.Circle(110f), color: ToColor(_level.Hud.PanelColor));
        open.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-28f, 48f), new Vector2(110f, 110f));
        var gear = _world.CreateImage("Icon", open.GameObject, Sprite.Icon(SpriteShape.Gear, 72f), Color.White);
        gear.raycastTarget = false;
        gear.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(72f), new Vector2(0.5f));

        var panel = _world.CreateImage("SettingsPanel", MenusRoot(), Sprite.RoundedRect(52f), CardColor);
        panel.RectTransform.Place(new Vector2(0.5f), new Vector2(0f, -60f), new Vector2(640f, 620f), new Vector2(0.5f));
        var head = _world.CreateImage("Header", panel.GameObject, Sprite.RoundedRect(52f), SettingsTeal);
        head.raycastTarget = false;
        head.RectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(640f, 130f), new Vector2(0.5f, 0f));
        var title = _world.CreateText("Title", head.GameObject, "SETTINGS", 60f, Color.White);
        title.effect = TextEffect.Shadow;
        title.RectTransform.Stretch(10f);

        // Sits on the menus root rather than on the panel, so it stays active to reopen the panel
        // after switching it off.
        var manager = MenusRoot().AddComponent<SettingsPanelManager>();
        manager.settingsPanel = panel.GameObject;
        open.onClick.AddListener(() => manager.OpenCloseSettings(true));
        var close = _world.CreateButton("Close", panel.GameObject, sprite: Sprite.Circle(84f), color: new Color(255, 92, 92), onClick: () => manager.OpenCloseSettings(false));
        // The corner of the button is anchored to the panel's corner, then pushed out 18 units to
        // the right and 18 up.
        close.RectTransform.Place(new Vector2(1f, 0f), new Vector2(18f, -18f), new Vector2(84f, 84f), new Vector2(1f, 0f));
        var cross = _world.CreateImage("Icon", close.GameObject, Sprite.Icon(SpriteShape.Cross, 46f), Color.White);
        cross.raycastTarget = false;
        cross.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(46f), new Vector2(0.5f));

        // Rows are 170 high: this one spans 190 to 360 and the next 390 to 560, inside a panel of
        // 620 under a header of 130.
        var sound = SwitchRow(panel.GameObject, "Sound", "SOUND", 190f, SpriteShape.SpeakerOn);
        var soundSwitch = sound.GameObject.AddComponent<SoundOnOff>();
        // Index 0 is the on icon and index 1 the off icon. The first is taken from the button's
        // own image, so CreateButton must have put an Image on that object.
        soundSwitch.soundStatusSprites = [sound.GetComponent<Image>()!.sprite, Sprite.Icon(SpriteShape.SpeakerOff, 150f)];
        sound.onClick.AddListener(soundSwitch.SoundStatusChange);
        var vibration = SwitchRow(panel.GameObject, "Vibration", "VIBRATION", 390f, SpriteShape.VibrationOn);
        var vibrationSwitch = vibration.GameObject.AddComponent<VibrationOnOff>();
        vibrationSwitch.hapticStatusSprites = [vibration.GetComponent<Image>()!.sprite, Sprite.Icon(SpriteShape.VibrationOff, 150f)];
        vibration.onClick.AddListener(vibrationSwitch.VibrationStatusChange);

        // Closed: scale 0; the manager switches it off once the switches on it have started.
        panel.Transform.LocalScale = Vector3.Zero;
        _layout.settings = manager;
        _layout.settingsButton = open;
        _layout.settingsClose = close;
        _layout.soundSwitch = sound;
        _layout.vibrationSwitch = vibration;
    }

    /// <summary>One row of the panel: its name and the icon button that flips it (the on icon at first).</summary>
    private Button SwitchRow(GameObject panel, string name, string caption, float y, SpriteShape on)
    {
        var row = _world.CreateImage(name + "Row", panel, Sprite.RoundedRect(30f), new Color(236, 240, 250));
        row.raycastTarget = false;
        row.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(560f, 170f), new Vector2(0.5f, 0f));
        var label = _world.CreateText("Name", row.GameObject, caption, 50f, InkColor);
        label.alignment = TextAnchor.MiddleLeft;
        // The label takes 36 to 366 of the 560-unit row and the icon 386 to 536, which leaves 20
        // between them for longer captions.
        label.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(330f, 90f), new Vector2(0f, 0.5f));
        var icon = _world.CreateButton(name + "Switch", row.GameObject, sprite: Sprite.Icon(on, 150f), color: SettingsTeal);
        icon.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(150f, 150f), new Vector2(1f, 0.5f));
        // Returned without a click handler; the caller adds the switch component and its listener.
        return icon;
    }

    /// <summary>
    /// Hands every window the side buttons it moves, once all HUD parts are built, so that no part
    /// depends on the order the others were built in.
    /// </summary>
    private void WireSideButtons()
    {
        var shop = FindUi(ShopButtonName);
        var speed = FindUi(SpeedButtonName);
        var electro = FindUi(ElectroButtonName);
        var settings = FindUi(SettingsButtonName);
        foreach (var booster in _boosters)
        {
            (booster.shopButton, booster.settingsButton) = (shop, settings);
        }
        // Without a settings manager this step is skipped silently, so calling it before
        // BuildSettings would leave the manager's buttons unset and raise no error.
        if (_layout.settings is { } manager)
        {
            manager.shopButton = shop;
            manager.speedButton = speed;
            manager.electroButton = electro;
        }
        // The spreads copy the lists as they are now; a booster added afterwards would not reach
        // _layout.
        _layout.boosters = [.. _boosters];
        _layout.boosterYes = [.. _boosterYes];
        _layout.boosterNo = [.. _boosterNo];
    }
}
