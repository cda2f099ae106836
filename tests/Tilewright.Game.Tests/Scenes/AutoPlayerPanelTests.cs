using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Autoplay;
using Tilewright.Game.Progression;
using Tilewright.Game.Tests.Core;
using Xunit.Abstractions;

namespace Tilewright.Game.Tests.Scenes;

/// <summary>The built-in player's presses: where the buttons are when it presses, and what lies on top.</summary>
[Collection(CoreCollection.Name)]
public class AutoPlayerPanelTests(ITestOutputHelper output)
{
    private const int FrameLimit = 36_000;

    /// <summary>Window sizes a panel may be shown at: shrunk to fit a short landscape window, a tall one, a wide one.</summary>
    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 800, 600 }, { 540, 960 }, { 2560, 1080 }, { 2400, 640 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_window_resized_while_a_panel_is_up_does_not_stop_the_player(int width, int height)
    {
        using var f = new LevelFixture();
        var auto = AutoPlayer.Attach(f.World);
        f.World.Scenes.LoadScene(f.Scenes.FirstLevelIndex);
        f.World.Step(0f);
        var level = f.Layout;
        // A banner's strip at the bottom, as an ad run has: panels shrink to fit above it.
        ReservedStrip.SetBottom(f.World, 160f);
        var resizedAt = new HashSet<string>();
        int frames = 0;
        for (; frames < FrameLimit && !auto.IsFinished; frames++)
        {
            // Each panel, once it is up, gets the window resized under it: to the size, and back.
            string? panel = frames < 10 ? null : level.spinOffer is { IsOffered: true } ? "wheel"
                : level.answerButtons?.Yes is { IsDestroyed: false, GameObject.ActiveInHierarchy: true } ? "question"
                : level.shop is { GameObject.ActiveInHierarchy: true } ? "shop" : null;
            if (panel is not null && resizedAt.Add(panel))
            {
                Assert.True(f.World.Ui.FitToWindow(new Vector2(width, height)));
            }
            if (frames % 997 == 500)
            {
                f.World.Ui.FitToWindow(frames % 2 == 0 ? new Vector2(width, height) : new Vector2(1080, 1920));
            }
            auto.BeforeFrame();
            f.Step();
        }
        output.WriteLine($"{frames} frames at {width}x{height}, resized under {string.Join(", ", resizedAt)}: {auto.Summary}");
        Assert.Contains("wheel", resizedAt);
        Assert.Contains("question", resizedAt);
        Assert.True(auto.IsFinished, auto.Summary.ToString());
        Assert.Equal((1, 1, 1), (auto.Summary.WheelsSpun, auto.Summary.QuestionsAnswered, auto.Summary.ShopVisits));
    }

    /// <summary>
    /// The level-3 stall of a long balance run: the vehicle drove onto a pickup in the seconds the
    /// puzzle's last piece flew to its picture, so the pickup's window opened over the question. The
    /// player pressed the question's answers under the window's dim for good.
    /// </summary>
    [Fact]
    public void A_booster_window_that_opens_over_the_question_is_answered_first()
    {
        // A pickup the player visited (and declined, with no video here) is gone: the seeds differ in which they visit.
        for (int seed = 1; seed <= 8; seed++)
        {
            if (PlayWithAWindowOverTheQuestion(seed))
            {
                return;
            }
        }
        Assert.Fail("no seed left a pickup on offer until the puzzle's last piece");
    }

    private bool PlayWithAWindowOverTheQuestion(int seed)
    {
        // The first level offers no pickup: the third, where the long run stalled.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(Game.Core.CoreKeys.FAKE_LEVEL, 3);
        using var f = new LevelFixture(prefs, seed);
        var auto = AutoPlayer.Attach(f.World);
        f.World.Scenes.LoadScene(f.Scenes.FirstLevelIndex + 2);
        f.World.Step(0f);
        var level = f.Layout;
        int frames = 0;
        bool QuestionUp() => level.answerButtons?.Yes is { IsDestroyed: false, GameObject.ActiveInHierarchy: true };
        int pieces = level.puzzlePieces.Length;
        for (; frames < FrameLimit && auto.Summary.PuzzlePiecesTaken < pieces; frames++)
        {
            auto.BeforeFrame();
            f.Step();
        }
        Assert.False(QuestionUp(), "the question came up with the last piece");
        // The last piece flies to its picture for a few seconds: the vehicle rolls onto a pickup meanwhile.
        PickupBooster? pickup = null;
        var body = level.player!.GetComponent<Collider>()!;
        foreach (var parts in level.boosters)
        {
            if (parts.Booster is PickupBooster { IsActive: false, IsDestroyed: false } p && !p.GameObject.IsDestroying)
            {
                CoreFixture.DeliverTrigger(p, TriggerPhase.Enter, body);
                if (p.IsWindowOpen)
                {
                    pickup = p;
                    break;
                }
            }
        }
        if (pickup is null)
        {
            return false;
        }
        for (int i = 0; i < 600 && !QuestionUp(); i++)
        {
            f.Step();
        }
        Assert.True(pickup.IsWindowOpen && QuestionUp(), "the window and the question are not up together");
        int answeredBefore = auto.Summary.QuestionsAnswered;
        for (; frames < FrameLimit && !auto.IsFinished; frames++)
        {
            auto.BeforeFrame();
            f.Step();
        }
        output.WriteLine($"seed {seed}, {frames} frames: {auto.Summary}");
        Assert.True(auto.IsFinished, auto.Summary.ToString());
        // One answer, pressed once the window was gone, not one press after another under the dim.
        Assert.Equal(answeredBefore + 1, auto.Summary.QuestionsAnswered);
        Assert.False(pickup.IsWindowOpen);
        return true;
    }
}
