using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

internal sealed partial class LevelBuilder
{
    /// <summary>Bottom of the player's capsule: above the floor pieces, so it never touches them, below every wall top.</summary>
    public const float CapsuleBottom = 0.25f;
    public const float PlayerRadius = 0.75f;

    private RollerCollectManager _roller = null!;
    private ParticleArrowManager _pieceArrow = null!;
    private GameObject _exitPointer = null!;
    private GPS _exitGps = null!;

    /// <summary>The roller vehicle: body, wheels and drum from primitives, the roller's volumes, the stack and money anchors, both pointers.</summary>
    private void BuildPlayer()
    {
        var def = _level.Player;
        var body = ToColor(def.BodyColor);
        var accent = ToColor(def.RollerColor);
        var dark = new Color(46, 52, 66);

        var player = _world.CreateObject("Player");
        player.Tag = CoreTags.PLAYER;
        player.Transform.Position = def.Start;
        player.Transform.LocalEulerAngles = new Vector3(0f, def.Facing, 0f);
        var controller = player.AddComponent<CharacterController>();
        controller.Radius = PlayerRadius;
        controller.Height = 1.4f;
        controller.Center = new Vector3(0f, CapsuleBottom + 0.7f, 0f);
        // Facing first: frame steps run in the order components were added, and a turn must move
        // the player along the new facing in the same frame, not one frame later along the old one.
        player.AddComponent<PlayerRotate>().joystick = _joystick;
        var move = player.AddComponent<PlayerMove>();
        move.characterController = controller;
        move.mSpeed = def.Speed;
        move.joystick = _joystick;
        var wallet = player.AddComponent<PlayerMoneyManager>();
        wallet.sound = _sound;

        // Everything that swells on a speed upgrade hangs under the chassis.
        var chassis = Empty("Chassis", player, Vector3.Zero);
        move.anim = chassis.AddComponent<ChangeAnimator>();
        Part("Body", chassis, MeshKind.Box, new Vector3(0f, 0.56f, -0.2f), new Vector3(1.36f, 0.46f, 1.5f), body, shadow: true);
        Part("Deck", chassis, MeshKind.Box, new Vector3(0f, 0.8f, -0.3f), new Vector3(1.2f, 0.04f, 1.2f), body.Scale(0.82f));
        Part("Cabin", chassis, MeshKind.Box, new Vector3(0f, 1.02f, 0.32f), new Vector3(0.9f, 0.46f, 0.42f), body.Scale(1.12f));
        Part("Window", chassis, MeshKind.Box, new Vector3(0f, 1.08f, 0.54f), new Vector3(0.72f, 0.22f, 0.02f), new Color(150, 220, 255), material: _glow);
        Part("Bumper", chassis, MeshKind.Box, new Vector3(0f, 0.36f, -0.98f), new Vector3(1.2f, 0.16f, 0.1f), dark);
        Part("Beacon", chassis, MeshKind.Sphere, new Vector3(0f, 1.32f, 0.32f), new Vector3(0.16f), new Color(255, 90, 60), material: _glow);

        var oscillators = new List<Oscillator>();
        float[] xs = [-0.74f, 0.74f];
        float[] zs = [-0.62f, 0.14f];
        foreach (float x in xs)
        {
            foreach (float z in zs)
            {
                var wheel = Empty("Wheel", chassis, new Vector3(x, 0.27f, z));
                wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                Part("Tyre", wheel, MeshKind.Cylinder, Vector3.Zero, new Vector3(0.54f, 0.2f, 0.54f), dark);
                // Off-centre hub caps make the spin visible.
                Part("Hub", wheel, MeshKind.Box, new Vector3(0.1f, MathF.Sign(x) * 0.11f, 0f), new Vector3(0.18f, 0.02f, 0.1f), accent);
                // The wheel's own y is the axle after the turn about z.
                oscillators.Add(Spin(wheel, new Vector3(0f, 60f * MathF.Sign(x), 0f), notForPlayer: false, move));
            }
        }

        var rollerObj = Empty("Roller", player, new Vector3(0f, 0.32f, 0.92f));
        rollerObj.Tag = CoreTags.COLLECT_ROLLER;
        Trigger(rollerObj, new Vector3(1.9f, 0.64f, 1.05f), Vector3.Zero);
        var wide = Trigger(rollerObj, new Vector3(5f, 0.64f, 4.2f), new Vector3(0f, 0f, 0.9f));
        wide.Enabled = false;
        _roller = rollerObj.AddComponent<RollerCollectManager>();
        _roller.sound = _sound;
        _roller.addY = def.PieceHeight;
        _roller.maxCollect = def.Capacity;
        _roller.maxArrow = _fullBanner;
        _roller.electroColl = wide;
        _roller.anim = chassis.GetComponent<ChangeAnimator>();

        var drum = Empty("Drum", rollerObj, Vector3.Zero);
        drum.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        _roller.animRoller = drum.AddComponent<ChangeAnimator>();
        oscillators.Add(Spin(drum, new Vector3(0f, 90f, 0f), notForPlayer: false, move));
        Part("DrumBody", drum, MeshKind.Cylinder, Vector3.Zero, new Vector3(0.6f, 1.64f, 0.6f), accent, shadow: false);
        // Ribs along the drum: without them a turning cylinder looks still.
        for (int i = 0; i < 4; i++)
        {
            var rib = Empty("Rib", drum, Vector3.Zero);
            rib.Transform.LocalEulerAngles = new Vector3(0f, i * 45f, 0f);
            Part("RibBar", rib, MeshKind.Box, Vector3.Zero, new Vector3(0.66f, 1.6f, 0.08f), accent.Scale(0.8f));
        }
        var stages = new GameObject[def.PowerStages];
        // Rings thinner than their spacing, in two shades by turns: with many stages each one still
        // stands apart from its neighbours instead of all merging into one band.
        float step = stages.Length > 1 ? 1.24f / (stages.Length - 1) : 1.24f;
        float ring = MathF.Min(0.08f, step * 0.55f);
        for (int i = 0; i < stages.Length; i++)
        {
            float y = stages.Length == 1 ? 0f : -0.62f + i * step;
            var shade = i % 2 == 0 ? new Color(255, 77, 109) : new Color(150, 40, 200);
            stages[i] = Part("PowerStage", drum, MeshKind.Cylinder, new Vector3(0f, y, 0f), new Vector3(0.76f, ring, 0.76f), shade);
            stages[i].SetActive(false);
        }
        _roller.powerObjects = stages;
        Part("Arm", chassis, MeshKind.Box, new Vector3(0f, 0.5f, 0.66f), new Vector3(1.9f, 0.12f, 0.12f), dark);

        var electro = Part("ElectroField", rollerObj, MeshKind.Cylinder, new Vector3(0f, -0.28f, 0.9f), new Vector3(5f, 0.03f, 4.2f), new Color(90, 220, 255, 150), material: _glow);
        electro.SetActive(false);
        _roller.electroFX = electro;

        var stack = Empty("StackAnchor", player, new Vector3(0f, 0.88f, -0.3f));
        _roller.particleParent = stack;
        _roller.puffFX = PuffTemplate();

        var moneyAnchor = Empty("MoneyAnchor", player, new Vector3(0f, 1.3f, 0f));
        wallet.moneyParents = moneyAnchor;
        move.oscillators = [.. oscillators];

        // Pointers: turned in world space every frame, so being children of the vehicle only carries them along.
        var arrowRoot = Empty("PieceArrow", player, new Vector3(0f, 0.3f, 0f));
        _pieceArrow = arrowRoot.AddComponent<ParticleArrowManager>();
        _pieceArrow.arrow = ArrowShape("Arrow", arrowRoot, new Color(255, 214, 51));
        _roller.particleArrow = _pieceArrow;

        _exitPointer = Empty("ExitPointer", player, new Vector3(0f, 0.34f, 0f));
        _exitGps = _exitPointer.AddComponent<GPS>();
        ArrowShape("Arrow", _exitPointer, new Color(52, 209, 122));

        _layout.player = player;
        _layout.roller = _roller;
        _layout.pieceArrow = _pieceArrow;
        _layout.exitPointer = _exitPointer;
        _layout.cameraFollow!.target = player.Transform;
    }

