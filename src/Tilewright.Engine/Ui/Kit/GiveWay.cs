namespace Tilewright.Engine;

/// <summary>
/// Stops drawing a canvas (and taking presses on it) while one of <see cref="others"/> is on the
/// screen over <see cref="mine"/> at rest: a panel of the same layer that would otherwise lie on
/// it or under it gives way, and comes back when the other is gone. A canvas never gives way
/// while it holds an open window, nor while <see cref="mine"/> is away from <see cref="rest"/>
/// (a panel on its way to a window is part of that window). It looks again only when one of the
/// rects moved or was switched (transform versions), not every frame.
/// </summary>
public sealed class GiveWay : Component
{
    public RectTransform? mine;

    /// <summary>Where <see cref="mine"/> rests (its parent there); unset: wherever it is.</summary>
    public Transform? rest;

    public RectTransform?[] others = [];

    private int _seen = int.MinValue;

    protected override void LateUpdate()
    {
        if (GetComponent<Canvas>() is not { } canvas || mine is not { IsDestroyed: false })
        {
            return;
        }
        int stamp = Stamp();
        if (stamp == _seen)
        {
            return;
        }
        _seen = stamp;
        bool clash = Clashes(canvas);
        if (canvas.Enabled == clash)
        {
            canvas.Enabled = !clash;
        }
    }

    /// <summary>A number that moves on whenever any watched rect moves, is switched, or the open windows or canvas change.</summary>
    private int Stamp()
    {
        var hash = new HashCode();
        hash.Add(mine!.Transform.Version);
        hash.Add(mine.GameObject.ActiveInHierarchy);
        hash.Add(mine.Transform.Parent);
        hash.Add(World.Ui.CanvasSize);
        hash.Add(World.Ui.AnyWindowOpen);
        foreach (var other in others)
        {
            bool on = other is { IsDestroyed: false, GameObject.ActiveInHierarchy: true };
            hash.Add(on);
            hash.Add(on ? other!.Transform.Version : 0);
        }
        return hash.ToHashCode();
    }

    private bool Clashes(Canvas canvas)
    {
        if (!mine!.GameObject.ActiveInHierarchy || World.Ui.HasOpenWindowIn(canvas) || (rest is not null && mine.Transform.Parent != rest))
        {
            return false;
        }
        var rect = mine.GetCanvasRect();
        var size = World.Ui.CanvasSize;
        foreach (var other in others)
        {
            if (other is { IsDestroyed: false, GameObject.ActiveInHierarchy: true } && other.GetCanvasRect() is var r
                && r.YMax > 0f && r.Y < size.Y && Overlap(r, rect))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
