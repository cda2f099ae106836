/*
 * Draws a sign's board in a real window, puts something between it and the camera, and reads the
 * label's alpha once the fade is over. The label lives on a canvas layer and is tied to the board
 * through WorldLabel, so it cannot be covered by the scene's depth and has to be faded instead.
 * The cases set drawn blocks against a bare collider to show that the picture decides, not
 * physics.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Scenes;

namespace Tilewright.Tests.Window;

/// <summary>A world sign drawn in a window hides where the scene is drawn in front of its board, whether or not that has a collider.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class SignDepthWindowTests
{
    // What stands between the camera and the sign's board → whether its text shows after the fade.
    [WindowTheory]
    [InlineData("nothing", true)]
    [InlineData("a drawn block without a collider", false)]
    [InlineData("a drawn block covering a third of the board", true)]
    [InlineData("a collider that draws nothing", true)]
    public void A_sign_shows_exactly_when_the_drawn_scene_leaves_its_board_in_sight(string between, bool shows)
    {
        using var s = new WindowTestScene();
        var w = s.World;
        var signs = w.LayerCanvas("WorldSigns", UiLayer.WorldSigns).GameObject;
        var sign = w.CreateObject("Sign");
        var board = s.Add(MeshKind.Box, Vector3.Zero, Color.Blue, new Vector3(3f, 0.8f, 0.1f));
        board.Transform.SetParent(sign.Transform, worldPositionStays: false);
        board.Transform.LookAt(s.Camera.Transform.Position);
        var label = w.Label("Sign SHREDDER", signs, "SHREDDER", 54f, Color.White);
        var follow = sign.AddComponent<WorldLabel>();
        follow.label = label.RectTransform;
        follow.board = board.Transform;
        // Must match the width and height of the box above, since this is the area whose
        // visibility is judged.
        follow.boardSize = new Vector2(3f, 0.8f);
        var toCamera = Vector3.Normalize(s.Camera.Transform.Position);
        switch (between)
        {
            case "a drawn block without a collider":
                s.Add(MeshKind.Box, toCamera * 4f, Color.Red, new Vector3(3f, 2f, 2f));
                break;
            case "a drawn block covering a third of the board":
                // Spans x from -1 to -0.5, off to one side, so part of the board stays clear.
                // Partial cover must leave the text fully shown, not dimmed.
                s.Add(MeshKind.Box, toCamera * 5.5f + new Vector3(-0.75f, 0f, 0f), Color.Red, new Vector3(0.5f, 1.5f, 0.5f));
                break;
            case "a collider that draws nothing":
                var wall = w.CreateObject("Glass");
                wall.Transform.Position = toCamera * 4f;
                wall.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 2f);
                break;
        }
        // Enough frames for the sight to answer and the fade to finish; the alpha is compared with
        // exactly 0 or 1, so a fade still under way would fail.
        s.Frames(30);
        Assert.Equal(shows ? 1f : 0f, follow.Alpha);
    }
}
