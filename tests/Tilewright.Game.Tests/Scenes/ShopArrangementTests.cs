using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Scenes;
using Tilewright.Game.Tests.Core;

namespace Tilewright.Game.Tests.Scenes;

/// <summary>The shop as the window changes shape while it is open: a column over the preview when tall, the preview beside its controls when wide.</summary>
[Collection(CoreCollection.Name)]
public class ShopArrangementTests
{
    private static Rect R(Component c) => c.GetComponent<RectTransform>()!.GetCanvasRect();

    private static Rect Named(LevelFixture f, string name) => f.World.Find(name)!.GetComponent<RectTransform>()!.GetCanvasRect();

    // Window shapes in the order they are given to one open shop: each change of shape rearranges it, and back.
    [Fact]
    public void The_open_shop_takes_each_shapes_arrangement_as_the_window_changes()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("FakeLevel", 2);
        prefs.SetString("SpinWheel2", "Token");
        prefs.SetString("Guide", "OK");
        using var f = new LevelFixture(prefs);
        f.World.Ui.FitToWindow(new Vector2(540f, 960f));
        f.Load(f.Scenes.DefaultSceneIndex);
        f.Step(60);
        var side = f.Layout.sideButtons!.Shop;
        var at = R(side).Center;
        f.World.Input.PointerDownAt(at);
        f.World.Input.PointerUpAt(at);
        f.Step(30);
        var shop = f.Layout.shopButtons!;
        var arrange = f.World.FindObjectOfType<ShopArrangement>()!;

        foreach (var window in new[] { new Vector2(540f, 960f), new Vector2(1920f, 1080f), new Vector2(800f, 600f), new Vector2(720f, 1280f), new Vector2(2560f, 1080f) })
        {
            f.World.Ui.FitToWindow(window);
            f.Step(2);
            var canvas = f.World.Ui.CanvasSize;
            bool wide = canvas.X > canvas.Y;
            var plate = Named(f, "NamePlate");
            var header = Named(f, "Header");
            var footer = Named(f, "Footer");
            var back = R(shop.Back);
            var next = R(shop.Next);
            var choice = R(shop.Select);
            Assert.True(arrange.stageCamera!.WorldToCanvas(arrange.stageTarget, canvas, out var hat));
            string shape = $"{window.X}x{window.Y}";
            Assert.True(header.YMax < plate.Y && footer.Y > plate.YMax && choice.Y >= footer.Y, $"{shape}: header, name and footer out of order");
            Assert.Equal(back.Center.Y, next.Center.Y, 1);
            if (wide)
            {
                // The hat on the left; header, name, browse buttons and WEAR / GET on the right half.
                Assert.True(hat.X < canvas.X / 2f, $"{shape}: the hat at x {hat.X:0}");
                foreach (var part in new[] { header, plate, back, next, choice })
                {
                    Assert.True(part.X >= canvas.X / 2f && part.XMax <= canvas.X, $"{shape}: {part} is not on the right half");
                }
                // The browse buttons either side of the name, at its height.
                Assert.True(back.XMax <= plate.X && next.X >= plate.XMax, $"{shape}: browse buttons not beside the name");
                Assert.InRange(back.Center.Y, plate.Y, plate.YMax);
            }
            else
            {
                // The browse buttons at the window's edges, between the name and the footer, the hat between them.
                Assert.InRange(hat.X, back.XMax, next.X);
                Assert.True(back.X >= 0f && back.X < canvas.X / 8f && next.XMax <= canvas.X && next.XMax > canvas.X * 7f / 8f, $"{shape}: browse buttons not at the edges");
                Assert.True(back.Y > plate.YMax && back.YMax < footer.Y, $"{shape}: browse buttons not over the stage");
            }
        }
    }
}
