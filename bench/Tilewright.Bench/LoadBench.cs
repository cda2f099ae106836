using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game;
using Tilewright.Game.Scenes;

namespace Tilewright.Bench;

/// <summary>
/// Loading a level: the 5,000-piece level from the load request to the end of its first frame,
/// headless, against making as many objects, renderers and colliders as the level has in a bare
/// loop (the pieces where the level has them) and loading that the same way, in the same run.
/// </summary>
public static class LoadBench
{
    private const float Frame = 1f / 60f;
    private const int Runs = 21;
    private const int Warmups = 40;

    public static IEnumerable<BenchFigure> Run()
    {
        var level = GameScenes.BenchLevel();
        if (level.Level is not { } definition)
        {
            throw new InvalidOperationException("the benchmark level was refused: " + level.Result.Error?.Message);
        }
        var census = Census(level);
        var raw = new DelegateScene("RawObjects", w => CreateObjects(w, definition, census));
        // Interleaved, each after a full collection, so both see the same machine and an empty heap.
        var levelSamples = new double[Runs];
        var rawSamples = new double[Runs];
        for (int i = -Warmups; i < Runs; i++)
        {
            if (i == 0)
            {
                // The runtime recompiles hot code in the background after the first calls: let it finish.
                Thread.Sleep(500);
            }
            double l = Timed(() => LoadAndFirstFrame(level));
            double r = Timed(() => LoadAndFirstFrame(raw));
            if (i >= 0)
            {
                levelSamples[i] = l;
                rawSamples[i] = r;
            }
        }
        double levelMs = Measure.Median(levelSamples);
        double rawMs = Measure.Median(rawSamples);
        yield return new BenchFigure("levels.load_ms", levelMs, "ms");
        yield return new BenchFigure("levels.raw_create_ms", rawMs, "ms");
        yield return new BenchFigure("levels.load_ratio_vs_raw_create", levelMs / rawMs, "x");
    }

    private static double Timed(Action action)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        action();
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>A fresh world: the request, the frame whose end carries out the load, and the scene's first frame.</summary>
    private static void LoadAndFirstFrame(ISceneSource scene)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Add(scene);
        world.Scenes.LoadScene(0);
        world.Step(Frame);
        world.Step(Frame);
        if (world.Scenes.ActiveSceneIndex != 0)
        {
            throw new InvalidOperationException($"'{scene.Name}' did not load");
        }
    }

    /// <summary>What the level is made of once loaded: objects, renderers, trigger and solid colliders.</summary>
    private static (int Objects, int Renderers, int Triggers, int Solids) Census(ISceneSource level)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Add(level);
        world.Scenes.LoadScene(0);
        world.Step(Frame);
        int objects = 0;
        foreach (var root in world.Scenes.ActiveScene.Roots)
        {
            objects += CountTree(root.Transform);
        }
        var renderers = new List<MeshRenderer>();
        world.FindObjectsOfType(renderers);
        var colliders = new List<Collider>();
        world.FindObjectsOfType(colliders);
        int triggers = colliders.Count(c => c.isTrigger);
        return (objects, renderers.Count, triggers, colliders.Count - triggers);
    }

    private static int CountTree(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++)
        {
            n += CountTree(t.GetChild(i));
        }
        return n;
    }

    /// <summary>The pieces as the level lays them out, then the rest of the census spread on a far grid of their own.</summary>
    private static void CreateObjects(World world, LevelDefinition level, (int Objects, int Renderers, int Triggers, int Solids) census)
    {
        var flat = new Material { Name = "Flat" };
        var root = world.CreateObject("Floor");
        int made = 1;
        int renderers = 0;
        int triggers = 0;
        foreach (var group in level.Floor.Groups)
        {
            var parent = world.CreateObject(group.Name, root);
            made++;
            int count = group.Rows * group.Cols;
            for (int i = 0; i < count; i++)
            {
                var piece = world.CreateObject(group.Name, parent);
                piece.Transform.LocalPosition = group.Origin + new Vector3(i % group.Cols * group.Spacing.X, 0f, i / group.Cols * group.Spacing.Y);
                piece.Transform.LocalScale = group.Size;
                AddRenderer(piece, flat);
                piece.AddComponent<BoxCollider>().isTrigger = true;
                made++;
                renderers++;
                triggers++;
            }
        }
        int solids = 0;
        for (int k = 0; made < census.Objects; k++, made++)
        {
            var obj = world.CreateObject("Part");
            obj.Transform.LocalPosition = new Vector3(1000f + k % 40 * 3f, 0f, k / 40 * 3f);
            if (renderers < census.Renderers)
            {
                AddRenderer(obj, flat);
                renderers++;
            }
            if (triggers < census.Triggers)
            {
                obj.AddComponent<BoxCollider>().isTrigger = true;
                triggers++;
            }
            else if (solids < census.Solids)
            {
                obj.AddComponent<BoxCollider>();
                solids++;
            }
        }
    }

    private static void AddRenderer(GameObject obj, Material material)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Box;
        renderer.Material = material;
    }
}
