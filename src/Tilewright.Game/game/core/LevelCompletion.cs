using System.Runtime.CompilerServices;
using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>A level just completed: its displayed number and the coins it earned, for the next scene to show.</summary>
public readonly record struct LevelResult(int Level, int Coins);

/// <summary>
/// Hands the result of a completed level to the scene that follows: the exit records it as it
/// loads the next scene, and that scene's HUD takes it once to show the level's moment of success.
/// Kept per world, so two worlds in one process never see each other's results.
/// </summary>
public static class LevelCompletion
{
    private sealed class Box
    {
        public LevelResult? Pending;
    }

    private static readonly ConditionalWeakTable<World, Box> Results = [];

    public static void Record(World world, LevelResult result) => Results.GetOrCreateValue(world).Pending = result;

    /// <summary>The result waiting to be shown, at most once; null when none is.</summary>
    public static LevelResult? Take(World world)
    {
        if (!Results.TryGetValue(world, out var box) || box.Pending is not { } result)
        {
            return null;
        }
        box.Pending = null;
        return result;
    }
}
