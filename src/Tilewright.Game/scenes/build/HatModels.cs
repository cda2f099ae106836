/*
 * Turns the hat table's data into objects: each hat is a root with fixed parts, plus optional
 * pivots that carry parts of their own and may spin.
 */
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>Makes the hats of <see cref="HatTable"/> from their parts.</summary>
internal static class HatModels
{
    /// <summary>Every hat under <paramref name="parent"/>, each switched off, by hat index.</summary>
    public static GameObject[] BuildAll(BuildContext ctx, GameObject parent, float scale = 1f)
    {
        var hats = new GameObject[HatTable.Hats.Length];
        for (int i = 0; i < hats.Length; i++)
        {
            hats[i] = Build(ctx, HatTable.Hats[i], parent);
            // Scaling the hat's root resizes its parts and their offsets together, so the
            // proportions hold.
            if (scale != 1f)
            {
                hats[i].Transform.LocalScale = new System.Numerics.Vector3(scale);
            }
            hats[i].SetActive(false);
        }
        return hats;
    }

    /// <summary>
    /// Returns the hat switched on; BuildAll is what hides it. A definition with null Groups counts
    /// as having none.
    /// </summary>
    public static GameObject Build(BuildContext ctx, HatDef def, GameObject parent)
    {
        var hat = ctx.Empty(def.ObjectName, parent, System.Numerics.Vector3.Zero);
        Parts(ctx, def.Parts, hat);
        foreach (var group in def.Groups ?? [])
        {
            var pivot = ctx.Empty(group.Name, hat, group.Position);
            pivot.Transform.LocalEulerAngles = group.Euler;
            Parts(ctx, group.Parts, pivot);
            // A zero spin adds no Oscillator, so the group just keeps its fixed angle.
            if (group.Spin != System.Numerics.Vector3.Zero)
            {
                BuildContext.Spin(pivot, group.Spin, notForPlayer: true);
            }
        }
        return hat;
    }

    private static void Parts(BuildContext ctx, HatPart[] parts, GameObject parent)
    {
        foreach (var p in parts)
        {
            // A zero rotation is passed as null, which leaves the new object's angles untouched; a
            // null material makes Part fall back to the flat one.
            ctx.Part(p.Name, parent, p.Mesh, p.Position, p.Scale, p.Color, p.Euler == default ? null : p.Euler, material: p.Glow ? ctx.Glow : null);
        }
    }
}
