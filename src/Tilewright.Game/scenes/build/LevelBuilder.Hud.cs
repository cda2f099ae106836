using System.Globalization;
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

internal sealed partial class LevelBuilder
{
    private Text _levelText = null!;
    private Image _bar = null!;
    private GameObject _fullBanner = null!;
    private GameObject _worldLabels = null!;
    private Joystick _joystick = null!;

    /// <summary>The canvas: money at the top left, level and progress at the top centre, the full-stack banner, the joystick.</summary>
    private GameObject BuildHud()
    {
        var hud = _world.CreateCanvas("HUD").GameObject;
        var panel = ToColor(_level.Hud.PanelColor);
        var text = ToColor(_level.Hud.TextColor);

        // Signs over the level sit under every panel.
        var labels = _world.CreateUiObject("WorldLabels", hud);
        labels.Stretch();
        _worldLabels = labels.GameObject;

        var money = _world.CreateImage("MoneyPanel", hud, Sprite.Pill(), panel);
        money.raycastTarget = false;
        money.RectTransform.Place(Vector2.Zero, new Vector2(36f, 60f), new Vector2(370f, 116f));
        var coin = _world.CreateImage("Coin", money.GameObject, Sprite.Icon(SpriteShape.Coin, 92f), new Color(255, 201, 51));
        coin.raycastTarget = false;
        coin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(92f, 92f));
        var moneyText = _world.CreateText("MoneyText", money.GameObject, MoneyText.Compact(_level.StartMoney), 66f, text);
        moneyText.alignment = TextAnchor.MiddleLeft;
        moneyText.effect = TextEffect.Shadow;
        moneyText.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(122f, 0f), new Vector2(236f, 100f));
        _bank.moneyText = moneyText;
        _layout.moneyText = moneyText;

        int shownLevel = _world.Prefs.GetInt(CoreKeys.FAKE_LEVEL, 1);
        _levelText = _world.CreateText("LevelText", hud, "Level " + shownLevel.ToString(CultureInfo.InvariantCulture), 64f, text);
        _levelText.effect = TextEffect.Outline;
        _levelText.effectColor = new Color(30, 40, 70, 200);
        _levelText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 64f), new Vector2(520f, 84f), new Vector2(0.5f, 0f));

        var track = _world.CreateImage("BarTrack", hud, Sprite.Pill(), panel);
        track.raycastTarget = false;
        track.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 156f), new Vector2(560f, 54f), new Vector2(0.5f, 0f));
        _bar = _world.CreateImage("Bar", track.GameObject, Sprite.Pill(), ToColor(_level.Hud.BarColor));
        _bar.raycastTarget = false;
        _bar.fillMethod = FillMethod.Horizontal;
        _bar.fillAmount = 0f;
        _bar.RectTransform.Stretch(7f);
        _layout.bar = _bar;

        if (_level.Title.Length > 0)
        {
            var title = _world.CreateText("Title", hud, _level.Title, 38f, text.WithAlpha(0.85f));
            title.effect = TextEffect.Shadow;
            title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 216f), new Vector2(560f, 52f), new Vector2(0.5f, 0f));
        }

        var full = _world.CreateImage("FullBanner", hud, Sprite.Pill(), new Color(255, 77, 77, 235));
        full.raycastTarget = false;
        full.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 290f), new Vector2(600f, 112f), new Vector2(0.5f, 0f));
        var fullText = _world.CreateText("FullText", full.GameObject, "FULL! GO SHRED", 54f, Color.White);
        fullText.effect = TextEffect.Shadow;
        fullText.RectTransform.Stretch(6f);
        _fullBanner = full.GameObject;
        _fullBanner.SetActive(false);

        _joystick = _world.CreateJoystick(hud);
        _layout.joystick = _joystick;
        return hud;
    }
}
