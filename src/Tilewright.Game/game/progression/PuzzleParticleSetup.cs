using System.Globalization;
using Tilewright.Engine;

namespace Tilewright.Game.Progression;

/// <summary>
/// Gives each puzzle piece of the level its part image and its saved key: position p in
/// <see cref="particles"/> followed by <see cref="puzzleName"/> ("0Fish"). The key holds no level
/// number, so a scene played again after the chain wraps finds its pieces collected.
/// </summary>
public sealed class PuzzleParticleSetup : Component
{
    public List<Sprite?> _sprite = [];
    public List<GameObject?> particles = [];
    public string puzzleName = "";

    // Creation step: the pieces read their keys in their own start step.
    protected override void Awake()
    {
        for (int p = 0; p < particles.Count; p++)
        {
            var piece = particles[p]?.GetComponent<PuzzleContacted>();
            if (piece is null)
            {
                continue;
            }
            if (p < _sprite.Count && piece.puzzlePartTransform?.GetComponent<Image>() is { } image)
            {
                image.sprite = _sprite[p];
            }
            piece._name = p.ToString(CultureInfo.InvariantCulture) + puzzleName;
        }
    }
}
