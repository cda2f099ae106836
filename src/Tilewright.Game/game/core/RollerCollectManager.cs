using System.Globalization;
using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>
/// The player's roller: picks up every floor piece its trigger volumes touch and stacks it on its
/// anchor, up to its capacity; owns capacity and power and their upgrades. Unloading into the
/// shredder lives in the exchange half of this class.
/// </summary>
public sealed partial class RollerCollectManager : Component
{
    /// <summary>Capacity from which no more capacity is sold.</summary>
    public const int MAX_CAPACITY = 2000;
    public const float STACK_SECONDS = 0.5f;

    /// <summary>
    /// Puffs built before play, or fewer on a level with fewer pieces: a roller sweeping through a
    /// dense patch shows a puff for every piece it picked up in the last puff's lifetime, a good
    /// two dozen at the first level's top speed and more with the later levels' upgrades. Built
    /// during play they would allocate in the frames of the sweep.
    /// </summary>
    public const int PREPARED_PUFFS = 64;

    public SoundPlay? sound;

    /// <summary>The stack: carried pieces in pick-up order, last = top.</summary>
    public List<GameObject> particleList = [];
    public GameObject? particleParent;
    public float addY = 0.1f;
    public int maxCollect = 100;
    public GameObject? maxArrow;
    public GameObject[] powerObjects = [];
    public ChangeAnimator? anim;
    public ChangeAnimator? animRoller;
    public ScrapeFloorsManager? scrapeFloors;
    public ParticleArrowManager? particleArrow;
    public GameObject? puffFX;
    public bool isInfinity;
    public bool isExchanging;
    public Collider? electroColl;
    public GameObject? electroFX;

    private Vector3 newPosForParticle;
    private int power;
    private EffectPool? puffs;

    internal Vector3 NewPosForParticle => newPosForParticle;

    internal int Power => power;

    /// <summary>Floor pieces touched in this scene, a full roller's touches included.</summary>
    internal int TouchCount { get; private set; }

    public bool CheckMaxCollect() => maxCollect < MAX_CAPACITY;

    /// <summary>The most the upgrades can reach: the last one starts below the top and adds at most the first step.</summary>
    internal static int MaxReachableCapacity => MAX_CAPACITY - 1 + CapacityStep(0);

    /// <summary>One capacity upgrade, sized by "LevelCapacity" as already raised for this upgrade.</summary>
    public void ChangeMaxCollect()
    {
        var prefs = World.Prefs;
        maxCollect += CapacityStep(prefs.HasKey(CoreKeys.LEVEL_CAPACITY) ? prefs.GetInt(CoreKeys.LEVEL_CAPACITY) : 0);
        prefs.SetInt(CoreKeys.MAX_COLLECT, maxCollect);
        AnimationPlay();
        maxArrow?.SetActive(false);
        if (particleArrow is not null)
        {
            particleArrow.isEnable = true;
        }
    }

    public bool CheckPower() => power < powerObjects.Length;

    /// <summary>One power upgrade; every remaining floor piece recomputes whether it slows the roller.</summary>
    public void ChangePower()
    {
        power += 1;
        World.Prefs.SetInt(CoreKeys.POWER, power);
        RollerAnimationPlay();
        for (int i = 0; i < powerObjects.Length; i++)
        {
            powerObjects[i]?.SetActive(false);
        }
        ShowPowerStages();
        scrapeFloors?.ChangePower();
    }

    public void AnimationPlay() => CoreTweens.PlayChange(anim);

    public void RollerAnimationPlay() => CoreTweens.PlayChange(animRoller);

    public void MakeInfinity()
    {
        isInfinity = true;
        maxArrow?.SetActive(false);
    }

    public void ElectroRadiusAction()
    {
        if (electroColl is not null)
        {
            electroColl.Enabled = true;
        }
        electroFX?.SetActive(true);
    }

    /// <summary>Capacity added by one upgrade at the given (already raised) upgrade level.</summary>
    internal static int CapacityStep(int levelCapacity) => levelCapacity switch
    {
        <= 2 => 100,
        <= 4 => 75,
        <= 6 => 50,
        _ => 20,
    };

    protected override void Start()
    {
        var prefs = World.Prefs;
        if (prefs.HasKey(CoreKeys.MAX_COLLECT))
        {
            maxCollect = ReachableCapacity(prefs.GetInt(CoreKeys.MAX_COLLECT));
        }
        if (prefs.HasKey(CoreKeys.POWER))
        {
            int stored = prefs.GetInt(CoreKeys.POWER);
            power = ParticleBeforeCollected.StoredPower(prefs);
            if (power != stored)
            {
                World.Log.Warning($"Stored \"{CoreKeys.POWER}\" {stored} is not a power play can reach (0 or more); using {power}.");
            }
            ShowPowerStages();
        }
        PrepareForLevel();
    }

