/*
 * Keeps in one place the strings that upgrades and boosters hand to their base classes, as
 * preference keys or as rewarded-video reasons.
 */
namespace Tilewright.Game.Progression;

/// <summary>Preference keys and rewarded-video reasons of the upgrades, boosters and settings.</summary>
public static class ProgressionKeys
{
    /// <summary>
    /// These texts name entries in saved preferences: changing one leaves the value stored under
    /// the old text unread.
    /// </summary>
    public const string SPEED_PRICE = "SpeedPrice";
    public const string MAX_COLLECT_PRICE = "MaxCollectPrice";
    public const string POWER_PRICE = "PowerPrice";
    public const string LEVEL_POWER = "LevelPower";

    public const string REASON_SPEED_UPGRADE = "SpeedUpgrade";
    public const string REASON_CAPACITY_UPGRADE = "CapacityUpgrade";
    public const string REASON_POWER_UPGRADE = "PowerUpgrade";
    public const string REASON_ELECTRO = "Electro";
    public const string REASON_SPEED_INCREASE = "SpeedIncrease";
    public const string REASON_INFINITY = "Infinity";
    public const string REASON_INCOME_INCREASE = "IncomeIncrease";

    public const string OFF = "Off";
}
