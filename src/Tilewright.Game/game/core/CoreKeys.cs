/*
 * Holds the strings under which game components store preferences and find tags; changing a
 * preference key's text leaves values already saved under the old one unread.
 */
namespace Tilewright.Game.Core;

/// <summary>Preference keys shared by the core game components.</summary>
public static class CoreKeys
{
    public const string MONEY = "Money";
    public const string SOUND_STATUS = "SoundStatus";
    public const string VIBRATION_STATUS = "VibrationStatus";
    public const string SPEED = "Speed";
    public const string LEVEL_SPEED = "LevelSpeed";
    public const string MAX_COLLECT = "MaxCollect";
    public const string LEVEL_CAPACITY = "LevelCapacity";
    public const string POWER = "Power";
    public const string FAKE_LEVEL = "FakeLevel";
    /// <summary>
    /// Holds a scene index, unlike the displayed number under FAKE_LEVEL; LoadScene falls back to
    /// the first level scene when it is out of range.
    /// </summary>
    public const string LEVEL = "Level";
    /// <summary>
    /// Guide tests only whether this key exists, so any stored value keeps the hint away.
    /// </summary>
    public const string GUIDE = "Guide";
    public const string OK = "OK";
    public const string ON = "On";
    public const string DESTROY = "Destroy";
    public const string MONEY_SPAWNER_SUFFIX = "MoneySpawner";
}

/// <summary>Tags the core components look for.</summary>
public static class CoreTags
{
    public const string PLAYER = "Player";
    public const string COLLECT_ROLLER = "CollectRoller";
    public const string BROKE_FLOOR = "BrokeFloor";
}
