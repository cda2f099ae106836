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

    /// <summary>The window over the first moments of a level that follows a completed one.</summary>
    internal LevelEndMoment? levelEnd;
    public ItemManager? shop;

    /// <summary>The shop's buttons.</summary>
    public ShopParts? shopButtons;

    /// <summary>The buttons on the screen's edges and corner.</summary>
    public SideButtonSet? sideButtons;

    public Button? shopButton => sideButtons?.Shop;
    public SpinWheelManager? spinWheel;
    public SpinRewardedManager? spinOffer;
    public WheelButtons? spinButtons;
    public PuzzleUIManager? puzzle;
    public PuzzleUISetup? puzzleAnswer;
    public PuzzleContacted[] puzzlePieces = [];
    public AnswerButtons? answerButtons;

    /// <summary>The upgrade station and its three cards.</summary>
    public UpgradeOpen? upgradeOpen;
    public UpgradeButtons? upgradeButtons;

    /// <summary>The boosters of the level with their confirm windows: the two side-button ones, then the pickups that were placed.</summary>
    public BoosterParts[] boosters = [];

    public SettingsPanelManager? settings;
    public Button? settingsButton => sideButtons?.Settings;
    public Button? settingsClose;
    public Button? soundSwitch;
    public Button? vibrationSwitch;

    /// <summary>The one "no video ready" notice of the level.</summary>
    public NoVideoNotice? noVideo;

    /// <summary>The note an upgrade shows when pressed without the money for it.</summary>
    public ShortNotice? noMoney;

    /// <summary>The solid boxes of the level (walls, solid props), for steering around them.</summary>
    public NavObstacle[] obstacles = [];

    public Vector2 ArenaSize => definition?.Arena.Size ?? new Vector2(20f, 20f);

    /// <summary>Number of pieces the level was built with.</summary>
    public int PieceCount => definition?.PieceCount ?? 0;
}
