using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Autoplay;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;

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
    public ItemManager? shop;
    public Button? shopButton;
    public SpinWheelManager? spinWheel;
    public SpinRewardedManager? spinOffer;

    /// <summary>The wheel's start, double-by-video and take buttons.</summary>
    public Button[] spinButtons = [];
    public PuzzleUIManager? puzzle;
    public PuzzleUISetup? puzzleAnswer;
    public PuzzleContacted[] puzzlePieces = [];

    /// <summary>The question's yes and no buttons.</summary>
    public Button[] answerButtons = [];

    /// <summary>The upgrade station and its three buttons (power, speed, capacity order is the station's).</summary>
    public UpgradeOpen? upgradeOpen;
    public Button[] upgradeButtons = [];

    /// <summary>The boosters of the level: the two side-button ones, then the pickups that were placed.</summary>
    public RewardedBooster[] boosters = [];

    /// <summary>The yes and no buttons of each booster's confirm window, in the order of <see cref="boosters"/>.</summary>
    public Button[] boosterYes = [];
    public Button[] boosterNo = [];

    public SettingsPanelManager? settings;
    public Button? settingsButton;
    public Button? settingsClose;
    public Button? soundSwitch;
    public Button? vibrationSwitch;

    /// <summary>The solid boxes of the level (walls, solid props), for steering around them.</summary>
    public NavObstacle[] obstacles = [];

    public Vector2 ArenaSize => definition?.Arena.Size ?? new Vector2(20f, 20f);

    /// <summary>Number of pieces the level was built with.</summary>
    public int PieceCount => definition?.PieceCount ?? 0;
}
