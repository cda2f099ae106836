using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Services.Tests.Layout;

/// <summary>
/// Each notice of a refused press ("no video ready", "not enough money") shown over each screen it
/// can be asked for on, at every window shape: it lies over no title, no button and not the wheel's
/// pointer of what is open, and two notices shown together do not cover each other.
/// </summary>
[Collection(SdkSingletonsCollection.Name)]
public sealed class NoticeLayoutTests
{
    private static readonly UiState[] Screens = [UiState.Play, UiState.StationMenu, UiState.ConfirmElectro, UiState.ConfirmIncome, UiState.Wheel, UiState.WheelStopped, UiState.ShopWithBanner, UiState.Settings];

    /// <summary>The kinds of refusal notes, the object each shows and the screens a press can ask for it on.</summary>
    public enum Kind
    {
        NoVideo,
        NoMoney,

        /// <summary>The full stack's lasting "FULL! GO SHRED" banner: the HUD's top band holds it, not the slot.</summary>
        FullStack,
    }

    private static readonly (Kind Kind, string Note, UiState[] On)[] Kinds =
    [
        (Kind.NoVideo, "NoVideoNote", Screens),
        // Only an upgrade's money face refuses for money, and only inside the station.
        (Kind.NoMoney, "NoMoneyNote", [UiState.StationMenu]),
        // The roller fills while driving, and may be full when it enters the station.
        (Kind.FullStack, "FullBanner", [UiState.Play, UiState.StationMenu]),
    ];

    public static TheoryData<int, int, UiState, Kind> Cases()
    {
        var data = new TheoryData<int, int, UiState, Kind>();
        foreach (var (kind, _, on) in Kinds)
        {
            foreach (var state in on)
            {
                foreach (var (w, h) in LayoutTests.Windows)
                {
                    data.Add(w, h, state, kind);
                }
            }
        }
        return data;
    }

    public static TheoryData<int, int> Windows()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, h) in LayoutTests.Windows)
        {
            data.Add(w, h);
        }
        return data;
    }

    private static void Show(LayoutRig rig, Kind kind)
    {
        switch (kind)
        {
            case Kind.NoVideo:
                rig.Layout.noVideo!.Show();
                break;
            case Kind.NoMoney:
                rig.Layout.noMoney!.Show();
                break;
            default:
                rig.Layout.roller!.maxArrow!.SetActive(true);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_notice_covers_no_title_button_or_pointer(int width, int height, UiState state, Kind kind)
    {
        using var rig = new LayoutRig(new Vector2(width, height), state);
        var (usable, modal) = rig.Enter(state);
        Show(rig, kind);
        rig.Step(20);
        var note = rig.World.Find(Kinds.Single(k => k.Kind == kind).Note)!;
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
        Assert.True(problems.Count == 0, $"{width}x{height} {state} {kind}:\n" + string.Join("\n", problems.Distinct()));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Two_notices_shown_together_in_the_station_do_not_cover_each_other(int width, int height)
    {
        using var rig = new LayoutRig(new Vector2(width, height), UiState.StationMenu);
        rig.Enter(UiState.StationMenu);
        rig.Layout.noVideo!.Show();
        rig.Layout.noMoney!.Show();
        rig.Step(20);
        rig.World.Ui.UpdateLayout();
        var a = rig.World.Find("NoVideoNote")!.GetComponent<RectTransform>()!.GetCanvasRect();
        var b = rig.World.Find("NoMoneyNote")!.GetComponent<RectTransform>()!.GetCanvasRect();
        Assert.False(Overlap(a, b), $"{width}x{height}: the notes lie over each other ({a} and {b})");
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
