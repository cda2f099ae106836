using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>
/// Makes the physics' room for the overlaps play can reach, once the level's first physics step
/// has found the ones the floor has at rest: on top of those, every piece the roller's volumes can
/// touch at once and every other collider against each volume. Then it switches itself off.
/// </summary>
public sealed class OverlapRoomMaker : Component
{
    /// <summary>Floor pieces the roller's volumes can touch at once (set by the level's builder).</summary>
    public int touchablePieces;

    /// <summary>The roller's trigger volumes.</summary>
    public int volumeCount;

    /// <summary>Floor pieces of the level.</summary>
    public int pieceCount;

    protected override void Update()
    {
        var physics = World.Physics;
        if (physics.StepCount == 0)
        {
            return;
        }
        long others = Math.Max(0, physics.ColliderCount - pieceCount);
        long room = physics.OverlapCount + (long)touchablePieces + volumeCount * others;
        physics.ReserveOverlaps((int)Math.Min(room, int.MaxValue));
        Enabled = false;
    }
}
