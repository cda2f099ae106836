using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>
/// The arrow near the player that points at the nearest floor piece still on the floor, once fewer
/// than <see cref="MAX_POINTED"/> remain and while the roller can take more.
/// </summary>
public sealed class ParticleArrowManager : Component
{
    /// <summary>
    /// With this many pieces or more on the floor the arrow stays hidden: the floor is still full
    /// enough to see where to go, and only the last scattered pieces are worth pointing at.
    /// </summary>
    public const int MAX_POINTED = 60;

    public GameObject? arrow;
    public bool isEnable = true;

    // A piece leaves by a swap with the last entry (the floor holds thousands and every pick-up
    // takes one out); each keeps the place it was copied at, which settles ties.
    private readonly List<GameObject> particles = [];
    private readonly List<int> copiedAt = [];
    private readonly ListSlots slots = new();
    private int copied;

    internal IReadOnlyList<GameObject> Particles => particles;

    public void CopyList(List<GameObject> _list)
    {
        slots.EnsureRoomFor(_list);
        foreach (var obj in _list)
        {
            int order = copied++;
            if (obj is null || slots.TryGet(obj, particles, out _))
            {
                continue; // a second copy of an entry would only be pointed at twice
            }
            slots.Set(obj, particles.Count);
            particles.Add(obj);
            copiedAt.Add(order);
        }
    }

    public void DestroyFromList(GameObject _object)
    {
        if (_object is null || !slots.TryGet(_object, particles, out int slot))
        {
            return;
        }
        slots.Forget(_object);
        int last = particles.Count - 1;
        if (slot != last)
        {
            var moved = particles[last];
            particles[slot] = moved;
            copiedAt[slot] = copiedAt[last];
            slots.Set(moved, slot);
        }
        particles.RemoveAt(last);
        copiedAt.RemoveAt(last);
    }

    /// <summary>
    /// The entry nearest to <paramref name="from"/> by squared distance over all three axes; ties go to
    /// the entry copied earlier; destroyed entries are skipped. Null when none is left.
    /// </summary>
    private Transform? Closest(Vector3 from)
    {
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        int bestOrder = int.MaxValue;
        for (int i = 0; i < particles.Count; i++)
        {
            var obj = particles[i];
            if (obj.IsDestroyed || obj.IsDestroying)
            {
                continue;
            }
            float d = Vector3.DistanceSquared(obj.Transform.Position, from);
            if (d < bestDistance || (d == bestDistance && copiedAt[i] < bestOrder))
            {
                bestDistance = d;
                bestOrder = copiedAt[i];
                best = obj.Transform;
            }
        }
        return best;
    }

    protected override void LateUpdate()
    {
        if (!isEnable || particles.Count == 0 || particles.Count >= MAX_POINTED)
        {
            arrow?.SetActive(false);
            return;
        }
        arrow?.SetActive(true);
        LookToParticle(Closest(Transform.Position));
    }

    private void LookToParticle(Transform? _lookObject)
    {
        if (_lookObject is null)
        {
            arrow?.SetActive(false);
            return;
        }
        Facing.TurnToward(Transform, _lookObject.Position);
    }
}
