using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tilewright.Game.Editor;

/// <summary>
/// The level editor without its window: the open document, the selection, and every change as a
/// step that can be undone and redone. Every change is checked by the loader at once
/// (<see cref="LevelDocument.Problems"/>). The window's view calls these and nothing else, so a
/// script of calls is an editing session.
/// </summary>
public sealed class LevelEditor
{
    /// <summary>The grid that moves snap to, in world units.</summary>
    public const float SnapStep = 0.5f;

    /// <summary>Where a duplicate goes, from its original.</summary>
    public static readonly Vector2 DuplicateOffset = new(2f, 2f);

    /// <summary>Undo steps kept; the oldest go first.</summary>
    public const int MaxUndo = 500;

    private readonly List<Step> _undo = [];
    private readonly List<Step> _redo = [];

    public LevelEditor(LevelDocument document)
    {
        Document = document ?? throw new ArgumentNullException(nameof(document));
    }

    private sealed record Step(string Label, string Before, string After, ItemRef? SelectedBefore, ItemRef? SelectedAfter);

    public LevelDocument Document { get; }

    public ItemRef? Selection { get; private set; }

    /// <summary>Changed since opened or last saved.</summary>
    public bool Dirty { get; private set; }

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    public string? UndoLabel => _undo.Count > 0 ? _undo[^1].Label : null;

    public string? RedoLabel => _redo.Count > 0 ? _redo[^1].Label : null;

    /// <summary>Raised after every change, undo and redo: the view redraws what it shows.</summary>
    public event Action? Changed;

    public void Select(ItemRef? item)
    {
        Selection = item is { } i && ItemKinds.Node(Document.Root, i) is not null ? i : null;
    }

    public JsonObject? SelectedNode => Selection is { } s ? ItemKinds.Node(Document.Root, s) as JsonObject : null;

    /// <summary>The selection's place on the ground (x, z); null when it has none.</summary>
    public Vector2? PlaceOf(ItemRef item)
    {
        if (item.Kind.Place is not { } field || ItemKinds.Node(Document.Root, item) is not { } node)
        {
            return null;
        }
        var vector = field.Length == 0 ? node as JsonArray : (node as JsonObject)?[field] as JsonArray;
        return vector switch
        {
            { Count: 3 } v => new Vector2(Num(v[0]), Num(v[2])),
            { Count: 2 } v => new Vector2(Num(v[0]), Num(v[1])),
            _ => null,
        };
    }

    /// <summary>Moves the selection by (dx, dz) on the ground; with <paramref name="snap"/> its place lands on the grid.</summary>
    public bool Move(float dx, float dz, bool snap = false)
    {
        if (Selection is not { } item || PlaceOf(item) is not { } at)
        {
            return false;
        }
        var to = at + new Vector2(dx, dz);
        if (snap)
        {
            to = new Vector2(MathF.Round(to.X / SnapStep) * SnapStep, MathF.Round(to.Y / SnapStep) * SnapStep);
        }
        return MoveTo(to);
    }

    /// <summary>Puts the selection's place at (x, z), its height kept.</summary>
    public bool MoveTo(Vector2 to)
    {
        if (Selection is not { } item || item.Kind.Place is not { } field || PlaceOf(item) is null)
        {
            return false;
        }
        return Change($"move {item}", root =>
        {
            var node = ItemKinds.Node(root, item)!;
            var v = (field.Length == 0 ? node : node[field])!.AsArray();
            v[0] = Number(to.X);
            v[v.Count - 1] = Number(to.Y);
        });
    }

    /// <summary>A floor group gains (or loses) rows and columns; at least one of each stays.</summary>
    public bool ResizeGrid(int rows, int cols)
    {
        if (Selection is not { } item || item.Kind.Sizing != Sizing.Grid || SelectedNode is not { } node)
        {
            return false;
        }
        int r = Math.Max(1, Int(node["rows"]) + rows), c = Math.Max(1, Int(node["cols"]) + cols);
        return Change($"resize {item}", root =>
        {
            var n = ItemKinds.Node(root, item)!;
            n["rows"] = r;
            n["cols"] = c;
        });
    }

    /// <summary>A box's size grows by <paramref name="delta"/> along x, y and z (a flat one's by x and z); no part below 0.1.</summary>
    public bool ResizeBox(Vector3 delta)
    {
        if (Selection is not { } item || item.Kind.Sizing is not (Sizing.Box or Sizing.Flat) || SelectedNode is not { } node)
        {
            return false;
        }
        bool flat = item.Kind.Sizing == Sizing.Flat;
        var size = node["size"] as JsonArray;
        float[] now = size is null
            ? DefaultSize(item)
            : [.. size.Select(Num)];
        float[] add = flat ? [delta.X, delta.Z] : [delta.X, delta.Y, delta.Z];
        if (now.Length != add.Length)
        {
            return false;
        }
        return Change($"resize {item}", root =>
        {
            var arr = new JsonArray();
            for (int i = 0; i < now.Length; i++)
            {
                arr.Add(Number(MathF.Max(0.1f, now[i] + add[i])));
            }
            ItemKinds.Node(root, item)!["size"] = arr;
        });
    }

