/*
 * Takes a small level file through opening, editing and saving. Open returns a LevelEditor over
 * the parsed document; its edits act on the selected item, show up in the document's problem list
 * and can be undone, and a LevelFileSaver writes the document's text back to disk. Saved results
 * are compared as levels read by LevelLoader, with separate checks on comments and layout in the
 * raw text. Other tests cover refused edits, conflicting and interrupted saves, the shipped
 * levels, picking by position and the template for a new file.
 */
using System.Numerics;
using System.Text.Json;
using Tilewright.Game.Editor;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Tests.Editor;

public sealed class LevelEditorTests : IDisposable
{
    /// <summary>
    /// The tests count on these numbers and on the order of the walls. Only wall 1 has a color, and
    /// neither wall has a rotationY, so one found after an edit came from that edit.
    /// </summary>
    private const string Tiny = """
        // A small level for the editor's tests.
        {
          // What the level is.
          "name": "Tiny",
          "arena": { "size": [20, 20] },
          "player": { "start": [0, 0, -8] },
          "floor": { "groups": [ { "name": "Tile", "origin": [-2, 0.05, 0], "rows": 2, "cols": 3, "color": "#ABCDEF" } ] },
          "walls": [
            { "position": [4, 0.5, 4], "size": [3, 1, 1] },
            { "position": [-4, 0.5, 4], "size": [3, 1, 1], "color": "#FF0000" }
          ],
          "props": [ { "mesh": "Cone", "position": [6, 0.4, -6] } ],
          "shredder": { "position": [-6, 0, -6] },
          "exit": { "position": [6, 0, 6] }
        }
        """;

    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder and an unedited
    /// copy of the level.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tw-editor-").FullName;
    private readonly string _path;

