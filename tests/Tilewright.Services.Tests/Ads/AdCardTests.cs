/*
 * Lays out the house ad's card at several window sizes and checks the finished rectangles, not the
 * layout code. The theory enters an ad state through a LayoutRig, looks parts of the card up by
 * object name with Named, reads their canvas rectangles with RectOf and compares them with Overlap
 * and Inside. Collisions go into one list that is asserted empty at the end, so a failing run
 * reports them together.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Services.Tests.Layout;

namespace Tilewright.Services.Tests.Ads;

/// <summary>The house ad's full-screen card: its shape follows the window's, and its picture keeps off its own lettering.</summary>
[Collection(SdkSingletonsCollection.Name)]
public sealed class AdCardTests
{
    private static readonly string[] Lettering = ["Title", "Tagline"];

    private static readonly string[] Picture = ["Coin", "Stacked", "Roller", "Drum", "Floor"];

    private static readonly string[] Column = ["Headline", "Body", "Star", "Rating", "ProgressTrack", "Status", "Cta"];

    /// <summary>
    /// Walks depth first from the root, which can match too. Inactive objects are left out, so a
    /// part switched off in one arrangement yields nothing to compare, and several parts of one
    /// name are all returned.
    /// </summary>
    private static List<GameObject> Named(GameObject root, string name)
    {
        var found = new List<GameObject>();
        void Walk(Transform t)
        {
            if (t.GameObject.Name == name && t.GameObject.ActiveInHierarchy)
            {
                found.Add(t.GameObject);
            }
            for (int i = 0; i < t.ChildCount; i++)
            {
                Walk(t.GetChild(i));
            }
        }
        Walk(root.Transform);
        return found;
    }

    private static Rect RectOf(GameObject o) => o.GetComponent<RectTransform>()!.GetCanvasRect();

    /// <summary>
    /// Half a unit of shared edge is forgiven for rounding: with a.XMax = 100, b.X = 99.5 does not
    /// overlap but b.X = 99 does.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    [Theory]
    [InlineData(540, 960, UiState.Interstitial, "portrait")]
    [InlineData(720, 1280, UiState.Rewarded, "portrait")]
    [InlineData(800, 600, UiState.Interstitial, "landscape")]
    [InlineData(1280, 720, UiState.Rewarded, "landscape")]
    [InlineData(1920, 1080, UiState.Interstitial, "landscape")]
    [InlineData(2560, 1080, UiState.Rewarded, "landscape")]
    public void The_card_takes_the_windows_shape_and_its_parts_keep_apart(int width, int height, UiState state, string arrangement)
    {
        using var rig = new LayoutRig(new Vector2(width, height), state);
        rig.Enter(state);
        var view = rig.Network.View;
        Assert.Equal(arrangement, view.CardArrangementName);
        var overlay = view.Canvas.GameObject;
        // Exactly one active card must exist; the later searches start from it, not from the whole
        // overlay.
        var cardObject = Assert.Single(Named(overlay, "Card"));
        var card = RectOf(cardObject);
        Assert.True(Inside(card, new Rect(0f, 0f, rig.World.Ui.CanvasSize.X, rig.World.Ui.CanvasSize.Y)), $"card {card} off the canvas");
        var art = RectOf(Assert.Single(Named(cardObject, "Art")));
        var problems = new List<string>();
        foreach (var letters in Lettering.SelectMany(n => Named(cardObject, n)))
        {
            foreach (var part in Picture.SelectMany(n => Named(cardObject, n)))
            {
                if (Overlap(RectOf(letters), RectOf(part)))
                {
                    problems.Add($"{part.Name} {RectOf(part)} over {letters.Name} {RectOf(letters)}");
                }
            }
        }
        // Column parts have two duties: to stay on the card and to stay off the art's whole
        // rectangle.
        foreach (var item in Column.SelectMany(n => Named(cardObject, n)))
        {
            var r = RectOf(item);
            if (!Inside(r, card) || Overlap(r, art))
            {
                problems.Add($"{item.Name} {r} off the card {card} or on the art {art}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
