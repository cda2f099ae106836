/*
 * Checks that the first-run hint hand stays clear of the player's vehicle on screen. For each
 * window size and bottom strip, a level is loaded and stepped through the sway, and in each frame
 * the hand's canvas box is compared with the projected box of the vehicle. Both boxes must be in
 * canvas units for the comparison to mean anything.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Tests.Scenes;

public class HintHandTests
{
    private static Rect Union(Rect a, Rect b) =>
        Rect.FromMinMax(Vector2.Min(a.Position, b.Position), Vector2.Max(new Vector2(a.XMax, a.YMax), new Vector2(b.XMax, b.YMax)));

    /// <summary>The vehicle's box as the camera shows it.</summary>
    private static Rect Vehicle(World w, Vector3 at)
    {
        var lo = HintSway.VehicleMin;
        var hi = HintSway.VehicleMax;
        // Starts as null, not as an empty rect, so that the canvas origin is not drawn into the
        // union.
        Rect? all = null;
        foreach (float x in new[] { lo.X, hi.X })
        {
            foreach (float y in new[] { lo.Y, hi.Y })
            {
                foreach (float z in new[] { lo.Z, hi.Z })
                {
                    // The eight corners are projected one by one, because perspective can make any
                    // of them the outermost; a corner that cannot be projected fails the test.
                    Assert.True(Camera.Main(w)!.WorldToCanvas(at + new Vector3(x, y, z), w.Ui.CanvasSize, out var p));
                    var point = new Rect(p.X, p.Y, 0f, 0f);
                    all = all is { } r ? Union(r, point) : point;
                }
            }
        }
        return all!.Value;
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(540, 960, 0f)]
    [InlineData(800, 600, 0f)]
    [InlineData(800, 600, 150f)]   // the banner's strip lifts the hint
    [InlineData(1280, 720, 150f)]
    [InlineData(1920, 1080, 150f)]
    [InlineData(2560, 1080, 150f)]
    public void The_first_run_hand_never_covers_the_vehicle_over_its_whole_sway(int width, int height, float strip)
    {
        using var f = new LevelFixture();
        f.Prefs.SetString("SpinWheel1", "Token");
        f.World.Ui.FitToWindow(new Vector2(width, height));
        f.Load(f.World.Scenes.IndexOf("Level2"));
        ReservedStrip.SetBottom(f.World, strip);
        var sway = f.World.FindObjectOfType<HintSway>()!;
        var player = f.Layout.player!.Transform.Position;
        // A whole period of the sway, frame by frame: every place the hand passes.
        for (int i = 0; i < 120; i++)
        {
            f.Step();
            Assert.True(sway.GameObject.ActiveInHierarchy);
            var hand = sway.GetComponent<RectTransform>()!.GetCanvasRect();
            var t = sway.Transform;
            for (int c = 0; c < t.ChildCount; c++)
            {
                // The direct children may reach beyond the parent's own rect, so their boxes are
                // added.
                hand = Union(hand, t.GetChild(c).GameObject.GetComponent<RectTransform>()!.GetCanvasRect());
            }
            var vehicle = Vehicle(f.World, player);
            Assert.False(Overlap(hand, vehicle), $"frame {i}: hand {hand} over the vehicle {vehicle}");
        }
    }
}
