/*
 * Builds the places the player drives to: the shredder, the money piles and the exit. Each builder
 * reads its definition from _level, sets up a root with a trigger volume, dresses it with simple
 * meshes, adds the component that runs it and records that component in _layout. The meshes are
 * placed by their centres, so a part standing on the ground is raised by half its height. The
 * builders rely on shared objects made earlier, such as the bank, the template parent, the floor
 * root and the exit pointer.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

internal sealed partial class LevelBuilder
{
    /// <summary>
    /// Sets more than the look of a bill: X and Z feed the pile's footprint and Y feeds the slot
    /// positions, so a change here moves the piles' slots too.
    /// </summary>
    private static readonly Vector3 BillSize = new(0.56f, 0.06f, 0.34f);

    /// <summary>The shredder: an open hopper over two blade drums, the intake volume, the landing point and the working effect.</summary>
    private void BuildShredder()
    {
        var def = _level.Shredder;
        var color = ToColor(def.Color);
        var dark = new Color(44, 50, 66);
        var s = def.Size;

        var root = Empty("Shredder", null, def.Position, def.RotationY);
        // Raised by half its height so that the volume stands on the ground: a height of 2 gives a
        // centre at 1 and a span of 0 to 2.
        Trigger(root, new Vector3(s.X, s.Y, s.Z), new Vector3(0f, s.Y / 2f, 0f));
        var shredder = root.AddComponent<ShredderCollectManager>();
        shredder.moneyBank = _bank;

        Part("Base", root, MeshKind.Box, new Vector3(0f, 0.12f, 0f), new Vector3(s.X + 0.4f, 0.24f, s.Z + 0.4f), dark, shadow: true);
        // Its top is at 0.27, just above the base's top at 0.24, so the dark floor shows instead
        // of being buried in the base.
        Part("Pit", root, MeshKind.Box, new Vector3(0f, 0.25f, 0f), new Vector3(s.X - 0.5f, 0.04f, s.Z - 0.5f), new Color(24, 26, 34));
        float wall = 0.24f;
        // The walls run from 0.2 to h + 0.2, starting slightly inside the base so no gap shows.
        // For a size of 2 in height, h is 1.1 and they end at 1.3.
        float h = s.Y * 0.55f;
        // Side and back walls of the hopper; the near side stays low so the roller can drive in.
        Part("Left", root, MeshKind.Box, new Vector3(-s.X / 2f + wall / 2f, h / 2f + 0.2f, 0f), new Vector3(wall, h, s.Z), color);
        Part("Right", root, MeshKind.Box, new Vector3(s.X / 2f - wall / 2f, h / 2f + 0.2f, 0f), new Vector3(wall, h, s.Z), color);
        Part("Back", root, MeshKind.Box, new Vector3(0f, h / 2f + 0.2f, s.Z / 2f - wall / 2f), new Vector3(s.X, h, wall), color);
        Part("Lip", root, MeshKind.Box, new Vector3(0f, 0.3f, -s.Z / 2f + wall / 2f), new Vector3(s.X, 0.2f, wall), new Color(255, 201, 51));
        // Caps the back wall and is 0.02 larger across, so their faces do not coincide and
        // flicker.
        Part("Stripe", root, MeshKind.Box, new Vector3(0f, h + 0.22f, s.Z / 2f - wall / 2f), new Vector3(s.X + 0.02f, 0.12f, wall + 0.02f), new Color(255, 201, 51));

        var blades = new Oscillator[2];
        for (int i = 0; i < 2; i++)
        {
            float z = i == 0 ? -0.55f : 0.55f;
            var blade = Empty("Blade", root, new Vector3(0f, 0.45f, z));
            // Lays the cylinder's long Y axis across the hopper. Inside this object Y is therefore
            // the length, which is why the drum, the teeth and the spin all use it.
            blade.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            Part("Drum", blade, MeshKind.Cylinder, Vector3.Zero, new Vector3(0.62f, s.X - 0.6f, 0.62f), new Color(170, 178, 196));
            for (int k = 0; k < 6; k++)
            {
                // Six teeth make five gaps, evenly spread from end to end. For a hopper 3.9 wide
                // they sit at -1.5, -0.9, -0.3, 0.3, 0.9 and 1.5.
                var tooth = Empty("Tooth", blade, new Vector3(0f, -(s.X - 0.9f) / 2f + k * (s.X - 0.9f) / 5f, 0f));
                // Each tooth is turned 37 degrees further than the last, so they wind round the
                // drum. The 0.82 bar passes through the 0.62 drum and sticks out 0.1 on both
                // sides.
                tooth.Transform.LocalEulerAngles = new Vector3(0f, k * 37f, 0f);
                Part("Edge", tooth, MeshKind.Box, Vector3.Zero, new Vector3(0.82f, 0.1f, 0.14f), new Color(226, 232, 240));
            }
            // Turning towards each other, as shredder drums do.
            var spin = Spin(blade, new Vector3(0f, i == 0 ? def.BladeSpeed : -def.BladeSpeed, 0f), notForPlayer: true);
            // The drums start at rest; the shredder component receives them through its
            // oscillators field.
            spin.Enabled = false;
            blades[i] = spin;
        }
        shredder.oscillators = blades;
        shredder.inParent = Empty("Landing", root, new Vector3(0f, 0.5f, 0f));

        var work = Empty("WorkingFX", root, new Vector3(0f, 1.2f, 0f));
        Spin(work, new Vector3(0f, 300f, 0f), notForPlayer: true);
        work.AddComponent<Bob>().height = 0.25f;
        Color[] chips = [new(255, 214, 51), new(255, 255, 255), new(255, 140, 70), new(120, 220, 255)];
        for (int i = 0; i < 8; i++)
        {
            // Eight chips stand 45 degrees apart on a circle of radius 1.1, with heights cycling
            // through 0, 0.25 and 0.5. Chip 2 is at 90 degrees: x 0, y 0.5, z 1.1.
            float a = i * MathF.Tau / 8f;
            Part("Chip", work, MeshKind.Box, new Vector3(MathF.Cos(a) * 1.1f, 0.25f * (i % 3), MathF.Sin(a) * 1.1f), new Vector3(0.2f, 0.06f, 0.2f),
                chips[i % chips.Length], new Vector3(20f * i, 33f * i, 10f), material: _glow);
        }
        work.SetActive(false);
        shredder.puffFX = work;
        _layout.shredder = shredder;
    }

    /// <summary>Money piles: a pallet, the trigger volume and the slot grid the pile stacks its bills on.</summary>
    private void BuildMoneyPiles()
    {
        // One template serves all the piles, so changing it changes the bills of each.
        var bill = BillTemplate();
        var piles = new MoneySpawn[_level.MoneyPiles.Count];
        for (int i = 0; i < piles.Length; i++)
        {
            var def = _level.MoneyPiles[i];
            var foot = LevelGeometry.PileFootprint(def, new Vector2(BillSize.X, BillSize.Z));
            var root = Empty("MoneyPile " + def.Name, null, def.Position);
            // The trigger reaches 0.3 past the bills on each side, the pallet 0.1 and the ground
            // mark 0.6. For a 2 by 1 footprint the trigger is 2.6 by 1.6.
            Trigger(root, new Vector3(foot.X + 0.6f, 2f, foot.Y + 0.6f), new Vector3(0f, 1f, 0f));
            Part("Pallet", root, MeshKind.Box, new Vector3(0f, 0.07f, 0f), new Vector3(foot.X + 0.2f, 0.14f, foot.Y + 0.2f), new Color(196, 146, 92), shadow: true);
            Part("Mark", root, MeshKind.Plane, new Vector3(0f, 0.012f, 0f), new Vector3(foot.X + 1.2f, 1f, foot.Y + 1.2f), new Color(76, 191, 90, 110), material: _glow);
            // 0.14 is the top of the pallet, so slot heights count from there; a thicker pallet
            // needs the same change here.
            var slots = Empty("Slots", root, new Vector3(0f, 0.14f, 0f));
            var pile = root.AddComponent<MoneySpawn>();
            pile.money = bill;
            pile.yPos = def.LayerHeight;
            pile.pos = LevelGeometry.PileSlots(def, BillSize.Y);
            // Repeats the one parent for each slot so both arrays have equal length; pos must be
            // set first because its length is read here.
            pile.posParent = Enumerable.Repeat<GameObject?>(slots, pile.pos.Length).ToArray();
            pile.spawnerName = def.Name;
            pile.maxMoneys = def.Bills;
            var filler = root.AddComponent<PileFiller>();
            filler.pile = pile;
            filler.bills = def.Bills;
            piles[i] = pile;
        }
        _layout.piles = piles;
    }

    private GameObject BillTemplate()
    {
        var bill = Part("Bill", _templates, MeshKind.Box, Vector3.Zero, BillSize, new Color(76, 191, 90));
        // A child of the scaled bill, so these are fractions of it: 0.26 * 0.56 is about 0.15
        // wide, and 1.1 and 1.04 make the band stand out from the faces.
        Part("Band", bill, MeshKind.Box, Vector3.Zero, new Vector3(0.26f, 1.1f, 1.04f), new Color(220, 245, 200));
        return bill;
    }

    /// <summary>
    /// The exit pad with its arch and its manager. Placed active: the manager's creation step hides
    /// it until the floor root opens it. The pointer to it starts hidden.
    /// </summary>
    private void BuildExit()
    {
        var def = _level.Exit;
        var color = ToColor(def.Color);
        var exit = Empty("Exit", null, def.Position);
        Trigger(exit, new Vector3(def.Size.X, 2f, def.Size.Z), new Vector3(0f, 1f, 0f));
        Part("Pad", exit, MeshKind.Cylinder, new Vector3(0f, def.Size.Y / 2f, 0f), def.Size, color, material: _glow);
        // Half as high as the pad and 0.25 wider all round, so it shows as a lower step. A pad 0.2
        // high has a ring ending at 0.1.
        Part("Ring", exit, MeshKind.Cylinder, new Vector3(0f, def.Size.Y / 4f, 0f), new Vector3(def.Size.X + 0.5f, def.Size.Y / 2f, def.Size.Z + 0.5f), Color.White);
        float half = def.Size.X / 2f;
        Part("PostL", exit, MeshKind.Box, new Vector3(-half, 1.3f, 0f), new Vector3(0.24f, 2.6f, 0.24f), Color.White, shadow: true);
        Part("PostR", exit, MeshKind.Box, new Vector3(half, 1.3f, 0f), new Vector3(0.24f, 2.6f, 0.24f), Color.White, shadow: true);
        Part("Beam", exit, MeshKind.Box, new Vector3(0f, 2.6f, 0f), new Vector3(def.Size.X + 0.5f, 0.3f, 0.3f), color, material: _glow);
        // Half a turn about X makes the cone point down at the pad.
        var marker = Part("Marker", exit, MeshKind.Cone, new Vector3(0f, 1.6f, 0f), new Vector3(0.7f, 0.7f, 0.7f), Color.White, new Vector3(180f, 0f, 0f), material: _glow);
        marker.AddComponent<Bob>().height = 0.25f;
        Spin(marker, new Vector3(0f, 90f, 0f), notForPlayer: true);

        _exitGps.lookObject = exit;
        _floors.nextLevelObject = exit;
        _floors.arrowForNextLevel = _exitPointer;
        var manager = exit.AddComponent<NextLevelManager>();
        manager.levelText = _levelText;
        manager.loadImage = _dwell;
        manager.sceneCount = _chainSceneCount;
        _layout.exit = exit;
        _layout.exitManager = manager;
        // The floor root already holds the pointer as arrowForNextLevel, so it can still be
        // reached once hidden.
        _exitPointer.SetActive(false);
    }
}