    /// <summary>A flat arrow lying on the ground 2.3 units ahead of its root, pointing along the root's forward.</summary>
    private GameObject ArrowShape(string name, GameObject root, Color color)
    {
        var arrow = Empty(name, root, Vector3.Zero);
        // A cone's tip is its +y; pitched forward it points along +z.
        Part("Head", arrow, MeshKind.Cone, new Vector3(0f, 0.05f, 2.5f), new Vector3(0.9f, 0.7f, 0.16f), color, new Vector3(90f, 0f, 0f), material: _glow);
        Part("Shaft", arrow, MeshKind.Box, new Vector3(0f, 0.05f, 1.85f), new Vector3(0.3f, 0.1f, 0.7f), color, material: _glow);
        arrow.AddComponent<Bob>().height = 0.06f;
        return arrow;
    }

    /// <summary>The pick-up puff: a few chips that pop out and vanish; shown from the roller's pool at every collected piece.</summary>
    private GameObject PuffTemplate()
    {
        var puff = Empty("Puff", _templates, Vector3.Zero);
        var effect = puff.AddComponent<PuffEffect>();
        effect.duration = 0.4f;
        effect.size = 1f;
        puff.AddComponent<PooledEffect>().lifetime = 0.42f;
        Spin(puff, new Vector3(0f, 420f, 0f), notForPlayer: true);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            Part("Chip", puff, MeshKind.Box, new Vector3(MathF.Cos(a) * 0.45f, 0.15f + 0.1f * (i % 2), MathF.Sin(a) * 0.45f), new Vector3(0.16f),
                i % 2 == 0 ? Color.White : new Color(255, 230, 140), new Vector3(30f * i, 45f, 20f), material: _glow);
        }
        return puff;
    }
}
