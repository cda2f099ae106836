using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Tests.Analytics;

namespace Tilewright.Game.Tests.Flow;

[Collection(SdkSingletonsCollection.Name)]
public class LoadingFlowTests
{
    /// <summary>Progress values that never move past 0 for two hundred frames.</summary>
    private static readonly float[] StuckAtZero = [.. Enumerable.Repeat(0f, 200)];

    /// <summary>The loading scene of a five-level chain, its loader started with "Level" stored as <paramref name="stored"/>.</summary>
    private static FlowWorld StartedLoader(int stored, IReadOnlyList<float>? lastLevelSteps = null)
    {
        // The progress values apply to the last level alone, so a test that passes them must store
        // 5 or the load is not slowed.
        var f = new FlowWorld(levels: 5, slowScene: lastLevelSteps);
        f.Prefs.SetInt(CoreKeys.LEVEL, stored);
        f.Load(0);
        f.Loader!.StartLoad();
        return f;
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    // A stored scene the build no longer has, the loading scene itself, hand-edited values, and a
    // scene of the build that is not part of the chain: the chain starts over at scene 1.
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(999, 1)]
    [InlineData(6, 1)]
    [InlineData(int.MinValue, 1)]
    public void A_stored_level_resumes_there_and_one_the_build_does_not_have_resumes_at_scene_1(int stored, int expected)
    {
        using var f = StartedLoader(stored);
        // Stops as soon as the loading scene is left; the limit of 10 frames keeps a load that
        // never ends from hanging the test.
        for (int i = 0; i < 10 && f.World.Scenes.ActiveSceneIndex == 0; i++)
        {
            f.Step();
        }
        Assert.Equal(expected, f.World.Scenes.ActiveSceneIndex);
        Assert.Equal(expected, f.Prefs.GetInt(CoreKeys.LEVEL));
        // A warning must appear exactly when the number was replaced, so a valid 2 or 5 must
        // resume without one.
        bool refused = stored != expected;
        Assert.Equal(refused, f.Log.Lines.Any(l => l.StartsWith("warning ", StringComparison.Ordinal) && l.Contains($"Stored level scene {stored} ", StringComparison.Ordinal) && l.EndsWith("resuming at scene 1", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_bar_creeps_a_tenth_a_second_up_to_half_while_the_real_progress_stays_at_zero()
    {
        using var f = StartedLoader(5, StuckAtZero);
        var bar = f.LoadingBar!;
        // 120 frames are 2 s, giving 0.2 at a tenth a second, and 60 more give 0.3. The 200 zeros
        // outlast these 180 frames, so the scene cannot change in between.
        f.Step(120);
        Assert.Equal(0.2f, (float)bar.fillAmount, 2);
        f.Step(60);
        Assert.Equal(0.3f, (float)bar.fillAmount, 2);
        Assert.Equal(0, f.World.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void The_creep_stops_at_half()
    {
        float[] steps = [.. Enumerable.Repeat(0f, 400)];
        using var f = StartedLoader(5, steps);
        // 6.5 s of creep would reach 0.65 without the stop; half is reached after 5 s. The 400
        // zeros keep the load open past these 390 frames.
        f.Step(390);
        Assert.Equal(0, f.World.Scenes.ActiveSceneIndex);
        Assert.Equal(0.5f, (float)f.LoadingBar!.fillAmount, 4);
    }

    [Fact]
    public void A_fast_load_jumps_the_bar_past_half_and_it_never_moves_back()
    {
        // Real progress: 0.8 of the build at once, then a step back that must not show.
        using var f = StartedLoader(5, [0.8f, 0.6f, 0.95f]);
        var bar = f.LoadingBar!;
        var seen = new List<float>();
        for (int i = 0; i < 10 && f.World.Scenes.ActiveSceneIndex == 0; i++)
        {
            f.Step();
            seen.Add(bar.fillAmount);
        }
        Assert.Equal(5, f.World.Scenes.ActiveSceneIndex);
        // Creep alone would add less than 0.02 in 10 frames, so a value near 0.8 can only come
        // from the real progress.
        Assert.Contains(seen, v => v >= 0.8f - 1e-4f);
        for (int i = 1; i < seen.Count; i++)
        {
            // Equal neighbours are allowed: the bar may wait while the progress falls to 0.6, but
            // not follow it. On failure the whole sequence is printed.
            Assert.True(seen[i] >= seen[i - 1], string.Join(", ", seen));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // first launch: no "Level" stored, scene 1 through the bar all the same
    public void The_bar_shows_each_chunk_of_the_real_build_as_it_comes_and_never_moves_back(bool stored)
    {
        // One value a frame, below half too, with a step back that must not show.
        float[] steps = [0.1f, 0.25f, 0.2f, 0.45f, 0.7f, 0.95f];
        using var f = new FlowWorld(levels: 1, slowScene: steps);
        if (stored)
        {
            f.Prefs.SetInt(CoreKeys.LEVEL, 1);
        }
        f.Load(0);
        f.Loader!.StartLoad();
        var bar = f.LoadingBar!;
        var seen = new List<float>();
        // What each frame drew: the bar as its last loading frame left it, that frame included.
        for (int i = 0; i < 20 && f.World.Scenes.ActiveSceneIndex == 0; i++)
        {
            f.Step();
            seen.Add(bar.fillAmount);
        }
        Assert.Equal(1, f.World.Scenes.ActiveSceneIndex);
        string all = string.Join(", ", seen);
        foreach (float shown in new[] { 0.25f, 0.45f, 0.7f, 0.95f })
        {
            Assert.Contains(seen, v => MathF.Abs(v - shown) < 0.02f);
        }
        for (int i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i] >= seen[i - 1], all);
        }
    }

    [Theory]
    [InlineData(new float[0])]              // built in one go
    [InlineData(new[] { 0.3f, 0.95f })]     // the last chunk reports short of the end
    [InlineData(new[] { 0.5f, 1f })]
    public void The_bar_is_drawn_full_on_one_frame_before_the_levels_first(float[] steps)
    {
        using var f = new FlowWorld(levels: 1, slowScene: steps);
        f.Prefs.SetInt(CoreKeys.LEVEL, 1);
        f.Load(0);
        f.Loader!.StartLoad();
        var bar = f.LoadingBar!;
        // A frame ends after it is drawn and before its load point.
        var drawn = new List<(int Scene, float Fill)>();
        f.World.FrameEnded += () => drawn.Add((f.World.Scenes.ActiveSceneIndex, bar.fillAmount));
        for (int i = 0; i < 20 && f.World.Scenes.ActiveSceneIndex == 0; i++)
        {
            f.Step();
        }
        Assert.Equal(1, f.World.Scenes.ActiveSceneIndex);
        string all = string.Join(", ", drawn);
        Assert.True(drawn[^1] == (0, 1f), all);
        // Full once: the level is let in by the very frame that draws the full bar.
        Assert.Single(drawn, d => d.Fill >= 1f);
    }

    [Fact]
    public void A_second_start_while_loading_changes_nothing()
    {
        using var f = StartedLoader(5, StuckAtZero);
        f.Step(3);
        // Changed between the two starts, so a second start that read the store again would switch
        // to scene 2.
        f.Prefs.SetInt(CoreKeys.LEVEL, 2);
        f.Loader!.StartLoad();
        Assert.Equal(5, f.Loader.SceneIndex);
    }

    [Fact]
    public void The_hint_goes_on_the_first_press_and_never_shows_again_in_any_scene()
    {
        using var f = new FlowWorld();
        f.Load(1);
        // Frames without input must leave the hint showing and the key unwritten.
        f.Step(5);
        var first = f.Hint!;
        Assert.True(first.ActiveInHierarchy);
        Assert.False(f.Prefs.HasKey(CoreKeys.GUIDE));
        f.World.Input.PointerDownAt(new System.Numerics.Vector2(500f, 900f));
        f.Step();
        Assert.False(first.ActiveInHierarchy);
        Assert.Equal(CoreKeys.OK, f.Prefs.GetString(CoreKeys.GUIDE));
        // Released before the next load, so the later scenes hide the hint because of the stored
        // key and not because of a press still held.
        f.World.Input.PointerUpAt(new System.Numerics.Vector2(500f, 900f));
        foreach (int scene in new[] { 1, 2, 5 })
        {
            f.Load(scene);
            // Each level builds a new hint, so the property is read again after the load. It may
            // be destroyed or merely hidden; either passes.
            var hint = f.Hint!;
            f.Step();
            Assert.True(hint.IsDestroying || hint.IsDestroyed || !hint.ActiveInHierarchy, $"hint shown again in scene {scene}");
        }
    }

    [Fact]
    public void A_press_that_a_window_takes_leaves_the_hint_for_the_first_press_on_the_game()
    {
        using var f = new FlowWorld();
        f.Load(1);
        f.Step();
        // A window over the level, as the spin wheel opens at the start of the first level.
        var window = f.World.CreateImage("Window", f.Hint!.Transform.Parent!.GameObject);
        // Covers the whole canvas, so the press at the same point as below lands on the window
        // first.
        window.RectTransform.Stretch();
        f.World.Input.PointerDownAt(new System.Numerics.Vector2(500f, 900f));
        f.Step();
        f.World.Input.PointerUpAt(new System.Numerics.Vector2(500f, 900f));
        f.Step();
        Assert.True(f.Hint.ActiveInHierarchy);
        Assert.False(f.Prefs.HasKey(CoreKeys.GUIDE));

        // With the window gone, the same point reaches the game, and this press is the one that
        // counts.
        window.GameObject.SetActive(false);
        f.World.Input.PointerDownAt(new System.Numerics.Vector2(500f, 900f));
        f.Step();
        Assert.False(f.Hint.ActiveInHierarchy);
        Assert.True(f.Prefs.HasKey(CoreKeys.GUIDE));
    }

    [Fact]
    public void A_steering_key_counts_as_the_first_press()
    {
        using var f = new FlowWorld();
        f.Load(1);
        f.Step();
        // No pointer is used here: a non-zero move axis alone must store the key.
        f.World.Input.MoveAxis = new System.Numerics.Vector2(0f, 1f);
        f.Step();
        Assert.True(f.Prefs.HasKey(CoreKeys.GUIDE));
    }
}
