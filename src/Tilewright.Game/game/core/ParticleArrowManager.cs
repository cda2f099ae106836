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

    private readonly List<GameObject> particles = [];

    internal IReadOnlyList<GameObject> Particles => particles;

    public void CopyList(List<GameObject> _list)
    {
        particles.AddRange(_list);
    }

    public void DestroyFromList(GameObject _object)
    {
        particles.Remove(_object);
    }

    /// <summary>
    /// The entry nearest to <paramref name="from"/> by squared distance over all three axes; ties go to
    /// the earlier entry; destroyed entries are skipped. Null when none is left.
    /// </summary>
    internal static Transform? Closest(List<GameObject> candidates, Vector3 from)
    {
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < candidates.Count; i++)
        {
            var obj = candidates[i];
            if (obj is null || obj.IsDestroyed || obj.IsDestroying)
            {
                continue;
            }
            float d = Vector3.DistanceSquared(obj.Transform.Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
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
        LookToParticle(GetClosestParticle(particles));
    }

    private Transform? GetClosestParticle(List<GameObject> _particles) => Closest(_particles, Transform.Position);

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
