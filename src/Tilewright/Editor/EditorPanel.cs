using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Editor;

namespace Tilewright.Editor;

/// <summary>
/// The editor's side panel and its help overlay, from the UI kit. The panel docks right of the view
/// on a wide window and under it on a tall one (<see cref="SideDock"/>); inside it a column holds,
/// top to bottom, the file and what the view shows, the last message, the selection and as many of
/// its fields as fit (a press on a row edits it), then at the bottom the problems and the buttons.
/// </summary>
internal static class EditorPanel
{
    public const float Width = 1080f;
    public const float RowHeight = 64f;
    public const float RowGap = 6f;
    public const float ButtonHeight = 100f;
    public const int ProblemLines = 5;

    /// <summary>Problems listed on a tall window, where the panel shares the height with the view.</summary>
    public const int TallProblemLines = 3;

    /// <summary>The share of a tall window's height the panel takes; the view keeps the top.</summary>
    public const float TallShare = 0.62f;

    /// <summary>The most of a wide window's width the panel takes.</summary>
    public const float MaxWidthShare = 0.6f;

    private const float NameShare = 0.36f;
    private const float MoreHeight = 44f;
    private const float ButtonsGap = 18f;

    /// <summary>The part of a canvas the panel leaves to the view of the level (left of it, or above it on a tall window).</summary>
    public static Rect FreeView(Vector2 canvas) => SideDock.FreeOf(canvas, UiSizes.Margin, Width, MaxWidthShare, TallShare);

    /// <summary>Builds the panel; it docks right of the view on a wide window and under it on a tall one.</summary>
    public static void Build(EditorView view)
    {
        var w = view.World;
        var canvas = w.LayerCanvas("EditorPanel", UiLayer.Panels);
        view.OverlayRoots.Add(canvas.GameObject);
        var frame = w.CreateUiObject("Frame", canvas.GameObject);
        frame.Stretch(UiSizes.Margin);
        // The panel takes presses, so a press on it never picks what lies behind it in the level.
        var panel = w.Decoration("Panel", frame.GameObject, Sprite.RoundedRect(UiSizes.CardRadius), Palette.Card);
        panel.raycastTarget = true;
        var dock = panel.GameObject.AddComponent<SideDock>();
        dock.width = Width;
        dock.maxWidthShare = MaxWidthShare;
        dock.tallShare = TallShare;
        dock.Dock();
        var size = dock.SizeNow;
        var column = panel.GameObject.AddComponent<UiBox>();
        column.padding = new Vector4(UiSizes.Padding);
        column.spacing = RowGap;
        column.align = 0f;
        float inner = size.X - (2f * UiSizes.Padding);
        var doc = view.Editor.Document;
        // Room is kept for the problems there are, up to the lines the shape shows.
        int problemLines = Math.Min(doc.Problems.Count, dock.IsWide ? ProblemLines : TallProblemLines);

        float used = 2f * UiSizes.Padding;
        used += Line(w, column, "Title", view.Title, UiSizes.TitleFont, Palette.Ink, inner, 84f);
        used += Line(w, column, "View", $"Level shown {view.ShownLevel}   Grid snap {(view.Snap ? "on" : "off")}   {view.Preview?.At(view.ShownLevel).PieceCount.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "no"} pieces", UiSizes.SmallFont, Palette.Muted, inner, 50f);
        used += Line(w, column, "Status", view.Status, UiSizes.SmallFont, Palette.Ink, inner, 96f, body: true);

        var selected = view.Editor.Selection;
        used += Line(w, column, "Selected", selected is { } s ? $"Selected: {s.Path}" : "Nothing selected: click an item (Tab steps through them)", UiSizes.BodyFont, Palette.Blue, inner, 70f);

        // What the bottom holds: the problems' title and lines, the gap and the buttons.
        float bottom = (56f + RowGap) + (problemLines * (52f + RowGap)) + (ButtonsGap + RowGap) + ButtonHeight + RowGap;
        if (selected is { } item)
        {
            var fields = EditorFields.Of(doc.Root, item);
            float room = size.Y - used - bottom - (MoreHeight + RowGap);
            int fit = Math.Max(1, (int)(room / (RowHeight + RowGap)));
            view.FieldScroll = Math.Clamp(view.FieldScroll, 0, Math.Max(0, fields.Count - fit));
            var problems = doc.ProblemsOf(item).ToList();
            foreach (var field in fields.Skip(view.FieldScroll).Take(fit))
            {
                bool bad = problems.Any(pr => pr.Contains($"{item.Path}{(field.Path.Length > 0 ? "." + field.Path : "")}:", StringComparison.Ordinal));
                Row(w, view, column, field, bad, inner);
            }
            if (fields.Count > fit)
            {
                Line(w, column, "More", $"fields {view.FieldScroll + 1}-{Math.Min(fields.Count, view.FieldScroll + fit)} of {fields.Count}: the wheel scrolls", UiSizes.MinFont, Palette.Muted, inner, MoreHeight);
            }
        }

        // The problems and the buttons keep to the bottom of the panel, whatever the fields take.
        Space(w, column, "Rest", 0f, weight: 1f);
        int count = doc.Problems.Count;
        Line(w, column, "ProblemsTitle", count == 0 ? "No problems: the game loads this level" : $"Problems ({count})", UiSizes.CaptionFont, count == 0 ? Palette.Green : Palette.CloseRed, inner, 56f);
        string head = doc.FileName + ": ";
        foreach (var problem in doc.Problems.Take(problemLines))
        {
            Line(w, column, "Problem", problem.StartsWith(head, StringComparison.Ordinal) ? problem[head.Length..] : problem, UiSizes.MinFont, Palette.CloseRed, inner, 52f, body: true, wrap: false);
        }
        Space(w, column, "ButtonsGap", ButtonsGap);

        var buttons = new (string Caption, Color Color, Action Click)[]
        {
            ("Save", Palette.Green, view.Save),
            ("Undo", Palette.Neutral, view.Undo),
            ("Redo", Palette.Neutral, view.Redo),
            ($"Play {view.ShownLevel}", Palette.VideoOrange, view.StartPlaytest),
            ("Help", Palette.Teal, () =>
            {
                view.HelpShown = !view.HelpShown;
                view.RefreshOverlay();
            }),
        };
        var strip = w.CreateUiObject("Buttons", panel.GameObject);
        strip.SizeDelta = new Vector2(inner, ButtonHeight);
        column.Add(strip);
        var row = strip.GameObject.AddComponent<UiBox>();
        row.horizontal = true;
        row.spacing = 16f;
        foreach (var (caption, color, click) in buttons)
        {
            var b = w.TextButton(caption, strip.GameObject, caption, color, new Vector2(0f, ButtonHeight), click);
            row.Add(b.RectTransform);
            row.SetWeight(b.RectTransform, 1f);
        }

        if (view.HelpShown)
        {
            Help(view);
        }
    }

