using System.Globalization;
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>
/// "Level N complete" with the coins that level earned, over the first moments of the level that
/// follows it: it pops in, holds, then fades and goes. It takes no touches, so play starts at once.
/// </summary>
internal static class LevelCompleteCard
{
    public static string Title(int level) => "Level " + level.ToString(CultureInfo.InvariantCulture) + " complete";

    public static GameObject Build(World world, GameObject parent, LevelResult result, Color panel, Color text, Color accent)
    {
        var card = world.CreateImage("LevelCompleteCard", parent, Sprite.RoundedRect(36f), panel);
        card.raycastTarget = false;
        card.RectTransform.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(620f, 250f));
        var title = world.CreateText("Title", card.GameObject, Title(result.Level), 60f, text);
        title.raycastTarget = false;
        title.effect = TextEffect.Outline;
        title.effectColor = new Color(20, 26, 44, 220);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(580f, 80f), new Vector2(0.5f, 1f));
        var coin = world.CreateImage("Coin", card.GameObject, Sprite.Icon(SpriteShape.Coin, 80f), new Color(255, 201, 51));
        coin.raycastTarget = false;
        coin.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-120f, 40f), new Vector2(80f, 80f), new Vector2(0.5f, 0f));
        var coins = world.CreateText("Coins", card.GameObject, "+" + MoneyText.Compact(result.Coins), 64f, accent);
        coins.raycastTarget = false;
        coins.alignment = TextAnchor.MiddleLeft;
        coins.effect = TextEffect.Outline;
        coins.effectColor = new Color(20, 26, 44, 220);
        coins.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(60f, 40f), new Vector2(300f, 84f), new Vector2(0.5f, 0f));
        card.GameObject.AddComponent<CardMoment>();
        return card.GameObject;
    }
}

/// <summary>Pops a UI card in, holds it, fades it out and removes it, on the world's unscaled clock.</summary>
internal sealed class CardMoment : Component
{
    public float popSeconds = 0.3f;
    public float holdSeconds = 2.2f;
    public float fadeSeconds = 0.5f;

    private readonly List<Graphic> _graphics = [];
    private readonly List<Color> _colors = [];
    private float _age;

    protected override void Start()
    {
        GameObject.GetComponentsInChildren(_graphics);
        foreach (var g in _graphics)
        {
            _colors.Add(g.color);
        }
        Transform.LocalScale = new Vector3(0.6f);
    }

    protected override void Update()
    {
        _age += Time.UnscaledDeltaTime;
        float pop = MathUtil.Clamp01(_age / popSeconds);
        // Out-back, as the other pop-ins: a short overshoot reads as a moment.
        float swell = 1f + 2.70158f * MathF.Pow(pop - 1f, 3f) + 1.70158f * MathF.Pow(pop - 1f, 2f);
        Transform.LocalScale = new Vector3(0.6f + 0.4f * swell);
        float fade = 1f - MathUtil.Clamp01((_age - popSeconds - holdSeconds) / fadeSeconds);
        for (int i = 0; i < _graphics.Count; i++)
        {
            _graphics[i].color = _colors[i].WithAlpha(_colors[i].A / 255f * fade);
        }
        if (fade <= 0f)
        {
            World.Destroy(GameObject);
        }
    }
}
