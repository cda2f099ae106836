namespace Tilewright.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Most overlaps <see cref="ReserveOverlaps"/> makes room for: a bound taken from outside input stays bounded.</summary>
    public const int MaxReservedOverlaps = 1 << 16;

    /// <summary>
    /// Makes room for <paramref name="pairs"/> overlaps at once (the pair set and one step's
    /// notifications), so play that never has more allocates nothing when its overlaps pass an
    /// earlier peak. The room is only ever grown.
    /// </summary>
    public void ReserveOverlaps(int pairs)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pairs);
        pairs = Math.Min(pairs, MaxReservedOverlaps);
        _pairs.Reserve(pairs);
        _events.EnsureCapacity(pairs);
        _exits.EnsureCapacity(pairs);
    }
}
