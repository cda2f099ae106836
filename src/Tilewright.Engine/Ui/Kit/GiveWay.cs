namespace Tilewright.Engine;

/// <summary>
/// Stops drawing a canvas (and taking presses on it) while one of <see cref="others"/> is on the
/// screen over <see cref="mine"/>: a panel of the same layer that would otherwise lie on it or
/// under it gives way, and comes back when the other is gone.
/// </summary>
public sealed class GiveWay : Component
{
    public RectTransform? mine;

    public RectTransform?[] others = [];

    protected override void LateUpdate()
    {
        if (GetComponent<Canvas>() is not { } canvas || mine is not { IsDestroyed: false })
        {
            return;
        }
        bool clash = false;
        if (mine.GameObject.ActiveInHierarchy)
        {
            var rect = mine.GetCanvasRect();
            var size = World.Ui.CanvasSize;
            foreach (var other in others)
            {
                if (other is { IsDestroyed: false, GameObject.ActiveInHierarchy: true } && other.GetCanvasRect() is var r
                    && r.YMax > 0f && r.Y < size.Y && Overlap(r, rect))
                {
                    clash = true;
                    break;
                }
            }
        }
        if (canvas.Enabled == clash)
        {
            canvas.Enabled = !clash;
        }
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
