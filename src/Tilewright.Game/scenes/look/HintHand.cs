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
        // Drawn back to front, every part with its own outline, so the hand reads as one shape: the
        // palm, three curled fingers over its top edge, the thumb at its side, the pointing finger last.
        Outlined(world, hand.GameObject, "Palm", Sprite.RoundedRect(36f), skin, outline, new Vector2(12f, 84f), new Vector2(120f, 100f));
        for (int i = 0; i < 3; i++)
        {
            Outlined(world, hand.GameObject, "Finger", Sprite.Pill(), skin, outline, new Vector2(28f + i * 27f, 66f), new Vector2(28f, 48f));
        }
        Outlined(world, hand.GameObject, "Thumb", Sprite.Pill(), skin, outline, new Vector2(-44f, 110f), new Vector2(34f, 66f));
        Outlined(world, hand.GameObject, "Index", Sprite.Pill(), skin, outline, new Vector2(-12f, 0f), new Vector2(38f, 118f));
        ring.GameObject.AddComponent<HintSway>();
        return ring;
    }

    private static void Outlined(World world, GameObject parent, string name, Sprite sprite, Color fill, Color outline, Vector2 at, Vector2 size)
    {
        const float Line = 6f;
        Shape(world, parent, name + "Outline", sprite, outline, at - new Vector2(0f, Line), size + new Vector2(2f * Line, 2f * Line));
        Shape(world, parent, name, sprite, fill, at, size);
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
