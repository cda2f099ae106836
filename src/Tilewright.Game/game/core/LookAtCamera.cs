using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>Keeps a label or sprite facing the main camera (forward axis at the camera, world up).</summary>
public sealed class LookAtCamera : Component
{
    private Camera? cam;

    protected override void Start() => cam = Camera.Main(World);

    protected override void Update()
    {
        if (cam is { IsDestroyed: false })
        {
            Transform.LookAt(cam.Transform.Position);
        }
    }
}
