/*
 * Checks how StackLook makes a tall stack look lower without disturbing the pieces in it. The
 * theory covers the height, lean and camera pull formulas on their own. The second test builds a
 * roller, a floor and a shredder, collects 80 pieces through trigger calls, then empties the stack
 * into the shredder, checking the anchor's scale and tilt against the pieces' own positions and
 * sizes at each stage.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Tests.Core;

/// <summary>A tall stack is pressed and leaned for the view while every piece keeps its place in it.</summary>
[Collection(CoreCollection.Name)]
public class StackLookTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(6f)]
    [InlineData(36f)]
    [InlineData(200f)]
    public void DrawnHeight_IsTrueWhenLow_GrowsWithTheStack_AndStaysSeeOverable(float height)
    {
        float drawn = StackLook.DrawnHeightFor(height);
        // Pressing may only lower a stack; the small margin absorbs float rounding.
        Assert.True(drawn <= height + 1e-5f);
        if (height <= StackLook.TRUE_HEIGHT)
        {
            Assert.Equal(height, drawn, 5);
        }
        // A full 2,000-piece stack at the tallest piece height is still lower than the camera.
        Assert.True(drawn < 13f, $"{height} draws {drawn} high");
        // The curve has to keep rising even at 200, or new pieces would add nothing visible to a
        // tall stack.
        Assert.True(StackLook.DrawnHeightFor(height + 0.5f) > drawn, "one more piece must show");
        Assert.InRange(StackLook.LeanFor(drawn), 0f, StackLook.MAX_LEAN_DEGREES);
        Assert.InRange(CameraFollow.PullFor(drawn), 0f, CameraFollow.MAX_PULL);
    }

    [Fact]
    public void PressedStack_KeepsEveryPiecesPlace_ShreddedPiecesFlyAtTheirSize_AndTheStackEasesBack()
    {
        var f = new CoreFixture();
        const int Count = 80;
        RollerCollectManager? roller = null;
        StackLook? look = null;
        ShredderCollectManager? shredder = null;
        var colliders = new List<Collider>();
        // Three different parts, so a scale applied to the wrong axis shows up in the size checks.
        var rest = new Vector3(0.5f, 0.2f, 0.4f);
        f.Load(w =>
        {
            var rollerObj = w.CreateObject("roller");
            roller = rollerObj.AddComponent<RollerCollectManager>();
            var anchor = w.CreateObject("stack", rollerObj);
            roller.particleParent = anchor;
            // Spacing between pieces in the stack: piece i sits at local height i * 0.1, which the
            // position check below relies on.
            roller.addY = 0.1f;
            roller.maxCollect = 100;
            look = anchor.AddComponent<StackLook>();
            look.roller = roller;
            var root = w.CreateObject("floor");
            var pieces = new List<GameObject>();
            for (int i = 0; i < Count; i++)
            {
                var piece = w.CreateObject("piece", root);
                piece.Tag = "BrokeFloor";
                piece.Transform.Position = new Vector3(i, 0, 3);
                piece.Transform.LocalScale = rest;
                colliders.Add(piece.AddComponent<BoxCollider>());
                piece.AddComponent<ParticleBeforeCollected>()._name = "Tile";
                pieces.Add(piece);
            }
            var floors = root.AddComponent<ScrapeFloorsManager>();
            floors.particles = pieces;
            roller.scrapeFloors = floors;
            var shredderObj = w.CreateObject("shredder");
            shredder = shredderObj.AddComponent<ShredderCollectManager>();
            shredder.inParent = w.CreateObject("landing", shredderObj);
        });
        f.Step();
        // Picked up in two halves: pieces that came while the stack was already pressed must be
        // pressed exactly like the first ones.
        for (int i = 0; i < Count; i++)
        {
            f.Trigger(roller!, TriggerPhase.Enter, colliders[i]);
            if (i == Count / 2)
            {
                // Runs after the 41st piece, giving the stack time to be pressed before the other
                // 39 arrive.
                f.Step(30);
            }
        }
        f.Step(60);

        var anchorT = look!.Transform;
        // 80 pieces at 0.1 each make a true height of 8.
        float height = Count * 0.1f;
        Assert.True(anchorT.LocalScale.Y < 0.9f, "a tall stack is pressed");
        Assert.Equal(StackLook.DrawnHeightFor(height), look.DrawnHeight, 2);
        // The anchor's up axis must tip towards negative z by more than about 6 degrees.
        Assert.True(Vector3.Transform(Vector3.UnitY, anchorT.LocalRotation).Z < -0.1f, "the stack leans over the back, away from the front");
        for (int i = 0; i < roller!.particleList.Count; i++)
        {
            var t = roller.particleList[i].Transform;
            // Local positions stay at the unpressed spacing, because the press lives only in the
            // anchor's scale.
            Assert.True(Vector3.Distance(new Vector3(0f, i * 0.1f, 0f), t.LocalPosition) < 1e-4f, $"piece {i} at {t.LocalPosition}");
            // The world height is the piece's 0.2 times the anchor's scale, so a piece that joined
            // late with a wrong local scale fails here.
            Assert.Equal(rest.Y * anchorT.LocalScale.Y, t.LossyScale.Y, 3);
        }

        roller.isExchanging = true;
        roller.ToExchange(shredder!);
        // Waits at most ten frames for the first piece to move under the landing parent.
        for (int i = 0; i < 10 && shredder!.inParent!.Transform.ChildCount == 0; i++)
        {
            f.Step();
        }
        var flying = shredder!.inParent!.Transform.GetChild(0);
        // Once off the pressed anchor, the piece must be back at its full size, not the pressed
        // one.
        Assert.True(Vector3.Distance(rest, flying.LossyScale) < 1e-4f, $"flies at {flying.LossyScale}");

        // Asks for an exchange every frame until the stack is empty; the cap makes a stalled
        // exchange fail the checks below instead of hanging the run.
        for (int i = 0; i < 2000 && roller.particleList.Count > 0; i++)
        {
            roller.ToExchange(shredder);
            f.Step();
        }
        // 120 frames of 0.02 s give the look 2.4 s to ease back.
        f.Step(120);
        Assert.Equal(1f, anchorT.LocalScale.Y, 2);
        Assert.Equal(0f, look.DrawnHeight, 3);
        Assert.True(Vector3.Transform(Vector3.UnitY, anchorT.LocalRotation).Y > 0.999f, "an empty stack stands straight");
    }
}
