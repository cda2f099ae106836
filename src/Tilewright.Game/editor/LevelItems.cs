using System.Text.Json.Nodes;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Editor;

/// <summary>How the editor handles one kind of thing a level file holds.</summary>
/// <param name="List">Where it lives in the file: "walls", "floor.groups", or a single object's path ("shredder").</param>
/// <param name="Type">The model type its fields are read as (names and kinds of the side panel's fields).</param>
/// <param name="Place">The field holding its place on the ground ("position", "origin", "start"); "" for the item itself ([x, z]); null when it has none.</param>
/// <param name="Sizing">How its handles resize it.</param>
/// <param name="Turn">The field of its turn about +Y, or null.</param>
/// <param name="Removable">Whether it may be deleted (the file needs the others).</param>
/// <param name="Named">Whether its "name" must stay unique (it keys saved state).</param>
public sealed record ItemKind(string List, Type Type, string? Place, Sizing Sizing, string? Turn, bool Removable, bool Named)
{
    public bool IsList => ItemKinds.Lists.Contains(List);
}

public enum Sizing
{
    None,
    /// <summary>A floor group: rows and columns.</summary>
    Grid,
    /// <summary>"size" [x, y, z].</summary>
    Box,
    /// <summary>"size" [x, z].</summary>
    Flat,
}

/// <summary>One thing of the file: an item of a list ("walls", 2) or a single object ("shredder", -1).</summary>
public readonly record struct ItemRef(string List, int Index)
{
    public static ItemRef Single(string path) => new(path, -1);

    /// <summary>Its field path as the loader's problems name it: "walls[2]", "shredder".</summary>
    public string Path => Index < 0 ? List : $"{List}[{Index}]";

    public ItemKind Kind => ItemKinds.Of(List);

    public override string ToString() => Path;
}

public static class ItemKinds
{
    /// <summary>The level's own fields (name, arena, camera, colours, wheel, puzzle question) as one item.</summary>
    public const string Level = "level";

    public static readonly ItemKind[] All =
    [
        new("floor.groups", typeof(PieceGroupDef), "origin", Sizing.Grid, null, true, true),
        new("walls", typeof(BoxDef), "position", Sizing.Box, "rotationY", true, false),
        new("props", typeof(PropDef), "position", Sizing.Box, "rotationY", true, false),
        new("belts", typeof(BeltDef), "position", Sizing.Box, "rotationY", true, false),
        new("water", typeof(WaterDef), "position", Sizing.Flat, null, true, false),
        new("labels", typeof(LabelDef), "position", Sizing.None, null, true, false),
        new("moneyPiles", typeof(MoneyPileDef), "position", Sizing.None, null, true, true),
        new("puzzle.pieces", typeof(System.Numerics.Vector2), "", Sizing.None, null, true, false),
        new("player", typeof(PlayerDef), "start", Sizing.None, "facing", false, false),
        new("shredder", typeof(ShredderDef), "position", Sizing.Box, "rotationY", false, false),
        new("exit", typeof(ExitDef), "position", Sizing.Box, null, false, false),
        new("upgradeStation", typeof(UpgradeStationDef), "position", Sizing.Flat, null, true, false),
        new("boosters.infinity", typeof(PickupDef), "position", Sizing.None, null, true, false),
        new("boosters.income", typeof(PickupDef), "position", Sizing.None, null, true, false),
        new(Level, typeof(LevelDefinition), null, Sizing.None, null, false, false),
    ];

    public static readonly HashSet<string> Lists = ["floor.groups", "walls", "props", "belts", "water", "labels", "moneyPiles", "puzzle.pieces"];

    public static ItemKind Of(string list) => All.FirstOrDefault(k => k.List == list) ?? throw new ArgumentException($"no kind of item is kept under '{list}'", nameof(list));

    /// <summary>The node at a dotted path ("floor.groups", "boosters.income"); null when absent.</summary>
    public static JsonNode? At(JsonObject root, string path)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(path);
        JsonNode? node = root;
        foreach (var part in path.Split('.'))
        {
            node = node is JsonObject o && o.TryGetPropertyValue(part, out var child) ? child : null;
        }
        return node;
    }

    /// <summary>The node of an item; null when the file has no such item.</summary>
    public static JsonNode? Node(JsonObject root, ItemRef item)
    {
        if (item.List == Level)
        {
            return root;
        }
        var at = At(root, item.List);
        if (item.Index < 0)
        {
            return at as JsonObject;
        }
        return at is JsonArray a && item.Index < a.Count ? a[item.Index] : null;
    }

    /// <summary>Every item the file holds, lists first in file order, then the single objects.</summary>
    public static IEnumerable<ItemRef> Enumerate(JsonObject root)
    {
        foreach (var kind in All)
        {
            if (kind.IsList)
            {
                if (At(root, kind.List) is JsonArray a)
                {
                    for (int i = 0; i < a.Count; i++)
                    {
                        yield return new ItemRef(kind.List, i);
                    }
                }
            }
            else if (kind.List == Level || At(root, kind.List) is JsonObject)
            {
                yield return ItemRef.Single(kind.List);
            }
        }
    }
}
