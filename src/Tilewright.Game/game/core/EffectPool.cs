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
    private readonly Stack<GameObject> spare = new();
    private GameObject? template;

    /// <summary>
    /// Builds switched-off copies of <paramref name="effect"/> until <paramref name="count"/> are
    /// kept, with room to draw them all: showing that many at once later builds nothing. They are
    /// taken only where a new copy would be made. Nothing is built for a template without a
    /// <see cref="PooledEffect"/> (it is never kept) or for one that is itself showing.
    /// </summary>
    public void Prepare(World world, GameObject effect, int count)
    {
        if (effect.GetComponent<PooledEffect>() is null || effect.ActiveInHierarchy)
        {
            return;
        }
        Adopt(effect);
        shown.EnsureCapacity(count);
        var built = new List<GameObject>();
        bool active = effect.ActiveSelf;
        // A copy takes the template's own switch: built from a switched-off template it stays off,
        // so nothing under it is enabled before it is first shown. The template's parent is off,
        // so switching the template itself runs no hooks.
        effect.SetActive(false);
        try
        {
            while (shown.Count + spare.Count < count)
            {
                var copy = world.Instantiate(effect);
                spare.Push(copy);
                built.Add(copy);
            }
        }
        finally
        {
            effect.SetActive(active);
        }
        world.Rendering.Reserve(built);
    }

    /// <summary>Shows a copy of <paramref name="effect"/> at <paramref name="position"/>, unrotated.</summary>
    public void Show(World world, GameObject effect, Vector3 position)
    {
        Adopt(effect);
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
            copy = TakeSpare() ?? world.Instantiate(effect);
        }
        copy.Transform.Position = position;
        copy.Transform.Rotation = Quaternion.Identity;
        copy.SetActive(true);
        if (copy.GetComponent<PooledEffect>() is not null)
        {
            shown.Enqueue(copy);
        }
    }

    private void Adopt(GameObject effect)
    {
        if (!ReferenceEquals(effect, template))
        {
            shown.Clear();
            spare.Clear();
            template = effect;
        }
    }

    private GameObject? TakeSpare()
    {
        while (spare.Count > 0)
        {
            var copy = spare.Pop();
            if (!copy.IsDestroying)
            {
                return copy;
            }
        }
        return null;
    }
}
