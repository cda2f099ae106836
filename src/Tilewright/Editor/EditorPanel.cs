using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Editor;

namespace Tilewright.Editor;

/// <summary>
/// The editor's side panel and its help overlay, from the UI kit. All of its layout is here, top
/// to bottom: the file and what the view shows, the last message, the selection and every field it
/// may hold (a press on a row edits it), the problems, and the buttons.
/// </summary>
internal static class EditorPanel
{
    public const float Width = 1080f;
    public const float RowHeight = 64f;
    public const float RowGap = 6f;
    public const float ButtonHeight = 100f;
    public const int ProblemLines = 5;

    public static void Build(EditorView view)
    {
        var w = view.World;
        var canvas = w.LayerCanvas("EditorPanel", UiLayer.Panels);
        view.OverlayRoots.Add(canvas.GameObject);
        var size = w.Ui.CanvasSize;
        float height = size.Y - (2f * UiSizes.Margin);
        // The panel takes presses, so a press on it never picks what lies behind it in the level.
        var panel = w.CreateImage("Panel", canvas.GameObject, Sprite.RoundedRect(UiSizes.CardRadius), Palette.Card);
        panel.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-UiSizes.Margin, UiSizes.Margin), new Vector2(Width, height), new Vector2(1f, 0f));
        var p = panel.GameObject;
        float inner = Width - (2f * UiSizes.Padding);
        float y = UiSizes.Padding;

        Line(w, p, "Title", view.Title, UiSizes.TitleFont, Palette.Ink, ref y, 84f);
        Line(w, p, "View", $"Level shown {view.ShownLevel}   Grid snap {(view.Snap ? "on" : "off")}   {view.Preview?.At(view.ShownLevel).PieceCount.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "no"} pieces", UiSizes.SmallFont, Palette.Muted, ref y, 50f);
        var status = Line(w, p, "Status", view.Status, UiSizes.SmallFont, Palette.Ink, ref y, 96f);
        status.wrap = true;
        status.bold = false;

        var doc = view.Editor.Document;
        var selected = view.Editor.Selection;
        Line(w, p, "Selected", selected is { } s ? $"Selected: {s.Path}" : "Nothing selected: click an item (Tab steps through them)", UiSizes.BodyFont, Palette.Blue, ref y, 70f);

        float bottom = height - UiSizes.Padding - ButtonHeight - 24f;
        float problemsTop = bottom - 60f - (ProblemLines * 52f);
        if (selected is { } item)
        {
            var fields = EditorFields.Of(doc.Root, item);
            int fit = Math.Max(1, (int)((problemsTop - y - 16f) / (RowHeight + RowGap)));
            view.FieldScroll = Math.Clamp(view.FieldScroll, 0, Math.Max(0, fields.Count - fit));
            var problems = doc.ProblemsOf(item).ToList();
            foreach (var field in fields.Skip(view.FieldScroll).Take(fit))
            {
                bool bad = problems.Any(pr => pr.Contains($"{item.Path}{(field.Path.Length > 0 ? "." + field.Path : "")}:", StringComparison.Ordinal));
                Row(w, view, p, field, bad, y, inner);
                y += RowHeight + RowGap;
            }
            if (fields.Count > fit)
            {
                Line(w, p, "More", $"fields {view.FieldScroll + 1}-{Math.Min(fields.Count, view.FieldScroll + fit)} of {fields.Count}: the wheel scrolls", UiSizes.MinFont, Palette.Muted, ref y, 44f);
            }
        }

        y = problemsTop;
        int count = doc.Problems.Count;
        Line(w, p, "ProblemsTitle", count == 0 ? "No problems: the game loads this level" : $"Problems ({count})", UiSizes.CaptionFont, count == 0 ? Palette.Green : Palette.CloseRed, ref y, 56f);
        string head = doc.FileName + ": ";
        foreach (var problem in doc.Problems.Take(ProblemLines))
        {
            var text = Line(w, p, "Problem", problem.StartsWith(head, StringComparison.Ordinal) ? problem[head.Length..] : problem, UiSizes.MinFont, Palette.CloseRed, ref y, 52f);
            text.bold = false;
            text.bestFit = true;
        }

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
        float bw = (inner - ((buttons.Length - 1) * 16f)) / buttons.Length;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = w.TextButton(buttons[i].Caption, p, buttons[i].Caption, buttons[i].Color, new Vector2(bw, ButtonHeight), buttons[i].Click);
            b.RectTransform.Place(new Vector2(0f, 0f), new Vector2(UiSizes.Padding + (i * (bw + 16f)), height - UiSizes.Padding - ButtonHeight), new Vector2(bw, ButtonHeight), Vector2.Zero);
        }

        if (view.HelpShown)
        {
            Help(view);
        }
    }

    private static Text Line(World w, GameObject parent, string name, string text, float font, Color color, ref float y, float height)
    {
        var label = w.Label(name, parent, text, font, color);
        label.alignment = TextAnchor.MiddleLeft;
        label.bestFit = true;
        label.RectTransform.Place(Vector2.Zero, new Vector2(UiSizes.Padding, y), new Vector2(Width - (2f * UiSizes.Padding), height), Vector2.Zero);
        y += height;
        return label;
    }

    /// <summary>One field: its name on the left, what the file holds on the right ("default" when left out); a press edits it.</summary>
    private static void Row(World w, EditorView view, GameObject parent, EditorField field, bool bad, float y, float width)
    {
        bool editing = view.EditingField == field.Path;
        var color = editing ? Palette.Blue.WithAlpha(0.25f) : bad ? Palette.CloseRed.WithAlpha(0.18f) : Palette.CardInset;
        var row = w.Decoration("Field", parent, Sprite.RoundedRect(20f), color);
        row.raycastTarget = true;
        row.RectTransform.Place(Vector2.Zero, new Vector2(UiSizes.Padding, y), new Vector2(width, RowHeight), Vector2.Zero);
        var button = row.GameObject.AddComponent<Button>();
        button.onClick.AddListener(() => view.BeginEdit(field));
        var name = w.Label("Name", row.GameObject, field.Path.Length == 0 ? "place" : field.Path, UiSizes.MinFont, bad ? Palette.CloseRed : Palette.Muted);
        name.alignment = TextAnchor.MiddleLeft;
        name.bestFit = true;
        name.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(width * 0.36f, RowHeight - 8f), new Vector2(0f, 0.5f));
        string shown = editing ? view.Buffer + "|" : field.Present ? field.Value : $"default ({field.Kind})";
        var value = w.Label("Value", row.GameObject, shown, UiSizes.MinFont, field.Present || editing ? Palette.Ink : Palette.Muted);
        value.alignment = TextAnchor.MiddleLeft;
        value.bold = false;
        value.bestFit = true;
        value.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2((width * 0.64f) - 32f, RowHeight - 8f), new Vector2(1f, 0.5f));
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

    /// <summary>A note over a playtest: what is played and how to get back.</summary>
    public static void PlaytestNotice(EditorView view)
    {
        var w = view.World;
        var canvas = w.LayerCanvas("PlaytestNotice", UiLayer.Notices);
        var note = w.Decoration("Note", canvas.GameObject, Sprite.Pill(), Palette.Note.WithAlpha(0.85f), new Vector2(1500f, 90f));
        note.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -UiSizes.Margin), new Vector2(0.5f, 1f));
        w.Caption(note.GameObject, $"Playtest of {view.Editor.Document.FileName} at level {view.ShownLevel}: Escape returns to the editor", UiSizes.SmallFont, inset: 20f);
    }

    private static void Help(EditorView view)
    {
        var w = view.World;
        var canvas = w.LayerCanvas("EditorHelp", UiLayer.Windows);
        view.OverlayRoots.Add(canvas.GameObject);
        w.Dim(canvas.GameObject);
        float rowH = 70f;
        var card = w.Card("Help", canvas.GameObject, new Vector2(2000f, UiSizes.HeaderHeight + (Shortcuts.Length * rowH) + (2f * UiSizes.Padding)), title: "Editor shortcuts");
        float y = UiSizes.HeaderHeight + UiSizes.Padding;
        foreach (var (keys, what) in Shortcuts)
        {
            var k = w.Label("Keys", card.Card.GameObject, keys, UiSizes.CaptionFont, Palette.Ink);
            k.alignment = TextAnchor.MiddleLeft;
            k.RectTransform.Place(Vector2.Zero, new Vector2(UiSizes.Padding, y), new Vector2(560f, rowH), Vector2.Zero);
            var t = w.Label("What", card.Card.GameObject, what, UiSizes.CaptionFont, Palette.Muted);
            t.alignment = TextAnchor.MiddleLeft;
            t.bold = false;
            t.bestFit = true;
            t.RectTransform.Place(Vector2.Zero, new Vector2(UiSizes.Padding + 600f, y), new Vector2(2000f - 600f - (2f * UiSizes.Padding), rowH), Vector2.Zero);
            y += rowH;
        }
    }
}
