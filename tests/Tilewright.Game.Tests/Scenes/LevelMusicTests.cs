using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Tests.Scenes;

/// <summary>A level's music theme comes from its look.</summary>
public class LevelMusicTests
{
    public static TheoryData<string, int, MusicTheme> Looks => new()
    {
        // ground colour, belts, theme
        { "#8FD16F", 0, MusicTheme.Garden },   // grass
        { "#8FD16F", 2, MusicTheme.Factory },  // machines win over the ground
        { "#A7B7C4", 1, MusicTheme.Harbour },  // cool grey-blue: one belt is no factory
        { "#D8CBB5", 0, MusicTheme.Plaza },    // warm stone
        { "#B5895B", 0, MusicTheme.Plaza },    // earth
        { "not a colour", 0, MusicTheme.Garden },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void TheTheme_FollowsTheLevelsLook(string ground, int belts, MusicTheme theme)
    {
        var level = LevelLoader.Load(Path.Combine(LevelLoader.ShippedFolder, "level1.json")).Level!;
        level.Arena.GroundColor = ground;
        level.Belts = [.. Enumerable.Range(0, belts).Select(i => new BeltDef { Position = new Vector3(i * 4, 0, 0), Size = new Vector3(2, 0.2f, 6) })];
        Assert.Equal(theme, LevelMusic.For(level));
    }

    [Fact]
    public void TheShippedChain_UsesEveryTheme()
    {
        var themes = GameScenes.LevelFiles
            .Select(f => LevelMusic.For(LevelLoader.Load(Path.Combine(LevelLoader.ShippedFolder, f)).Level!))
            .ToHashSet();
        Assert.Equal(Enum.GetValues<MusicTheme>().ToHashSet(), themes);
    }
}
