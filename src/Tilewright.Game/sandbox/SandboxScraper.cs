using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Sandbox;

/// <summary>The trigger volume in front of the sandbox player: every piece it touches is tinted and lifted once.</summary>
public sealed class SandboxScraper : Component
{
    public static readonly Color TouchedColor = new(255, 120, 80);

    public int totalPieces;

    public int Touched { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        var piece = other.GameObject;
        if (!piece.CompareTag(SandboxScene.PieceTag))
        {
            return;
        }
        piece.Tag = GameObject.Untagged; // touched once
        other.Enabled = false;
        Touched++;
        if (piece.TryGetComponent<MeshRenderer>(out var renderer))
        {
            renderer.Color = TouchedColor;
        }
        var t = piece.Transform;
        t.LocalJumpTo(t.LocalPosition + new Vector3(0f, 0.35f, 0f), 0.6f, 1, 0.4f);
    }
}

/// <summary>Lets the HUD and tests reach the scraper from the player object.</summary>
public sealed class SandboxScraperLink : Component
{
    public SandboxScraper? scraper;
}
