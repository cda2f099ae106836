using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Autoplay;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>
/// What the builder made of a level, for whoever needs to find its parts without a search:
/// the built-in player, tests, benchmarks. Holds references only; it drives nothing.
/// </summary>
public sealed class LevelLayout : Component
{
    public LevelDefinition? definition;
    public GameObject? player;
    public RollerCollectManager? roller;
    public ScrapeFloorsManager? floors;
    public ParticleArrowManager? pieceArrow;
    public ShredderCollectManager? shredder;
    public MoneySpawn[] piles = [];
    public GameObject? exit;
    public NextLevelManager? exitManager;
    public GameObject? exitPointer;
    public MoneyBankManager? bank;
    public Image? bar;
    public Text? moneyText;
    public Joystick? joystick;
    public CameraFollow? cameraFollow;

    /// <summary>The solid boxes of the level (walls, solid props), for steering around them.</summary>
    public NavObstacle[] obstacles = [];

    public Vector2 ArenaSize => definition?.Arena.Size ?? new Vector2(20f, 20f);

    /// <summary>Number of pieces the level was built with.</summary>
    public int PieceCount => definition?.PieceCount ?? 0;
}
