/*
 * Checks the floor's bookkeeping: how many pieces are left to clear, the progress bar, and the
 * exit that opens once fewer than 60 remain. Tests clear pieces straight through DestroyCount,
 * without a roller or shredder, and read the bar, the exit objects and the store. A cleared piece
 * is recorded under its own key, which is how a later start knows to remove it.
 */
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Tests.Core;

[Collection(CoreCollection.Name)]
public class ScrapeFloorsManagerTests
{
    [Fact]
    public void ExitOpens_WhenTheShreddedPieceLeavesFewerThanSixty()
    {
        var f = new CoreFixture();
        var level = TestLevel.Build(f, pieces: 100);
        f.Step();
        // Clearing 40 of 100 leaves exactly 60, the last count at which the exit stays shut.
        for (int i = 0; i < 40; i++)
        {
            level.Floors.DestroyCount(level.Pieces[i]);
        }
        f.Step();
        Assert.Equal(60, level.Floors.particles.Count);
        Assert.False(level.Exit.ActiveSelf);
        Assert.False(level.ExitArrow.ActiveSelf);
        Assert.True(level.Button.ActiveSelf);

        // The 41st leaves 59. Exit, button and bar must change within this call, as no step
        // follows before they are checked; only the piece's removal is read after a step.
        level.Floors.DestroyCount(level.Pieces[40]);
        Assert.True(level.Exit.ActiveSelf);
        Assert.True(level.ExitArrow.ActiveSelf);
        Assert.False(level.Button.ActiveSelf);
        Assert.Equal(41f / 100f, level.Bar.fillAmount.Value, 4);
        Assert.Equal("Destroy", f.Prefs.GetString("Tile_1_40"));
        f.Step();
        Assert.True(level.Pieces[40].IsDestroyed);
        Assert.DoesNotContain(level.Pieces[40], level.Arrow.Particles);
    }

    [Fact]
    public void PickingUpAlone_NeverOpensTheExit()
    {
        var f = new CoreFixture();
        var level = TestLevel.Build(f, pieces: 100, maxCollect: 200);
        f.Step();
        level.Collect(100);
        f.Step();
        // Stacked pieces remain in the floor's list, so an empty-looking floor does not open the
        // exit or move the bar.
        Assert.Equal(100, level.Roller.particleList.Count);
        Assert.Equal(100, level.Floors.particles.Count);
        Assert.False(level.Exit.ActiveSelf);
        Assert.Equal(0f, level.Bar.fillAmount.Value);
    }

    [Fact]
    public void ClearingTheSamePieceTwice_CountsOnce()
    {
        var f = new CoreFixture();
        var level = TestLevel.Build(f, pieces: 4);
        f.Step();
        level.Floors.DestroyCount(level.Pieces[0]);
        level.Floors.DestroyCount(level.Pieces[0]);
        f.Step();
        // The first repeat comes in the same frame, this one after the step has destroyed the
        // piece. The bar must stay at one quarter either way.
        level.Floors.DestroyCount(level.Pieces[0]);
        Assert.Equal(0.25f, level.Bar.fillAmount.Value, 5);
    }

    [Fact]
    public void WiringOperations_ResizeAndStepTheBar()
    {
        var f = new CoreFixture();
        var level = TestLevel.Build(f, pieces: 4);
        Assert.Equal(4f, level.Floors.AllParticle);
        level.Floors.SetParticle(4);
        // SetParticle adds to the four pieces counted at the start, which makes the step 1/8.
        Assert.Equal(0.125f, level.Floors.AddBarStep);
        level.Floors.AddToBar();
        Assert.Equal(0.125f, level.Bar.fillAmount.Value);
        level.Floors.SetBarFillCount();
        Assert.Equal(0.125f, level.Floors.AddBarStep);
        // Twenty more steps would bring the bar to 2.625, so it has to stop at 1.
        for (int i = 0; i < 20; i++)
        {
            level.Floors.AddToBar();
        }
        Assert.Equal(1f, level.Bar.fillAmount.Value);
    }

    [Fact]
    public void EmptyFloor_HasNoBarStep_InsteadOfAnInfiniteOne()
    {
        var f = new CoreFixture();
        // With no pieces, one divided by the count would be infinite; the step must be 0 and leave
        // the bar at 0.
        var level = TestLevel.Build(f, pieces: 0);
        Assert.Equal(0f, level.Floors.AddBarStep);
        level.Floors.AddToBar();
        level.Floors.SetBarFillCount();
        Assert.Equal(0f, level.Floors.AddBarStep);
        Assert.Equal(0f, level.Bar.fillAmount.Value);
        Assert.True(float.IsFinite(level.Bar.fillAmount.Value));
    }

    [Fact]
    public void ClearedPieceOutsideAFloorRoot_IsStillRemovedAtStart()
    {
        var f = new CoreFixture();
        // The record exists before the scene loads, and the piece has no floor above it, so the
        // removal cannot depend on a floor root finding it.
        f.Prefs.SetString("Loose_1_0", "Destroy");
        GameObject? loose = null;
        f.Load(w =>
        {
            loose = w.CreateObject("loose");
            loose.AddComponent<ParticleBeforeCollected>()._name = "Loose";
        });
        f.Step(2);
        Assert.True(loose!.IsDestroyed);
    }
}
