using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>A pointing hand made of UI shapes, with a touch ring under its fingertip, that drags to and fro.</summary>
internal static class HintHand
{
    /// <summary>The touch ring's size; the hand hangs below it.</summary>
    public static readonly Vector2 RingSize = new(150f);

    /// <summary>The hint over <paramref name="parent"/> (its place): the ring covers it, the hand hangs from its centre.</summary>
    public static Image Build(World world, GameObject parent, Color skin, Color outline)
    {
        // The root is the touch ring; the hand hangs under it with its fingertip on the ring's centre.
        var ring = world.Decoration("HintHand", parent, Sprite.Ring(RingSize.X, 0.08f), new Color(255, 255, 255, 200));
        ring.RectTransform.Stretch();
        var parts = world.Figure(ring.GameObject, RingSize,
            new FigureShape("Press", Sprite.Circle(96f), new Color(255, 255, 255, 90), new Rect(27f, 27f, 96f, 96f)),
            new FigureShape("Hand", null, default, new Rect(18f, 40f, 150f, 190f)));
        // Every outline under every fill: one clean silhouette, no seams where the parts meet. The
        // thumb turns about its top, where it meets the palm.
        var top = new Vector2(0.5f, 0f);
        var outlined = outline.WithAlpha(0.3f);
        world.Figure(parts[1].GameObject, new Vector2(150f, 190f),
            new FigureShape("IndexOutline", Sprite.Pill(), outline, new Rect(38f, -7f, 54f, 130f)),
            new FigureShape("PalmOutline", Sprite.RoundedRect(40f), outline, new Rect(22f, 67f, 126f, 118f)),
            new FigureShape("ThumbOutline", Sprite.Pill(), outline, new Rect(3f, 93f, 52f, 86f), -30f, top),
            new FigureShape("Index", Sprite.Pill(), skin, new Rect(45f, 0f, 40f, 116f)),
            new FigureShape("Palm", Sprite.RoundedRect(34f), skin, new Rect(29f, 74f, 112f, 104f)),
            new FigureShape("Thumb", Sprite.Pill(), skin, new Rect(10f, 100f, 38f, 72f), -30f, top),
            // The folded fingers: three soft creases on the palm, no hard knuckle bars.
            new FigureShape("Crease", Sprite.Pill(), outlined, new Rect(76.5f, 80f, 5f, 26f)),
            new FigureShape("Crease", Sprite.Pill(), outlined, new Rect(100.5f, 80f, 5f, 26f)),
            new FigureShape("Crease", Sprite.Pill(), outlined, new Rect(124.5f, 80f, 5f, 26f)));
        ring.GameObject.AddComponent<HintSway>();
        return ring;
    }
}

/// <summary>
/// Sways the hint left and right around where it was placed, on the world's clock, and keeps it off
/// the player's vehicle: when the sway would pass over the vehicle as the camera shows it (a short
/// window, the banner's strip lifting the hint), it sways beside the vehicle instead.
/// </summary>
internal sealed class HintSway : Component
{
    /// <summary>The vehicle's box about its root, in world units: bumper to roller, wheels to beacon.</summary>
    public static readonly Vector3 VehicleMin = new(-0.95f, 0f, -1.05f);

    public static readonly Vector3 VehicleMax = new(0.95f, 1.4f, 1.45f);

    /// <summary>Canvas units kept between the hint and the vehicle.</summary>
    public const float Clearance = 40f;

    public float reach = 150f;
    public float period = 1.8f;

    /// <summary>The vehicle to keep clear of; the object tagged "Player" when not set.</summary>
    public Transform? player;

    private RectTransform? _rect;
    private Vector2 _rest;
    private float _phase;

    protected override void Start()
    {
        _rect = GetComponent<RectTransform>();
        _rest = _rect?.AnchoredPosition ?? Vector2.Zero;
        player ??= World.FindWithTag(Tilewright.Game.Core.CoreTags.PLAYER)?.Transform;
    }

    // After the camera and the strip have moved the frame's things: the check sees them where they draw.
    protected override void LateUpdate()
    {
        if (_rect is null)
        {
            return;
        }
        _phase = (_phase + Time.UnscaledDeltaTime * MathF.Tau / period) % MathF.Tau;
        _rect.AnchoredPosition = _rest + new Vector2(SideStep() + MathF.Sin(_phase) * reach, 0f);
    }

    /// <summary>How far the sway's middle moves to the side so no part of the hint covers the vehicle; 0 when it is clear.</summary>
    private float SideStep()
    {
        if (player is not { GameObject.IsDestroyed: false } || Camera.Main(World) is not { } camera || !VehicleOnCanvas(camera, out var vehicle))
        {
            return 0f;
        }
        _rect!.AnchoredPosition = _rest;
        var hint = SwayBounds(_rect.GetCanvasRect());
        if (hint.Y >= vehicle.YMax + Clearance || hint.YMax <= vehicle.Y - Clearance)
        {
            return 0f;
        }
        // Beside it, on the side with more room; the sway's whole width clears it.
        float toRight = vehicle.XMax + Clearance - hint.X;
        float toLeft = vehicle.X - Clearance - hint.XMax;
        float room = World.Ui.CanvasSize.X;
        return room - vehicle.XMax >= vehicle.X ? MathF.Max(0f, toRight) : MathF.Min(0f, toLeft);
    }

    /// <summary>The hint's rect (ring and the hand under it) over its whole sway.</summary>
    private Rect SwayBounds(Rect ring)
    {
        var hand = ring;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GameObject.GetComponent<RectTransform>() is { } child)
            {
                var r = child.GetCanvasRect();
                hand = Rect.FromMinMax(Vector2.Min(hand.Position, r.Position), Vector2.Max(new Vector2(hand.XMax, hand.YMax), new Vector2(r.XMax, r.YMax)));
            }
        }
        return new Rect(hand.X - reach, hand.Y, hand.Width + 2f * reach, hand.Height);
    }

    private bool VehicleOnCanvas(Camera camera, out Rect bounds)
    {
        var canvas = World.Ui.CanvasSize;
        var at = player!.Position;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = at + new Vector3((i & 1) == 0 ? VehicleMin.X : VehicleMax.X, (i & 2) == 0 ? VehicleMin.Y : VehicleMax.Y, (i & 4) == 0 ? VehicleMin.Z : VehicleMax.Z);
            if (!camera.WorldToCanvas(corner, canvas, out var p))
            {
                bounds = default;
                return false;
            }
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        bounds = Rect.FromMinMax(min, max);
        return true;
    }
}
