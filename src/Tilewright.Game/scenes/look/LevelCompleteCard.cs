using System.Globalization;
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>
/// "Level N complete" with the coins earned in that level, over the first moments of the next
/// level. It springs up, holds, and shrinks away; while a window (the wheel, an offer) or a
/// full-screen ad is up it waits, so the player always gets to see it. Takes no presses.
/// </summary>
internal sealed class LevelCompleteCard : Component
{
    public const float InSeconds = 0.35f;
    public const float HoldSeconds = 2.4f;
    public const float OutSeconds = 0.35f;

    public GameObject? look;
    public Text? title;
    public Text? coins;

    private float _t;
    private bool _showing;

    internal bool IsShowing => _showing;

    /// <summary>The card's scale <paramref name="t"/> seconds after it first showed; 0 once it is over.</summary>
    internal static float ScaleAt(float t)
    {
        if (t < InSeconds)
        {
            return 0.6f + 0.4f * Easing.Evaluate(Ease.OutBack, t / InSeconds);
        }
        float outAt = InSeconds + HoldSeconds;
        if (t < outAt)
        {
            return 1f;
        }
        return MathF.Max(0f, 1f - (t - outAt) / OutSeconds);
    }

    internal static string TitleFor(int level) => "Level " + level.ToString(CultureInfo.InvariantCulture) + " complete!";

    internal static string CoinsFor(long coins) => "+" + MoneyText.Compact((int)Math.Clamp(coins, 0L, int.MaxValue));

    protected override void Start()
    {
        if (LevelResult.Take(World) is not { } result)
        {
            World.Destroy(GameObject);
            return;
        }
        if (title is not null)
        {
            title.text = TitleFor(result.Level);
        }
        if (coins is not null)
        {
            coins.text = CoinsFor(result.Coins);
        }
        _showing = true;
        Apply();
    }

    protected override void Update()
    {
        // Counts only while it can be seen: the look is hidden under windows.
        if (!_showing || look is not { ActiveSelf: true })
        {
            return;
        }
        _t += Time.DeltaTime;
        Apply();
        if (_t >= InSeconds + HoldSeconds + OutSeconds)
        {
            _showing = false;
            World.Destroy(GameObject);
        }
    }

    private void Apply()
    {
        if (look is not null)
        {
            look.Transform.LocalScale = new Vector3(ScaleAt(_t));
        }
    }

    /// <summary>The card on the HUD, above the middle of the window: clear of the title band, the balance and the side buttons.</summary>
    public static LevelCompleteCard Build(World w, GameObject hud)
    {
        var root = w.Group("LevelComplete", hud);
        var look = w.CreateUiObject("Look", root.GameObject);
        // A share of the height rather than a fixed distance: a landscape canvas is 1080 units tall.
        look.Place(new Vector2(0.5f, 0.385f), Vector2.Zero, new Vector2(600f, 230f), new Vector2(0.5f));
        root.GameObject.AddComponent<HideUnderWindows>().target = look.GameObject;

        var shine = w.Decoration("Shine", look.GameObject, Sprite.Icon(SpriteShape.Burst, 256f), Palette.Gold.WithAlpha(0.55f), new Vector2(420f));
        shine.RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, -60f));
        var card = w.Decoration("Card", look.GameObject, Sprite.RoundedRect(UiSizes.CardRadius), Palette.Card);
        card.RectTransform.Stretch();
        var band = w.Decoration("Header", card.GameObject, Sprite.RoundedRect(UiSizes.CardRadius), Palette.Green);
        band.RectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(600f, 110f), new Vector2(0.5f, 0f));
        var title = w.Caption(band.GameObject, TitleFor(1), UiSizes.ButtonFont, inset: 12f, name: "Title");
        var coin = w.Decoration("Coin", card.GameObject, Sprite.Icon(SpriteShape.Coin, 84f), Palette.Gold, new Vector2(80f));
        coin.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(-120f, -20f), new Vector2(0.5f, 1f));
        var amount = w.Label("Coins", card.GameObject, CoinsFor(0), UiSizes.TitleFont, Palette.Ink);
        amount.alignment = TextAnchor.MiddleLeft;
        amount.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(70f, -20f), new Vector2(300f, 90f), new Vector2(0.5f, 1f));
        foreach (var text in new[] { title, amount })
        {
            text.raycastTarget = false;
        }

        var shown = root.GameObject.AddComponent<LevelCompleteCard>();
        shown.look = look.GameObject;
        shown.title = title;
        shown.coins = amount;
        return shown;
    }
}
