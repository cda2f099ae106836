using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>
/// The plain and the glowing material every level of a world draws with; only the builder sets
/// them. One pair per world, kept on an object that survives scene loads and shared by every level
/// the world builds: the draw batches of a material live as long as it is in use, so a chain of
/// levels keeps reusing the same ones instead of making (and later dropping) a new set of large
/// instance buffers for every level.
/// </summary>
internal sealed class SharedMaterials : Component
{
    public const string ObjectName = "SharedMaterials";

    public Material Flat { get; } = new() { Name = "Flat" };

    public Material Glow { get; } = new() { Name = "Glow", Emission = 0.7f };

    /// <summary>The pair of <paramref name="world"/>, made on the first level it builds.</summary>
    public static SharedMaterials Of(World world)
    {
        // Found by its tag (an index), not by a walk over every live component of a level being left.
        if (world.FindWithTag(ObjectName)?.GetComponent<SharedMaterials>() is { IsDestroyed: false } found)
        {
            return found;
        }
        var obj = world.CreateObject(ObjectName);
        obj.Tag = ObjectName;
        // Survive loads first: an object made while a scene is being built is created only once it is in a loaded scene.
        world.DontDestroyOnLoad(obj);
        return obj.AddComponent<SharedMaterials>();
    }
}
