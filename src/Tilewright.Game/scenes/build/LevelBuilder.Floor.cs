/*
 * Builds the floor as an iterator, so none of it runs until a caller enumerates BuildFloor, and
 * creation pauses at each yielded fraction. Piece turns each grid index into one tagged trigger
 * object, and the shared ScrapeFloorsManager holds them all in its list. BuildHud and BuildPlayer
 * must have run first, because the progress bar, the piece arrow and the roller are read from
 * their fields.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

internal sealed partial class LevelBuilder
{
    private ScrapeFloorsManager _floors = null!;

    /// <summary>
    /// The floor root with one group object per piece grid and the pieces under them (the root is
    /// every piece's grandparent). Yields 0..1 after every <see cref="PiecesPerChunk"/> pieces.
    /// </summary>
    private IEnumerable<float> BuildFloor()
    {
        var root = _world.CreateObject("Floor");
        _floors = root.AddComponent<ScrapeFloorsManager>();
        _floors.bar = _bar;
        _floors.particleArrow = _pieceArrow;
        _floors.particles = new List<GameObject>(_level.PieceCount);
        _roller.scrapeFloors = _floors;
        _layout.floors = _floors;

        // Kept at 1 or more so the progress division below can never be by zero.
        int total = Math.Max(1, _level.PieceCount);
        int made = 0;
        foreach (var group in _level.Floor.Groups)
        {
            var groupObj = _world.CreateObject(group.Name, root);
            var color = ToColor(group.Color);
            int count = group.Rows * group.Cols;
            for (int i = 0; i < count; i++)
            {
                _floors.particles.Add(Piece(groupObj, group, i, color));
                // The count runs on across groups, so a pause can fall in the middle of a group.
                if (++made % PiecesPerChunk == 0)
                {
                    yield return made / (float)total;
                }
            }
        }
        yield return 1f;
    }

    /// <summary>
    /// The index alone decides position, twist and shade, so the same definition and index give the
    /// same piece.
    /// </summary>
    private GameObject Piece(GameObject group, PieceGroupDef def, int index, Color color)
    {
        var piece = _world.CreateObject(def.Name, group);
        piece.Tag = CoreTags.BROKE_FLOOR;
        var t = piece.Transform;
        t.LocalPosition = LevelGeometry.PiecePosition(def, index);
        t.LocalEulerAngles = new Vector3(0f, LevelGeometry.PieceTwist(def, index), 0f);
        t.LocalScale = def.Size;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Box;
        renderer.Material = _flat;
        renderer.Color = color.Scale(LevelGeometry.PieceShade(def, index));
        piece.AddComponent<BoxCollider>().isTrigger = true;
        var p = piece.AddComponent<ParticleBeforeCollected>();
        p._name = def.Name;
        p.isNotFloor = def.NeverSlowsRoller;
        return piece;
    }
}
