using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

internal sealed record SettingsParts(SettingsPanelManager Manager, Button Close, Button Sound, Button Vibration);

/// <summary>The settings window with the sound and vibration switches, opened by the corner button.</summary>
internal static class SettingsBuilder
{
    private const float SwitchSize = 150f;

    public static SettingsParts Build(BuildContext ctx, LevelCanvases canvases, SideButtonSet side)
    {
        var w = ctx.World;
        // The settings manager grows and shrinks the window (card and shadow) itself.
        var modal = w.Modal("Settings", canvases.Windows, new Vector2(640f, 620f), new Vector2(0f, -60f), title: "SETTINGS", headerColor: Palette.Teal, popIn: false);
        var panel = modal.Card;

        var manager = canvases.Windows.AddComponent<SettingsPanelManager>();
        manager.settingsPanel = modal.Window.GameObject;
        manager.shopButton = side.Shop.GameObject;
        manager.speedButton = side.Speed.GameObject;
        manager.electroButton = side.Electro.GameObject;
        side.Settings.onClick.AddListener(() => manager.OpenCloseSettings(true));
        var close = w.CloseButton(panel.GameObject, () => manager.OpenCloseSettings(false));

        var sound = SwitchRow(w, panel.GameObject, "Sound", "SOUND", SpriteShape.SpeakerOn);
        var soundSwitch = sound.GameObject.AddComponent<SoundOnOff>();
        soundSwitch.soundStatusSprites = [sound.GetComponent<Image>()!.sprite, Sprite.Icon(SpriteShape.SpeakerOff, SwitchSize)];
        sound.onClick.AddListener(soundSwitch.SoundStatusChange);
        var vibration = SwitchRow(w, panel.GameObject, "Vibration", "VIBRATION", SpriteShape.VibrationOn);
        var vibrationSwitch = vibration.GameObject.AddComponent<VibrationOnOff>();
        vibrationSwitch.hapticStatusSprites = [vibration.GetComponent<Image>()!.sprite, Sprite.Icon(SpriteShape.VibrationOff, SwitchSize)];
        vibration.onClick.AddListener(vibrationSwitch.VibrationStatusChange);
        UiStack.Column(new Vector2(0.5f, 0f), new Vector2(0f, 375f), 30f,
            sound.Transform.Parent!.GameObject.GetComponent<RectTransform>()!, vibration.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);

        // Closed: scale 0; the manager switches it off once the switches on it have started.
        modal.Window.Transform.LocalScale = Vector3.Zero;
        return new SettingsParts(manager, close, sound, vibration);
    }

    /// <summary>One row of the panel: its name and the icon button that flips it (the on icon at first).</summary>
    private static Button SwitchRow(World w, GameObject panel, string name, string caption, SpriteShape on)
    {
        var row = w.Decoration(name + "Row", panel, Sprite.RoundedRect(30f), Palette.CardInset, new Vector2(560f, 170f));
        var label = w.Label("Name", row.GameObject, caption, UiSizes.ButtonFont - 2f, Palette.Ink);
        label.alignment = TextAnchor.MiddleLeft;
        label.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(330f, 90f));
        var icon = w.CreateButton(name + "Switch", row.GameObject, sprite: Sprite.Icon(on, SwitchSize), color: Palette.Teal);
        icon.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(SwitchSize));
        return icon;
    }
}