    /// <summary>A line of text at the column's next place; returns the height it takes with its gap.</summary>
    private static float Line(World w, UiBox column, string name, string text, float font, Color color, float width, float height, bool body = false, bool wrap = true)
    {
        var label = w.Label(name, column.GameObject, text, font, color);
        label.alignment = TextAnchor.MiddleLeft;
        label.bestFit = true;
        if (body)
        {
            label.bold = false;
            label.wrap = wrap;
        }
        label.RectTransform.SizeDelta = new Vector2(width, height);
        column.Add(label.RectTransform);
        return height + RowGap;
    }

    private static void Space(World w, UiBox column, string name, float height, float weight = 0f)
    {
        var space = w.CreateUiObject(name, column.GameObject);
        space.SizeDelta = new Vector2(0f, height);
        column.Add(space);
        if (weight > 0f)
        {
            column.SetWeight(space, weight);
        }
    }

    /// <summary>One field: its name on the left, what the file holds on the right ("default" when left out); a press edits it.</summary>
    private static void Row(World w, EditorView view, UiBox column, EditorField field, bool bad, float width)
    {
        bool editing = view.EditingField == field.Path;
        var color = editing ? Palette.Blue.WithAlpha(0.25f) : bad ? Palette.CloseRed.WithAlpha(0.18f) : Palette.CardInset;
        var row = w.Decoration("Field", column.GameObject, Sprite.RoundedRect(20f), color, new Vector2(width, RowHeight));
        row.raycastTarget = true;
        column.Add(row.RectTransform);
        var button = row.GameObject.AddComponent<Button>();
        button.onClick.AddListener(() => view.BeginEdit(field));
        var parts = row.GameObject.AddComponent<UiBox>();
        parts.horizontal = true;
        parts.padding = new Vector4(16f, 4f, 16f, 4f);
        parts.spacing = 16f;
        var name = w.Label("Name", row.GameObject, field.Path.Length == 0 ? "place" : field.Path, UiSizes.MinFont, bad ? Palette.CloseRed : Palette.Muted);
        name.alignment = TextAnchor.MiddleLeft;
        name.bestFit = true;
        name.RectTransform.SizeDelta = new Vector2(width * NameShare, RowHeight - 8f);
        parts.Add(name.RectTransform);
        string shown = editing ? view.Buffer + "|" : field.Present ? field.Value : $"default ({field.Kind})";
        var value = w.Label("Value", row.GameObject, shown, UiSizes.MinFont, field.Present || editing ? Palette.Ink : Palette.Muted);
        value.alignment = TextAnchor.MiddleLeft;
        value.bold = false;
        value.bestFit = true;
        value.RectTransform.SizeDelta = new Vector2(0f, RowHeight - 8f);
        parts.Add(value.RectTransform);
        parts.SetWeight(value.RectTransform, 1f);
    }

