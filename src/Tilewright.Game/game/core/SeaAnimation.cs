using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>Water: drifts its material's texture diagonally, +u and -v.</summary>
public sealed class SeaAnimation : Component
{
    /// <summary>Seconds per full repeat along each axis.</summary>
    public float speed = 1f;

    private Material? mat;
    private float x;
    private float y;

    protected override void Start() => mat = GetComponent<MeshRenderer>()?.GetOwnMaterial(0);

    protected override void Update() => SeaFunction();

    private void SeaFunction()
    {
        // A speed of 0 would drift to infinity; such water stands still.
        if (mat is null || speed == 0f)
        {
            return;
        }
        float step = Time.DeltaTime / speed;
        x += step;
        y -= step;
        mat.TextureOffset = new Vector2(x, y);
    }
}
