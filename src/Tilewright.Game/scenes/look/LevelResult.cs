using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>
/// What a completed level leaves for the next scene to show: its displayed number and the coins
/// earned in it. Kept on an object that survives the scene load and taken (removed) by the first
/// level that shows it, so a later load never shows it twice.
/// </summary>
internal sealed class LevelResult : Component
{
    public int level;
    public long coins;

    private bool _taken;

    /// <summary>Leaves a result for the next scene, replacing one nobody took.</summary>
    public static void Leave(World world, int level, long coins)
    {
        var result = world.FindObjectOfType<LevelResult>();
        if (result is null)
        {
            var obj = world.CreateObject("LevelResult");
            world.DontDestroyOnLoad(obj);
            result = obj.AddComponent<LevelResult>();
        }
        result.level = level;
        result.coins = coins;
    }

    /// <summary>The result left by the level before, once; null when there is none.</summary>
    public static (int Level, long Coins)? Take(World world)
    {
        if (world.FindObjectOfType<LevelResult>() is not { _taken: false } result)
        {
            return null;
        }
        result._taken = true;
        world.Destroy(result.GameObject);
        return (result.level, result.coins);
    }
}

/// <summary>
/// Sits on the exit beside its manager and, in the physics step in which the dwell completes the
/// level, leaves the level's result for the next scene. It only watches: the completion itself
/// (reports, the raised number, the load) is the manager's, in its own order.
/// </summary>
internal sealed class LevelResultReporter : Component
{
    public NextLevelManager? exit;
    public MoneyBankManager? bank;

    /// <summary>The level's earnings across launches; the bank's count of this scene alone when unset.</summary>
    public LevelEarnings? earnings;

    private int _level;
    private bool _left;

    protected override void OnTriggerStay(Collider other)
    {
        if (exit is null || _left)
        {
            return;
        }
        // The manager raises its number as it completes; the number played is the one held before.
        if (!exit.IsFinish)
        {
            _level = exit.FakeLevel;
            return;
        }
        _left = true;
        LevelResult.Leave(World, _level > 0 ? _level : Math.Max(1, exit.FakeLevel - 1), earnings?.Earned ?? bank?.EarnedInScene ?? 0);
    }
}
