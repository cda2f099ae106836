using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>
/// The floor root with one group object per piece grid and the pieces under them (the root is
/// every piece's grandparent). The root and its manager exist once the builder is made; the
/// pieces come in chunks from <see cref="BuildPieces"/>.
/// </summary>
internal sealed class FloorBuilder
{
    private readonly BuildContext _ctx;
    private readonly GameObject _root;

    public FloorBuilder(BuildContext ctx, Image bar, PlayerParts player)
    {
        _ctx = ctx;
        _root = ctx.World.CreateObject("Floor");
        Manager = _root.AddComponent<ScrapeFloorsManager>();
        Manager.bar = bar;
        Manager.particleArrow = player.PieceArrow;
        Manager.particles = new List<GameObject>(ctx.Level.PieceCount);
        player.Roller.scrapeFloors = Manager;
    }

    public ScrapeFloorsManager Manager { get; }

    /// <summary>What <see cref="Piece"/> adds to each piece: renderer, collider and its own component.</summary>
    private const int PieceComponents = 3;

    private const int RoomAfterPieces = 2048;

    /// <summary>Makes every piece, yielding 0..1 after every <see cref="LevelBuilder.PiecesPerChunk"/> pieces.</summary>
    public IEnumerable<float> BuildPieces()
    {
        int total = Math.Max(1, _ctx.Level.PieceCount);
        int made = 0;
        // Every table a piece takes a place in, sized once for the level's pieces and what the
        // level makes after them (walls, bills, effects, its UI), which would double it otherwise.
        int pieces = _ctx.Level.PieceCount + RoomAfterPieces;
        _ctx.World.ReserveObjects(pieces, CoreTags.BROKE_FLOOR, PieceComponents);
        _ctx.World.Physics.Reserve(pieces);
        _ctx.World.Rendering.Reserve(MeshKind.Box, _ctx.Flat, pieces);
        foreach (var group in _ctx.Level.Floor.Groups)
        {
            var groupObj = _ctx.World.CreateObject(group.Name, _root);
            var color = BuildContext.ToColor(group.Color);
            int count = group.Rows * group.Cols;
            groupObj.Transform.EnsureChildCapacity(count); // a group of thousands would keep up to half its list unused
            for (int i = 0; i < count; i++)
            {
                Manager.particles.Add(Piece(groupObj, group, i, color));
                if (++made % LevelBuilder.PiecesPerChunk == 0)
                {
                    yield return made / (float)total;
                }
            }
        }
        yield return 1f;
    }

    private GameObject Piece(GameObject group, PieceGroupDef def, int index, Color color)
    {
        var piece = _ctx.World.CreateObject(def.Name, group);
        piece.Tag = CoreTags.BROKE_FLOOR;
        var t = piece.Transform;
        t.LocalPosition = LevelGeometry.PiecePosition(def, index);
        t.LocalEulerAngles = new System.Numerics.Vector3(0f, LevelGeometry.PieceTwist(def, index), 0f);
        t.LocalScale = def.Size;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Box;
        renderer.Material = _ctx.Flat;
        renderer.Color = color.Scale(LevelGeometry.PieceShade(def, index));
        piece.AddComponent<BoxCollider>().isTrigger = true;
        var p = piece.AddComponent<ParticleBeforeCollected>();
        p._name = def.Name;
        p.isNotFloor = def.NeverSlowsRoller;
        return piece;
    }
}
