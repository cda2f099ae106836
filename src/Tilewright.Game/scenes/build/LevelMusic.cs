using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>A level's music theme, read from its look: machines, or the colour of its ground.</summary>
public static class LevelMusic
{
    public static MusicTheme For(LevelDefinition level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (level.Belts.Count >= 2)
        {
            return MusicTheme.Factory;
        }
        if (!LevelColor.TryParse(level.Arena.GroundColor, out byte r, out byte g, out byte b, out _))
        {
            return MusicTheme.Garden;
        }
        if (g > r && g > b)
        {
            return MusicTheme.Garden; // grass
        }
        return b > r ? MusicTheme.Harbour : MusicTheme.Plaza; // cool grey and blue, or warm stone and earth
    }
}
