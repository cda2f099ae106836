/*
 * Checks that editing a level file during play rebuilds the level in place without losing
 * progress. The constructor copies a shipped level to a temporary folder and starts it in a world;
 * a test then rewrites the file, polls the reloader and steps the world before looking at the new
 * layout. Polling reports whether a change was picked up, while the rebuilt scene is only examined
 * after further steps. The last test covers the rule for whether the player's old place can still
 * be used.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Scenes;
using Tilewright.Game.Tests.Core;

namespace Tilewright.Game.Tests.Scenes;

[Collection(CoreCollection.Name)]
public sealed class LevelReloadTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tw-reload-").FullName;
    private readonly string _file;
    private readonly World _world;
    private readonly ErrorLog _log = new();
    private readonly MemoryPreferenceStore _prefs = new();

    /// <summary>
    /// The order file lists just the copied level and must exist before the scenes are registered.
    /// Two steps after loading give the tests a level that is already built.
    /// </summary>
    public LevelReloadTests()
    {
        _file = Path.Combine(_folder, "level1.json");
        File.Copy(Path.Combine(LevelLoader.ShippedFolder, "level1.json"), _file);
        File.WriteAllText(Path.Combine(_folder, LevelOrder.FileName), "level1.json\n");
        _world = new World(new WorldOptions { Prefs = _prefs, Log = _log });
        var set = GameScenes.Register(_world, levelsFolder: _folder);
        _world.Scenes.LoadScene(set.FirstLevelIndex);
        Step(2);
    }

    /// <summary>
    /// Persistent objects outlive a scene change, so they are destroyed one by one, and a step of
    /// zero time lets that take effect before the folder goes.
    /// </summary>
    public void Dispose()
    {
        foreach (var root in _world.Scenes.Persistent.Roots.ToArray())
        {
            _world.Destroy(root);
        }
        _world.Step(0f);
        Directory.Delete(_folder, recursive: true);
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _world.Step(1f / 60f);
        }
    }

    /// <summary>
    /// Looked up afresh on each use, since a reload replaces the layout and a kept reference would
    /// show the old level.
    /// </summary>
    private LevelLayout Layout => _world.FindObjectOfType<LevelLayout>()!;

    private void Write(string json)
    {
        File.WriteAllText(_file, json);
        // A second write within the file system's time step must still read as a change.
        File.SetLastWriteTimeUtc(_file, File.GetLastWriteTimeUtc(_file).AddSeconds(_writes++ + 1));
    }

    /// <summary>
    /// Makes the added seconds grow: two writes stamped with the same time T end up at T+1 and T+2.
    /// </summary>
    private int _writes;

    [Fact]
    public void A_changed_file_reloads_in_place_keeping_money_upgrades_the_surviving_cleared_pieces_and_the_player()
    {
        using var reload = new LevelReload(_world);
        // Nothing has been written yet, so the first poll must not report a change.
        Assert.False(reload.Poll());
        var layout = Layout;
        layout.bank!.AddMoney(500);
        int money = layout.bank.money;
        // The speed level and the speed are stored apart; the rebuilt player has to take 12.5 from
        // the preferences, and the level must stay 3.
        _prefs.SetInt(CoreKeys.LEVEL_SPEED, 3);
        _prefs.SetFloat(CoreKeys.SPEED, 12.5f);
        // Five pieces of each of the first two groups cleared.
        var pieces = layout.floors!.particles;
        var sand = pieces.Where(p => p.Name == "Sand").Take(5).ToList();
        var brick = pieces.Where(p => p.Name == "Brick").Take(5).ToList();
        // The pieces were picked into lists beforehand, so clearing them does not disturb a query
        // still running over the particles.
        foreach (var p in sand.Concat(brick))
        {
            layout.floors.DestroyCount(p);
        }
        Step(1);
        int sandLeft = Layout.floors!.particles.Count(p => p.Name == "Sand");
        var stood = new Vector3(-10f, layout.player!.Transform.Position.Y, -20f);
        layout.player.Transform.Position = stood;
        int props = layout.definition!.Props.Count;

        // The file loses the Brick group and gains a prop.
        string json = File.ReadAllText(_file);
        // Removes the group by dropping its line, which works only while the level file keeps a
        // whole group on one line.
        var lines = json.Split('\n').Where(l => !l.Contains("\"name\": \"Brick\"", StringComparison.Ordinal));
        Write(string.Join('\n', lines).Replace("\"props\": [", "\"props\": [\n    { \"mesh\": \"Sphere\", \"position\": [0, 1, 0] },", StringComparison.Ordinal));
        Step(1);
        Assert.True(reload.Poll());
        Step(2);

        var after = Layout;
        Assert.NotSame(layout, after);
        Assert.DoesNotContain(after.definition!.Floor.Groups, g => g.Name == "Brick");
        Assert.Equal(props + 1, after.definition.Props.Count);
        // Compares with the count taken after clearing: the cleared Sand pieces must not return,
        // although the group before or after them has gone from the file.
        Assert.Equal(sandLeft, after.floors!.particles.Count(p => p.Name == "Sand"));
        Assert.Equal(money, after.bank!.money);
        Assert.Equal(12.5f, after.player!.GetComponent<PlayerMove>()!.mSpeed);
        Assert.Equal(3, _prefs.GetInt(CoreKeys.LEVEL_SPEED));
        // Only X and Z are compared, to two decimals; the height is left open.
        Assert.Equal(stood.X, after.player.Transform.Position.X, 2);
        Assert.Equal(stood.Z, after.player.Transform.Position.Z, 2);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_file_that_no_longer_loads_shows_its_problems_and_play_picks_up_once_it_is_fixed()
    {
        using var reload = new LevelReload(_world);
        reload.Poll();
        Layout.bank!.AddMoney(77);
        int money = Layout.bank.money;
        string good = File.ReadAllText(_file);
        // The real arena field stays in place, so the misspelt extra field is what gets the file
        // refused.
        Write(good.Replace("\"arena\":", "\"arenna\": 1, \"arena\":", StringComparison.Ordinal));
        Assert.True(reload.Poll());
        Step(2);
        // While the file is refused there is no layout at all, only the scene that shows the
        // reason, so the money has to survive without a bank in the world.
        Assert.Null(_world.FindObjectOfType<LevelLayout>());
        var reason = _world.Find("Reason")!.GetComponent<Text>()!;
        Assert.Contains("level1.json: arenna: unknown field", reason.text, StringComparison.Ordinal);
        // Emptied here so that the final check covers only what is logged during the recovery.
        _log.Errors.Clear();

        Write(good);
        Assert.True(reload.Poll());
        Step(2);
        Assert.Equal(money, Layout.bank!.money);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void The_player_starts_at_the_start_when_its_place_is_no_longer_free_floor()
    {
        var level = LevelLoader.Load(_file).Level!;
        var wall = level.Walls[0];
        // Covers a wall's centre, a point a full arena width out along x, and the level's own
        // start, which must count as free because the player falls back to it.
        Assert.False(LevelReload.IsFreeFloor(level, wall.Position));
        Assert.False(LevelReload.IsFreeFloor(level, new Vector3(level.Arena.Size.X, 0f, 0f)));
        Assert.True(LevelReload.IsFreeFloor(level, level.Player.Start));
    }
}
