using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>
/// What every feature builder of a level works with: the world, the level's definition, the two
/// shared materials, the inactive template root, and the small helpers that make primitive parts.
/// It holds nothing a feature builder made: each builder returns its own parts.
/// </summary>
internal sealed class BuildContext
{
    public BuildContext(World world, LevelDefinition level, int chainSceneCount)
    {
        World = world;
        Level = level;
        ChainSceneCount = chainSceneCount;
        var shared = SharedMaterials.Of(world);
        Flat = shared.Flat;
        Glow = shared.Glow;
        // Templates stay inactive: copies are made from them, they are never drawn themselves.
        Templates = world.CreateObject("Templates");
        Templates.SetActive(false);
    }

    public World World { get; }

    public LevelDefinition Level { get; }

    /// <summary>Number of scenes in the level chain, for the exit (0 when not part of a chain).</summary>
    public int ChainSceneCount { get; }

    public Material Flat { get; }

    public Material Glow { get; }

    public GameObject Templates { get; }

    /// <summary>The level's own panel colour (HUD pills, the shop's frame), opaque.</summary>
    public Color PanelColor => ToColor(Level.Hud.PanelColor).WithAlpha(1f);

    /// <summary>The level's HUD text colour.</summary>
    public Color TextColor => ToColor(Level.Hud.TextColor);

    /// <summary>A primitive mesh part under <paramref name="parent"/>.</summary>
    public GameObject Part(string name, GameObject? parent, MeshKind mesh, Vector3 localPosition, Vector3 localScale, Color color, Vector3? eulerDegrees = null, bool shadow = false, Material? material = null)
    {
        var obj = World.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalScale = localScale;
        if (eulerDegrees is { } e)
        {
            obj.Transform.LocalEulerAngles = e;
        }
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
        renderer.Material = material ?? Flat;
        renderer.CastShadow = shadow;
        return obj;
    }

    /// <summary>A glowing primitive part.</summary>
    public GameObject GlowPart(string name, GameObject? parent, MeshKind mesh, Vector3 localPosition, Vector3 localScale, Color color, Vector3? eulerDegrees = null) =>
        Part(name, parent, mesh, localPosition, localScale, color, eulerDegrees, material: Glow);

    /// <summary>An empty object (a pivot or a group).</summary>
    public GameObject Empty(string name, GameObject? parent, Vector3 localPosition, float rotationY = 0f)
    {
        var obj = World.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        if (rotationY != 0f)
        {
            obj.Transform.LocalEulerAngles = new Vector3(0f, rotationY, 0f);
        }
        return obj;
    }

    public static Oscillator Spin(GameObject obj, Vector3 degreesPerSecond, bool notForPlayer, PlayerMove? player = null)
    {
        var o = obj.AddComponent<Oscillator>();
        o.rotationVector = degreesPerSecond;
        o.isNotForPlayer = notForPlayer;
        o.playerMove = player;
        return o;
    }

    public static BoxCollider Trigger(GameObject obj, Vector3 size, Vector3 center)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.Size = size;
        box.Center = center;
        return box;
    }

    public static Color ToColor(string hex) =>
        LevelColor.TryParse(hex, out byte r, out byte g, out byte b, out byte a) ? new Color(r, g, b, a) : Color.White;
}
