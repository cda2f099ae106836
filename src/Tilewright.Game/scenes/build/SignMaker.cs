using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>Boards on posts that face the camera, their text kept over them on the world-signs canvas.</summary>
internal sealed class SignMaker(BuildContext ctx, GameObject worldSigns)
{
    /// <summary>The free-standing signs the level places.</summary>
    public void LevelLabels()
    {
        foreach (var l in ctx.Level.Labels)
        {
            Sign(l.Text, l.Position, l.Size, BuildContext.ToColor(l.Color), BuildContext.ToColor(l.Background));
        }
    }

    public GameObject Sign(string text, Vector3 position, float letterHeight, Color textColor, Color background, GameObject? parent = null)
    {
        var sign = ctx.Empty("Sign " + text, parent, position);
        float width = letterHeight * (0.62f * text.Length + 0.8f);
        var board = ctx.Part("Board", sign, MeshKind.Box, Vector3.Zero, new Vector3(width, letterHeight * 1.35f, 0.1f), background);
        ctx.Part("Post", sign, MeshKind.Box, new Vector3(0f, -position.Y / 2f, 0.08f), new Vector3(0.12f, position.Y, 0.12f), new Color(120, 126, 140));
        board.AddComponent<LookAtCamera>();
        sign.AddComponent<Bob>().height = 0.08f;
        // Sized for the usual camera distance; the follower scales it to the board as seen.
        var label = ctx.World.Label("Sign " + text, worldSigns, text, WorldLabel.DesignUnitsPerWorldUnit * letterHeight, textColor, TextEffect.Shadow);
        // Anchored at the canvas's origin: the follower puts its middle where the board is seen.
        label.RectTransform.SetAnchors(Vector2.Zero);
        label.RectTransform.SizeDelta = new Vector2(900f, 140f);
        var follow = sign.AddComponent<WorldLabel>();
        follow.label = label.RectTransform;
        follow.board = board.Transform;
        follow.boardSize = new Vector2(width, letterHeight * 1.35f);
        return sign;
    }
}
