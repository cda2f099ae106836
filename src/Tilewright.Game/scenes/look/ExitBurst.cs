using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>
/// The exit's moment of success: while the player dwells, glowing shards spiral up round the pad,
/// more and faster as the dwell fills, and when it is full they fly out in one burst. The load of
/// the next level follows the exit's own order; this only shows what the dwell is doing.
/// </summary>
public sealed class ExitBurst : Component
{
    public NextLevelManager? exit;
    public Material? material;
    public Color[] colors = [new(255, 214, 51), new(52, 209, 122), new(255, 255, 255)];
    public int shards = 18;
    public float radius = 1.9f;

    private Transform[] _parts = [];
    private float _spin;
    private float _burst;

    // Built at start, once the builder has set the material and the rest.
    protected override void Start()
    {
        _parts = GlowParts.Make(World, GameObject, "ExitShard", shards, i => i % 3 == 0 ? MeshKind.Sphere : MeshKind.Box,
            i => colors.Length > 0 ? colors[i % colors.Length] : Color.White, material);
        foreach (var part in _parts)
        {
            part.GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        float fill = exit?.Fill ?? 0f;
        if (exit is { IsFinish: true })
        {
            _burst += Time.DeltaTime;
        }
        else if (fill <= 0f)
        {
            _burst = 0f;
            SetShown(0);
            return;
        }
        _spin += Time.DeltaTime * (2f + 6f * fill);
        int shown = _burst > 0f ? _parts.Length : (int)MathF.Ceiling(fill * _parts.Length);
        SetShown(shown);
        for (int i = 0; i < shown; i++)
        {
            float a = _spin + i * MathF.Tau / _parts.Length;
            // Each shard climbs its own loop of the spiral; the burst throws them all outwards.
            float climb = (i * 0.37f + _spin * 0.25f) % 1f;
            float r = radius * (0.6f + 0.4f * climb) + _burst * 9f;
            float size = (0.18f + 0.22f * fill) * (1f - 0.5f * climb) + _burst * 0.6f;
            _parts[i].LocalPosition = new Vector3(MathF.Cos(a) * r, 0.3f + climb * 2.4f * fill + _burst * 3f, MathF.Sin(a) * r);
            _parts[i].LocalScale = new Vector3(size);
            _parts[i].LocalEulerAngles = new Vector3(_spin * 90f, a * MathUtil.Rad2Deg, 45f);
        }
    }

    private void SetShown(int count)
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            bool on = i < count;
            if (_parts[i].GameObject.ActiveSelf != on)
            {
                _parts[i].GameObject.SetActive(on);
            }
        }
    }
}
