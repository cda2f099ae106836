using System.Globalization;
using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>
/// One loose floor piece. At creation its base name becomes its stored key (base, displayed level,
/// index among its siblings); a key present at start means it was shredded in an earlier run of
/// this level. A roller too weak for the level is slowed on every touch.
/// </summary>
public sealed class ParticleBeforeCollected : Component
{
    /// <summary>
    /// From this power on no piece ever slows the roller. The level number rises without end (the
    /// scenes wrap around) while power stops at the last stage sold, so without this bound every
    /// roller would one day be slowed on every level for good.
    /// </summary>
    public const int NEVER_LOW_POWER = 17;
    public const float JIGGLE_SECONDS = 0.5f;
    public const float JIGGLE_REACH = 0.25f;

    /// <summary>Base name from the scene; the full key once the piece is created.</summary>
    public string _name = "";
    public bool isNotFloor;

    // A level holds thousands of pieces: a piece keeps what is its own, and finds what is the
    // level's (the player, the stored power) when it needs it.
    private int levelCheck = 1;
    private bool isLowPower;
    private bool started;

    internal bool IsLowPower => isLowPower;

    /// <summary>The player this piece slows; none before the piece started.</summary>
    internal PlayerMove? PlayerSpeed => started ? World.FindWithTag(CoreTags.PLAYER)?.GetComponent<PlayerMove>() : null;

    /// <summary>Reloads the stored power and recomputes whether the roller is too weak, for the level read at start.</summary>
    public void ChangePower()
    {
        isLowPower = IsLowPowerFor(StoredPower(World.Prefs), levelCheck);
    }

    /// <summary>The nudge of a piece that a full roller touched.</summary>
    public void ExplosionFX()
    {
        var random = World.Random;
        var p = Transform.LocalPosition;
        float a = (float)(random.NextDouble() * 2.0 - 1.0) * JIGGLE_REACH;
        float b = (float)(random.NextDouble() * 2.0 - 1.0) * JIGGLE_REACH;
        CoreTweens.LocalMove(Transform, new Vector3(p.X + a, p.Y + 1e-4f, p.Z + b), JIGGLE_SECONDS);
        CoreTweens.LocalRotate(Transform, new Vector3(0f, random.Next(0, 180), 0f), JIGGLE_SECONDS);
    }

    /// <summary>
    /// Gives the piece back <paramref name="restScale"/>, the world size it was picked up with, under
    /// whatever parent it now has. The stack keeps that size as the piece's own scale under its
    /// anchor (only the anchor is pressed), so the piece need not keep a copy.
    /// </summary>
    internal void RestoreRestScale(Vector3 restScale)
    {
        var parent = Transform.Parent?.LossyScale ?? Vector3.One;
        Transform.LocalScale = new Vector3(Div(restScale.X, parent.X), Div(restScale.Y, parent.Y), Div(restScale.Z, parent.Z));
        static float Div(float a, float b) => b != 0f ? a / b : a;
    }

    /// <summary>Marks the piece as cleared in the preference store.</summary>
    public void Destroyed() => World.Prefs.SetString(_name, CoreKeys.DESTROY);

    /// <summary>
    /// A roller is too weak on a level above its power plus one: level 1 never slows, and each later
    /// level asks for one more power upgrade, so the upgrades keep pace with the levels. The bound
    /// <see cref="NEVER_LOW_POWER"/> lifts the rule.
    /// </summary>
    internal static bool IsLowPowerFor(int power, int level) => power < NEVER_LOW_POWER && level > (long)power + 1;

    /// <summary>The stored roller power, 0 when absent; a damaged negative entry reads as 0 too.</summary>
    internal static int StoredPower(IPreferenceStore prefs) => Math.Max(0, prefs.GetInt(CoreKeys.POWER, 0));

    // One string per key: every piece of a level of thousands makes three of them at creation.
    internal static string KeyFor(string baseName, int level, int index) =>
        string.Create(CultureInfo.InvariantCulture, $"{baseName}_{level}_{index}");

    protected override void Awake()
    {
        var prefs = World.Prefs;
        int level = DisplayedLevel.Of(prefs);
        int index = Transform.SiblingIndex;
        string baseName = _name;
        _name = KeyFor(baseName, level, index);
        // The level number only rises, so keys of lower numbers are never read again: a scene
        // replayed at a higher number starts whole. Those the two levels just played may have left
        // under the same base name and index are dropped, so the store does not grow with every
        // level played.
        DeleteIfPresent(prefs, KeyFor(baseName, level - 1, index));
        DeleteIfPresent(prefs, KeyFor(baseName, level - 2, index));
    }

    protected override void Start()
    {
        var prefs = World.Prefs;
        if (prefs.HasKey(_name))
        {
            ClearedEarlier();
        }
        started = true;
        levelCheck = DisplayedLevel.Of(prefs);
        ChangePower();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(CoreTags.COLLECT_ROLLER) && !isNotFloor && isLowPower)
        {
            PlayerSpeed?.DoSlow();
        }
    }

    private static void DeleteIfPresent(IPreferenceStore prefs, string key)
    {
        if (prefs.HasKey(key))
        {
            prefs.DeleteKey(key);
        }
    }

    private void ClearedEarlier()
    {
        var floors = Transform.Parent?.Parent?.GameObject.GetComponent<ScrapeFloorsManager>();
        if (floors is not null)
        {
            floors.DestroyCount(GameObject);
        }
        else
        {
            // A piece outside a floor root cannot report to a bar; it still stays gone.
            World.Destroy(GameObject);
        }
    }
}
