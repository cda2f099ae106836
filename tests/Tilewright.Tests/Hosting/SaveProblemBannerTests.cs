/*
 * Installs the notice with a callback that reads a local flag, then flips that flag and steps the
 * world to see the note appear and disappear. Each change needs a step before it is checked, since
 * the note follows the callback during stepping.
 */
using Tilewright.Engine;
using Tilewright.Hosting;

namespace Tilewright.Tests.Hosting;

/// <summary>The save-problem notice is a kit part: shown while saves fail, kept across scenes, placed by the notice slot.</summary>
public sealed class SaveProblemBannerTests
{
    [Fact]
    public void The_notice_shows_while_saves_fail_and_goes_when_they_work_again()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        bool failing = false;
        var canvas = SaveProblemBanner.Install(world, () => failing);
        world.Step(1f / 60f);
        var note = canvas.Transform.GetChild(0).GameObject;
        Assert.Equal("SaveProblemNote", note.Name);
        Assert.False(note.ActiveSelf);
        Assert.Equal(world.Scenes.Persistent, canvas.Scene);

        failing = true;
        world.Step(1f / 60f);
        Assert.True(note.ActiveInHierarchy);
        Assert.Contains(note.GetComponent<Notice>()!, world.Ui.Notices.Shown);
        world.Ui.UpdateLayout();
        var rect = note.GetComponent<RectTransform>()!.GetCanvasRect();
        // The upper bound subtracts the note's own size, so the whole note is on the canvas and
        // not just its corner.
        Assert.InRange(rect.Y, 0f, world.Ui.CanvasSize.Y - rect.Height);
        Assert.InRange(rect.X, 0f, world.Ui.CanvasSize.X - rect.Width);
        // Strictly between the two layers: above ordinary notices, below ads.
        Assert.Contains(world.Ui.Canvases, c => c.GameObject == canvas && c.SortOrder > UiLayer.Notices && c.SortOrder < UiLayer.Ads);

        failing = false;
        world.Step(1f / 60f);
        Assert.False(note.ActiveSelf);
        Assert.Empty(world.Ui.Notices.Shown);
    }
}
