using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Services.Tests.Layout;

/// <summary>
/// The "no video ready" notice shown over each screen a video button can be pressed on, at every
/// window shape: it lies over no title, no button and not the wheel's pointer of what is open.
/// </summary>
[Collection(SdkSingletonsCollection.Name)]
public sealed class NoticeLayoutTests
{
    private static readonly UiState[] Screens = [UiState.Play, UiState.StationMenu, UiState.ConfirmElectro, UiState.ConfirmIncome, UiState.Wheel, UiState.WheelStopped, UiState.ShopWithBanner, UiState.Settings];

    public static TheoryData<int, int, UiState> Cases()
    {
        var data = new TheoryData<int, int, UiState>();
        foreach (var state in Screens)
        {
            foreach (var (w, h) in LayoutTests.Windows)
            {
                data.Add(w, h, state);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_notice_covers_no_title_button_or_pointer(int width, int height, UiState state)
    {
        using var rig = new LayoutRig(new Vector2(width, height), state);
        var (usable, modal) = rig.Enter(state);
        rig.Layout.noVideo!.Show();
        rig.Step(20);
        var note = rig.World.Find("NoVideoNote")!;
        Assert.True(note.ActiveInHierarchy);
        rig.World.Ui.UpdateLayout();
        var rect = note.GetComponent<RectTransform>()!.GetCanvasRect();
        var problems = new List<string>();
        var size = rig.World.Ui.CanvasSize;
        if (rect.X < 0f || rect.Y < 0f || rect.XMax > size.X || rect.YMax > size.Y)
        {
            problems.Add($"the notice runs off the window at {rect.Center}");
        }
        // Under an open window's dim the game is out of play: only the window's own titles count then.
        int windowOrder = rig.World.Ui.TopWindow?.OwnCanvas?.SortOrder ?? int.MinValue;
        foreach (var kept in KeptClear(rig.World, usable).Where(g => !modal || CanvasOf(g.Transform)?.SortOrder >= windowOrder))
        {
            var r = kept.RectTransform.GetCanvasRect();
            if (Overlap(r, rect))
            {
                problems.Add($"the notice lies over {kept.GameObject.Name} \"{(kept as Text)?.text}\" ({r.Center:0} under {rect.Center:0})");
            }
        }
        Assert.True(problems.Count == 0, $"{width}x{height} {state}:\n" + string.Join("\n", problems.Distinct()));
    }

    /// <summary>The usable buttons, the titles (headers and captions of the open windows) and the wheel's pointer.</summary>
    private static IEnumerable<Graphic> KeptClear(World world, List<Button> usable)
    {
        foreach (var button in usable)
        {
            if (button.GetComponent<Image>() is { } image)
            {
                yield return image;
            }
        }
        foreach (var g in LayoutChecks.Visible(world))
        {
            if (g is Text t && t.GameObject.Name is "Title" or "LevelText" or "Caption" && t.Transform.Parent?.Parent?.GameObject.Name != "NoVideoNote")
            {
                yield return t;
            }
            if (g.GameObject.Name == "Pointer")
            {
                yield return g;
            }
        }
    }

    private static Canvas? CanvasOf(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<Canvas>() is { } canvas)
            {
                return canvas;
            }
        }
        return null;
    }

    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 1f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 1f;
}
