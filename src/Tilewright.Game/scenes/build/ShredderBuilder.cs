/*
 * Builds the shredder from the level's definition and returns the ShredderCollectManager added to
 * its root object. The root also carries the intake trigger, and the parts are placed in its local
 * space, so the definition's position and rotation move the machine as a whole. The manager is
 * handed the bank, the two blade spins, the landing object and the working effect. The spins and
 * the effect are left switched off, so the drums stand still until something enables them.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>The shredder: an open hopper over two blade drums, the intake volume, the landing point and the working effect.</summary>
internal static class ShredderBuilder
{
    /// <summary>The shredder: an open hopper over two blade drums, the intake volume, the landing point and the working effect.</summary>
    public static ShredderCollectManager Build(BuildContext ctx, MoneyBankManager bank)
    {
        var def = ctx.Level.Shredder;
        var color = BuildContext.ToColor(def.Color);
        var dark = new Color(44, 50, 66);
        var s = def.Size;

        var root = ctx.Empty("Shredder", null, def.Position, def.RotationY);
        // The box is raised by half its height so that it stands on the root's own level instead
        // of sinking halfway below it.
        BuildContext.Trigger(root, new Vector3(s.X, s.Y, s.Z), new Vector3(0f, s.Y / 2f, 0f));
        var shredder = root.AddComponent<ShredderCollectManager>();
        shredder.moneyBank = bank;

        ctx.Part("Base", root, MeshKind.Box, new Vector3(0f, 0.12f, 0f), new Vector3(s.X + 0.4f, 0.24f, s.Z + 0.4f), dark, shadow: true);
        ctx.Part("Pit", root, MeshKind.Box, new Vector3(0f, 0.25f, 0f), new Vector3(s.X - 0.5f, 0.04f, s.Z - 0.5f), new Color(24, 26, 34));
        float wall = 0.24f;
        // Walls start at 0.2 and end at h + 0.2. With s.Y = 2, h is 1.1, so a wall is centred at
        // 0.75 and spans 0.2 to 1.3.
        float h = s.Y * 0.55f;
        // Side and back walls of the hopper; the near side stays low so the roller can drive in.
        ctx.Part("Left", root, MeshKind.Box, new Vector3(-s.X / 2f + wall / 2f, h / 2f + 0.2f, 0f), new Vector3(wall, h, s.Z), color);
        ctx.Part("Right", root, MeshKind.Box, new Vector3(s.X / 2f - wall / 2f, h / 2f + 0.2f, 0f), new Vector3(wall, h, s.Z), color);
        ctx.Part("Back", root, MeshKind.Box, new Vector3(0f, h / 2f + 0.2f, s.Z / 2f - wall / 2f), new Vector3(s.X, h, wall), color);
        ctx.Part("Lip", root, MeshKind.Box, new Vector3(0f, 0.3f, -s.Z / 2f + wall / 2f), new Vector3(s.X, 0.2f, wall), Palette.Gold);
        ctx.Part("Stripe", root, MeshKind.Box, new Vector3(0f, h + 0.22f, s.Z / 2f - wall / 2f), new Vector3(s.X + 0.02f, 0.12f, wall + 0.02f), Palette.Gold);

        var blades = new Oscillator[2];
        for (int i = 0; i < 2; i++)
        {
            float z = i == 0 ? -0.55f : 0.55f;
            var blade = ctx.Empty("Blade", root, new Vector3(0f, 0.45f, z));
            // Tipped a quarter turn, the blade's own y axis runs across the hopper, which is why
            // drum length, tooth offsets and spin are all given along y.
            blade.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            ctx.Part("Drum", blade, MeshKind.Cylinder, Vector3.Zero, new Vector3(0.62f, s.X - 0.6f, 0.62f), new Color(170, 178, 196));
            for (int k = 0; k < 6; k++)
            {
                // Six teeth need five steps: with s.X = 3.9 they run from -1.5 to 1.5, 0.6 apart.
                var tooth = ctx.Empty("Tooth", blade, new Vector3(0f, -(s.X - 0.9f) / 2f + k * (s.X - 0.9f) / 5f, 0f));
                tooth.Transform.LocalEulerAngles = new Vector3(0f, k * 37f, 0f);
                ctx.Part("Edge", tooth, MeshKind.Box, Vector3.Zero, new Vector3(0.82f, 0.1f, 0.14f), new Color(226, 232, 240));
            }
            // Turning towards each other, as shredder drums do.
            var spin = BuildContext.Spin(blade, new Vector3(0f, i == 0 ? def.BladeSpeed : -def.BladeSpeed, 0f), notForPlayer: true);
            spin.Enabled = false;
            blades[i] = spin;
        }
        shredder.oscillators = blades;
        shredder.inParent = ctx.Empty("Landing", root, new Vector3(0f, 0.5f, 0f));

        var work = ctx.Empty("WorkingFX", root, new Vector3(0f, 1.2f, 0f));
        BuildContext.Spin(work, new Vector3(0f, 300f, 0f), notForPlayer: true);
        work.AddComponent<Bob>().height = 0.25f;
        Color[] chips = [new(255, 214, 51), new(255, 255, 255), new(255, 140, 70), new(120, 220, 255)];
        for (int i = 0; i < 8; i++)
        {
            // Eight chips stand 45 degrees apart on a ring of radius 1.1, at heights cycling
            // through 0, 0.25 and 0.5.
            float a = i * MathF.Tau / 8f;
            ctx.Part("Chip", work, MeshKind.Box, new Vector3(MathF.Cos(a) * 1.1f, 0.25f * (i % 3), MathF.Sin(a) * 1.1f), new Vector3(0.2f, 0.06f, 0.2f),
                chips[i % chips.Length], new Vector3(20f * i, 33f * i, 10f), material: ctx.Glow);
        }
        work.SetActive(false);
        shredder.puffFX = work;
        return shredder;
    }
}
