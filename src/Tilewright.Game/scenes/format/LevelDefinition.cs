using System.Numerics;

namespace Tilewright.Game.Scenes;

/// <summary>
/// One level as its JSON file describes it. Pieces come as grids and walls as boxes, so a level of
/// thousands of pieces stays a short file. Positions are world units: +X right, +Y up, +Z forward
/// (away from the camera behind the player); the ground is centred on the origin.
/// Optional fields have setters rather than init: the generated reader sets every init-only
/// property it knows, which would wipe the defaults of fields a file leaves out.
/// </summary>
public sealed partial class LevelDefinition
{
    /// <summary>The scene's name in the build list.</summary>
    public required string Name { get; init; }

    /// <summary>Shown under the level number in the HUD ("Sunny Yard").</summary>
    public string Title { get; set; } = "";

    /// <summary>The balance of a first launch, before "Money" exists.</summary>
    public int StartMoney { get; set; }

    public required ArenaDef Arena { get; init; }

    public CameraDef Camera { get; set; } = new();

    public required PlayerDef Player { get; init; }

    public required FloorDef Floor { get; init; }

    public List<BoxDef> Walls { get; set; } = [];

    public required ShredderDef Shredder { get; init; }

    public List<MoneyPileDef> MoneyPiles { get; set; } = [];

    public List<BeltDef> Belts { get; set; } = [];

    public List<WaterDef> Water { get; set; } = [];

    public List<LabelDef> Labels { get; set; } = [];

    public List<PropDef> Props { get; set; } = [];

    public required ExitDef Exit { get; init; }

    public HudDef Hud { get; set; } = new();

    /// <summary>The upgrade station; a level without one sells no upgrades.</summary>
    public UpgradeStationDef? UpgradeStation { get; set; }

    /// <summary>Where the pickup boosters lie; the side-button boosters need no place.</summary>
    public BoostersDef? Boosters { get; set; }

    /// <summary>Number of floor pieces over every group.</summary>
    public int PieceCount
    {
        get
        {
            long total = 0;
            foreach (var g in Floor.Groups)
            {
                total += (long)Math.Max(0, g.Rows) * Math.Max(0, g.Cols);
            }
            return (int)Math.Min(total, int.MaxValue);
        }
    }
}

/// <summary>The ground plane and the sky behind it.</summary>
public sealed class ArenaDef
{
    /// <summary>Width (x) and depth (z) of the ground.</summary>
    public required Vector2 Size { get; init; }

    public string GroundColor { get; set; } = "#7FCB6A";

    public string SkyColor { get; set; } = "#9BD8FF";

    /// <summary>Colour of the rim the ground sits on.</summary>
    public string EdgeColor { get; set; } = "#5E9E4E";
}

/// <summary>The camera above and behind the player.</summary>
public sealed class CameraDef
{
    /// <summary>Camera position relative to the player.</summary>
    public Vector3 Offset { get; set; } = new(0f, 15f, -11f);

    /// <summary>How far ahead of the player (along +Z) the camera looks.</summary>
    public float LookAhead { get; set; } = 2f;

    /// <summary>Follow rate: larger catches up faster (1/s).</summary>
    public float Smoothing { get; set; } = 5f;

    public float FieldOfView { get; set; } = 50f;
}

/// <summary>The roller vehicle: where it starts and its first-launch settings.</summary>
public sealed class PlayerDef
{
    public required Vector3 Start { get; init; }

    /// <summary>Facing at the start, degrees about +Y (0 faces +Z).</summary>
    public float Facing { get; set; }

    /// <summary>First-launch top speed, units per second.</summary>
    public float Speed { get; set; } = 8f;

    /// <summary>First-launch carrying capacity.</summary>
    public int Capacity { get; set; } = 100;

    /// <summary>Height of one piece in the stack.</summary>
    public float PieceHeight { get; set; } = 0.12f;

    /// <summary>Number of visual power stages on the roller.</summary>
    public int PowerStages { get; set; } = 4;

    public string BodyColor { get; set; } = "#FF8A3D";

    public string RollerColor { get; set; } = "#FFD23F";
}

public sealed class FloorDef
{
    public required List<PieceGroupDef> Groups { get; init; }
}

/// <summary>A grid of floor pieces. Rows run along +Z, columns along +X from the first piece at <see cref="Origin"/>.</summary>
public sealed class PieceGroupDef : ILevelRanged
{
    /// <summary>First displayed level this is laid on (from 1 when absent).</summary>
    public int? FromLevel { get; set; }

    /// <summary>Last displayed level this is laid on (every level when absent).</summary>
    public int? UntilLevel { get; set; }

    /// <summary>Base name of the group's piece keys (base_level_index).</summary>
    public required string Name { get; init; }

    /// <summary>Centre of the piece in row 0, column 0.</summary>
    public required Vector3 Origin { get; init; }

    public required int Rows { get; init; }

    public required int Cols { get; init; }

    /// <summary>Distance between piece centres along x and z.</summary>
    public Vector2 Spacing { get; set; } = new(1f, 1f);

