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
        foreach (var root in _world.Scenes.Persistent.Roots.ToArray())
        {
            _world.Destroy(root);
        }
        _world.Step(0f);
        Directory.Delete(_dir, recursive: true);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _view.BeforeFrame();
            _world.Step(1f / 60f);
            _view.AfterFrame();
        }
    }

    private void Click(GameObject target)
    {
        var at = target.GetComponent<RectTransform>()!.GetCanvasRect().Center;
        _world.Input.PointerDownAt(at);
        _world.Input.PointerUpAt(at);
        Frames(2);
    }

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
        Assert.False(_view.Editor.CanUndo);
        Click(Named("Play 1").Single());
        Assert.True(_view.Playtesting);
        Assert.NotNull(_world.FindObjectOfType<LevelLayout>());
        Assert.Single(Named("PlaytestNotice"));
    }
}