    public LevelEditorTests()
    {
        _path = Path.Combine(_dir, "tiny.json");
        File.WriteAllText(_path, Tiny);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Serializing both levels the same way compares them by value and leaves comments, spacing and
    /// field order in the source text out of it.
    /// </summary>
    private static string Canonical(LevelDefinition level) => JsonSerializer.Serialize(level, LevelJsonContext.Default.LevelDefinition);

    /// <summary>
    /// Goes through the loader itself, so text it would reject fails here with the loader's own
    /// error.
    /// </summary>
    private static LevelDefinition Read(string fileName, string text)
    {
        var result = LevelLoader.Parse(fileName, text);
        Assert.True(result.Ok, result.Error?.ToString());
        return result.Level!;
    }

    /// <summary>
    /// Requires a clean start, so that problems found later can only come from the test's edits.
    /// </summary>
    private LevelEditor Open()
    {
        var (doc, error) = LevelDocument.Open(_path);
        Assert.Null(error);
        Assert.Empty(doc!.Problems);
        return new LevelEditor(doc);
    }

    [Fact]
    public void A_scripted_session_saves_the_file_the_loader_reads_as_expected()
    {
        var editor = Open();
        var saver = new LevelFileSaver(_path);

        editor.Select(new ItemRef("walls", 0));
        // Offsets run along x and z: 4 + 1.2 = 5.2 and 4 - 0.7 = 3.3, with the height left at 0.5.
        Assert.True(editor.Move(1.2f, -0.7f));
        editor.Select(new ItemRef("floor.groups", 0));
        // The arguments are changes, not totals: rows 2 + 2 = 4 and cols 3 - 1 = 2.
        Assert.True(editor.ResizeGrid(rows: 2, cols: -1));
        editor.Select(new ItemRef("walls", 0));
        // Adds to the size, so 3 becomes 4 in x and the zero parts stay as they were.
        Assert.True(editor.ResizeBox(new Vector3(1f, 0f, 0f)));
        Assert.True(editor.Rotate(90f));
        editor.Select(new ItemRef("props", 0));
        // The copy goes to the end of the list, 2 further in x and z (6, -6 becomes 8, -4), and
        // becomes the selection.
        Assert.True(editor.Duplicate());
        Assert.Equal(new ItemRef("props", 1), editor.Selection);
        editor.Select(new ItemRef("walls", 1));
        Assert.True(editor.Delete());
        // Deleting clears the selection, so it cannot point at an item that is gone.
        Assert.Null(editor.Selection);
        editor.Select(new ItemRef("floor.groups", 0));
        Assert.True(editor.SetField("color", "#112233").Ok);
        Assert.True(editor.SetField("rows", "7").Ok);
        // Undo takes back only the last edit: rows return from 7 to the resized 4, and the
        // selection still resolves to the group.
        Assert.True(editor.Undo());
        Assert.Equal("4", editor.SelectedNode!["rows"]!.ToJsonString());
        Assert.True(editor.Redo());
        Assert.Empty(editor.Document.Problems);
        Assert.Equal(SaveOutcome.Saved, saver.Save(editor.Document.Text).Outcome);

        string saved = File.ReadAllText(_path);
        var expected = Read("tiny.json", """
            {
              "name": "Tiny",
              "arena": { "size": [20, 20] },
              "player": { "start": [0, 0, -8] },
              "floor": { "groups": [ { "name": "Tile", "origin": [-2, 0.05, 0], "rows": 7, "cols": 2, "color": "#112233" } ] },
              "walls": [ { "position": [5.2, 0.5, 3.3], "size": [4, 1, 1], "rotationY": 90 } ],
              "props": [ { "mesh": "Cone", "position": [6, 0.4, -6] }, { "mesh": "Cone", "position": [8, 0.4, -4] } ],
              "shredder": { "position": [-6, 0, -6] },
              "exit": { "position": [6, 0, 6] }
            }
            """);
        Assert.Equal(Canonical(expected), Canonical(Read("tiny.json", saved)));
        // The comments before the level and before its fields are kept, the writer's format is the files'.
        Assert.StartsWith("// A small level for the editor's tests.\n{\n  // What the level is.\n  \"name\": \"Tiny\",\n", saved, StringComparison.Ordinal);
        // An item is written on one line, and the deleted wall leaves nothing behind in the list.
        Assert.Contains("\n  \"walls\": [\n    { \"position\": [5.2, 0.5, 3.3], \"size\": [4, 1, 1], \"rotationY\": 90 }\n  ],\n", saved, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_change_is_checked_and_the_offending_item_is_named()
    {
        var editor = Open();
        editor.Select(new ItemRef("walls", 1));
        // A well-formed value is accepted even when it breaks a level rule; the breach appears in
        // the document's problems instead.
        Assert.True(editor.SetField("size", "[3, 0, 1]").Ok);
        var problem = Assert.Single(editor.Document.Problems);
        Assert.Equal("tiny.json: walls[1].size: every part must be above 0", problem);
        // The problem text alone must lead back to the item, index included, so that wall 0 is not
        // blamed for wall 1.
        Assert.Equal(new ItemRef("walls", 1), editor.Document.ItemOfProblem(problem));
        Assert.Single(editor.Document.ProblemsOf(new ItemRef("walls", 1)));
        Assert.Empty(editor.Document.ProblemsOf(new ItemRef("walls", 0)));
        Assert.True(editor.Undo());
        Assert.Empty(editor.Document.Problems);
    }

    [Fact]
    public void What_a_file_needs_is_not_deleted_and_typing_errors_change_nothing()
    {
        var editor = Open();
        editor.Select(ItemRef.Single("shredder"));
        Assert.False(editor.Delete());
        // Text that is no number for a numeric field is refused outright, unlike the zero size
        // that is accepted and then reported.
        Assert.False(editor.SetField("rotationY", "ninety").Ok);
        // Text fields take text as typed; an empty entry leaves the field to its default.
        editor.Select(new ItemRef("walls", 1));
        // Typed without quotes, stored as a JSON string.
        Assert.True(editor.SetField("color", "#00FF00").Ok);
        Assert.Equal("\"#00FF00\"", editor.SelectedNode!["color"]!.ToJsonString());
        Assert.True(editor.SetField("color", "").Ok);
        Assert.Null(editor.SelectedNode!["color"]);
        // A duplicated group gets a name of its own: the name keys its pieces' saved state.
        editor.Select(new ItemRef("floor.groups", 0));
        Assert.True(editor.Duplicate());
        Assert.Equal("\"Tile2\"", editor.SelectedNode!["name"]!.ToJsonString());
        Assert.Empty(editor.Document.Problems);
        // A move with the grid on lands on it.
        editor.Select(new ItemRef("walls", 0));
        // 4.3 and 4.1 land on 4.5 and 4, as on a grid of half units.
        Assert.True(editor.Move(0.3f, 0.1f, snap: true));
        Assert.Equal(new Vector2(4.5f, 4f), editor.PlaceOf(new ItemRef("walls", 0)));
    }

    [Fact]
    public void Saving_over_a_file_changed_on_disk_is_refused_until_the_maker_says_so()
    {
        var editor = Open();
        // Created before the outside write below: Save gets only text, so the saver itself must
        // already know the earlier state of the file to notice the change.
        var saver = new LevelFileSaver(_path);
        editor.Select(new ItemRef("walls", 0));
        editor.Rotate(45f);
        // Plays another program's write; the changed name shows later whose text the file holds.
        File.WriteAllText(_path, Tiny.Replace("Tiny", "Other", StringComparison.Ordinal));
        var (outcome, error) = saver.Save(editor.Document.Text);
        Assert.Equal(SaveOutcome.ChangedOnDisk, outcome);
        Assert.Equal("tiny.json changed on disk since it was opened", error);
        Assert.Contains("Other", File.ReadAllText(_path), StringComparison.Ordinal);
        Assert.Equal(SaveOutcome.Saved, saver.Save(editor.Document.Text, overwrite: true).Outcome);
        // The rotation exists only in the editor's text, so finding it proves the overwrite went
        // through.
        Assert.Contains("\"rotationY\": 45", File.ReadAllText(_path), StringComparison.Ordinal);
        // Saved: the next save needs no answer.
        Assert.Equal(SaveOutcome.Saved, saver.Save(editor.Document.Text).Outcome);
    }

    [Fact]
    public void A_save_interrupted_after_the_temporary_file_leaves_the_old_file_whole()
    {
        var editor = Open();
        // Throws once the temporary file is written but before the level is replaced, the moment
        // when a careless save could lose both.
        var saver = new LevelFileSaver(_path) { AfterTempWritten = temp => throw new IOException("power cut at " + temp) };
        editor.Select(new ItemRef("walls", 0));
        editor.Rotate(45f);
        var (outcome, error) = saver.Save(editor.Document.Text);
        Assert.Equal(SaveOutcome.Failed, outcome);
        // The exception comes back as a failed outcome with a message and does not escape Save.
        Assert.StartsWith("tiny.json: not saved: power cut", error, StringComparison.Ordinal);
        Assert.Equal(Tiny, File.ReadAllText(_path));
        // The level is the only file left, so a failed save also removes its temporary file.
        Assert.Equal(["tiny.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    public static TheoryData<string> Shipped => [.. GameScenes.LevelFiles, GameScenes.BenchLevelFile];

    [Theory]
    [MemberData(nameof(Shipped))]
    public void A_shipped_level_opened_and_saved_unchanged_reads_back_the_same_with_its_comments(string file)
    {
        string path = Path.Combine(LevelLoader.ShippedFolder, file);
        string text = File.ReadAllText(path);
        var (doc, error) = LevelDocument.Open(path);
        Assert.Null(error);
        // Nothing is written to disk here: the document's text stands for what a save would write,
        // so the shipped files stay untouched.
        Assert.Equal(Canonical(Read(file, text)), Canonical(Read(file, doc!.Text)));
        // Comment lines are compared trimmed, because the writer may indent them differently.
        foreach (var comment in text.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("//", StringComparison.Ordinal)))
        {
            Assert.Contains(comment, doc.Text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_point_picks_the_smallest_item_under_it_and_a_turned_box_by_its_turned_footprint()
    {
        var editor = Open();
        // Fetched once and used after later edits, so those edits have to change this same tree.
        var root = editor.Document.Root;
        // A prop standing on the field is picked before the field.
        editor.Select(new ItemRef("props", 0));
        // Sets the place itself, not an offset, and puts the cone over the tile field so that both
        // lie under the point.
        Assert.True(editor.MoveTo(new Vector2(-1f, 0.5f)));
        Assert.Equal(new ItemRef("props", 0), EditorGeometry.Pick(root, new Vector2(-1f, 0.5f)));
        Assert.Equal(new ItemRef("floor.groups", 0), EditorGeometry.Pick(root, new Vector2(-2f, 1f)));
        // Wall 0 is 3 long in x; turned a quarter it runs along z.
        Assert.Equal(new ItemRef("walls", 0), EditorGeometry.Pick(root, new Vector2(5.3f, 4f)));
        editor.Select(new ItemRef("walls", 0));
        Assert.True(editor.Rotate(90f));
        // Unturned, the wall reaches 4 + 1.5 = 5.5 in x and covers 5.3. Turned, it reaches only
        // 4.5 in x but 5.5 in z, so the hit moves to the point with z 5.3.
        Assert.Null(EditorGeometry.Pick(root, new Vector2(5.3f, 4f)));
        Assert.Equal(new ItemRef("walls", 0), EditorGeometry.Pick(root, new Vector2(4f, 5.3f)));
        Assert.Null(EditorGeometry.Pick(root, new Vector2(0f, -3f)));
    }

    [Fact]
    public void A_new_level_starts_from_the_template_named_after_its_file()
    {
        // No such file exists; Open then answers with a template and no error.
        var (doc, error) = LevelDocument.Open(Path.Combine(_dir, "my-yard.json"));
        Assert.Null(error);
        Assert.Empty(doc!.Problems);
        // The hyphen is dropped from the file name to make the level's name.
        Assert.Equal("myyard", doc.Level!.Name);
        // The template must also pass the reachability check, not just the field rules.
        Assert.Empty(LevelReachability.Check("my-yard.json", doc.Level));
    }
}
