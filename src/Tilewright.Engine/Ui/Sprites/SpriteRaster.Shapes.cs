/*
 * Describes each icon as an ordered list of layers, where a layer is a signed-distance function
 * over the unit square (negative inside) with an optional shade or erase flag. LayersOf picks the
 * list for a shape, writing figures inline or spreading in the layers of shared helpers such as
 * Phone and Face before adding its own. Figures of one shade are joined in a single layer by
 * taking the smaller distance, while a different shade or a cut-out needs a layer of its own.
 * Order matters: details and erasers must follow the body they mark. Rectangle, RoundedRect, Ring
 * and Pixels have no list here and throw.
 */
using System.Numerics;

namespace Tilewright.Engine;

public static partial class SpriteRaster
{
    /// <summary>
    /// Shade for strong details laid over a body: the hat band, the bag's dots, eyes and mouths.
    /// </summary>
    private const float Dark = 0.3f;
    /// <summary>
    /// Milder than Dark, for details that should stay close to the body's tone, such as the coin's
    /// inner ring and the phone's screen.
    /// </summary>
    private const float Shade = 0.75f;

    private static readonly Vector2 Mid = new(0.5f);

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The figures of each icon shape, in the unit square (y down), painted in order.</summary>
    private static Layer[] LayersOf(SpriteShape shape) => shape switch
    {
        SpriteShape.Circle => [new(p => Sdf.Circle(p, Mid, 0.5f - 1.5f / IconResolution))],
        SpriteShape.Triangle => [Poly(V(0.5f, 0.08f), V(0.95f, 0.9f), V(0.05f, 0.9f))],
        SpriteShape.Arrow => [Poly(V(0.5f, 0.04f), V(0.94f, 0.5f), V(0.66f, 0.5f), V(0.66f, 0.96f), V(0.34f, 0.96f), V(0.34f, 0.5f), V(0.06f, 0.5f))],
        SpriteShape.Chevron =>
        [
            new(p => MathF.Min(Sdf.Segment(p, V(0.34f, 0.14f), V(0.7f, 0.5f), 0.16f), Sdf.Segment(p, V(0.7f, 0.5f), V(0.34f, 0.86f), 0.16f))),
        ],
        SpriteShape.Coin =>
        [
            new(p => Sdf.Circle(p, Mid, 0.49f)),
            new(p => Sdf.Ring(p, Mid, 0.39f, 0.045f), Shade),
            new(p => Sdf.Box(p, Mid, V(0.06f, 0.2f), 0.05f), Shade),
        ],
        SpriteShape.Bolt => [Poly(V(0.62f, 0.02f), V(0.16f, 0.58f), V(0.46f, 0.58f), V(0.36f, 0.98f), V(0.86f, 0.38f), V(0.55f, 0.38f), V(0.72f, 0.02f))],
        SpriteShape.Hat =>
        [
            new(p => Sdf.Box(p, V(0.5f, 0.42f), V(0.25f, 0.3f), 0.04f)),
            new(p => Sdf.Box(p, V(0.5f, 0.8f), V(0.46f, 0.07f), 0.06f)),
            new(p => Sdf.Box(p, V(0.5f, 0.63f), V(0.25f, 0.065f)), Dark),
        ],
        SpriteShape.Gear => [new(Gear), new(p => Sdf.Circle(p, Mid, 0.14f), Erase: true)],
        SpriteShape.Star => [PolyOf(Sdf.StarPoints(5, 0.49f, 0.2f))],
        SpriteShape.Heart =>
        [
            new(p => MathF.Min(
                MathF.Min(Sdf.Circle(p, V(0.31f, 0.36f), 0.21f), Sdf.Circle(p, V(0.69f, 0.36f), 0.21f)),
                Sdf.Polygon(p, [V(0.115f, 0.44f), V(0.885f, 0.44f), V(0.5f, 0.9f)]))),
        ],
        SpriteShape.Check => [new(p => MathF.Min(Sdf.Segment(p, V(0.18f, 0.52f), V(0.42f, 0.76f), 0.15f), Sdf.Segment(p, V(0.42f, 0.76f), V(0.84f, 0.26f), 0.15f)))],
        SpriteShape.Cross => [new(p => MathF.Min(Sdf.Segment(p, V(0.2f, 0.2f), V(0.8f, 0.8f), 0.16f), Sdf.Segment(p, V(0.8f, 0.2f), V(0.2f, 0.8f), 0.16f)))],
        SpriteShape.Plus => [new(p => MathF.Min(Sdf.Segment(p, V(0.5f, 0.14f), V(0.5f, 0.86f), 0.18f), Sdf.Segment(p, V(0.14f, 0.5f), V(0.86f, 0.5f), 0.18f)))],
        SpriteShape.Video =>
        [
            new(p => Sdf.Box(p, Mid, V(0.47f, 0.34f), 0.12f)),
            new(p => Sdf.Polygon(p, [V(0.4f, 0.3f), V(0.7f, 0.5f), V(0.4f, 0.7f)]), Erase: true),
        ],
        SpriteShape.SpeakerOn => [Speaker(), Wave(0.17f), Wave(0.31f)],
        SpriteShape.SpeakerOff =>
        [
            Speaker(),
            new(p => MathF.Min(Sdf.Segment(p, V(0.64f, 0.36f), V(0.9f, 0.64f), 0.08f), Sdf.Segment(p, V(0.9f, 0.36f), V(0.64f, 0.64f), 0.08f))),
        ],
        SpriteShape.VibrationOn => [.. Phone(), .. Buzz()],
        SpriteShape.VibrationOff =>
        [
            .. Phone(),
            new(p => Sdf.Segment(p, V(0.14f, 0.14f), V(0.86f, 0.86f), 0.15f), Erase: true),
            new(p => Sdf.Segment(p, V(0.14f, 0.14f), V(0.86f, 0.86f), 0.07f)),
        ],
        SpriteShape.Bag =>
        [
            new(p => Sdf.Arc(p, V(0.5f, 0.36f), 0.17f, 0.07f, 180f, 360f)),
            new(p => Sdf.Box(p, V(0.5f, 0.64f), V(0.38f, 0.3f), 0.07f)),
            new(p => Sdf.Circle(p, V(0.36f, 0.48f), 0.035f), Dark),
            new(p => Sdf.Circle(p, V(0.64f, 0.48f), 0.035f), Dark),
        ],
        SpriteShape.Smile => [.. Face(), new(p => Sdf.Arc(p, V(0.5f, 0.5f), 0.25f, 0.07f, 25f, 155f), Dark)],
        SpriteShape.Sad => [.. Face(), new(p => Sdf.Arc(p, V(0.5f, 0.86f), 0.24f, 0.07f, 220f, 320f), Dark)],
        SpriteShape.Burst => [PolyOf(Sdf.StarPoints(12, 0.5f, 0.17f))],
        SpriteShape.Infinity => [new(p => MathF.Min(Sdf.Ring(p, V(0.29f, 0.5f), 0.17f, 0.08f), Sdf.Ring(p, V(0.71f, 0.5f), 0.17f, 0.08f)))],
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "Not an icon shape."),
    };

    private static Layer Poly(params Vector2[] points) => PolyOf(points);

    /// <summary>
    /// The lambda captures the array, so star points are computed once and reused for every sample;
    /// the array must not be changed afterwards. Either winding works, but two equal neighbouring
    /// points would divide zero by zero in Sdf.Polygon.
    /// </summary>
    private static Layer PolyOf(Vector2[] points) => new(p => Sdf.Polygon(p, points));

    /// <summary>
    /// Joins a disc and eight teeth into one distance; the centre hole is a separate erasing layer
    /// in LayersOf.
    /// </summary>
    private static float Gear(Vector2 p)
    {
        float d = Sdf.Circle(p, Mid, 0.34f);
        for (int i = 0; i < 8; i++)
        {
            float angle = i * 45f;
            // Teeth reach from 0.27 to 0.47 from the middle, so they overlap the 0.34 disc without
            // a gap and their corners stay inside the unit square.
            var center = Mid + 0.37f * Sdf.Direction(angle);
            // Turning the box by the same angle keeps its longer side pointing outward. At (0.95,
            // 0.5) the disc gives 0.11 but the first tooth -0.02, so the minimum counts the point
            // as inside.
            d = MathF.Min(d, Sdf.TurnedBox(p, center, V(0.1f, 0.075f), angle));
        }
        return d;
    }

    private static Layer Speaker() => Poly(V(0.1f, 0.37f), V(0.28f, 0.37f), V(0.52f, 0.14f), V(0.52f, 0.86f), V(0.28f, 0.63f), V(0.1f, 0.63f));

    /// <summary>
    /// Centred on the speaker's right edge at x = 0.52 and opening to the right. Half the line
    /// width adds 0.0375, so a radius above about 0.44 would run out of the square.
    /// </summary>
    private static Layer Wave(float radius) => new(p => Sdf.Arc(p, V(0.52f, 0.5f), radius, 0.075f, -48f, 48f));

    /// <summary>
    /// The screen comes second so that it is painted over the body, leaving a wider border below
    /// (0.14) than above (0.08).
    /// </summary>
    private static Layer[] Phone() =>
    [
        new(p => Sdf.Box(p, Mid, V(0.19f, 0.36f), 0.06f)),
        new(p => Sdf.Box(p, V(0.5f, 0.47f), V(0.13f, 0.25f), 0.02f), Shade),
    ];

    /// <summary>
    /// Mirrored bars on both sides of the phone, the outer pair shorter. The inner bars end at x =
    /// 0.23, clear of the body that starts at 0.31.
    /// </summary>
    private static Layer[] Buzz() =>
    [
        new(p => MathF.Min(Sdf.Segment(p, V(0.2f, 0.36f), V(0.2f, 0.64f), 0.06f), Sdf.Segment(p, V(0.8f, 0.36f), V(0.8f, 0.64f), 0.06f))),
        new(p => MathF.Min(Sdf.Segment(p, V(0.08f, 0.43f), V(0.08f, 0.57f), 0.06f), Sdf.Segment(p, V(0.92f, 0.43f), V(0.92f, 0.57f), 0.06f))),
    ];

    /// <summary>
    /// Holds only the disc and eyes; Smile and Sad append their own mouth arc, which must come
    /// after the disc to show.
    /// </summary>
    private static Layer[] Face() =>
    [
        new(p => Sdf.Circle(p, Mid, 0.49f)),
        new(p => MathF.Min(Sdf.Circle(p, V(0.35f, 0.38f), 0.065f), Sdf.Circle(p, V(0.65f, 0.38f), 0.065f)), Dark),
    ];
}
