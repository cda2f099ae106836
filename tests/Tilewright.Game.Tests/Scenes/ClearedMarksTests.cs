/*
 * Checks that completing a level wipes the stored marks of its cleared pieces and leaves another
 * level's alone. The test loads the first level, writes a mark for each piece through
 * ParticleBeforeCollected.KeyFor, calls ForgetClearedPieces, then reads the preference store back.
 */
using Tilewright.Game.Core;

namespace Tilewright.Game.Tests.Scenes;

[Collection(Tilewright.Game.Tests.Core.CoreCollection.Name)]
public class ClearedMarksTests
{
    /// <summary>Every group of the first level, each piece cleared, the last of each (index rows × cols − 1) too: completion forgets them all, and no other level's.</summary>
    [Fact]
    public void Completing_a_level_forgets_the_cleared_mark_of_every_piece_of_every_group()
    {
        using var f = new LevelFixture();
        f.Load(f.Scenes.FirstLevelIndex);
        var floors = f.World.FindObjectOfType<ScrapeFloorsManager>()!;
        var defs = f.Scenes.Levels[0].Level!.At(1).Floor.Groups;
        // With a single group the test could not show that the forgetting goes past the first one.
        Assert.True(defs.Count > 1, "the first level has one group only");
        var keys = new List<string>();
        for (int g = 0; g < defs.Count; g++)
        {
            var group = floors.Transform.GetChild(g);
            Assert.Equal(defs[g].Rows * defs[g].Cols, group.ChildCount);
            string baseName = group.GetChild(0).GameObject.Name;
            for (int i = 0; i < group.ChildCount; i++)
            {
                keys.Add(ParticleBeforeCollected.KeyFor(baseName, 1, i));
            }
            // A control mark per group, same base name but level 2, which must survive.
            f.Prefs.SetString(ParticleBeforeCollected.KeyFor(baseName, 2, group.ChildCount - 1), "Destroy");
        }
        foreach (var key in keys)
        {
            f.Prefs.SetString(key, "Destroy");
        }

        floors.ForgetClearedPieces(1);

        Assert.DoesNotContain(keys, f.Prefs.HasKey);
        // One control mark per group is left, so the total equals the group count.
        Assert.Equal(defs.Count, f.Prefs.Snapshot().Count(e => e.StringValue == "Destroy"));
    }
}
