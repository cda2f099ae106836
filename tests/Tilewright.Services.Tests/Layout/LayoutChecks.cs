/*
 * Finds faults in a laid-out screen by asking the UI for its rectangles and ray casts. Presses,
 * Texts and Covers each add readable messages to the caller's problem list and assert nothing
 * themselves. Visible supplies the graphics in draw order for the text and cover checks, while
 * ButtonOf turns a ray cast hit into the button that would take the press. The layout is updated
 * before rectangles are read, in Presses directly and in the other two through Visible.
 */
using System.Globalization;
using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Services.Tests.Layout;

/// <summary>
/// What a player would see go wrong on one screen, found from the laid-out UI: a button whose
/// centre press lands elsewhere, a press outside the open window that reaches something, text
/// under 12 pixels, a part drawn over the level title, the balance or a usable button.
/// </summary>
internal static class LayoutChecks
{
    /// <summary>
    /// Spacing of the trial presses in canvas units. They start half a step in, so a canvas 100
    /// wide is tried at x = 20 and 60.
    /// </summary>
    private const float PressGrid = 40f;

    /// <summary>
    /// Works in two passes: first the centre of each usable button must reach that very button,
    /// then a grid over the whole canvas must reach no other button. With modal set, a grid press
    /// that hits no graphic is a problem too, since nothing stops it from going through to the
    /// game.
    /// </summary>
    public static void Presses(World world, IReadOnlyCollection<Button> usable, bool modal, List<string> problems)
    {
        world.Ui.UpdateLayout();
        foreach (var button in usable)
        {
            var rect = button.RectTransform.GetCanvasRect();
            var centre = rect.Center;
            // A button partly off the canvas is reported once and its centre is not tried, which
            // avoids a second message for the same cause.
            if (!OnCanvas(world, rect.Position) || !OnCanvas(world, rect.Position + rect.Size))
            {
                problems.Add($"{Path(button)} runs off the window ({Show(rect.Position)} to {Show(rect.Position + rect.Size)})");
                continue;
            }
            var reached = ButtonOf(world.Ui.Raycast(centre));
            if (reached != button)
            {
                problems.Add($"a press on {Path(button)} at {Show(centre)} reaches {(reached is null ? Path(world.Ui.Raycast(centre)) : Path(reached))}");
            }
        }
        var size = world.Ui.CanvasSize;
        // The set merges equal messages: the modal one has no position, so it appears once however
        // many points miss. Messages about buttons name the point and stay separate, hence the cap
        // of six below.
        var wrong = new HashSet<string>();
        for (float y = PressGrid / 2f; y < size.Y; y += PressGrid)
        {
            for (float x = PressGrid / 2f; x < size.X; x += PressGrid)
            {
                var hit = world.Ui.Raycast(new Vector2(x, y));
                var button = ButtonOf(hit);
                if (button is not null && !usable.Contains(button))
                {
                    wrong.Add($"a press at {Show(new Vector2(x, y))} reaches {Path(button)}, which should not take presses now");
                }
                else if (modal && hit is null)
                {
                    wrong.Add("a press outside the open window reaches the game");
                }
            }
        }
        problems.AddRange(wrong.Take(6));
    }

    public static void Texts(World world, List<string> problems)
    {
        foreach (var graphic in Visible(world))
        {
            if (graphic is Text { text.Length: > 0 } text)
            {
                float px = HideUnreadableText.ScreenPixels(text);
                // The small allowance keeps text that lands on the limit from failing through
                // float rounding.
                if (px < HideUnreadableText.MinPixels - 0.01f)
                {
                    problems.Add($"{Path(text)} \"{text.text}\" is {px.ToString("0.0", CultureInfo.InvariantCulture)} px high");
                }
            }
        }
    }

