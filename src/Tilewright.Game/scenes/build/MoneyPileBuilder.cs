/*
 * Builds every money pile of the level from one shared bill template. Build sizes the pallet, mark
 * and trigger from the slot grid's footprint, then gives MoneySpawn its slots and PileFiller the
 * number of bills.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>Money piles: a pallet, the trigger volume and the slot grid the pile stacks its bills on.</summary>
internal static class MoneyPileBuilder
{
    /// <summary>
    /// X and Z go into the footprint, Y into the height of the first layer's slots.
    /// </summary>
    private static readonly Vector3 BillSize = new(0.56f, 0.06f, 0.34f);

    /// <summary>Money piles: a pallet, the trigger volume and the slot grid the pile stacks its bills on.</summary>
    public static MoneySpawn[] Build(BuildContext ctx)
    {
        // Made once and shared by the piles; it is created even when the level has none, and the
        // result is then an empty array.
        var bill = BillTemplate(ctx);
        var piles = new MoneySpawn[ctx.Level.MoneyPiles.Count];
        for (int i = 0; i < piles.Length; i++)
        {
            var def = ctx.Level.MoneyPiles[i];
            var foot = LevelGeometry.PileFootprint(def, new Vector2(BillSize.X, BillSize.Z));
            var root = ctx.Empty("MoneyPile " + def.Name, null, def.Position);
            // Margins grow from pallet (0.2) to trigger (0.6) to mark (1.2), so a footprint 2 wide
            // gives 2.2, 2.6 and 3.2.
            BuildContext.Trigger(root, new Vector3(foot.X + 0.6f, 2f, foot.Y + 0.6f), new Vector3(0f, 1f, 0f));
            ctx.Part("Pallet", root, MeshKind.Box, new Vector3(0f, 0.07f, 0f), new Vector3(foot.X + 0.2f, 0.14f, foot.Y + 0.2f), new Color(196, 146, 92), shadow: true);
            ctx.Part("Mark", root, MeshKind.Plane, new Vector3(0f, 0.012f, 0f), new Vector3(foot.X + 1.2f, 1f, foot.Y + 1.2f), new Color(76, 191, 90, 110), material: ctx.Glow);
            // 0.14 is the pallet's top; the slots add half a bill's height, so the first layer
            // rests on it.
            var slots = ctx.Empty("Slots", root, new Vector3(0f, 0.14f, 0f));
            var pile = root.AddComponent<MoneySpawn>();
            pile.money = bill;
            pile.yPos = def.LayerHeight;
            pile.pos = LevelGeometry.PileSlots(def, BillSize.Y);
            // Runs parallel to pos: one entry per slot, all pointing to the same parent.
            pile.posParent = Enumerable.Repeat<GameObject?>(slots, pile.pos.Length).ToArray();
            pile.spawnerName = def.Name;
            pile.maxMoneys = def.Bills;
            var filler = root.AddComponent<PileFiller>();
            filler.pile = pile;
            filler.bills = def.Bills;
            piles[i] = pile;
        }
        return piles;
    }

    private static GameObject BillTemplate(BuildContext ctx)
    {
        var bill = ctx.Part("Bill", ctx.Templates, MeshKind.Box, Vector3.Zero, BillSize, new Color(76, 191, 90));
        // A child's size is a factor of the bill's, so 1.1 and 1.04 let the band stand out
        // slightly from the faces.
        ctx.Part("Band", bill, MeshKind.Box, Vector3.Zero, new Vector3(0.26f, 1.1f, 1.04f), new Color(220, 245, 200));
        return bill;
    }
}
