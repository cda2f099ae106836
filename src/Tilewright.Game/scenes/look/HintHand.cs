using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>A pointing hand made of UI shapes, with a touch ring under its fingertip, that drags to and fro.</summary>
internal static class HintHand
{
    public static Image Build(World world, GameObject parent, Color skin, Color outline)
    {
        // The root is the touch ring; the hand hangs under it with its fingertip on the ring's centre.
        var ring = world.CreateImage("HintHand", parent, Sprite.Ring(150f, 0.1f), new Color(255, 255, 255, 170));
        ring.raycastTarget = false;
        var hand = world.CreateUiObject("Hand", ring.GameObject);
        hand.Place(new Vector2(0.5f, 0f), new Vector2(18f, 40f), new Vector2(150f, 190f), new Vector2(0.5f, 0f));
        Shape(world, hand.GameObject, "IndexOutline", Sprite.Pill(), outline, new Vector2(-10f, 0f), new Vector2(50f, 120f));
        Shape(world, hand.GameObject, "Index", Sprite.Pill(), skin, new Vector2(-10f, 5f), new Vector2(38f, 110f));
        Shape(world, hand.GameObject, "PalmOutline", Sprite.RoundedRect(40f), outline, new Vector2(8f, 78f), new Vector2(128f, 112f));
        Shape(world, hand.GameObject, "Palm", Sprite.RoundedRect(34f), skin, new Vector2(8f, 84f), new Vector2(116f, 100f));
        for (int i = 0; i < 3; i++)
        {
            Shape(world, hand.GameObject, "Knuckle", Sprite.Pill(), outline.WithAlpha(0.55f), new Vector2(22f + i * 26f, 92f), new Vector2(6f, 34f));
        }
        Shape(world, hand.GameObject, "Thumb", Sprite.Pill(), skin, new Vector2(-54f, 112f), new Vector2(36f, 70f));
        ring.GameObject.AddComponent<HintSway>();
        return ring;
    }

    private static void Shape(World world, GameObject parent, string name, Sprite sprite, Color color, Vector2 at, Vector2 size)
    {
        var image = world.CreateImage(name, parent, sprite, color);
        image.raycastTarget = false;
        image.RectTransform.Place(new Vector2(0.5f, 0f), at, size, new Vector2(0.5f, 0f));
    }
}

/// <summary>Sways a UI element left and right around where it was placed, on the world's clock.</summary>
internal sealed class HintSway : Component
{
    public float reach = 150f;
    public float period = 1.8f;

    private RectTransform? _rect;
    private Vector2 _rest;
    private float _phase;

    protected override void Start()
    {
        _rect = GetComponent<RectTransform>();
        _rest = _rect?.AnchoredPosition ?? Vector2.Zero;
    }

    protected override void Update()
    {
        if (_rect is null)
        {
            return;
        }
        _phase = (_phase + Time.UnscaledDeltaTime * MathF.Tau / period) % MathF.Tau;
        _rect.AnchoredPosition = _rest + new Vector2(MathF.Sin(_phase) * reach, 0f);
    }
}