    /// <summary>Nothing drawn after a kept-clear part (the title, the balance, a usable button) lies over it.</summary>
    public static void Covers(World world, IEnumerable<Graphic> keptClear, List<string> problems)
    {
        var order = Visible(world);
        foreach (var kept in keptClear)
        {
            int at = order.IndexOf(kept);
            // A kept part that is not visible at the moment has nothing to be covered, so it is
            // skipped.
            if (at < 0)
            {
                continue;
            }
            var rect = kept.RectTransform.GetCanvasRect();
            // Only later entries can be drawn over the kept part, because the list is in draw
            // order.
            for (int i = at + 1; i < order.Count; i++)
            {
                var other = order[i];
                // A part's own children, such as the label on a button, are meant to lie on it.
                if (IsUnder(other.Transform, kept.Transform))
                {
                    continue;
                }
                var r = other.RectTransform.GetCanvasRect();
                float w = MathF.Min(r.XMax, rect.XMax) - MathF.Max(r.X, rect.X);
                float h = MathF.Min(r.YMax, rect.YMax) - MathF.Max(r.Y, rect.Y);
                // Width and height of the shared area; either is negative when the two are apart.
                // Both must pass one unit, so a strip 50 by 0.8 is let through.
                if (w > 1f && h > 1f)
                {
                    problems.Add($"{Path(other)} lies over {Path(kept)} ({Show(r.Center)} over {Show(rect.Center)})");
                }
            }
        }
    }

    /// <summary>Every graphic the player can see, in draw order: canvases by sort order, inside each the hierarchy.</summary>
    public static List<Graphic> Visible(World world)
    {
        world.Ui.UpdateLayout();
        var list = new List<Graphic>();
        foreach (var canvas in world.Ui.Canvases)
        {
            if (canvas.IsActiveAndEnabled)
            {
                Collect(world, canvas.GameObject, list);
            }
        }
        return list;
    }

    /// <summary>
    /// Adds an object's own graphics before those of its children, which gives the draw order
    /// Covers depends on. A child with its own canvas is not entered, since Visible goes through
    /// the canvases one at a time.
    /// </summary>
    private static void Collect(World world, GameObject obj, List<Graphic> into)
    {
        foreach (var component in obj.Components)
        {
            if (component is Graphic { Enabled: true } g && g.color.AF > 0.02f && Shows(world, g))
            {
                into.Add(g);
            }
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i).GameObject;
            if (child.ActiveSelf && !UiSystem.IsOwnCanvas(child))
            {
                Collect(world, child, into);
            }
        }
    }

    /// <summary>
    /// Rules out graphics shrunk to almost nothing on either axis, with no area, or wholly off the
    /// canvas. One that is partly on the canvas still counts, while one that merely touches its
    /// edge does not.
    /// </summary>
    private static bool Shows(World world, Graphic g)
    {
        var scale = g.Transform.LossyScale;
        if (MathF.Abs(scale.X) < 0.01f || MathF.Abs(scale.Y) < 0.01f)
        {
            return false;
        }
        var r = g.RectTransform.GetCanvasRect();
        var size = world.Ui.CanvasSize;
        return r.XMax > 0f && r.YMax > 0f && r.X < size.X && r.Y < size.Y && r.Width > 0f && r.Height > 0f;
    }

    private static bool OnCanvas(World world, Vector2 p) =>
        p.X >= 0f && p.Y >= 0f && p.X <= world.Ui.CanvasSize.X && p.Y <= world.Ui.CanvasSize.Y;

    /// <summary>
    /// The walk begins at t itself, so a transform counts as being under itself.
    /// </summary>
    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The button a press on <paramref name="hit"/> goes to, as the pointer routing finds it.</summary>
    private static Button? ButtonOf(Graphic? hit)
    {
        // Climbs from the hit graphic, so a press on a label finds the button above it. A disabled
        // button is passed over, and the climb ends at the nearest canvas once that object has
        // been tried. No hit gives null.
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Button>() is { Enabled: true } button)
            {
                return button;
            }
            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }
        return null;
    }

    private static string Path(Component? c)
    {
        if (c is null)
        {
            return "nothing";
        }
        var names = new List<string>();
        // Keeps the object and at most two ancestors, collected from the inside out and then
        // reversed to read from the outermost down.
        for (var t = c.Transform; t is not null && names.Count < 3; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
        }
        names.Reverse();
        return string.Join("/", names);
    }

    private static string Show(Vector2 p) => $"({p.X:0},{p.Y:0})";
}
