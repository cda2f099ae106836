using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

internal sealed record SettingsParts(SettingsPanelManager Manager, Button Close, Button Sound, Button Vibration);

/// <summary>The settings window with the sound and vibration switches, opened by the corner button.</summary>
internal static class SettingsBuilder
{
    /// <summary>
    /// Shared by the icon sprites and the button's rectangle, so on and off icons fill the same
    /// space.
    /// </summary>
    private const float SwitchSize = 150f;

    public static SettingsParts Build(BuildContext ctx, LevelCanvases canvases, SideButtonSet side)
    {
        var w = ctx.World;
        // The settings manager grows and shrinks the window (card and shadow) itself.
        var modal = w.Modal("Settings", canvases.Windows, new Vector2(640f, 620f), title: "SETTINGS", headerColor: Palette.Teal, popIn: false);
        var panel = modal.Card;

        var manager = canvases.Windows.AddComponent<SettingsPanelManager>();
        manager.settingsPanel = modal.Window.GameObject;
        manager.shopButton = side.Shop.GameObject;
        manager.speedButton = side.Speed.GameObject;
        manager.electroButton = side.Electro.GameObject;
        side.Settings.onClick.AddListener(() => manager.OpenCloseSettings(true));
        var close = w.CloseButton(panel.GameObject, () => manager.OpenCloseSettings(false));

        // Under the header, one row a switch.
        var rows = w.Column(panel.GameObject, spacing: 30f, padding: new Vector4(0f, UiSizes.HeaderHeight + 50f, 0f, 0f), justify: 0f, name: "Rows");
        var sound = SwitchRow(w, rows, "Sound", "SOUND", SpriteShape.SpeakerOn);
        var soundSwitch = sound.GameObject.AddComponent<SoundOnOff>();
        soundSwitch.soundStatusSprites = [sound.GetComponent<Image>()!.sprite, Sprite.Icon(SpriteShape.SpeakerOff, SwitchSize)];
        sound.onClick.AddListener(soundSwitch.SoundStatusChange);
        var vibration = SwitchRow(w, rows, "Vibration", "VIBRATION", SpriteShape.VibrationOn);
        var vibrationSwitch = vibration.GameObject.AddComponent<VibrationOnOff>();
        vibrationSwitch.hapticStatusSprites = [vibration.GetComponent<Image>()!.sprite, Sprite.Icon(SpriteShape.VibrationOff, SwitchSize)];
        vibration.onClick.AddListener(vibrationSwitch.VibrationStatusChange);

        // Closed: scale 0; the manager switches it off once the switches on it have started.
        modal.Window.Transform.LocalScale = Vector3.Zero;
        return new SettingsParts(manager, close, sound, vibration);
    }

    /// <summary>One row of the panel: its name and the icon button that flips it (the on icon at first).</summary>
    private static Button SwitchRow(World w, UiBox rows, string name, string caption, SpriteShape on)
    {
        var row = w.Decoration(name + "Row", rows.GameObject, Sprite.RoundedRect(30f), Palette.CardInset, new Vector2(560f, 170f));
        rows.Add(row.RectTransform);
        // The name on the row's left, its switch on the right.
        var ends = row.GameObject.AsOverlay(new Vector4(36f, 0f, 24f, 0f));
        var label = w.Label("Name", row.GameObject, caption, UiSizes.ButtonFont - 2f, Palette.Ink);
        label.alignment = TextAnchor.MiddleLeft;
        label.RectTransform.SizeDelta = new Vector2(330f, 90f);
        ends.Put(label.RectTransform, UiSpot.Left);
        var icon = w.CreateButton(name + "Switch", row.GameObject, sprite: Sprite.Icon(on, SwitchSize), color: Palette.Teal);
        icon.RectTransform.SizeDelta = new Vector2(SwitchSize);
        ends.Put(icon.RectTransform, UiSpot.Right);
        return icon;
    }
}
