/*
 * Compares material references taken from floor pieces: the same object must come back after a
 * second level loads in one world, and a different one from a second world. Both fixtures stay
 * alive to the end, so the last checks can ask each world for its own.
 */
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Scenes;
using Tilewright.Game.Tests.Core;

namespace Tilewright.Game.Tests.Scenes;

/// <summary>The level materials belong to the world: every level of one world draws with one pair, another world has its own.</summary>
[Collection(CoreCollection.Name)]
public class SharedMaterialsTests
{
    /// <summary>
    /// Takes the first tagged piece as a sample for the level; a level without such pieces would
    /// throw here.
    /// </summary>
    private static Material PieceMaterial(LevelFixture f)
    {
        var pieces = new List<GameObject>();
        f.World.FindAllWithTag(CoreTags.BROKE_FLOOR, pieces);
        return pieces[0].GetComponent<MeshRenderer>()!.Material!;
    }

    [Fact]
    public void Levels_of_one_world_share_the_materials_and_two_worlds_do_not()
    {
        using var first = new LevelFixture();
        first.Load(first.Scenes.FirstLevelIndex);
        var flat = PieceMaterial(first);
        // Held across the next load to show that the persistent object itself survives and is not
        // rebuilt.
        var survivor = first.World.Scenes.Persistent.Roots.Single(r => r.Name == SharedMaterials.ObjectName);
        first.Load(first.Scenes.FirstLevelIndex + 1);
        Assert.Same(flat, PieceMaterial(first));
        Assert.False(survivor.IsDestroyed);

        using var second = new LevelFixture();
        second.Load(second.Scenes.FirstLevelIndex);
        var other = PieceMaterial(second);
        Assert.NotSame(flat, other);
        Assert.Same(SharedMaterials.Of(second.World).Flat, other);
        Assert.Same(SharedMaterials.Of(first.World).Flat, flat);
    }
}
