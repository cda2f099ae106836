/*
 * Checks which graphics count as covering a rect when the UI is asked from a given sort order up.
 * The one theory builds a label or panel for the named situation, steps so it is laid out, applies
 * any late change such as hiding or moving it, then steps again and asks IsCovered.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Ui;

public class UiCoverTests
{
    private static readonly Rect Probe = new(400f, 400f, 100f, 100f);

    /// <summary>
    /// The test body matches these names, some whole and some by the words "label" and "empty", so
    /// a renamed case may fall back to a plain panel over the probe.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "panel over it", true },
        { "panel beside it", false },
        { "panel on a lower canvas", false },
        { "faint panel", false },
        { "panel switched off", false },
        { "panel under an inactive parent", false },
        { "panel scaled to nothing", false },
        { "label over it", true },
        { "empty label over it", false },
        { "panel on a nested canvas of a higher order", true },
        { "panel moved over it this frame", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_rect_is_covered_only_by_what_shows_on_the_canvases_asked_about(string situation, bool covered)
    {
        var fx = new UiFixture();
        // The root canvas has the very order asked about, 100, and counts; the one at 0 lies below
        // it and does not.
        fx.Canvas.SortOrder = 100;
        var low = fx.World.CreateCanvas("Low", 0).GameObject;
        var parent = fx.Root;
        // From here a 60x60 graphic overlaps the probe, which spans 400 to 500 both ways; from
        // (800, 800) it is well clear.
        var at = new Vector2(420f, 420f);
        Graphic graphic;
        switch (situation)
        {
            case "panel on a lower canvas":
                parent = low;
                break;
            case "panel under an inactive parent":
                parent = fx.World.CreateUiObject("Group", fx.Root).GameObject;
                break;
            case "panel on a nested canvas of a higher order":
                var nested = fx.World.CreateUiObject("Nested", low);
                nested.Stretch();
                parent = nested.GameObject;
                // The nested canvas hangs under the low one, but its own order of 150 decides.
                parent.AddComponent<Canvas>().SortOrder = 150;
                break;
            case "panel beside it":
            case "panel moved over it this frame":
                at = new Vector2(800f, 800f);
                break;
        }
        if (situation.Contains("label", StringComparison.Ordinal))
        {
            graphic = fx.World.CreateText("Label", parent, situation.StartsWith("empty", StringComparison.Ordinal) ? "" : "Level 7", 40f, Color.White);
        }
        else
        {
            // An alpha of 40 out of 255 is too faint to count as cover, while 220 counts.
            graphic = fx.World.CreateImage("Panel", parent, Sprite.RoundedRect(10f), new Color(40, 40, 60, situation == "faint panel" ? (byte)40 : (byte)220));
        }
        graphic.RectTransform.Place(Vector2.Zero, at, new Vector2(60f, 60f));
        // Lays the graphic out while it is still on, so the hiding cases below test a change and
        // not a first state.
        fx.Step();
        switch (situation)
        {
            case "panel switched off":
                graphic.Enabled = false;
                break;
            case "panel under an inactive parent":
                parent.SetActive(false);
                break;
            case "panel scaled to nothing":
                graphic.Transform.LocalScale = Vector3.Zero;
                break;
            case "panel moved over it this frame":
                // Shows the panel starts out clear of the probe, so the final answer can only come
                // from the move.
                Assert.False(fx.World.Ui.IsCovered(Probe, 100));
                fx.Step();
                graphic.RectTransform.AnchoredPosition = new Vector2(420f, 420f);
                break;
        }
        // A single step has to be enough for the late change to show in the answer.
        fx.Step();
        Assert.Equal(covered, fx.World.Ui.IsCovered(Probe, 100));
    }
}
