/*
 * Checks that behaviours which depend on other rects work from change notices and not by polling.
 * Build sets up the scene for a named case and returns its behaviour with delegates to count
 * looks, make the change and test the reaction. The one theory lets the scene settle, moves an
 * unrelated image for 30 frames and expects no new look, then makes the change and expects a look
 * and a reaction after a single step. Last, it disables the behaviour and expects the world to
 * hold no watches.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Ui;

/// <summary>
/// The kit's behaviours that follow rects do nothing while the UI is settled (another part may
/// move all the while) and react in the frame of a change to what they watch.
/// </summary>
public class KitChangeReactionTests
{
    /// <summary>
    /// These names steer Build: the part before the colon picks the scene, and words such as
    /// "grows", "switched", "parent" or "UI scale" pick the change. A reworded name can quietly
    /// test something else, and an unknown prefix falls to the WindowDim scene.
    /// </summary>
    public static TheoryData<string> Cases =>
    [
        "GiveWay: the menu comes over the panel",
        "GiveWay: the menu grows over the panel",
        "GiveWay: the menu is switched on over the panel",
        "RectFollower: the target moves",
        "RectFollower: the target's parent moves",
        "HideUnreadableText: the panel shrinks",
        "HideUnreadableText: the UI scale drops",
        "WindowDim: the window is switched off",
        "WindowDim: the window shrinks to nothing",
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_behaviour_looks_only_when_what_it_watches_changes(string name)
    {
        var fx = new UiFixture();
        // Nothing under test watches this image; it only keeps the UI busy.
        var pulse = fx.Image("Pulse", new Vector2(900f, 1700f), new Vector2(100f));
        var c = Build(fx, name);
        fx.Step(3);
        Assert.False(c.Reacted(), "reacted before the change");
        // Not stepped every frame at all: told of changes instead.
        Assert.DoesNotContain(c.Behaviour, fx.World.Lifecycle.UpdateList);
        Assert.DoesNotContain(c.Behaviour, fx.World.Lifecycle.LateUpdateList);

        // Looks made while the scene settles are allowed, so they become the baseline.
        int settled = c.Looks();
        for (int i = 0; i < 30; i++)
        {
            pulse.Transform.LocalScale = new Vector3(1f + 0.01f * (i % 5));
            // The shift makes a real change in each of the 30 frames, even in the first, where the
            // scale is still 1.
            pulse.RectTransform.AnchoredPosition += new Vector2(1f, 0f);
            fx.Step();
        }
        Assert.Equal(settled, c.Looks());

        c.Change();
        // One step only: a reaction that came a frame late would fail.
        fx.Step();
        Assert.True(c.Looks() > settled, "did not look after the change");
        Assert.True(c.Reacted(), "looked but did not react");

        // Switched off, it leaves no watch behind.
        c.Behaviour.Enabled = false;
        // The count is for the whole world, so zero also needs a scene in which nothing else keeps
        // a watch.
        Assert.Equal(0, fx.World.Changes.WatchedCount);
    }

    /// <summary>
    /// Looks and Reacted are delegates because the test reads them before and after the change.
    /// </summary>
    private sealed record Case(Component Behaviour, Func<int> Looks, Action Change, Func<bool> Reacted);

    private static Case Build(UiFixture fx, string name)
    {
        var w = fx.World;
        switch (name.Split(':')[0])
        {
            case "GiveWay":
            {
                var panels = w.CreateCanvas("Puzzle", UiLayer.Panels + 2);
                var mine = w.CreateImage("Mine", panels.GameObject);
                mine.RectTransform.Place(Vector2.Zero, new Vector2(200f, 400f), new Vector2(300f, 300f), new Vector2(0.5f));
                bool switched = name.Contains("switched", StringComparison.Ordinal);
                // Mine spans y 250 to 550. The menu starts at -320 to 120, clear of it, or for the
                // switched case already over it but inactive.
                var menu = fx.Image("Menu", new Vector2(540f, switched ? 500f : -100f), new Vector2(1000f, 440f));
                menu.GameObject.SetActive(!switched);
                var give = panels.GameObject.AddComponent<GiveWay>();
                give.mine = mine.RectTransform;
                give.others = [menu.RectTransform];
                // Grown to 800 high the menu reaches down to y 300, and moved to 500 it spans 280
                // to 720; both overlap mine.
                Action change = switched ? () => menu.GameObject.SetActive(true)
                    : name.Contains("grows", StringComparison.Ordinal) ? () => menu.RectTransform.SizeDelta = new Vector2(1000f, 800f)
                    : () => menu.RectTransform.AnchoredPosition = new Vector2(540f, 500f);
                // Giving way disables the canvas component, while its object, which also carries
                // the behaviour, stays active.
                return new Case(give, () => give.Looks, change, () => !panels.Enabled);
            }
            case "RectFollower":
            {
                var hud = w.CreateCanvas("Hud", 10);
                var group = w.CreateUiObject("Group", hud.GameObject);
                group.Place(Vector2.Zero, new Vector2(300f, 300f), new Vector2(400f));
                var target = w.CreateUiObject("Target", group.GameObject);
                target.Place(Vector2.Zero, new Vector2(100f, 120f), new Vector2(50f));
                var place = w.CreateUiObject("Place", fx.Root);
                place.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(50f));
                var follower = place.GameObject.AddComponent<RectFollower>();
                follower.target = target;
                // The follower sits on the target before the change too, so closeness alone would
                // count as a reaction; the target must also have left this point.
                var start = target.CanvasPivot;
                // Moving the group leaves the target's own AnchoredPosition as it was, so watching
                // that value alone would miss the change.
                Action change = name.Contains("parent", StringComparison.Ordinal)
                    ? () => group.AnchoredPosition += new Vector2(-30f, 60f)
                    : () => target.AnchoredPosition += new Vector2(50f, 80f);
                return new Case(follower, () => follower.Looks, change,
                    () => target.CanvasPivot != start && Vector2.Distance(target.CanvasPivot, place.CanvasPivot) < 0.01f);
            }
            case "HideUnreadableText":
            {
                // 30 units at half scale: 15 px in a 1080x1920 window, 7.5 px in a 540x960 one (the same canvas).
                w.Ui.FitToWindow(new Vector2(1080f, 1920f));
                var panel = fx.Image("Panel", new Vector2(500f, 500f), new Vector2(300f));
                var label = w.Label("Caption", panel.GameObject, "PUZZLE", 30f, Color.White);
                var hide = panel.GameObject.AddComponent<HideUnreadableText>();
                panel.Transform.LocalScale = new Vector3(0.5f);
                // The two ways make the text small by different means: the UI scale halves to give
                // 7.5 px, or the panel's 0.3 gives 30 x 0.3 = 9 px.
                Action change = name.Contains("UI scale", StringComparison.Ordinal)
                    ? () => w.Ui.FitToWindow(new Vector2(540f, 960f))
                    : () => panel.Transform.LocalScale = new Vector3(0.3f);
                return new Case(hide, () => hide.Looks, change, () => !label.Enabled);
            }
            default:
            {
                var windows = w.CreateCanvas("Windows", UiLayer.Windows).GameObject;
                var dimImage = w.Dim(windows);
                var window = w.Group("Window", windows);
                var dim = dimImage.GameObject.AddComponent<WindowDim>();
                dim.window = window.GameObject;
                Action change = name.Contains("switched", StringComparison.Ordinal)
                    ? () => window.GameObject.SetActive(false)
                    : () => window.Transform.LocalScale = Vector3.Zero;
                // Scaled to zero, the window is still active but must count as closed: the dim
                // goes dark and the UI reports no open window.
                return new Case(dim, () => dim.Looks, change, () => !w.Ui.AnyWindowOpen && !dimImage.Enabled);
            }
        }
    }
}
