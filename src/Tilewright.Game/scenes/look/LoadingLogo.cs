using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>The game's mark, made of UI shapes: a tiled badge with one tile lifting off and a roller drum across it, on a soft glow.</summary>
internal static class LoadingLogo
{
    private const float Badge = 420f;
    private const float Tile = 92f;
    private const float Gap = 12f;

    /// <summary>How far the shadow falls below the badge.</summary>
    private const float Drop = 18f;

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

    /// <summary>The mark under <paramref name="parent"/>, sized to the badge and its shadow; the glow spills around it.</summary>
    public static RectTransform Build(World world, GameObject parent)
    {
        var mark = world.CreateUiObject("LogoMark", parent);
        mark.SizeDelta = new Vector2(Badge, Badge + Drop);
        var layers = mark.GameObject.AddComponent<UiBox>();
        layers.overlay = true;
        world.Decoration("Glow", mark.GameObject, Sprite.Icon(SpriteShape.Burst, 900f), new Color(255, 255, 255, 26), new Vector2(1100f));
        var shadow = world.Decoration("LogoShadow", mark.GameObject, Sprite.RoundedRect(90f), new Color(0, 0, 0, 70), new Vector2(Badge));
        layers.SetSpot(shadow.RectTransform, new Vector2(0.5f, 1f));
        var plate = world.Decoration("Logo", mark.GameObject, Sprite.RoundedRect(90f), new Color(255, 123, 57), new Vector2(Badge));
        layers.SetSpot(plate.RectTransform, new Vector2(0.5f, 0f));

        // The tile grid near the top, the drum across its lower edge.
        var face = plate.GameObject.AddComponent<UiBox>();
        face.padding = new Vector4(0f, 20f, 0f, 0f);
        face.spacing = -17f;
        var grid = world.CreateUiObject("Tiles", plate.GameObject);
        var rows = grid.GameObject.AddComponent<UiBox>();
        rows.spacing = Gap;
        rows.fitContent = true;
        for (int row = 0; row < 3; row++)
        {
            var line = world.CreateUiObject("Row", grid.GameObject);
            var tiles = line.GameObject.AddComponent<UiBox>();
            tiles.horizontal = true;
            tiles.spacing = Gap;
            tiles.fitContent = true;
            for (int col = 0; col < 3; col++)
            {
                int i = (row * 3) + col;
                var slot = world.CreateUiObject("Place", line.GameObject);
                slot.SizeDelta = new Vector2(Tile);
                var room = slot.GameObject.AddComponent<UiBox>();
                room.overlay = true;
                if (i == 2)
                {
                    // The top-right tile has come loose: its room is lifted up and out of the grid.
                    room.padding = new Vector4(34f, -46f, -34f, 46f);
                }
                world.Decoration("Tile", slot.GameObject, Sprite.RoundedRect(18f), TileColors[i], new Vector2(Tile));
            }
        }

        var drum = world.Decoration("Drum", plate.GameObject, Sprite.Pill(), new Color(255, 210, 63), new Vector2(330f, 70f));
        world.Decoration("Hub", drum.GameObject, Sprite.Pill(), new Color(46, 52, 66), new Vector2(270f, 16f));
        return mark;
    }
}
