using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>
/// Marks where the last pieces lie once few are left: a beacon stands over every patch of floor
/// that still holds pieces, so a player who missed a strip at the far end of the yard sees where
/// to drive without searching. The piece arrow (below the exit's count) still points at the
/// nearest piece; the beacons show all of them, and go as their patch is cleared.
/// </summary>
public sealed class StragglerBeacons : Component
{
    /// <summary>Share of the level's pieces at or below which the beacons show.</summary>
    public const float SHOW_SHARE = 0.05f;

    /// <summary>Side of a patch, in world units: pieces closer than this share a beacon.</summary>
    public const float PATCH = 6f;

    /// <summary>How often the patches are worked out again, in seconds of game time.</summary>
    public const float REFRESH_SECONDS = 0.4f;

    public ScrapeFloorsManager? floors;

    /// <summary>Prepared beacons, hidden; more patches than beacons join the nearest one shown.</summary>
    public GameObject[] beacons = [];

    private float _wait;
    private Vector3[] _sums = [];
    private int[] _counts = [];
    private int _shown;

    /// <summary>Beacons standing now.</summary>
    public int Shown => _shown;

    /// <summary>Pieces left at or below which the beacons show, for a level of <paramref name="levelPieces"/>.</summary>
    public static int ShowAtOrBelow(int levelPieces) =>
        Math.Max(ScrapeFloorsManager.EXIT_OPENS_BELOW, (int)MathF.Floor(levelPieces * SHOW_SHARE));

    protected override void Start()
    {
        _sums = new Vector3[beacons.Length];
        _counts = new int[beacons.Length];
        for (int i = 0; i < beacons.Length; i++)
        {
            beacons[i].SetActive(false);
        }
    }

    protected override void Update()
    {
        _wait -= Time.DeltaTime;
        if (_wait > 0f || floors is null)
        {
            return;
        }
        _wait = REFRESH_SECONDS;
        var left = floors.particles;
        int patches = 0;
        // The count includes pieces riding the stack or flying to the shredder: cheap to read, and
        // only a short list is ever walked.
        // The level's whole count, pieces shredded in earlier runs included: a level resumed near
        // its end has few pieces left from its very start.
        int levelPieces = (int)MathF.Max(floors.AllParticle, left.Count);
        if (left.Count <= ShowAtOrBelow(levelPieces))
        {
            patches = Gather(left);
        }
        for (int i = 0; i < beacons.Length; i++)
        {
            bool show = i < patches;
            if (show)
            {
                var at = _sums[i] / _counts[i];
                beacons[i].Transform.Position = new Vector3(at.X, 0f, at.Z);
            }
            if (beacons[i].ActiveSelf != show)
            {
                beacons[i].SetActive(show);
            }
        }
        _shown = patches;
    }

    // Pieces still lying on the floor (their collider on), grouped into patches of PATCH units by
    // their first piece; once every beacon has a patch, later pieces join the nearest patch.
    private int Gather(List<GameObject> left)
    {
        int patches = 0;
        for (int p = 0; p < left.Count; p++)
        {
            var piece = left[p];
            if (piece is null || piece.IsDestroyed || piece.GetComponent<Collider>() is { Enabled: false })
            {
                continue;
            }
            var at = piece.Transform.Position;
            int best = -1;
            float bestD = float.MaxValue;
            for (int i = 0; i < patches; i++)
            {
                var c = _sums[i] / _counts[i];
                float dx = c.X - at.X;
                float dz = c.Z - at.Z;
                float d = dx * dx + dz * dz;
                if (d < bestD)
                {
                    bestD = d;
                    best = i;
                }
            }
            if ((best < 0 || bestD > PATCH * PATCH) && patches < _sums.Length)
            {
                _sums[patches] = at;
                _counts[patches] = 1;
                patches++;
            }
            else if (best >= 0)
            {
                _sums[best] += at;
                _counts[best]++;
            }
        }
        return patches;
    }
}
