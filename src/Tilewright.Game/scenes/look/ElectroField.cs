using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>
/// The electric booster round the roller: a crackling ring of short bolts that jump and flicker,
/// turning round the vehicle, so the wider pick-up reads as electricity rather than a flat disc.
/// Lives on the roller's effect object, which the booster shows.
/// </summary>
public sealed class ElectroField : Component
{
    public Material? material;
    public Color color = new(120, 220, 255);
    public Color coreColor = new(235, 250, 255);
    public float radius = 2.4f;
    public int bolts = 14;

    private Transform[] _bolts = [];
    private float _turn;
    private float _nextJump;

    // Built at start, once the builder has set the material and the rest.
    protected override void Start()
    {
        _bolts = GlowParts.Make(World, GameObject, "Bolt", bolts, _ => MeshKind.Box, i => i % 2 == 0 ? color : coreColor, material);
        Jump();
    }

    protected override void Update()
    {
        _turn += Time.DeltaTime * 140f;
        Transform.LocalEulerAngles = new Vector3(0f, _turn, 0f);
        _nextJump -= Time.DeltaTime;
        if (_nextJump <= 0f)
        {
            Jump();
        }
    }

    // A bolt is a thin bar laid along the ring at a tilt; every few hundredths of a second each one
    // jumps to a new place and length, and some go dark, which reads as crackling.
    private void Jump()
    {
        _nextJump = 0.06f;
        var random = World.Random;
        for (int i = 0; i < _bolts.Length; i++)
        {
            float a = (i + (float)random.NextDouble() * 0.6f) * MathF.Tau / Math.Max(1, _bolts.Length);
            float r = radius * (0.85f + 0.3f * (float)random.NextDouble());
            var bolt = _bolts[i];
            bolt.GameObject.SetActive(random.NextDouble() < 0.8);
            bolt.LocalPosition = new Vector3(MathF.Cos(a) * r, 0.15f + 0.5f * (float)random.NextDouble(), MathF.Sin(a) * r);
            bolt.LocalEulerAngles = new Vector3(0f, -a * MathUtil.Rad2Deg, (float)(random.NextDouble() * 70.0 - 35.0));
            bolt.LocalScale = new Vector3(0.05f, 0.05f, 0.5f + 0.7f * (float)random.NextDouble());
        }
    }
}
