using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Services.Tests.Layout;

/// <summary>
/// Every screen of a level at every window shape: each button usable there takes a press at its
/// centre, nothing beside the open window does, every text is readable, and nothing is drawn over
/// the level title, the balance or a usable button.
/// </summary>
[Collection(SdkSingletonsCollection.Name)]
public sealed class LayoutTests
{
    // 800x584: an 800x600 window less its title bar, the shortest canvas the scale floor gives (1460 units).
    internal static readonly (int W, int H)[] Windows = [(540, 960), (720, 1280), (800, 600), (800, 584), (1280, 720), (1920, 1080), (2560, 1440), (2560, 1080), (1080, 2340)];

    /// <summary>How far a game button keeps above the banner, canvas units (55 px on a 540x960 window).</summary>
    private const float MinBannerGap = 110f;

    public static TheoryData<int, int, UiState> Cases()
    {
        var data = new TheoryData<int, int, UiState>();
        foreach (var state in Enum.GetValues<UiState>())
        {
            foreach (var (w, h) in Windows)
            {
                data.Add(w, h, state);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_usable_button_takes_its_press_texts_are_readable_and_nothing_covers_the_hud(int width, int height, UiState state)
    {
        using var rig = new LayoutRig(new Vector2(width, height), state);
        var (usable, modal) = rig.Enter(state);
        Assert.NotEmpty(usable);
        var problems = new List<string>();
        LayoutChecks.Presses(rig.World, usable, modal, problems);
        LayoutChecks.Texts(rig.World, problems);
        var keptClear = new List<Graphic>(usable.Select(b => (Graphic)b.GetComponent<Image>()!));
        if (!modal)
        {
            keptClear.AddRange(HudParts(rig.World));
        }
        LayoutChecks.Covers(rig.World, keptClear, problems);
        // A full-screen ad suspends the game under a nearly black dim: nothing of it runs or shows through.
        if (modal && !rig.World.IsSuspended && rig.World.Find("Guide") is { } hint && hint.Transform.GetChild(0).GameObject.ActiveInHierarchy)
        {
            problems.Add("the first-run hint shows while a window is open");
        }
        if (state == UiState.NoVideoOverShop)
        {
            var order = LayoutChecks.Visible(rig.World);
            int note = order.FindIndex(g => g.Transform.Parent?.GameObject.Name == "NoVideoNote");
            int shop = order.FindLastIndex(g => g.Transform.Parent?.GameObject.Name == "ShopPanel");
            if (note < shop)
            {
                problems.Add("the no-video notice is not drawn over the shop that asked for it");
            }
        }
        // The banner is one big button: a game button keeps a clear distance above it.
        if (rig.Network.View.Banner is { GameObject.ActiveInHierarchy: true } banner && !rig.World.IsSuspended)
        {
            float bannerTop = banner.RectTransform.GetCanvasRect().Y;
            foreach (var button in usable.Where(b => b != banner && !Under(b.Transform, "AdsOverlay") && !Under(b.Transform, "ConsentDialog")))
            {
                float gap = bannerTop - button.RectTransform.GetCanvasRect().YMax;
                if (gap < MinBannerGap)
                {
                    problems.Add($"{button.GameObject.Name} is {gap:0} units above the banner (at least {MinBannerGap:0})");
                }
            }
        }
        if (state == UiState.StationMenu)
        {
            // The menu slides in from the top under the HUD's top band, not over it.
            var order = LayoutChecks.Visible(rig.World);
            int menu = order.FindIndex(g => g.GameObject.Name == "Panel" && g.Transform.Parent?.GameObject.Name == "UpgradeMenu");
            int level = order.FindIndex(g => g.GameObject.Name == "LevelText");
            if (menu > level)
            {
                problems.Add("the upgrade menu is drawn over the HUD's top band");
            }
        }
        if (state == UiState.PuzzleQuestion)
        {
            // Over the question's dim only the question and the puzzle panel waiting above it.
            var order = LayoutChecks.Visible(rig.World);
            int dim = order.FindIndex(g => g.GameObject.Name == "QuestionDim");
            foreach (var g in order.Skip(dim + 1))
            {
                if (Under(g.Transform, "PuzzleCanvas") && !Under(g.Transform, "Question") && !Under(g.Transform, "PuzzlePanel"))
                {
                    problems.Add($"{g.GameObject.Name} of {g.Transform.Parent?.GameObject.Name} is drawn over the question's dim");
                }
            }
        }
        Assert.True(problems.Count == 0, $"{width}x{height} {state}:\n" + string.Join("\n", problems.Distinct()));

        // A press and its release that arrive between two frames still click (a quick tap on a slow frame).
        var tapped = usable.First(b => b != rig.Network.View.Banner);
        int clicks = 0;
        tapped.onClick.AddListener(() => clicks++);
        var at = tapped.RectTransform.GetCanvasRect().Center;
        rig.World.Input.PointerDownAt(at);
        rig.World.Input.PointerUpAt(at);
        rig.Step();
        Assert.True(clicks == 1, $"{width}x{height} {state}: a tap within one frame on {tapped.GameObject.Name} clicked {clicks} times");
    }

    private static bool Under(Transform t, string name)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p.GameObject.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The level title, its bar and name, and the balance.</summary>
    private static IEnumerable<Graphic> HudParts(World world)
    {
        var graphics = new List<Graphic>();
        world.Find("HudTop")!.GetComponentsInChildren(graphics);
        string[] names = ["LevelText", "BarTrack", "Title", "MoneyPanel"];
        return graphics.Where(g => names.Contains(g.GameObject.Name) && g.Transform.Parent?.GameObject.Name != "MoneyPanel");
    }
}
