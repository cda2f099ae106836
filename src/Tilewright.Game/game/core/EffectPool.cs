using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>
/// Copies of one effect template, each switched off by its <see cref="PooledEffect"/> when done.
/// Every copy lives the same time, so the oldest one shown is the first to be free: a queue in
/// showing order finds a free copy without a search, and a new copy is made only while all are
/// showing. A template without a <see cref="PooledEffect"/> is copied every time.
/// </summary>
internal sealed class EffectPool
{
    private readonly Queue<GameObject> shown = new();
    private GameObject? template;

    /// <summary>Shows a copy of <paramref name="effect"/> at <paramref name="position"/>, unrotated.</summary>
    public void Show(World world, GameObject effect, Vector3 position)
    {
        if (!ReferenceEquals(effect, template))
        {
            shown.Clear();
            template = effect;
        }
        while (shown.Count > 0 && shown.Peek().IsDestroying)
        {
            shown.Dequeue(); // gone with its scene or by someone else's hand
        }
        GameObject copy;
        if (shown.Count > 0 && !shown.Peek().ActiveSelf)
        {
            copy = shown.Dequeue();
        }
        else
        {
            copy = world.Instantiate(effect);
        }
        copy.Transform.Position = position;
        copy.Transform.Rotation = Quaternion.Identity;
        copy.SetActive(true);
        if (copy.GetComponent<PooledEffect>() is not null)
        {
            shown.Enqueue(copy);
        }
    }
}
