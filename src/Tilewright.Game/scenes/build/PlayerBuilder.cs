using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>The vehicle and what hangs on it, for the features that steer, fill or dress it.</summary>
internal sealed record PlayerParts(GameObject Root, GameObject Chassis, PlayerMove Move, RollerCollectManager Roller, ParticleArrowManager PieceArrow, GameObject ExitPointer, GPS ExitGps);

/// <summary>The roller vehicle: body, wheels and drum from primitives, the roller's volumes, the stack and money anchors, both pointers.</summary>
internal static class PlayerBuilder
{
    /// <summary>Bottom of the player's capsule: above the floor pieces, so it never touches them, below every wall top.</summary>
    public const float CapsuleBottom = 0.25f;
    public const float PlayerRadius = 0.75f;

    public static PlayerParts Build(BuildContext ctx, Joystick joystick, GameObject fullBanner, SoundPlay sound)
    {
        var def = ctx.Level.Player;
        var body = BuildContext.ToColor(def.BodyColor);
        var accent = BuildContext.ToColor(def.RollerColor);
        var dark = new Color(46, 52, 66);

        var player = ctx.World.CreateObject("Player");
        player.Tag = CoreTags.PLAYER;
        player.Transform.Position = def.Start;
        player.Transform.LocalEulerAngles = new Vector3(0f, def.Facing, 0f);
        var controller = player.AddComponent<CharacterController>();
        controller.Radius = PlayerRadius;
        controller.Height = 1.4f;
        controller.Center = new Vector3(0f, CapsuleBottom + 0.7f, 0f);
        // Facing first: frame steps run in the order components were added, and a turn must move
        // the player along the new facing in the same frame, not one frame later along the old one.
        player.AddComponent<PlayerRotate>().joystick = joystick;
        var move = player.AddComponent<PlayerMove>();
        move.characterController = controller;
        move.mSpeed = def.Speed;
        move.joystick = joystick;
        var wallet = player.AddComponent<PlayerMoneyManager>();
        wallet.sound = sound;

        // Everything that swells on a speed upgrade hangs under the chassis.
        var chassis = ctx.Empty("Chassis", player, Vector3.Zero);
        move.anim = chassis.AddComponent<ChangeAnimator>();
        ctx.Part("Body", chassis, MeshKind.Box, new Vector3(0f, 0.56f, -0.2f), new Vector3(1.36f, 0.46f, 1.5f), body, shadow: true);
        ctx.Part("Deck", chassis, MeshKind.Box, new Vector3(0f, 0.8f, -0.3f), new Vector3(1.2f, 0.04f, 1.2f), body.Scale(0.82f));
        ctx.Part("Cabin", chassis, MeshKind.Box, new Vector3(0f, 1.02f, 0.32f), new Vector3(0.9f, 0.46f, 0.42f), body.Scale(1.12f));
        ctx.Part("Window", chassis, MeshKind.Box, new Vector3(0f, 1.08f, 0.54f), new Vector3(0.72f, 0.22f, 0.02f), new Color(150, 220, 255), material: ctx.Glow);
        ctx.Part("Bumper", chassis, MeshKind.Box, new Vector3(0f, 0.36f, -0.98f), new Vector3(1.2f, 0.16f, 0.1f), dark);
        ctx.Part("Beacon", chassis, MeshKind.Sphere, new Vector3(0f, 1.32f, 0.32f), new Vector3(0.16f), new Color(255, 90, 60), material: ctx.Glow);

        var oscillators = new List<Oscillator>();
        float[] xs = [-0.74f, 0.74f];
        float[] zs = [-0.62f, 0.14f];
        foreach (float x in xs)
        {
            foreach (float z in zs)
            {
                var wheel = ctx.Empty("Wheel", chassis, new Vector3(x, 0.27f, z));
                wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                ctx.Part("Tyre", wheel, MeshKind.Cylinder, Vector3.Zero, new Vector3(0.54f, 0.2f, 0.54f), dark);
                // Off-centre hub caps make the spin visible.
                ctx.Part("Hub", wheel, MeshKind.Box, new Vector3(0.1f, MathF.Sign(x) * 0.11f, 0f), new Vector3(0.18f, 0.02f, 0.1f), accent);
                // The wheel's own y is the axle after the turn about z.
                oscillators.Add(BuildContext.Spin(wheel, new Vector3(0f, 60f * MathF.Sign(x), 0f), notForPlayer: false, move));
            }
        }

        var rollerObj = ctx.Empty("Roller", player, new Vector3(0f, 0.32f, 0.92f));
        rollerObj.Tag = CoreTags.COLLECT_ROLLER;
        BuildContext.Trigger(rollerObj, new Vector3(1.9f, 0.64f, 1.05f), Vector3.Zero);
        var wide = BuildContext.Trigger(rollerObj, new Vector3(5f, 0.64f, 4.2f), new Vector3(0f, 0f, 0.9f));
        wide.Enabled = false;
        var roller = rollerObj.AddComponent<RollerCollectManager>();
        roller.sound = sound;
        roller.addY = def.PieceHeight;
        roller.maxCollect = def.Capacity;
        roller.maxArrow = fullBanner;
        roller.electroColl = wide;
        roller.anim = chassis.GetComponent<ChangeAnimator>();

        var drum = ctx.Empty("Drum", rollerObj, Vector3.Zero);
        drum.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        roller.animRoller = drum.AddComponent<ChangeAnimator>();
        oscillators.Add(BuildContext.Spin(drum, new Vector3(0f, 90f, 0f), notForPlayer: false, move));
        ctx.Part("DrumBody", drum, MeshKind.Cylinder, Vector3.Zero, new Vector3(0.6f, 1.64f, 0.6f), accent, shadow: false);
        // Ribs along the drum: without them a turning cylinder looks still.
        for (int i = 0; i < 4; i++)
        {
            var rib = ctx.Empty("Rib", drum, Vector3.Zero);
            rib.Transform.LocalEulerAngles = new Vector3(0f, i * 45f, 0f);
            ctx.Part("RibBar", rib, MeshKind.Box, Vector3.Zero, new Vector3(0.66f, 1.6f, 0.08f), accent.Scale(0.8f));
        }
        var stages = new GameObject[def.PowerStages];
        // Each stage is a ring on the drum and a lamp in a row across the back of the body: the
        // camera looks from behind, where the drum is hidden. Rings thinner than their spacing and
        // two shades by turns keep many stages apart instead of merging into one band.
        float step = stages.Length > 1 ? 1.24f / (stages.Length - 1) : 1.24f;
        float ring = MathF.Min(0.08f, step * 0.55f);
        float lampStep = stages.Length > 1 ? 1.1f / (stages.Length - 1) : 0f;
        float lamp = stages.Length > 1 ? MathF.Min(0.08f, lampStep * 0.7f) : 0.08f;
        // The strip the lamps sit in shows how many stages the level has, lit or not.
        ctx.Part("LampStrip", rollerObj, MeshKind.Box, new Vector3(0f, 0.34f, -1.875f), new Vector3(1.2f, 0.18f, 0.02f), dark);
        for (int i = 0; i < stages.Length; i++)
        {
            var shade = i % 2 == 0 ? new Color(255, 77, 109) : new Color(150, 40, 200);
            // Under the roller, not the turning drum: a ring looks the same at any turn, a lamp must stay put.
            var stage = ctx.Empty("PowerStage", rollerObj, Vector3.Zero);
            float x = stages.Length == 1 ? 0f : -0.62f + i * step;
            ctx.Part("Ring", stage, MeshKind.Cylinder, new Vector3(x, 0f, 0f), new Vector3(0.76f, ring, 0.76f), shade, eulerDegrees: new Vector3(0f, 0f, 90f));
            // The body's back face, in the roller's space (the roller sits 0.32 up and 0.92 ahead).
            float lx = stages.Length == 1 ? 0f : -0.55f + i * lampStep;
            ctx.Part("Lamp", stage, MeshKind.Box, new Vector3(lx, 0.34f, -1.89f), new Vector3(lamp, 0.14f, 0.03f), shade, material: ctx.Glow);
            stage.SetActive(false);
            stages[i] = stage;
        }
        roller.powerObjects = stages;
        ctx.Part("Arm", chassis, MeshKind.Box, new Vector3(0f, 0.5f, 0.66f), new Vector3(1.9f, 0.12f, 0.12f), dark);

        roller.electroFX = ElectroField.Build(ctx, rollerObj, new Vector3(0f, -0.28f, 0.9f), 2.5f, 2.1f);

        var stack = ctx.Empty("StackAnchor", player, new Vector3(0f, 0.88f, -0.3f));
        roller.particleParent = stack;
        stack.AddComponent<StackLook>().roller = roller;
        roller.puffFX = PuffTemplate(ctx);

        var moneyAnchor = ctx.Empty("MoneyAnchor", player, new Vector3(0f, 1.3f, 0f));
        wallet.moneyParents = moneyAnchor;
        move.oscillators = [.. oscillators];

        // Pointers: turned in world space every frame, so being children of the vehicle only carries them along.
        var arrowRoot = ctx.Empty("PieceArrow", player, new Vector3(0f, 0.3f, 0f));
        var pieceArrow = arrowRoot.AddComponent<ParticleArrowManager>();
        pieceArrow.arrow = ArrowShape(ctx, "Arrow", arrowRoot, new Color(255, 214, 51));
        roller.particleArrow = pieceArrow;

        var exitPointer = ctx.Empty("ExitPointer", player, new Vector3(0f, 0.34f, 0f));
        var exitGps = exitPointer.AddComponent<GPS>();
        // Not the exit pad's green: grass is green too.
        ArrowShape(ctx, "Arrow", exitPointer, new Color(250, 252, 255));

        return new PlayerParts(player, chassis, move, roller, pieceArrow, exitPointer, exitGps);
    }

