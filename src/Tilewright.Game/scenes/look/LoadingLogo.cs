/*
 * Builds a static badge out of plain UI images under a given canvas: a shadow, the plate over it,
 * then nine tiles, a drum and its hub parented to the plate or the drum. Only the shadow and plate
 * use the caller's anchor, and the rest follows the plate. Build keeps no reference to what it
 * makes, so the canvas's owner decides how long it lives.
 */
using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>The game's mark, made of UI shapes: a tiled badge with one tile lifting off and a roller drum across it.</summary>
internal static class LoadingLogo
{
    /// <summary>
    /// Read row by row from the top left, three to a row. The count also drives the loop in Build,
    /// so a tenth colour would start a fourth row over the drum.
    /// </summary>
    private static readonly Color[] TileColors =
    [
        new(242, 199, 123), new(224, 115, 90), new(111, 174, 142),
        new(182, 142, 216), new(255, 201, 51), new(242, 199, 123),
        new(111, 174, 142), new(224, 115, 90), new(120, 196, 240),
    ];

    public static void Build(World world, GameObject canvas, Vector2 anchor)
    {
        const float badge = 420f;
        var shadow = world.CreateImage("LogoShadow", canvas, Sprite.RoundedRect(90f), new Color(0, 0, 0, 70));
        shadow.raycastTarget = false;
        shadow.RectTransform.Place(anchor, new Vector2(0f, 18f), new Vector2(badge, badge));
        var plate = world.CreateImage("Logo", canvas, Sprite.RoundedRect(90f), new Color(255, 123, 57));
        plate.raycastTarget = false;
        plate.RectTransform.Place(anchor, Vector2.Zero, new Vector2(badge, badge));

        const float tile = 92f;
        const float gap = 12f;
        for (int i = 0; i < TileColors.Length; i++)
        {
            int col = i % 3;
            int row = i / 3;
            // The top-right tile has come loose: it floats up and out of the grid.
            bool loose = i == 2;
            // Y grows downward here. Tile 2 gets (104, -144), and the loose shift makes it (138,
            // -190), so its top edge at -236 stands 26 units above the plate's edge at -210.
            var at = new Vector2((col - 1) * (tile + gap), (row - 1) * (tile + gap) - 40f);
            if (loose)
            {
                at += new Vector2(34f, -46f);
            }
            var t = world.CreateImage("Tile", plate.GameObject, Sprite.RoundedRect(18f), TileColors[i]);
            t.raycastTarget = false;
            t.RectTransform.Place(new Vector2(0.5f, 0.5f), at, new Vector2(tile, tile));
        }

        var drum = world.CreateImage("Drum", plate.GameObject, Sprite.Pill(), new Color(255, 210, 63));
        drum.raycastTarget = false;
        drum.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 128f), new Vector2(330f, 70f));
        var hub = world.CreateImage("Hub", drum.GameObject, Sprite.Pill(), new Color(46, 52, 66));
        hub.raycastTarget = false;
        hub.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(270f, 16f));
    }
}
