/*
 * Checks what a level holds once it is built from its file: tagged pieces, player and roller,
 * stations, pointers, HUD and ambient parts, and how the level chain is registered. Most tests
 * load the first level through LevelFixture and then compare the objects reachable from its layout
 * with the level definition. Others use a bare World, to watch the build progress or to register a
 * folder with a broken file. The last two share one preference store between two fixtures, which
 * stands for two launches of the game.
 */
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Scenes;
using Tilewright.Game.Tests.Core;

namespace Tilewright.Game.Tests.Scenes;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters for the
/// single-instance statics that the fixture clears on disposal.
/// </summary>
[Collection(CoreCollection.Name)]
public class LevelBuilderTests
{
    [Fact]
    public void A_run_opens_the_loading_scene_and_the_first_level_follows_it()
    {
        using var f = new LevelFixture();
        Assert.Empty(f.Scenes.Errors);
        Assert.Equal(0, f.Scenes.DefaultSceneIndex);
        Assert.Equal(1, f.Scenes.FirstLevelIndex);
        Assert.Equal(GameScenes.LoadingSceneName, f.World.Scenes.GetSource(0).Name);
        Assert.Equal("Level1", f.World.Scenes.GetSource(1).Name);
        // IndexOf gives -1 for a name that is not in the build list, so the SDK test scene must
        // not be registered by default.
        Assert.Equal(-1, f.World.Scenes.IndexOf(SdkTestScene.SceneName));
    }

