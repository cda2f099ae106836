using System.Numerics;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Editor;

/// <summary>One field of the selection as the side panel lists it.</summary>
/// <param name="Path">Its path from the item ("size", "speed.price", "arena.groundColor").</param>
/// <param name="Value">What the file holds, on one line; "" when the field is left out (its default applies).</param>
/// <param name="Kind">What it takes: "number", "whole number", "text", "true/false", "[x, y, z]", "[x, z]", "list".</param>
public readonly record struct EditorField(string Path, string Value, string Kind)
{
    public bool Present => Value.Length > 0;
}

/// <summary>The fields an item may hold, from the loader's own model: every one the file could have, present or not.</summary>
public static class EditorFields
{
    /// <summary>Fields of the level itself that are items of their own (selected and edited there).</summary>
    private static readonly HashSet<string> ItemsOfTheLevel =
        ["floor", "walls", "props", "belts", "water", "labels", "moneyPiles", "player", "shredder", "exit", "upgradeStation", "boosters"];

    public static IReadOnlyList<EditorField> Of(JsonObject root, ItemRef item)
    {
        ArgumentNullException.ThrowIfNull(root);
        var fields = new List<EditorField>();
        var node = ItemKinds.Node(root, item);
        if (item.List == "puzzle.pieces")
        {
            fields.Add(new EditorField("", LevelJsonWriter.Inline(node), "[x, z]"));
            return fields;
        }
        Add(fields, node as JsonObject, item.Kind.Type, "", item.List == ItemKinds.Level);
        return fields;
    }

    private static void Add(List<EditorField> fields, JsonObject? node, Type type, string prefix, bool level)
    {
        if (Info(type) is not { } info)
        {
            return;
        }
        foreach (var p in info.Properties)
        {
            if (level && ItemsOfTheLevel.Contains(p.Name))
            {
                continue;
            }
            var value = node?[p.Name];
            if (IsGroup(p.PropertyType))
            {
                // A nested object (arena, camera, a price ladder): its fields one by one.
                var inner = Nullable.GetUnderlyingType(p.PropertyType) ?? p.PropertyType;
                Add(fields, value as JsonObject, inner, prefix + p.Name + ".", level: false);
                continue;
            }
            fields.Add(new EditorField(prefix + p.Name, value is null ? "" : LevelJsonWriter.Inline(value), KindOf(p.PropertyType)));
        }
    }

    /// <summary>Whether a field takes text as typed (no quotes needed in the panel).</summary>
    public static bool IsText(ItemRef item, string field, JsonObject node)
    {
        var type = item.Kind.Type;
        foreach (var part in field.Split('.'))
        {
            var prop = Info(type)?.Properties.FirstOrDefault(p => p.Name == part);
            if (prop is null)
            {
                return false;
            }
            type = Nullable.GetUnderlyingType(prop.PropertyType) ?? prop.PropertyType;
        }
        return type == typeof(string);
    }

    private static JsonTypeInfo? Info(Type type) =>
        LevelJsonContext.Default.GetTypeInfo(type) is { Kind: JsonTypeInfoKind.Object } info ? info : null;

    private static bool IsGroup(Type type)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        return t.IsClass && t != typeof(string) && !t.IsGenericType && Info(t) is not null;
    }

    private static string KindOf(Type type)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        return t == typeof(int) ? "whole number"
            : t == typeof(float) ? "number"
            : t == typeof(bool) ? "true/false"
            : t == typeof(string) ? "text"
            : t == typeof(Vector3) ? "[x, y, z]"
            : t == typeof(Vector2) ? "[x, z]"
            : "list";
    }
}
