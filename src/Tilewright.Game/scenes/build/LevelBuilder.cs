using System.Numerics;
using System.Runtime.CompilerServices;
using Tilewright.Engine;
using Tilewright.Game.Autoplay;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>
/// Makes the scene objects of one level and wires the game components to each other, in chunks so
/// that an asynchronous load shows real progress. Everything is built in code from the level's
/// definition: primitive meshes, flat colours, the HUD.
/// </summary>
internal sealed partial class LevelBuilder
{
    /// <summary>Pieces made between two progress reports.</summary>
    public const int PiecesPerChunk = 500;

    private readonly World _world;
    private readonly LevelDefinition _level;
    private readonly int _chainSceneCount;
    private readonly List<NavObstacle> _obstacles = [];
    // One pair per world, shared by every level it builds: the draw batches of a material live as
    // long as it is in use, so a chain of levels keeps reusing the same ones instead of making
    // (and later dropping) a new set of large instance buffers for every level.
    private static readonly ConditionalWeakTable<World, SharedMaterials> Materials = [];

    private readonly Material _flat;
    private readonly Material _glow;
    private GameObject _templates = null!;
    private LevelLayout _layout = null!;
    private SoundPlay _sound = null!;
    private MoneyBankManager _bank = null!;

    public LevelBuilder(World world, LevelDefinition level, int chainSceneCount = 0)
    {
        _world = world;
        _level = level;
        _chainSceneCount = chainSceneCount;
        var shared = Materials.GetValue(world, static _ => new SharedMaterials());
        _flat = shared.Flat;
        _glow = shared.Glow;
    }

    /// <summary>Builds the level, yielding progress 0..1 between chunks.</summary>
    public IEnumerable<float> Build()
    {
        BuildManagers();
        BuildLightAndCamera();
        BuildGround();
        BuildWalls();
        yield return 0.05f;
        BuildProps();
        BuildBelts();
        BuildWater();
        yield return 0.1f;
        BuildHud();
        BuildShopButton();
        BuildPlayer();
        yield return 0.15f;
        foreach (float p in BuildFloor())
        {
            yield return 0.15f + 0.7f * p;
        }
        BuildShredder();
        BuildMoneyPiles();
        BuildExit();
        BuildLabels();
        BuildUpgradeStation();
        BuildBoosters();
        BuildSettings();
        BuildWheel();
        BuildPuzzle();
        BuildShop();
        WireSideButtons();
        _layout.obstacles = [.. _obstacles];
        yield return 1f;
    }

    private void BuildManagers()
    {
        var root = _world.CreateObject("GameManager");
        _bank = root.AddComponent<MoneyBankManager>();
        _bank.startMoneys = _level.StartMoney;
        _sound = root.AddComponent<SoundPlay>();
        _layout = root.AddComponent<LevelLayout>();
        _layout.definition = _level;
        _layout.bank = _bank;

        // Templates stay inactive: copies are made from them, they are never drawn themselves.
        _templates = _world.CreateObject("Templates");
        _templates.SetActive(false);
    }

    private GameObject Part(string name, GameObject? parent, MeshKind mesh, Vector3 localPosition, Vector3 localScale, Color color, Vector3? eulerDegrees = null, bool shadow = false, Material? material = null)
    {
        var obj = _world.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalScale = localScale;
        if (eulerDegrees is { } e)
        {
            obj.Transform.LocalEulerAngles = e;
        }
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
        renderer.Material = material ?? _flat;
        renderer.CastShadow = shadow;
        return obj;
    }

    private GameObject Empty(string name, GameObject? parent, Vector3 localPosition, float rotationY = 0f)
    {
        var obj = _world.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        if (rotationY != 0f)
        {
            obj.Transform.LocalEulerAngles = new Vector3(0f, rotationY, 0f);
        }
        return obj;
    }

    private static Oscillator Spin(GameObject obj, Vector3 degreesPerSecond, bool notForPlayer, PlayerMove? player = null)
    {
        var o = obj.AddComponent<Oscillator>();
        o.rotationVector = degreesPerSecond;
        o.isNotForPlayer = notForPlayer;
        o.playerMove = player;
        return o;
    }

    private static BoxCollider Trigger(GameObject obj, Vector3 size, Vector3 center)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.Size = size;
        box.Center = center;
        return box;
    }

    internal static Color ToColor(string hex) =>
        LevelColor.TryParse(hex, out byte r, out byte g, out byte b, out byte a) ? new Color(r, g, b, a) : Color.White;
}

/// <summary>The plain and the glowing material every level of a world draws with; only the builder sets them.</summary>
internal sealed class SharedMaterials
{
    public Material Flat { get; } = new() { Name = "Flat" };

    public Material Glow { get; } = new() { Name = "Glow", Emission = 0.7f };
}
