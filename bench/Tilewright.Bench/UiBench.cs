using System.Diagnostics;
using Tilewright.Engine;
using Tilewright.Game;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;
using Tilewright.Game.Scenes;

namespace Tilewright.Bench;

/// <summary>
/// The level's UI on its own, headless: the first level is built on a later level (so the booster
/// side buttons are offered), then everything but its canvases and the managers is removed.
/// Every frame is a world step (input routing, the UI components, their tweens) and a full layout
/// pass, with the upgrade menu open, the spin wheel turning and the side buttons sliding out and
/// back without pause.
/// </summary>
public static class UiBench
{
    private const float Frame = 1f / 60f;
    private static readonly string[] Kept = ["HUD", "SideButtons", "Panels", "Menus", "Notices", "WheelCanvas", "GameManager"];

    public static IEnumerable<BenchFigure> Run()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(CoreKeys.FAKE_LEVEL, 2);
        prefs.SetInt(CoreKeys.MONEY, 12345);
        var world = new World(new WorldOptions { Seed = 1, Prefs = prefs });
        var scenes = GameScenes.Register(world);
        world.Scenes.LoadScene(scenes.FirstLevelIndex);
        for (int i = 0; i < 90; i++)
        {
            world.Step(Frame);
        }
        var layout = world.FindObjectOfType<LevelLayout>() ?? throw new InvalidOperationException("the first level did not load");
        var menu = layout.upgradeOpen?.upgradeMenu?.GetComponent<RectTransform>() ?? throw new InvalidOperationException("the level has no upgrade menu");
        menu.AnchorPosYTo(UpgradeOpen.SHOWN_Y, UpgradeOpen.SLIDE_SECONDS);
        foreach (var card in layout.upgradeButtons!.All)
        {
            card.GetComponent<UpgradeButton>()?.CheckIfHaveMoney();
        }
        // The wheel the level offers at its start, turning for the whole measurement.
        var wheel = layout.spinWheel ?? throw new InvalidOperationException("the level offers no wheel");
        wheel.spinDuration = 3600f;
        wheel.StartSpin();
        var sides = new[] { world.Find("SpeedButton"), world.Find("ElectroButton"), world.Find("ShopButton") };
        var roots = world.Scenes.ActiveScene!.Roots.ToArray();
        foreach (var root in roots)
        {
            if (Array.IndexOf(Kept, root.Name) < 0)
            {
                world.Destroy(root);
            }
        }

        int frame = 0;
        void Step()
        {
            // The side buttons turn round every 0.4 s, so a slide is always under way.
            if (frame++ % 24 == 0)
            {
                bool outward = frame / 24 % 2 == 0;
                foreach (var side in sides)
                {
                    float x = side?.Name == "ShopButton" ? (outward ? SideButtons.LEFT_OUT : SideButtons.LEFT_REST) : (outward ? SideButtons.RIGHT_OUT : SideButtons.RIGHT_REST);
                    SideButtons.Slide(side, x);
                }
            }
            world.Step(Frame);
            world.Ui.UpdateLayout();
        }

        // Warm up for long enough in wall time that the runtime has compiled the hot code fully
        // (tiered compilation promotes it in the background, some time after it first runs).
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 600 || warm.Elapsed.TotalSeconds < 2.0; i++)
        {
            Step();
        }
        var us = new double[3000];
        var bytes = new double[us.Length];
        var sw = new Stopwatch();
        for (int i = 0; i < us.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            Step();
            us[i] = sw.Elapsed.TotalMicroseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        yield return new BenchFigure("ui.frame_us", Measure.Median(us), "us");
        yield return new BenchFigure("ui.alloc_bytes_per_frame", bytes.Average(), "bytes");
    }
}
