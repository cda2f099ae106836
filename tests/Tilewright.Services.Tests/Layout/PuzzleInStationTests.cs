using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;

namespace Tilewright.Services.Tests.Layout;

/// <summary>
/// The last puzzle part's question opens while the player stands in the upgrade station, whose
/// menu comes down over the puzzle's places: the question freezes the player, so it must be
/// drawn over the menu, take its presses, and an answer must let the player go.
/// </summary>
[Collection(SdkSingletonsCollection.Name)]
public sealed class PuzzleInStationTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2340)]
    [InlineData(540, 1200)]
    public void The_question_opened_inside_the_station_is_drawn_pressable_and_answerable(int width, int height)
    {
        using var rig = new LayoutRig(new Vector2(width, height), UiState.PuzzleQuestion);
        var layout = rig.Layout;
        var last = layout.puzzlePieces.Single(p => !p.IsDestroyed);
        var station = layout.upgradeOpen!.Transform.Position;
        // The part is taken, and the player is back in the station before its flight ends.
        rig.DriveTo(last.Transform.Position);
        rig.DriveTo(station);
        var yes = layout.answerButtons!.Yes;
        for (int i = 0; i < 900 && !yes.GameObject.ActiveInHierarchy; i++)
        {
            rig.Step();
        }
        rig.Step(30);
        Assert.True(yes.GameObject.ActiveInHierarchy, "the question never opened");
        Assert.Equal(UpgradeOpen.SHOWN_Y, layout.upgradeOpen.upgradeMenu!.GetComponent<RectTransform>()!.AnchoredPosition.Y, 1);
        var move = layout.player!.GetComponent<PlayerMove>()!;
        Assert.False(move.Enabled);

        var problems = new List<string>();
        // Only the answers, and the banner over everything, take presses.
        var usable = new List<Button> { layout.answerButtons.Yes, layout.answerButtons.No };
        if (rig.Network.View.Banner is { GameObject.ActiveInHierarchy: true } banner)
        {
            usable.Add(banner);
        }
        LayoutChecks.Presses(rig.World, usable, modal: true, problems);
        var drawn = LayoutChecks.Visible(rig.World);
        foreach (var button in new[] { layout.answerButtons.Yes, layout.answerButtons.No })
        {
            if (!drawn.Contains(button.GetComponent<Image>()!))
            {
                problems.Add($"{button.GameObject.Name} is not drawn");
            }
        }
        LayoutChecks.Covers(rig.World, [layout.answerButtons.Yes.GetComponent<Image>()!, layout.answerButtons.No.GetComponent<Image>()!], problems);
        Assert.True(problems.Count == 0, $"{width}x{height}:\n" + string.Join("\n", problems.Distinct()));

        rig.Tap(yes);
        rig.Step(240);
        Assert.True(move.Enabled, "the player stays frozen after the answer");
    }
}
