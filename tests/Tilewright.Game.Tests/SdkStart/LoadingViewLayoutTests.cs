/*
 * Builds the loading view or the SDK test view, fits it to one of several window shapes and reads
 * the canvas boxes of its named parts. Each box must lie inside the canvas and no two may overlap.
 * Problems are gathered first and reported together, so one failing run shows the whole layout.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Scenes;
using Tilewright.Game.Tests.Analytics;

namespace Tilewright.Game.Tests.SdkStart;

/// <summary>The loading view and the SDK test view at every window shape: their parts inside the window and apart.</summary>
[Collection(SdkSingletonsCollection.Name)]
public sealed class LoadingViewLayoutTests
{
    private static readonly (int W, int H)[] Windows = [(540, 960), (720, 1280), (800, 600), (800, 584), (1280, 720), (1920, 1080), (2560, 1440), (2560, 1080), (1080, 2340)];

    /// <summary>
    /// Nine window shapes, each with both views, give 18 cases.
    /// </summary>
    public static TheoryData<int, int, bool> Cases()
    {
        var cases = new TheoryData<int, int, bool>();
        foreach (var (w, h) in Windows)
        {
            cases.Add(w, h, false);
            cases.Add(w, h, true);
        }
        return cases;
    }

    private static GameObject Named(Transform t, string name) => FindIn(t, name) ?? throw new InvalidOperationException("no " + name);

    /// <summary>
    /// Searches depth first, starting with the object itself, so the first match wins when a name
    /// occurs twice. Gives null when there is none, which Named turns into an exception.
    /// </summary>
    private static GameObject? FindIn(Transform t, string name)
    {
        if (t.GameObject.Name == name)
        {
            return t.GameObject;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (FindIn(t.GetChild(i), name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_parts_of_the_view_keep_apart_inside_the_window(int width, int height, bool sdkTest)
    {
        using var sdk = new SdkWorld(loadingScene: w =>
        {
            // The empty loop runs Build to its end, so the view is complete before it is measured.
            foreach (var _ in sdkTest ? new SdkTestScene().Build(w) : new LoadingScene().Build(w))
            {
            }
        });
        // Fitted while the view shows (the start-up then loads the next scene); its boxes follow the new shape.
        sdk.World.Ui.FitToWindow(new Vector2(width, height));
        string[] names = sdkTest ? ["TestPanel", "LoadingBarTrack", "Status"] : ["Logo", "Title", "Tagline", "BarTrack", "Status"];
        var view = sdk.World.Find("LoadingCanvas")!;
        // Measured after the fit, and only below this canvas, so equal names elsewhere don't
        // count.
        var parts = names.Select(n => (Name: n, Rect: Named(view.Transform, n).GetComponent<RectTransform>()!.GetCanvasRect())).ToList();
        var canvas = sdk.World.Ui.CanvasSize;
        var problems = new List<string>();
        foreach (var (name, r) in parts)
        {
            // Half a unit of slack absorbs rounding at the edges.
            if (r.X < -0.5f || r.Y < -0.5f || r.XMax > canvas.X + 0.5f || r.YMax > canvas.Y + 0.5f)
            {
                problems.Add($"{name} {r} off the {canvas} canvas");
            }
        }
        for (int i = 0; i < parts.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no part with itself: five parts make
            // ten pairs.
            for (int j = i + 1; j < parts.Count; j++)
            {
                var (a, b) = (parts[i].Rect, parts[j].Rect);
                // Parts collide only if they overlap by more than half a unit on both axes. With a
                // ending at 100.4 and b starting at 100, 100 < 99.9 is false, so they pass.
                if (a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f)
                {
                    problems.Add($"{parts[i].Name} {a} on {parts[j].Name} {b}");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