    /// <summary>
    /// The stored capacity as play left it. Only what play cannot produce is mended, with a warning:
    /// below 1 (the roller could never pick anything up) keeps the scene's capacity, above
    /// <see cref="MaxReachableCapacity"/> takes that top. Below this scene's own is an ordinary save and stays.
    /// </summary>
    private int ReachableCapacity(int stored)
    {
        string text = stored.ToString(CultureInfo.InvariantCulture);
        if (stored < 1)
        {
            World.Log.Warning($"Stored \"{CoreKeys.MAX_COLLECT}\" {text} is not a capacity play can reach (1 or more); using {maxCollect.ToString(CultureInfo.InvariantCulture)}.");
            return maxCollect;
        }
        int high = Math.Max(maxCollect, MaxReachableCapacity);
        if (stored > high)
        {
            World.Log.Warning($"Stored \"{CoreKeys.MAX_COLLECT}\" {text} is more than upgrades reach; using {high.ToString(CultureInfo.InvariantCulture)}.");
            return high;
        }
        return stored;
    }

    /// <summary>
    /// Sizes what play fills up front from the level's pieces: the stack never holds more than
    /// there are, and each unloading routine sends a piece as it starts, so a visit to the
    /// shredder runs no more routines at once than the stack held. Grown during play, the lists
    /// and pools would allocate in the frames of play instead of at the level's start.
    /// </summary>
    private void PrepareForLevel()
    {
        // The capacity may come from the store: bounded before it sizes anything.
        int pieces = scrapeFloors?.particles.Count ?? Math.Min(maxCollect, MAX_CAPACITY);
        int stack = isInfinity ? pieces : Math.Min(pieces, maxCollect);
        if (puffFX is not null)
        {
            (puffs ??= new EffectPool()).Prepare(World, puffFX, Math.Min(pieces, PREPARED_PUFFS));
        }
        particleList.EnsureCapacity(pieces);
        particleParent?.Transform.EnsureChildCapacity(pieces);
        PrepareUnloading(stack);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var piece = other.GameObject;
        if (!piece.CompareTag(CoreTags.BROKE_FLOOR) || piece.IsDestroying)
        {
            return;
        }
        var pieceCollider = piece.GetComponent<Collider>();
        // A piece already stacked or flying to the shredder has its collider off; a second volume
        // touching it in the same step must not stack it twice.
        if (pieceCollider is { Enabled: false })
        {
            return;
        }
        TouchCount++;
        if (particleList.Count >= maxCollect && !isInfinity)
        {
            piece.GetComponent<ParticleBeforeCollected>()?.ExplosionFX();
            return;
        }
        if (puffFX is not null)
        {
            (puffs ??= new EffectPool()).Show(World, puffFX, piece.Transform.Position);
        }
        Collect(piece, pieceCollider);
    }

    private void Collect(GameObject piece, Collider? pieceCollider)
    {
        if (pieceCollider is not null)
        {
            pieceCollider.Enabled = false;
        }
        particleList.Add(piece);
        if (particleParent is not null)
        {
            // The anchor may be pressed flat to keep a tall stack readable: the piece takes its own
            // size under it, so every piece in the stack is pressed alike, whenever it came.
            var rest = piece.Transform.LossyScale;
            piece.Transform.SetParent(particleParent.Transform, worldPositionStays: true);
            piece.Transform.LocalScale = rest; // kept as the piece's rest size until it leaves the stack
        }
        CoreTweens.LocalMove(piece.Transform, newPosForParticle, STACK_SECONDS);
        piece.Transform.LocalRotation = Quaternion.Identity;
        newPosForParticle.Y += addY;
        particleArrow?.DestroyFromList(piece);
        sound?.PlayCollect();
        if (particleList.Count == maxCollect && !isInfinity)
        {
            maxArrow?.SetActive(true);
            if (particleArrow is not null)
            {
                particleArrow.isEnable = false;
            }
        }
    }

    // Stages beyond the list are never indexed: a stored power above the stage count shows them all.
    private void ShowPowerStages()
    {
        int shown = Math.Min(power, powerObjects.Length);
        for (int i = 0; i < shown; i++)
        {
            powerObjects[i]?.SetActive(true);
        }
    }
}