    [Fact]
    public void Every_piece_is_a_tagged_floor_piece_two_levels_under_the_floor_root()
    {
        using var f = new LevelFixture();
        f.Load(f.Scenes.FirstLevelIndex);
        // At(1) gives the level as first played; a later replay can add content, which would make
        // the expected piece count too high.
        var level = f.Scenes.Levels[0].Level!.At(1);
        var pieces = new List<GameObject>();
        f.World.FindAllWithTag(CoreTags.BROKE_FLOOR, pieces);
        Assert.Equal(level.PieceCount, pieces.Count);
        var floors = f.Layout.floors!;
        // The manager's own list must agree with the tag search, or pieces would exist in the
        // scene that the progress count does not know of.
        Assert.Equal(level.PieceCount, floors.particles.Count);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var piece in pieces)
        {
            // The parent is the group and its parent the floor root, so this fixes the depth at
            // exactly two.
            Assert.Same(floors, piece.Transform.Parent!.Parent!.GameObject.GetComponent<ScrapeFloorsManager>());
            var p = piece.GetComponent<ParticleBeforeCollected>();
            Assert.NotNull(p);
            var box = piece.GetComponent<BoxCollider>();
            Assert.True(box is { isTrigger: true, Enabled: true });
            // The key is rebuilt from the hierarchy: the third child of a group named Tile has
            // sibling index 2 and must be called Tile_1_2. Reordering the children or adding
            // others to the group would break the match.
            Assert.NotNull(piece.GetComponent<MeshRenderer>());
            // base _ level _ index among the group's children
            Assert.Equal($"{piece.Transform.Parent.GameObject.Name}_1_{piece.Transform.SiblingIndex}", p._name);
            // Add returns false for a name already seen. Keys must be unique because a shredded
            // piece is remembered under its key, and a shared one would remove two pieces.
            Assert.True(names.Add(p._name), $"two pieces share the key {p._name}");
        }
    }

    [Fact]
    public void Player_and_roller_carry_their_components_and_references()
    {
        using var f = new LevelFixture();
        f.Load(f.Scenes.FirstLevelIndex);
        var def = f.Scenes.Levels[0].Level!.Player;
        var player = f.World.FindWithTag(CoreTags.PLAYER)!;
        Assert.NotNull(player);
        var move = player.GetComponent<PlayerMove>()!;
        Assert.NotNull(move.characterController);
        // Movement and rotation must read the same joystick object, otherwise the player could
        // face one way and walk another.
        Assert.Same(f.Layout.joystick, move.joystick);
        Assert.Same(f.Layout.joystick, player.GetComponent<PlayerRotate>()!.joystick);
        Assert.NotEmpty(move.oscillators);
        // The link has to run both ways: the player lists its oscillators, and each of them points
        // back to this very PlayerMove.
        Assert.All(move.oscillators, o => Assert.Same(move, o.playerMove));
        Assert.NotNull(move.anim);
        var wallet = player.GetComponent<PlayerMoneyManager>()!;
        Assert.NotNull(wallet.moneyParents);
        Assert.NotNull(wallet.sound);

        var rollerObj = f.World.FindWithTag(CoreTags.COLLECT_ROLLER)!;
        var roller = rollerObj.GetComponent<RollerCollectManager>()!;
        Assert.Same(f.Layout.roller, roller);
        var volumes = new List<BoxCollider>();
        rollerObj.GetComponents(volumes);
        // The roller has two trigger boxes, told apart by their order: the first is enabled from
        // the start, the second is electroColl and starts disabled. Adding a box in front of them
        // would shift these indexes.
        Assert.Equal(2, volumes.Count);
        Assert.All(volumes, v => Assert.True(v.isTrigger));
        Assert.True(volumes[0].Enabled);
        Assert.Same(volumes[1], roller.electroColl);
        Assert.False(volumes[1].Enabled);
        Assert.False(roller.electroFX!.ActiveSelf);
        Assert.Equal(def.PieceHeight, roller.addY);
        Assert.Equal(def.Capacity, roller.maxCollect);
        // There is one power object for each stage in the definition, and they start hidden, as do
        // the electro effect and the max arrow.
        Assert.Equal(def.PowerStages, roller.powerObjects.Length);
        Assert.All(roller.powerObjects, s => Assert.False(s.ActiveSelf));
        Assert.False(roller.maxArrow!.ActiveSelf);
        Assert.NotNull(roller.particleParent);
        Assert.NotNull(roller.puffFX);
        Assert.NotNull(roller.anim);
        Assert.NotNull(roller.animRoller);
        Assert.Same(f.Layout.floors, roller.scrapeFloors);
        Assert.Same(f.Layout.pieceArrow, roller.particleArrow);
        // Roller and wallet share one sound object, so replacing it on one side only would fail
        // here.
        Assert.Same(roller.sound, wallet.sound);
    }

    /// <summary>
    /// The inputs have length 1 (0.6² + 0.8² = 1), so the normalized movement can be compared with
    /// them directly.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.6f, -0.8f)]
    public void A_turn_moves_the_player_along_the_new_facing_in_the_same_frame(float h, float v)
    {
        using var f = new LevelFixture();
        f.Load(f.Scenes.FirstLevelIndex);
        var player = f.Layout.player!.Transform;
        // The player must start facing along Z, otherwise the sideways cases would not prove that
        // a turn took place.
        Assert.Equal(0f, player.Forward.X, 3);
        var before = player.Position;
        f.World.Input.MoveAxis = new System.Numerics.Vector2(h, v);
        f.Step();
        var moved = player.Position - before;
        // Height is dropped and world Z becomes the second component, to match the axes of the
        // input. A player that did not move would give NaN here, but the length check that follows
        // reports that first.
        var along = System.Numerics.Vector2.Normalize(new System.Numerics.Vector2(moved.X, moved.Z));
        // Not one frame along the old facing (+Z): the first frame's step already points the new way.
        Assert.True(moved.Length() > 0.05f, $"moved {moved}");
        // Two decimals leave room for rounding, yet a step along the old facing would give X = 0
        // where the case expects 1, -1 or 0.6.
        Assert.Equal(h, along.X, 2);
        Assert.Equal(v, along.Y, 2);
    }

    [Fact]
    public void Stations_pointers_exit_and_hud_are_wired()
    {
        using var f = new LevelFixture();
        f.Load(f.Scenes.FirstLevelIndex);
        var layout = f.Layout;
        var level = f.Scenes.Levels[0].Level!;

        var shredder = layout.shredder!;
        Assert.NotNull(shredder.inParent);
        Assert.Same(layout.bank, shredder.moneyBank);
        Assert.Equal(2, shredder.oscillators.Length);
        // The shredder is idle after loading: its two oscillators are disabled and its puff effect
        // is inactive.
        Assert.All(shredder.oscillators, o => Assert.False(o.Enabled));
        Assert.False(shredder.puffFX!.ActiveSelf);
        Assert.True(shredder.GetComponent<BoxCollider>()!.isTrigger);

        Assert.Equal(level.MoneyPiles.Count, layout.piles.Length);
        for (int i = 0; i < layout.piles.Length; i++)
        {
            var pile = layout.piles[i];
            Assert.Equal(level.MoneyPiles[i].Name, pile.spawnerName);
            // Each pile has one position for each slot of its grid, so 3 columns by 4 rows would
            // need 12, and posParent must run parallel to pos with the same length.
            Assert.Equal(level.MoneyPiles[i].SlotCols * level.MoneyPiles[i].SlotRows, pile.pos.Length);
            Assert.Equal(pile.pos.Length, pile.posParent.Length);
            // The bills in the definition are already on the pile at load, counted apart from the
            // slots.
            Assert.Equal(level.MoneyPiles[i].Bills, pile.moneys.Count);
        }

        Assert.NotNull(layout.pieceArrow!.arrow);
        // The exit pointer has to aim at the same object that the floor manager holds as
        // nextLevelObject, or the arrow would lead the player elsewhere.
        Assert.Same(layout.exit, layout.exitPointer!.GetComponent<GPS>()!.lookObject);
        // Placed active so that its creation step ran; that step hid it.
        Assert.False(layout.exit!.ActiveSelf);
        Assert.Same(layout.exitManager, layout.exit.GetComponent<NextLevelManager>());
        // The store was empty before, so the 1 was written while the level started; the HUD text
        // has to show the same number.
        Assert.Equal(1, f.Prefs.GetInt(CoreKeys.LEVEL));
        Assert.Equal("Level 1", layout.exitManager!.levelText!.text);
        Assert.False(layout.exitPointer.ActiveSelf);
        Assert.Same(layout.exit, layout.floors!.nextLevelObject);
        Assert.Same(layout.exitPointer, layout.floors.arrowForNextLevel);
        Assert.Same(layout.bar, layout.floors.bar);
        Assert.Equal(0f, (float)layout.bar!.fillAmount);
        // With a fresh store no piece is shredded and no money earned, so the bar is at 0 and the
        // counter reads "0".
        Assert.Equal("0", layout.moneyText!.text);
        Assert.Same(layout.moneyText, layout.bank!.moneyText);
        Assert.Same(layout.player!.Transform, layout.cameraFollow!.target);
        Assert.NotNull(Camera.Main(f.World));
    }

    [Fact]
    public void Belts_water_and_signs_get_their_ambient_components()
    {
        using var f = new LevelFixture();
        f.Load(f.Scenes.FirstLevelIndex);
        var level = f.Scenes.Levels[0].Level!;
        var belts = new List<BeltAnimation>();
        f.World.FindObjectsOfType(belts);
        // The sequences are compared in order, so this also requires the search to find the belts
        // in the order the level file lists them.
        Assert.Equal(level.Belts.Select(b => b.Period), belts.Select(b => b.speed));
        Assert.All(belts, b => Assert.Equal(2, b.GetComponent<MeshRenderer>()!.MaterialCount));
        var water = new List<SeaAnimation>();
        f.World.FindObjectsOfType(water);
        Assert.Equal(level.Water.Select(w => w.Period), water.Select(w => w.speed));
        // The level's own signs, and the one the upgrade station carries.
        string[] signs = [.. level.Labels.Select(l => l.Text), .. level.UpgradeStation is null ? Array.Empty<string>() : ["UPGRADE"]];
        var boards = new List<LookAtCamera>();
        f.World.FindObjectsOfType(boards);
        // Only signs carry LookAtCamera, so their number must equal the level's labels plus one if
        // there is an upgrade station.
        Assert.Equal(signs.Length, boards.Count);
        var labels = new List<WorldLabel>();
        f.World.FindObjectsOfType(labels);
        // Puzzle cards follow their pieces the same way; the signs are the labels with text.
        Assert.Equal(signs.Order(StringComparer.Ordinal), labels.Select(l => l.label!.GetComponent<Text>()?.text).OfType<string>().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Large_level_builds_over_many_chunks_with_rising_progress()
    {
        var scene = GameScenes.BenchLevel();
        Assert.True(scene.Result.Ok, scene.Result.Error?.Message);
        var world = new World();
        var progress = new List<float>();
        // The wrapper scene passes the real build through and records each progress value, which a
        // plain load would not expose.
        world.Scenes.Add(new DelegateScene("probe", w =>
        {
            foreach (float p in scene.Build(w))
            {
                progress.Add(p);
            }
        }));
        world.Scenes.LoadScene(0);
        // LoadScene only asks for the load; this step carries it out and runs the whole build, so
        // the list is complete afterwards.
        world.Step(0f);
        // There must be at least one report for each full chunk of pieces. A build that placed
        // everything in one go would report too few.
        Assert.True(progress.Count >= 5000 / LevelBuilder.PiecesPerChunk, $"only {progress.Count} chunks");
        for (int i = 1; i < progress.Count; i++)
        {
            Assert.True(progress[i] >= progress[i - 1], $"progress fell from {progress[i - 1]} to {progress[i]}");
        }
        // The last report has to be exactly 1, since a loading bar fed from it would otherwise
        // stop short.
        Assert.Equal(1f, progress[^1]);
        var pieces = new List<GameObject>();
        world.FindAllWithTag(CoreTags.BROKE_FLOOR, pieces);
        Assert.Equal(5000, pieces.Count);
    }

    [Fact]
    public void Asynchronous_load_of_the_large_level_reports_progress_over_several_frames()
    {
        using var f = new LevelFixture();
        f.World.Scenes.Add(GameScenes.BenchLevel());
        var load = f.World.Scenes.LoadSceneAsync(f.World.Scenes.SceneCount - 1);
        var seen = new List<float>();
        // The limit of 100 frames turns a load that never ends into a failed assertion instead of
        // a hanging test.
        for (int i = 0; i < 100 && !load.IsDone; i++)
        {
            f.Step();
            seen.Add(load.Progress);
        }
        Assert.True(load.IsDone);
        // The bounds are exclusive, so frames that still read 0 or have reached 0.9 do not count;
        // five values in between show that the work is spread over frames.
        Assert.True(seen.Count(p => p is > 0f and < 0.9f) >= 5, string.Join(", ", seen));
        Assert.Equal("Bench5000", f.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Refused_level_file_is_reported_and_left_out_of_the_chain()
    {
        // The random folder name keeps runs at the same time apart, and the finally block removes
        // the folder even when an assertion fails.
        string folder = Path.Combine(Path.GetTempPath(), "tw-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The other levels as shipped; only one is broken.
            foreach (var file in GameScenes.LevelFiles)
            {
                File.Copy(Path.Combine(LevelLoader.ShippedFolder, file), Path.Combine(folder, file));
            }
            File.Copy(Path.Combine(LevelLoader.ShippedFolder, LevelOrder.FileName), Path.Combine(folder, LevelOrder.FileName));
            // Overwrites the good copy with valid JSON whose only unknown field is "florr", so the
            // refusal comes from the field check and not from the JSON parser.
            File.WriteAllText(Path.Combine(folder, "level1.json"), """{ "name": "Level1", "arena": { "size": [10, 10] }, "florr": {} }""");
            var log = new ErrorLog();
            var world = new World(new WorldOptions { Log = log });
            var set = GameScenes.Register(world, levelsFolder: folder);
            // Single fails on none and on several, so one broken file must give one error and
            // leave the others untouched.
            var error = Assert.Single(set.Errors);
            Assert.StartsWith("level1.json: florr: unknown field", error.Message, StringComparison.Ordinal);
            Assert.Contains(log.Errors, e => e.Contains("level1.json: florr", StringComparison.Ordinal));

            // The chain starts with the second file; the refused one is not in the build list.
            Assert.Equal(GameScenes.LevelFiles.Count - 1, set.Levels.Count);
            Assert.Equal("level2.json", set.Levels[0].FileName);
            Assert.Equal(-1, world.Scenes.IndexOf("Level1"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Pieces_shredded_in_an_earlier_run_are_gone_and_fill_the_bar_at_start()
    {
        var prefs = new MemoryPreferenceStore();
        using var first = new LevelFixture(prefs);
        first.Load(first.Scenes.FirstLevelIndex);
        var floors = first.Layout.floors!;
        int total = floors.particles.Count;
        // The ten pieces are copied out first, so the loop does not walk the manager's live list
        // while DestroyCount works on it.
        var shredded = floors.particles.Take(10).ToList();
        foreach (var piece in shredded)
        {
            floors.DestroyCount(piece);
        }
        first.Step();

        // A new world on the same store plays the next launch; the preferences are all that is
        // carried over.
        using var second = new LevelFixture(prefs);
        second.Load(second.Scenes.FirstLevelIndex);
        var again = second.Layout;
        Assert.Equal(total - 10, again.floors!.particles.Count);
        // The bar counts against the full number of pieces, not those left: with 1000 pieces it
        // would start at 10 / 1000 = 0.01.
        Assert.Equal(10f / total, (float)again.bar!.fillAmount, 4);
        var pieces = new List<GameObject>();
        second.World.FindAllWithTag(CoreTags.BROKE_FLOOR, pieces);
        Assert.Equal(total - 10, pieces.Count);
    }

    /// <summary>
    /// Both values lie below the first level, 1. If one part of the game corrected the number and
    /// another did not, pieces would be marked under one level and looked up under another.
    /// </summary>
    [Theory]
    [InlineData(-3)]
    [InlineData(0)]
    public void A_damaged_displayed_level_is_level_1_for_the_hud_the_pieces_and_the_exit_so_no_piece_pays_twice(int stored)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("FakeLevel", stored);
        int total;
        // The first run is disposed before the next one starts, so only the store connects them.
        using (var first = new LevelFixture(prefs))
        {
            first.Load(first.Scenes.FirstLevelIndex);
            Assert.Equal("Level 1", first.World.Find("LevelText")!.GetComponent<Text>()!.text);
            var floors = first.Layout.floors!;
            total = floors.particles.Count;
            foreach (var piece in floors.particles.Take(10).ToArray())
            {
                floors.DestroyCount(piece);
            }
            first.Step();
        }
        // Each shredded piece leaves an entry with the value "Destroy" under its key, so ten marks
        // are expected.
        var marks = prefs.Snapshot().Where(e => e.StringValue == "Destroy").Select(e => e.Key).ToArray();
        Assert.Equal(10, marks.Length);
        // The middle part of a key is the level: "Tile_1_4" splits into Tile, 1 and 4. It must be
        // 1, not the stored 0 or -3.
        Assert.All(marks, k => Assert.Equal("1", k.Split('_')[1]));

        // The next launch reads the same level: the ten pieces stay gone and pay nothing again.
        using var next = new LevelFixture(prefs);
        next.Load(next.Scenes.FirstLevelIndex);
        Assert.Equal(total - 10, next.Layout.floors!.particles.Count);
    }
}
