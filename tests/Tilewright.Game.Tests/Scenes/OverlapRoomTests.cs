using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Tests.Scenes;

public class OverlapRoomTests
{
    public static TheoryData<string, Vector3, Vector2, Vector3, float> Sweeps => new()
    {
        // name, volume size, piece spacing, piece size, yaw of the volume (degrees)
        { "the roller over a default floor", new Vector3(1.9f, 0.64f, 1.05f), new Vector2(1f, 1f), new Vector3(0.9f, 0.14f, 0.9f), 0f },
        { "the roller turned", new Vector3(1.9f, 0.64f, 1.05f), new Vector2(1f, 1f), new Vector3(0.9f, 0.14f, 0.9f), 45f },
        { "the wide volume over a dense floor", new Vector3(5f, 0.64f, 4.2f), new Vector2(0.5f, 0.5f), new Vector3(0.45f, 0.14f, 0.45f), 30f },
        { "a floor of touching pieces", new Vector3(5f, 0.64f, 4.2f), new Vector2(0.5f, 0.5f), new Vector3(0.5f, 0.14f, 0.5f), 90f },
        { "pieces further apart than their size", new Vector3(1.9f, 0.64f, 1.05f), new Vector2(2.5f, 1.5f), new Vector3(0.9f, 0.14f, 0.9f), 10f },
    };

    // The room must never be less than what a volume touches wherever it stands and however it turns.
    [Theory]
    [MemberData(nameof(Sweeps))]
    public void TheRoom_IsNeverBelowWhatAVolumeTouches(string name, Vector3 volume, Vector2 spacing, Vector3 pieceSize, float yaw)
    {
        var group = new PieceGroupDef { Name = "p", Origin = Vector3.Zero, Rows = 24, Cols = 24, Color = "#ffffff", Spacing = spacing, Size = pieceSize };
        var world = new World();
        for (int i = 0; i < group.Rows * group.Cols; i++)
        {
            var piece = world.CreateObject("piece");
            piece.Transform.LocalPosition = LevelGeometry.PiecePosition(group, i);
            piece.Transform.LocalEulerAngles = new Vector3(0f, LevelGeometry.PieceTwist(group, i), 0f);
            piece.Transform.LocalScale = pieceSize;
            piece.AddComponent<BoxCollider>().isTrigger = true;
        }
        var roller = world.CreateObject("roller");
        roller.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        roller.AddComponent<BoxCollider>().Size = volume;
        roller.GetComponent<BoxCollider>()!.isTrigger = true;
        int room = OverlapRoom.PiecesUnder([group], [volume]);
        roller.Transform.Position = new Vector3(-100f, 0f, -100f);
        world.Step(0.1f); // physics steps run at their own rate: a few of them
        int atRest = world.Physics.OverlapCount; // pieces touching each other, found at load

        int most = 0;
        var centre = LevelGeometry.PiecePosition(group, 12 * 24 + 12);
        for (int step = 0; step < 64; step++)
        {
            // Across a piece's pitch in both axes: every way the volume can sit on the grid.
            roller.Transform.Position = centre + new Vector3(step % 8 * spacing.X / 8f, 0.05f, step / 8 * spacing.Y / 8f);
            world.Step(0.05f); // at least one physics step at every place
            most = Math.Max(most, world.Physics.OverlapCount - atRest);
        }

        Assert.True(most > 0, $"{name}: the volume touched nothing");
        Assert.True(most <= room, $"{name}: {most} pieces touched at once ({atRest} at rest), room for {room}");
    }

    [Theory]
    [InlineData(0f)] // pieces laid on top of each other
    [InlineData(float.NaN)]
    public void ASpacingThatCountsNothing_GivesTheWholeGroup(float spacing)
    {
        var group = new PieceGroupDef { Name = "p", Origin = Vector3.Zero, Rows = 3, Cols = 5, Color = "#ffffff", Spacing = new Vector2(spacing, spacing) };
        Assert.Equal(15, OverlapRoom.PiecesUnder([group], [new Vector3(1f, 1f, 1f)]));
    }

    [Fact]
    public void TheRoomOfSeveralVolumesAndGroups_AddsUp()
    {
        var small = new PieceGroupDef { Name = "a", Origin = Vector3.Zero, Rows = 2, Cols = 2, Color = "#ffffff" };
        var large = new PieceGroupDef { Name = "b", Origin = Vector3.Zero, Rows = 100, Cols = 100, Color = "#ffffff" };
        var volume = new Vector3(1.9f, 0.64f, 1.05f);
        int one = OverlapRoom.PiecesUnder([large], [volume]);
        Assert.InRange(one, 1, 100); // bounded by the volume, not by the group's ten thousand
        Assert.Equal(2 * (4 + one), OverlapRoom.PiecesUnder([small, large], [volume, volume]));
    }
}
