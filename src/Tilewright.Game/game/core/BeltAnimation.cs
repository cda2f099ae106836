using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>A conveyor belt: scrolls the texture of its mesh's second material along v.</summary>
public sealed class BeltAnimation : Component
{
    /// <summary>The belt surface is the mesh's second material slot.</summary>
    public const int BELT_SLOT = 1;

    /// <summary>Seconds for the texture to scroll by one full repeat.</summary>
    public float speed = 1f;

    private Material? mat;
    private float y;

    internal Material? Mat => mat;

    protected override void Start() => mat = GetComponent<MeshRenderer>()?.GetOwnMaterial(BELT_SLOT);

    protected override void Update() => BeltAnim();

    private void BeltAnim()
    {
        // A speed of 0 would scroll to infinity; such a belt stands still.
        if (mat is null || speed == 0f)
        {
            return;
        }
        y += Time.DeltaTime / speed;
        mat.TextureOffset = new Vector2(0f, y);
    }
}
