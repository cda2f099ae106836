using System.Numerics;
using System.Text.Json.Nodes;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Editor;

/// <summary>Where an item stands on the ground: a rectangle about its centre, turned about +Y, and its height.</summary>
public readonly record struct Footprint(Vector2 Centre, Vector2 Half, float TurnDegrees, float Bottom, float Height)
{
    public bool Contains(Vector2 p)
    {
        // Back into the item's own axes: the inverse of its turn about +Y.
        float r = TurnDegrees * MathF.PI / 180f;
        var d = p - Centre;
        var local = new Vector2((d.X * MathF.Cos(r)) - (d.Y * MathF.Sin(r)), (d.X * MathF.Sin(r)) + (d.Y * MathF.Cos(r)));
        return MathF.Abs(local.X) <= Half.X && MathF.Abs(local.Y) <= Half.Y;
    }

    public float Area => 4f * Half.X * Half.Y;
}

/// <summary>Footprints of what the file holds, read from the tree as it is now (so an item the loader refuses is still shown where it is).</summary>
public static class EditorGeometry
{
    /// <summary>Half the side of what has no size of its own (a label, a pickup, a puzzle piece, the player).</summary>
    public const float PointHalf = 0.7f;

    public static Footprint? Of(JsonObject root, ItemRef item)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (ItemKinds.Node(root, item) is not { } node || item.List == ItemKinds.Level)
        {
            return null;
        }
        if (item.List == "puzzle.pieces")
        {
            var v = Vec(node);
            return v.Length == 2 ? new Footprint(new(v[0], v[1]), new(LevelReachability.PuzzlePieceHalf), 0f, 0f, 0.2f) : null;
        }
        if (node is not JsonObject o || item.Kind.Place is not { } field || Vec(o[field]) is not { Length: 3 } at)
        {
            return null;
        }
        var centre = new Vector2(at[0], at[2]);
        float turn = item.Kind.Turn is { } t ? LevelEditor.Num(o[t]) : 0f;
        switch (item.Kind.Sizing)
        {
            case Sizing.Grid:
            {
                int rows = Math.Max(1, (int)LevelEditor.Num(o["rows"])), cols = Math.Max(1, (int)LevelEditor.Num(o["cols"]));
                var spacing = Vec(o["spacing"]) is { Length: 2 } s ? new Vector2(s[0], s[1]) : Vector2.One;
                var size = Vec(o["size"]) is { Length: 3 } z ? new Vector3(z[0], z[1], z[2]) : new Vector3(0.9f, 0.14f, 0.9f);
                var half = new Vector2(((cols - 1) * spacing.X) + size.X, ((rows - 1) * spacing.Y) + size.Z) / 2f;
                var mid = centre + new Vector2((cols - 1) * spacing.X, (rows - 1) * spacing.Y) / 2f;
                return new Footprint(mid, half, 0f, at[1] - (size.Y / 2f), size.Y);
            }
            case Sizing.Box:
            {
                var size = Vec(o["size"]) is { Length: 3 } z ? new Vector3(z[0], z[1], z[2]) : DefaultBox(item.List);
                // Walls, props and belts stand about their centre; the shredder and the exit sit on the ground.
                float bottom = item.List is "shredder" or "exit" ? at[1] : at[1] - (size.Y / 2f);
                return new Footprint(centre, new Vector2(size.X, size.Z) / 2f, turn, bottom, size.Y);
            }
            case Sizing.Flat:
            {
                var size = Vec(o["size"]) is { Length: 2 } z ? new Vector2(z[0], z[1]) : item.List == "upgradeStation" ? new Vector2(3.2f) : Vector2.One;
                return new Footprint(centre, size / 2f, 0f, at[1], 0.1f);
            }
            default:
                return new Footprint(centre, new Vector2(PointHalf), turn, at[1], 1f);
        }
    }

    /// <summary>The item under a ground point: of those whose footprint holds it, the smallest (a prop on a field before the field).</summary>
    public static ItemRef? Pick(JsonObject root, Vector2 ground)
    {
        ItemRef? best = null;
        float bestArea = float.MaxValue;
        foreach (var item in ItemKinds.Enumerate(root))
        {
            if (Of(root, item) is { } f && f.Contains(ground) && f.Area < bestArea)
            {
                best = item;
                bestArea = f.Area;
            }
        }
        return best;
    }

    private static Vector3 DefaultBox(string list) => list switch
    {
        "shredder" => new(4f, 1.6f, 4f),
        "exit" => new(3f, 0.2f, 3f),
        _ => Vector3.One,
    };

    private static float[] Vec(JsonNode? node) => node is JsonArray a && a.All(x => x is JsonValue) ? [.. a.Select(LevelEditor.Num)] : [];
}
