using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>The level number the player sees: the stored "FakeLevel", 1 when absent.</summary>
internal static class DisplayedLevel
{
    /// <summary>
    /// A stored value below 1 (a damaged entry, or one of another type) reads as 1: level numbers
    /// start there, and the boosters' "no offer on the first level" rule must not spread to every level.
    /// </summary>
    public static int Read(World world)
    {
        var prefs = world.Prefs;
        int level = prefs.GetInt(CoreKeys.FAKE_LEVEL, 1);
        if (level >= 1)
        {
            return level;
        }
        world.Log.Warning($"Stored \"{CoreKeys.FAKE_LEVEL}\" {level} is not a level number; level 1 is used");
        return 1;
    }
}