    /// <summary>
    /// A flat arrow lying on the ground ahead of its root, pointing along the root's forward: far
    /// enough out that the tallest hat never hides it from the camera behind the vehicle, with a
    /// dark rim under a light core so it reads on every floor, dark or light.
    /// </summary>
    private static GameObject ArrowShape(BuildContext ctx, string name, GameObject root, Color color)
    {
        var arrow = ctx.Empty(name, root, Vector3.Zero);
        var rim = new Color(30, 36, 60);
        // A cone's tip is its +y; pitched forward it points along +z.
        ctx.Part("HeadRim", arrow, MeshKind.Cone, new Vector3(0f, 0.02f, 3.75f), new Vector3(1.3f, 1.05f, 0.12f), rim, new Vector3(90f, 0f, 0f));
        ctx.Part("ShaftRim", arrow, MeshKind.Box, new Vector3(0f, 0.02f, 2.95f), new Vector3(0.56f, 0.1f, 1.1f), rim);
        ctx.Part("Head", arrow, MeshKind.Cone, new Vector3(0f, 0.08f, 3.75f), new Vector3(1f, 0.8f, 0.16f), color, new Vector3(90f, 0f, 0f), material: ctx.Glow);
        ctx.Part("Shaft", arrow, MeshKind.Box, new Vector3(0f, 0.08f, 2.95f), new Vector3(0.32f, 0.1f, 0.9f), color, material: ctx.Glow);
        arrow.AddComponent<Bob>().height = 0.06f;
        return arrow;
    }

    /// <summary>The pick-up puff: a few chips that pop out and vanish; shown from the roller's pool at every collected piece.</summary>
    private static GameObject PuffTemplate(BuildContext ctx)
    {
        var puff = ctx.Empty("Puff", ctx.Templates, Vector3.Zero);
        var effect = puff.AddComponent<PuffEffect>();
        effect.duration = 0.4f;
        effect.size = 1f;
        puff.AddComponent<PooledEffect>().lifetime = 0.42f;
        BuildContext.Spin(puff, new Vector3(0f, 420f, 0f), notForPlayer: true);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            ctx.Part("Chip", puff, MeshKind.Box, new Vector3(MathF.Cos(a) * 0.45f, 0.15f + 0.1f * (i % 2), MathF.Sin(a) * 0.45f), new Vector3(0.16f),
                i % 2 == 0 ? Color.White : new Color(255, 230, 140), new Vector3(30f * i, 45f, 20f), material: ctx.Glow);
        }
        return puff;
    }
}
