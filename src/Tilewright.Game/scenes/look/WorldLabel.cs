using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>
/// Keeps a UI label over a point of the level: every frame, after the camera has moved, the label
/// is placed where the object's position lands on the canvas. The label shows only while this
/// object is active and in front of the camera.
/// </summary>
public sealed class WorldLabel : Component
{
    public RectTransform? label;

    /// <summary>Offset above the object, in world units.</summary>
    public Vector3 offset;

    protected override void OnEnable() => SetShown(true);

    protected override void OnDisable() => SetShown(false);

    protected override void LateUpdate()
    {
        if (label is null || label.IsDestroyed)
        {
            return;
        }
        var camera = Camera.Main(World);
        if (camera is null || !camera.WorldToCanvas(Transform.Position + offset, World.Ui.CanvasSize, out var at))
        {
            SetShown(false);
            return;
        }
        SetShown(true);
        label.AnchoredPosition = at;
    }

    private void SetShown(bool shown)
    {
        if (label is { IsDestroyed: false } && label.GameObject.ActiveSelf != shown)
        {
            label.GameObject.SetActive(shown);
        }
    }
}
