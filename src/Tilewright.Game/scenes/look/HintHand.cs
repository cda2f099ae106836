using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>A pointing hand made of UI shapes, with a touch ring under its fingertip, that drags to and fro.</summary>
internal static class HintHand
{
    public static Image Build(World world, GameObject parent, Color skin, Color outline)
    {
        // The root is the touch ring; the hand hangs under it with its fingertip on the ring's centre.
        var ring = world.CreateImage("HintHand", parent, Sprite.Ring(150f, 0.08f), new Color(255, 255, 255, 200));
        ring.raycastTarget = false;
        Shape(world, ring.GameObject, "Press", Sprite.Circle(96f), new Color(255, 255, 255, 90), new Vector2(0f, 27f), new Vector2(96f));
        var hand = world.CreateUiObject("Hand", ring.GameObject);
        hand.Place(new Vector2(0.5f, 0f), new Vector2(18f, 40f), new Vector2(150f, 190f), new Vector2(0.5f, 0f));
        // Every outline under every fill: one clean silhouette, no seams where the parts meet.
        const float o = 7f;
        var index = (At: new Vector2(-10f, 0f), Size: new Vector2(40f, 116f));
        var palm = (At: new Vector2(10f, 74f), Size: new Vector2(112f, 104f));
        var thumb = (At: new Vector2(-46f, 100f), Size: new Vector2(38f, 72f));
        Shape(world, hand.GameObject, "IndexOutline", Sprite.Pill(), outline, index.At - new Vector2(0f, o), index.Size + new Vector2(2f * o));
        Shape(world, hand.GameObject, "PalmOutline", Sprite.RoundedRect(40f), outline, palm.At - new Vector2(0f, o), palm.Size + new Vector2(2f * o));
        Shape(world, hand.GameObject, "ThumbOutline", Sprite.Pill(), outline, thumb.At - new Vector2(0f, o), thumb.Size + new Vector2(2f * o), -30f);
        Shape(world, hand.GameObject, "Index", Sprite.Pill(), skin, index.At, index.Size);
        Shape(world, hand.GameObject, "Palm", Sprite.RoundedRect(34f), skin, palm.At, palm.Size);
        Shape(world, hand.GameObject, "Thumb", Sprite.Pill(), skin, thumb.At, thumb.Size, -30f);
        // The folded fingers: three soft creases, no hard knuckle bars.
        for (int i = 0; i < 3; i++)
        {
            Shape(world, hand.GameObject, "Crease", Sprite.Pill(), outline.WithAlpha(0.3f), new Vector2(28f + i * 24f, 80f), new Vector2(5f, 26f));
        }
        ring.GameObject.AddComponent<HintSway>();
        return ring;
    }

    private static void Shape(World world, GameObject parent, string name, Sprite sprite, Color color, Vector2 at, Vector2 size, float turn = 0f)
    {
        var image = world.CreateImage(name, parent, sprite, color);
        image.raycastTarget = false;
        image.RectTransform.Place(new Vector2(0.5f, 0f), at, size, new Vector2(0.5f, 0f));
        if (turn != 0f)
        {
            image.Transform.LocalEulerAngles = new Vector3(0f, 0f, turn);
        }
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
