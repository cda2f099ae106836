using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>
/// The exit charging up while the player's dwell fills: sparks spiral up the arch faster, higher
/// and wider, a light column rises from the pad, and over the last part of the dwell the sparks
/// fly outward. All of it reads the exit's own dwell, so leaving the exit collapses it at once.
/// </summary>
internal sealed class ExitBurst : Component
{
    /// <summary>Share of the dwell after which the sparks break outward.</summary>
    public const float BurstFrom = 0.8f;

    public NextLevelManager? exit;
    public GameObject? column;
    public GameObject? orbit;
    public Transform[] sparks = [];
    public float radius = 1.3f;

    private float _angle;
    private float _rise;

    /// <summary>Where spark <paramref name="i"/> of <paramref name="count"/> stands at dwell <paramref name="fill"/> and rise phase <paramref name="rise"/> (0..1).</summary>
    internal static Vector3 SparkAt(int i, int count, float fill, float rise, float radius)
    {
        float a = i * MathF.Tau / count;
        float burst = MathF.Max(0f, fill - BurstFrom) / (1f - BurstFrom);
        float r = radius * (0.7f + 0.5f * fill + 1.6f * burst * burst);
        float y = 0.2f + ((rise + (float)i / count) % 1f) * (0.8f + 2.4f * fill);
        return new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r);
    }

    protected override void LateUpdate()
    {
        float fill = exit?.Fill ?? 0f;
        bool on = fill > 0f;
        SetActive(column, on);
        SetActive(orbit, on);
        if (!on)
        {
            _rise = 0f;
            return;
        }
        _angle = (_angle + Time.DeltaTime * (90f + 540f * fill)) % 360f;
        _rise = (_rise + Time.DeltaTime * (0.5f + 1.5f * fill)) % 1f;
        orbit!.Transform.LocalEulerAngles = new Vector3(0f, _angle, 0f);
        float size = 0.14f + 0.22f * fill;
        for (int i = 0; i < sparks.Length; i++)
        {
            sparks[i].LocalPosition = SparkAt(i, sparks.Length, fill, _rise, radius);
            sparks[i].LocalScale = new Vector3(size);
        }
        column!.Transform.LocalScale = new Vector3(0.6f + 1.2f * fill, 0.2f + 3.2f * fill, 0.6f + 1.2f * fill);
        column.Transform.LocalPosition = new Vector3(0f, (0.2f + 3.2f * fill) / 2f, 0f);
    }

    private static void SetActive(GameObject? obj, bool on)
    {
        if (obj is not null && obj.ActiveSelf != on)
        {
            obj.SetActive(on);
        }
    }

    /// <summary>The column and the ring of sparks inside the exit, hidden until the dwell starts.</summary>
    public static ExitBurst Build(BuildContext ctx, GameObject exitObject, NextLevelManager manager, Color color)
    {
        var column = ctx.GlowPart("DwellColumn", exitObject, MeshKind.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.6f, 0.2f, 0.6f), Color.White.WithAlpha(0.45f));
        var orbit = ctx.Empty("DwellSparks", exitObject, Vector3.Zero);
        var sparks = new Transform[12];
        for (int i = 0; i < sparks.Length; i++)
        {
            var spark = ctx.GlowPart("Spark", orbit, MeshKind.Sphere, Vector3.Zero, new Vector3(0.14f), i % 3 == 0 ? Palette.Gold : i % 3 == 1 ? Color.White : color.Scale(1.2f));
            sparks[i] = spark.Transform;
        }
        column.SetActive(false);
        orbit.SetActive(false);
        var burst = exitObject.AddComponent<ExitBurst>();
        burst.exit = manager;
        burst.column = column;
        burst.orbit = orbit;
        burst.sparks = sparks;
        return burst;
    }
}
