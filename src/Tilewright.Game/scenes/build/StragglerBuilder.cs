using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>The beacons over the last pieces: tall glowing posts that read from across the level.</summary>
internal static class StragglerBuilder
{
    /// <summary>Beacons made before play, so showing them never builds objects during play.</summary>
    public const int BEACONS = 24;

    public static StragglerBeacons Build(BuildContext ctx, ScrapeFloorsManager floors, GameObject signs)
    {
        var root = ctx.World.CreateObject("StragglerBeacons");
        var beacons = root.AddComponent<StragglerBeacons>();
        beacons.floors = floors;
        var glow = new Color(255, 236, 120);
        var list = new GameObject[BEACONS];
        for (int i = 0; i < BEACONS; i++)
        {
            var beacon = ctx.Empty("Beacon", root, Vector3.Zero);
            ctx.Part("Post", beacon, MeshKind.Cylinder, new Vector3(0f, 2.4f, 0f), new Vector3(0.22f, 4.8f, 0.22f), glow, material: ctx.Glow);
            var head = ctx.Part("Head", beacon, MeshKind.Cone, new Vector3(0f, 5.6f, 0f), new Vector3(0.9f, 0.9f, 0.9f), glow, new Vector3(180f, 0f, 0f), material: ctx.Glow);
            head.AddComponent<Bob>().height = 0.3f;
            list[i] = beacon;
        }
        beacons.beacons = list;

        // The arrows at the screen's edge towards beacons out of view: under the HUD, with the signs.
        // They rest in the middle of their area (the whole screen), and point out from there.
        var area = ctx.World.Group("BeaconArrows", signs);
        var pointers = area.GameObject.AddComponent<StragglerPointers>();
        pointers.beacons = beacons;
        var arrows = new RectTransform[BEACONS];
        for (int i = 0; i < BEACONS; i++)
        {
            // A dark disc keeps the arrow readable on every floor; the disc turns, the arrow with it.
            // Made at their sizes, the disc stands in the area's middle and the arrow in the disc's.
            var disc = ctx.World.Decoration("BeaconArrow", area.GameObject, Sprite.Circle(84f), Palette.Note.WithAlpha(0.85f), new Vector2(84f));
            ctx.World.Decoration("Arrow", disc.GameObject, Sprite.Icon(SpriteShape.Arrow, 56f), glow, new Vector2(56f));
            disc.GameObject.SetActive(false);
            arrows[i] = disc.RectTransform;
        }
        pointers.arrows = arrows;
        return beacons;
    }
}
