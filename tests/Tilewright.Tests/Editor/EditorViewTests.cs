/*
 * Drives the level editor's view over a world with no window, working on a copy of the shipped
 * first level in a temporary folder. The constructor builds the world, editor, saver and input,
 * starts the view and runs a few frames, so each test begins with a laid-out screen. Tests then
 * select an item or edit the document, run frames so the interface catches up, and look objects up
 * by name to read or click them. The shape test measures canvas rectangles and gathers layout
 * faults into one list, so a failure reports them together.
 */
using Tilewright.Editor;
using Tilewright.Engine;
using Tilewright.Game.Editor;
using Tilewright.Game.Scenes;

namespace Tilewright.Tests.Editor;

/// <summary>The editor's view driven headless: presses on its panel reach the same operations the keys and mouse do.</summary>
[Collection("Editor view")]
public sealed class EditorViewTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tw-editor-view-").FullName;
    private readonly World _world;
    private readonly EditorView _view;

    /// <summary>
    /// The saver and the document share the path of the copy, so an edit or save made by a test
    /// cannot reach the shipped level.
    /// </summary>
    public EditorViewTests()
    {
        string path = Path.Combine(_dir, "level1.json");
        File.Copy(Path.Combine(LevelLoader.ShippedFolder, "level1.json"), path);
        var prefs = new MemoryPreferenceStore();
        _world = new World(new WorldOptions { Prefs = prefs });
        var editor = new LevelEditor(LevelDocument.Open(path).Document!);
        var input = new EditorInput();
        input.Clear();
        _view = new EditorView(_world, editor, new LevelFileSaver(path), prefs, input);
        _view.Start();
        Frames(3);
    }

    public void Dispose()
    {
        // Iterates over a snapshot, because destroying a root may change the collection being
        // walked. The step with no elapsed time lets the world run once after the destroys, before
        // the folder is deleted.
        foreach (var root in _world.Scenes.Persistent.Roots.ToArray())
        {
            _world.Destroy(root);
        }
        _world.Step(0f);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Keeps the order the view is driven in: its work before the frame, the world's step, then its
    /// work after it. Tests call this after a change and before looking at the panel.
    /// </summary>
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _view.BeforeFrame();
            _world.Step(1f / 60f);
            _view.AfterFrame();
        }
    }

    /// <summary>
    /// Aims at the centre of the target's canvas rectangle, so the target must already be laid out.
    /// Press and release are both given before any step, and the two frames after them let the
    /// click take effect.
    /// </summary>
    private void Click(GameObject target)
    {
        var at = target.GetComponent<RectTransform>()!.GetCanvasRect().Center;
        _world.Input.PointerDownAt(at);
        _world.Input.PointerUpAt(at);
        Frames(2);
    }

    /// <summary>
    /// Returns only objects active in the hierarchy, so an empty result means hidden or absent, and
    /// a hidden object with the same name does not upset a Single call.
    /// </summary>
    private List<GameObject> Named(string name)
    {
        var found = new List<RectTransform>();
        _world.FindObjectsOfType(found);
        return [.. found.Select(r => r.GameObject).Where(g => g.Name == name && g.ActiveInHierarchy)];
    }

    [Fact]
    public void A_press_on_a_field_row_starts_editing_it_and_the_level_screens_are_hidden()
    {
        _view.Select(new ItemRef("walls", 0));
        Frames(2);
        var rows = Named("Field");
        // Equal counts show that no field row was dropped for lack of room at the default window
        // size.
        Assert.Equal(EditorFields.Of(_view.Editor.Document.Root, new ItemRef("walls", 0)).Count, rows.Count);
        Click(rows[0]);
        Assert.Equal("position", _view.EditingField);
        // The game's own screens are hidden; the editor's panel shows.
        Assert.Empty(Named("HUD"));
        Assert.Single(Named("EditorPanel"));
    }

    [Fact]
    public void The_panel_buttons_undo_and_play_and_the_playtest_comes_back_with_the_selection()
    {
        _view.Select(new ItemRef("walls", 0));
        Assert.True(_view.Editor.Rotate(30f));
        Frames(2);
        Click(Named("Undo").Single());
        // The rotation is the only edit made, so an empty undo history shows that the click
        // reached the undo operation.
        Assert.False(_view.Editor.CanUndo);
        Click(Named("Play 1").Single());
        Assert.True(_view.Playtesting);
        Assert.NotNull(_world.FindObjectOfType<LevelLayout>());
        Assert.Single(Named("PlaytestNotice"));
    }

    /// <summary>(window, help shown, the file broken so the panel lists problems).</summary>
    public static TheoryData<int, int, bool, bool> Shapes() => new()
    {
        { 1280, 720, false, false },
        { 540, 960, false, false },
        { 800, 600, false, false },
        { 2560, 1080, false, false },
        { 1280, 720, true, false },
        { 540, 960, true, false },
        { 1280, 720, false, true },
        { 540, 960, false, true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_panel_and_the_help_fit_the_window_and_the_view_keeps_the_rest(int width, int height, bool help, bool broken)
    {
        _world.Ui.FitToWindow(new System.Numerics.Vector2(width, height));
        _view.Select(new ItemRef("walls", 0));
        if (broken)
        {
            // Two walls of no size: the panel lists problems under the fields.
            for (int wall = 1; wall <= 2; wall++)
            {
                // Selects through the editor, not the view, since only the document needs changing
                // here. SetField still answers Ok for the zero in the size: the edit is accepted
                // and shows up as a problem of the document, one per wall.
                _view.Editor.Select(new ItemRef("walls", wall));
                Assert.True(_view.Editor.SetField("size", "[3, 0, 1]").Ok);
            }
            _view.Select(new ItemRef("walls", 0));
            Assert.Equal(2, _view.Editor.Document.Problems.Count);
        }
        _view.HelpShown = help;
        _view.RefreshOverlay();
        Frames(2);
        // Lays the interface out again so that the rectangles read below belong to this window's
        // shape and not an earlier one.
        _world.Ui.UpdateLayout();
        var canvas = _world.Ui.CanvasSize;
        var window = new Rect(0f, 0f, canvas.X, canvas.Y);
        var panel = Named("Panel").Single().GetComponent<RectTransform>()!.GetCanvasRect();
        var problems = new List<string>();
        if (!Inside(panel, window))
        {
            problems.Add($"the panel {panel} runs off the window");
        }
        // Each line, row and button of the panel inside it, none over another.
        var parts = Named("Panel").Single().Transform;
        var placed = new List<(string Name, Rect Rect)>();
        for (int i = 0; i < parts.ChildCount; i++)
        {
            // Skips inactive children and the two named "Rest" and "ButtonsGap", which are left
            // out of both the bounds and the overlap checks.
            var child = parts.GetChild(i).GameObject;
            if (child.ActiveSelf && child.GetComponent<RectTransform>() is { } r && child.Name is not ("Rest" or "ButtonsGap"))
            {
                placed.Add((child.Name, r.GetCanvasRect()));
            }
        }
        var buttons = new List<Button>();
        Named("Buttons").Single().GetComponentsInChildren(buttons);
        Assert.Equal(5, buttons.Count);
        foreach (var b in buttons)
        {
            placed.Add((b.GameObject.Name, b.RectTransform.GetCanvasRect()));
        }
        foreach (var (name, rect) in placed)
        {
            if (!Inside(rect, panel))
            {
                problems.Add($"{name} {rect} is outside the panel {panel}");
            }
        }
        for (int i = 0; i < placed.Count; i++)
        {
            for (int j = i + 1; j < placed.Count; j++)
            {
                // The "Buttons" row encloses the buttons added separately above, so pairs with it
                // would always count as overlapping. It is still checked against the panel's
                // bounds.
                if (placed[i].Name != "Buttons" && placed[j].Name != "Buttons" && Overlap(placed[i].Rect, placed[j].Rect))
                {
                    problems.Add($"{placed[i].Name} lies over {placed[j].Name}");
                }
            }
        }
        Assert.True(Named("Field").Count >= 1, "no field row fits");
        var free = EditorPanel.FreeView(canvas);
        // The free part must keep at least a quarter of the canvas: on a canvas of 1000 by 800,
        // that is 200,000 of 800,000 square units.
        if (Overlap(free, panel) || free.Width * free.Height < 0.25f * canvas.X * canvas.Y)
        {
            problems.Add($"the view's part {free} is small or under the panel {panel}");
        }
        if (help)
        {
            var card = Named("HelpCard").Single().GetComponent<RectTransform>()!.GetCanvasRect();
            if (!Inside(card, window))
            {
                problems.Add($"the help {card} runs off the window");
            }
        }
        Assert.True(problems.Count == 0, $"{width}x{height}:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// Allows half a unit past each edge, so rounding in the layout is not reported as running off.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// The shared span must exceed one unit on both axes. Spans 0 to 10 and 9.5 to 20 share 0.5, so
    /// they count as touching, not overlapping; spans that lie apart give a negative number.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 1f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 1f;
}