    public static readonly (string Keys, string What)[] Shortcuts =
    [
        ("Left click", "select; drag to move (on the grid while snap is on)"),
        ("Drag a handle", "resize: rows and columns of a field, size of a box"),
        ("Right drag", "orbit the camera (Shift + right, or middle drag: pan)"),
        ("Wheel, + / -", "zoom (over the panel the wheel scrolls the fields)"),
        ("W A S D, Q / E", "pan, orbit"),
        ("F", "frame the whole arena"),
        ("Arrows", "nudge the selection one grid step (Shift: four)"),
        ("R / Shift+R", "rotate the selection 15 degrees about Y"),
        ("G", "grid snap on or off"),
        ("Ctrl+D", "duplicate the selection"),
        ("Delete", "delete the selection"),
        ("1 - 8", "add a field, wall, prop, belt, water, label, pile, puzzle piece"),
        ("Tab / Shift+Tab", "select the next or previous item"),
        ("Click a field", "type a value, Enter sets it, Escape cancels; empty = default"),
        ("Ctrl+Z / Ctrl+Y", "undo / redo"),
        ("Ctrl+S", "save (asks again when the file changed on disk)"),
        ("[ / ]", "displayed level shown and played (Shift: 8 at a time)"),
        ("P or F5", "playtest; Escape or the exit comes back"),
        ("F1 or H", "this help; Escape closes it"),
    ];

    /// <summary>A note over a playtest: what is played and how to get back; the world's notice slot keeps it clear of the level's titles, buttons and windows.</summary>
    public static void PlaytestNotice(EditorView view)
    {
        var w = view.World;
        var canvas = w.LayerCanvas("PlaytestNotice", UiLayer.Notices);
        var size = w.Ui.CanvasSize;
        var note = w.CreateUiObject("PlaytestNote", canvas.GameObject);
        note.SizeDelta = new Vector2(MathF.Min(1500f, size.X - (2f * UiSizes.Margin)), 90f);
        note.GameObject.AddComponent<Notice>();
        var face = w.Decoration("Face", note.GameObject, Sprite.Pill(), Palette.Note.WithAlpha(0.85f));
        face.RectTransform.Stretch();
        w.Caption(face.GameObject, $"Playtest of {view.Editor.Document.FileName} at level {view.ShownLevel}: Escape returns to the editor", UiSizes.SmallFont, inset: 20f);
    }

    /// <summary>The shortcuts in a window of the kit: each key beside what it does, one row each; a narrower card on a tall window.</summary>
    private static void Help(EditorView view)
    {
        var w = view.World;
        var canvas = w.LayerCanvas("EditorHelp", UiLayer.Windows);
        view.OverlayRoots.Add(canvas.GameObject);
        var size = w.Ui.CanvasSize;
        bool wide = size.X > size.Y;
        float width = wide ? 2000f : MathF.Min(2000f, size.X - (2f * UiSizes.Margin));
        float keysWidth = wide ? 560f : 380f;
        float rowH = wide ? 70f : 84f;
        var modal = w.Modal("Help", canvas.GameObject, new Vector2(width, UiSizes.HeaderHeight + (Shortcuts.Length * rowH) + (2f * UiSizes.Padding)), title: "Editor shortcuts", popIn: false);
        var list = w.CreateUiObject("Shortcuts", modal.Card.GameObject);
        list.Stretch();
        var column = list.GameObject.AddComponent<UiBox>();
        column.padding = new Vector4(UiSizes.Padding, UiSizes.HeaderHeight + UiSizes.Padding, UiSizes.Padding, UiSizes.Padding);
        float inner = width - (2f * UiSizes.Padding);
        foreach (var (keys, what) in Shortcuts)
        {
            var line = w.CreateUiObject("Shortcut", list.GameObject);
            line.SizeDelta = new Vector2(inner, rowH);
            column.Add(line);
            var row = line.GameObject.AddComponent<UiBox>();
            row.horizontal = true;
            row.spacing = 40f;
            var k = w.Label("Keys", line.GameObject, keys, UiSizes.CaptionFont, Palette.Ink);
            k.alignment = TextAnchor.MiddleLeft;
            k.bestFit = true;
            k.RectTransform.SizeDelta = new Vector2(keysWidth, rowH);
            row.Add(k.RectTransform);
            var t = w.Label("What", line.GameObject, what, UiSizes.CaptionFont, Palette.Muted);
            t.alignment = TextAnchor.MiddleLeft;
            t.bold = false;
            t.bestFit = true;
            t.wrap = !wide;
            t.RectTransform.SizeDelta = new Vector2(0f, rowH);
            row.Add(t.RectTransform);
            row.SetWeight(t.RectTransform, 1f);
        }
    }
}