    /// <summary>Size of one piece.</summary>
    public Vector3 Size { get; set; } = new(0.9f, 0.14f, 0.9f);

    public required string Color { get; init; }

    /// <summary>How much each piece's brightness may differ from the group colour (0..0.5).</summary>
    public float ColorJitter { get; set; } = 0.06f;

    /// <summary>Pieces that never slow a roller too weak for the level (decoration laid over the floor, say).</summary>
    public bool NeverSlowsRoller { get; set; }
}

/// <summary>A solid box (walls, kerbs).</summary>
public sealed class BoxDef
{
    public required Vector3 Position { get; init; }

    public required Vector3 Size { get; init; }

    /// <summary>Degrees about +Y.</summary>
    public float RotationY { get; set; }

    public string Color { get; set; } = "#F2EDE4";
}

public sealed class ShredderDef
{
    public required Vector3 Position { get; init; }

    public float RotationY { get; set; }

    /// <summary>Footprint and height of the machine; its intake volume is the same footprint.</summary>
    public Vector3 Size { get; set; } = new(4f, 1.6f, 4f);

    public string Color { get; set; } = "#3D6BE0";

    /// <summary>Spin of the two blades in degrees per second.</summary>
    public float BladeSpeed { get; set; } = 360f;
}

/// <summary>A money pile: bills on a grid of slots, layer on layer.</summary>
public sealed class MoneyPileDef : ILevelRanged
{
    /// <summary>First displayed level this is laid on (from 1 when absent).</summary>
    public int? FromLevel { get; set; }

    /// <summary>Last displayed level this is laid on (every level when absent).</summary>
    public int? UntilLevel { get; set; }

    /// <summary>Prefix of the pile's preference key.</summary>
    public required string Name { get; init; }

    public required Vector3 Position { get; init; }

    /// <summary>Slots per layer along x and z.</summary>
    public int SlotCols { get; set; } = 3;

    public int SlotRows { get; set; } = 2;

    public Vector2 SlotSpacing { get; set; } = new(0.7f, 0.45f);

    /// <summary>Height of one layer of bills.</summary>
    public float LayerHeight { get; set; } = 0.09f;

    /// <summary>Bills the pile holds the first time the level is played.</summary>
    public int Bills { get; set; } = 24;
}

/// <summary>A conveyor belt whose surface scrolls.</summary>
public sealed class BeltDef
{
    public required Vector3 Position { get; init; }

    public required Vector3 Size { get; init; }

    public float RotationY { get; set; }

    /// <summary>Seconds for the surface to scroll by one repeat: larger is slower.</summary>
    public float Period { get; set; } = 1.5f;

    public string Color { get; set; } = "#4A4F5C";
}

/// <summary>A pool or channel of drifting water.</summary>
public sealed class WaterDef
{
    public required Vector3 Position { get; init; }

    /// <summary>Width (x) and depth (z).</summary>
    public required Vector2 Size { get; init; }

    /// <summary>Seconds per full repeat of the drift: larger is slower.</summary>
    public float Period { get; set; } = 6f;

    public string Color { get; set; } = "#3FB6E8";
}

/// <summary>A floating text sign that keeps facing the camera.</summary>
public sealed class LabelDef
{
    public required string Text { get; init; }

    public required Vector3 Position { get; init; }

    /// <summary>Letter height in world units.</summary>
    public float Size { get; set; } = 0.8f;

    public string Color { get; set; } = "#FFFFFF";

    public string Background { get; set; } = "#2B2F3A";
}

/// <summary>A decoration made of one primitive mesh.</summary>
public sealed class PropDef : ILevelRanged
{
    /// <summary>First displayed level this is laid on (from 1 when absent).</summary>
    public int? FromLevel { get; set; }

    /// <summary>Last displayed level this is laid on (every level when absent).</summary>
    public int? UntilLevel { get; set; }

    /// <summary>One of <see cref="LevelNames.Meshes"/>.</summary>
    public required string Mesh { get; init; }

    public required Vector3 Position { get; init; }

    public Vector3 Size { get; set; } = Vector3.One;

    public float RotationY { get; set; }

    public string Color { get; set; } = "#FFFFFF";

    /// <summary>Degrees per second about the prop's own axes; zero stands still.</summary>
    public Vector3 Spin { get; set; }

    /// <summary>Blocks the roller.</summary>
    public bool Solid { get; set; }
}

/// <summary>The exit pad, hidden until fewer than 60 pieces remain.</summary>
public sealed class ExitDef
{
    public required Vector3 Position { get; init; }

    public Vector3 Size { get; set; } = new(3f, 0.2f, 3f);

    public string Color { get; set; } = "#34D17A";
}

/// <summary>Colours of the on-screen panels.</summary>
public sealed class HudDef
{
    public string PanelColor { get; set; } = "#2B2F3ACC";

    public string BarColor { get; set; } = "#FFC933";

    public string TextColor { get; set; } = "#FFFFFF";
}

/// <summary>The names a level file may use for kinds of things.</summary>
public static class LevelNames
{
    public static readonly string[] Meshes = ["Box", "Cylinder", "Sphere", "Cone", "Capsule", "Wedge"];
}
