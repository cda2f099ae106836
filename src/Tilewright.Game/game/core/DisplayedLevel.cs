using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>
/// The level number the player sees: the stored "FakeLevel", 1 when absent. Everything that shows
/// it or keys by it (the exit, the floor pieces, the HUD, the boosters, the wheel) reads it here, so
/// a damaged entry cannot mean level 1 to one of them and level -3 to another.
/// </summary>
internal static class DisplayedLevel
{
    /// <summary>
    /// A stored value below 1 (a damaged entry, or one of another type) reads as 1: level numbers
    /// start there. Silent, for readers of which a level has hundreds (its floor pieces).
    /// </summary>
    public static int Of(IPreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        int level = prefs.GetInt(CoreKeys.FAKE_LEVEL, 1);
        return level >= 1 ? level : 1;
    }

    /// <summary>The same number, with a warning when the stored one had to be mended.</summary>
    public static int Read(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        int level = Of(world.Prefs);
        int stored = world.Prefs.GetInt(CoreKeys.FAKE_LEVEL, 1);
        if (stored != level)
        {
            world.Log.Warning($"Stored \"{CoreKeys.FAKE_LEVEL}\" {stored} is not a level number; level 1 is used");
        }
        return level;
    }
}