    /// <summary>Turns the selection about +Y by <paramref name="degrees"/> (kept within 0..360).</summary>
    public bool Rotate(float degrees)
    {
        if (Selection is not { } item || item.Kind.Turn is not { } field || SelectedNode is not { } node)
        {
            return false;
        }
        float now = node[field] is { } v ? Num(v) : 0f;
        float to = ((now + degrees) % 360f + 360f) % 360f;
        return Change($"rotate {item}", root => ItemKinds.Node(root, item)![field] = Number(to));
    }

    /// <summary>Adds a copy of the selection beside it, at the end of its list (a name that keys saved state gets a new one), and selects it.</summary>
    public bool Duplicate()
    {
        if (Selection is not { } item || !item.Kind.IsList || ItemKinds.Node(Document.Root, item) is not { } node)
        {
            return false;
        }
        var list = (JsonArray)ItemKinds.At(Document.Root, item.List)!;
        var copy = new ItemRef(item.List, list.Count);
        return Change($"duplicate {item}", root =>
        {
            var clone = node.DeepClone();
            var target = (JsonArray)ItemKinds.At(root, item.List)!;
            if (item.Kind.Named && clone is JsonObject named && named["name"]?.GetValue<string>() is { } name)
            {
                named["name"] = FreeName(target, name);
            }
            target.Add(clone);
            var place = PlaceOf(copy);
            if (place is { } at)
            {
                var field = item.Kind.Place!;
                var v = (field.Length == 0 ? clone : clone[field])!.AsArray();
                v[0] = Number(at.X + DuplicateOffset.X);
                v[v.Count - 1] = Number(at.Y + DuplicateOffset.Y);
            }
        }, selectAfter: copy);
    }

    /// <summary>Deletes the selection when the file may go without it.</summary>
    public bool Delete()
    {
        if (Selection is not { } item || !item.Kind.Removable || ItemKinds.Node(Document.Root, item) is null)
        {
            return false;
        }
        return Change($"delete {item}", root =>
        {
            if (item.Index >= 0)
            {
                ((JsonArray)ItemKinds.At(root, item.List)!).RemoveAt(item.Index);
            }
            else
            {
                int dot = item.List.LastIndexOf('.');
                var owner = dot < 0 ? root : (JsonObject)ItemKinds.At(root, item.List[..dot])!;
                owner.Remove(item.List[(dot + 1)..]);
            }
        }, selectAfter: null);
    }

    /// <summary>
    /// Sets a field of the selection from what was typed: JSON ("[1, 2, 3]", "12", "true", "\"x\"")
    /// or, for a field that holds text, the text itself; an empty entry removes the field (its
    /// default applies). The new tree is checked like any other change.
    /// </summary>
    public (bool Ok, string? Error) SetField(string field, string typed)
    {
        ArgumentNullException.ThrowIfNull(field);
        ArgumentNullException.ThrowIfNull(typed);
        if (Selection is not { } item || ItemKinds.Node(Document.Root, item) is not { } node)
        {
            return (false, "nothing is selected");
        }
        JsonNode? value = null;
        bool remove = typed.Trim().Length == 0;
        if (!remove)
        {
            try
            {
                value = JsonNode.Parse(typed);
            }
            catch (JsonException)
            {
                if (node is JsonObject obj && EditorFields.IsText(item, field, obj))
                {
                    value = JsonValue.Create(typed);
                }
                else
                {
                    return (false, $"{field}: '{typed}' is not a value (a number, true/false, [x, y, z] or text in quotes)");
                }
            }
        }
        string label = field.Length == 0 ? $"edit {item}" : $"edit {item}.{field}";
        bool changed = Change(label, root =>
        {
            var n = ItemKinds.Node(root, item)!;
            if (field.Length == 0)
            {
                // The item is the value itself (a puzzle piece's [x, z]).
                if (!remove && n.Parent is JsonArray list)
                {
                    list[item.Index] = value;
                }
                return;
            }
            string[] parts = field.Split('.');
            var owner = (JsonObject)n;
            for (int i = 0; i < parts.Length - 1; i++)
            {
                if (owner[parts[i]] is not JsonObject inner)
                {
                    if (remove)
                    {
                        return;
                    }
                    inner = [];
                    owner[parts[i]] = inner;
                }
                owner = inner;
            }
            if (remove)
            {
                owner.Remove(parts[^1]);
            }
            else
            {
                owner[parts[^1]] = value;
            }
        });
        return (changed, null);
    }

    /// <summary>Adds a new item to a list from its template, beside <paramref name="at"/>, and selects it.</summary>
    public bool Add(string list, Vector2 at)
    {
        if (!ItemKinds.Lists.Contains(list) || LevelTemplate.NewItem(list) is not { } fresh)
        {
            return false;
        }
        int index = (ItemKinds.At(Document.Root, list) as JsonArray)?.Count ?? 0;
        var added = new ItemRef(list, index);
        return Change($"add {added}", root =>
        {
            int dot = list.LastIndexOf('.');
            var owner = dot < 0 ? root : ItemKinds.At(root, list[..dot]) as JsonObject;
            if (owner is null)
            {
                return;
            }
            string key = list[(dot + 1)..];
            if (owner[key] is not JsonArray target)
            {
                target = [];
                owner[key] = target;
            }
            if (ItemKinds.Of(list).Named && fresh is JsonObject o)
            {
                o["name"] = FreeName(target, o["name"]!.GetValue<string>());
            }
            var field = ItemKinds.Of(list).Place!;
            var v = (field.Length == 0 ? fresh : fresh[field])!.AsArray();
            v[0] = Number(at.X);
            v[v.Count - 1] = Number(at.Y);
            target.Add(fresh);
        }, selectAfter: added);
    }

    public bool Undo() => Replay(_undo, _redo, after: false);

    public bool Redo() => Replay(_redo, _undo, after: true);

    // Takes the last step off one stack onto the other and lays the file as it stood before or after it.
    private bool Replay(List<Step> from, List<Step> to, bool after)
    {
        if (from.Count == 0)
        {
            return false;
        }
        var step = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(step);
        Document.Restore(after ? step.After : step.Before);
        Selection = after ? step.SelectedAfter : step.SelectedBefore;
        Dirty = true;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Marks the document saved.</summary>
    public void Saved() => Dirty = false;

    // Every change is a snapshot of the tree before and after: undo restores exactly what was.
    private bool Change(string label, Action<JsonObject> change) => Change(label, change, keep: true, selectAfter: null);

    private bool Change(string label, Action<JsonObject> change, ItemRef? selectAfter) => Change(label, change, keep: false, selectAfter);

    private bool Change(string label, Action<JsonObject> change, bool keep, ItemRef? selectAfter)
    {
        string before = Document.Root.ToJsonString();
        var selectedBefore = Selection;
        change(Document.Root);
        string after = Document.Root.ToJsonString();
        if (after == before)
        {
            Selection = selectedBefore;
            return false;
        }
        var selected = keep ? selectedBefore : selectAfter;
        Selection = selected;
        _undo.Add(new Step(label, before, after, selectedBefore, selected));
        if (_undo.Count > MaxUndo)
        {
            _undo.RemoveAt(0);
        }
        _redo.Clear();
        Dirty = true;
        Document.Check();
        Changed?.Invoke();
        return true;
    }

    private float[] DefaultSize(ItemRef item) => item.Kind.Sizing == Sizing.Flat
        ? item.List == "upgradeStation" ? [3.2f, 3.2f] : [1f, 1f]
        : item.List switch
        {
            "shredder" => [4f, 1.6f, 4f],
            "exit" => [3f, 0.2f, 3f],
            _ => [1f, 1f, 1f],
        };

    private static string FreeName(JsonArray list, string name)
    {
        var used = list.OfType<JsonObject>().Select(o => o["name"]?.GetValue<string>()).ToHashSet(StringComparer.Ordinal);
        if (!used.Contains(name))
        {
            return name;
        }
        string stem = name.TrimEnd("0123456789".ToCharArray());
        for (int n = 2; ; n++)
        {
            string candidate = stem + n.ToString(CultureInfo.InvariantCulture);
            if (!used.Contains(candidate))
            {
                return candidate;
            }
        }
    }

    /// <summary>A number of the tree as a float; 0 for anything else.</summary>
    public static float Num(JsonNode? node) => node is JsonValue v && v.TryGetValue<double>(out double d) ? (float)d : 0f;

    private static int Int(JsonNode? node) => node is JsonValue v && v.TryGetValue<double>(out double d) ? (int)Math.Clamp(d, int.MinValue, int.MaxValue) : 0;

    /// <summary>A number as the files hold it: three decimals at most.</summary>
    internal static JsonNode Number(float value) => JsonValue.Create(Math.Round((double)value, 3, MidpointRounding.AwayFromZero))!;
}
