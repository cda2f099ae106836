/*
 * Measures in a real window how much of a quad the drawn scene leaves visible, as a share from 0
 * to 1. An asker object identifies each question: Seen is called with it frame after frame and
 * returns null until drawn frames have produced an answer, and Forget drops what is held for it.
 * The tests place boxes around the origin, keep asking while frames are drawn, and check the
 * share, the missing answer and the memory used.
 */
using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Tests.Window;

/// <summary>The renderer's sight: how much of a quad at the origin the drawn scene shows, whatever hides it (no colliders here).</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class SceneSightWindowTests
{
    // What stands between the camera (0, 8, -8) and a 2x2 quad at the origin facing it → the share it shows.
    [WindowTheory]
    [InlineData("nothing", 0.95f, 1f)]
    [InlineData("a wall in front", 0f, 0.05f)]
    [InlineData("a wall over its left half", 0.35f, 0.65f)]
    [InlineData("its own board", 0.95f, 1f)]
    [InlineData("a wall behind it", 0.95f, 1f)]
    public void The_sight_tells_the_share_of_a_quad_the_scene_shows(string between, float min, float max)
    {
        using var s = new WindowTestScene();
        var toCamera = Vector3.Normalize(s.Camera.Transform.Position);
        switch (between)
        {
            case "a wall in front":
                s.Add(MeshKind.Box, toCamera * 5f, Color.Red, new Vector3(4f, 4f, 4f));
                break;
            case "a wall over its left half":
                // Halfway to the camera and 2 wide around x = -1, so its right edge is at x = 0.
                // The camera is at x = 0 too, so that edge cuts the quad down the middle and about
                // 0.5 is left.
                s.Add(MeshKind.Box, new Vector3(-1f, 4f, -4f), Color.Red, new Vector3(2f, 3f, 0.2f));
                break;
            case "its own board":
                // The board is centred on the quad and 0.1 thick, so its front face lies 0.05
                // nearer the camera. A cover that thin must not count as hiding the quad.
                var board = s.Add(MeshKind.Box, Vector3.Zero, Color.Blue, new Vector3(2.2f, 2.2f, 0.1f));
                board.Transform.LookAt(s.Camera.Transform.Position);
                break;
            case "a wall behind it":
                s.Add(MeshKind.Box, -toCamera * 3f, Color.Red, new Vector3(6f, 6f, 1f));
                break;
        }
        var sight = s.Renderer.Sight;
        Assert.True(sight.Measures);
        var asker = new object();
        float? share = null;
        // The answer lags behind the question, so it is asked again before each drawn frame, ten
        // at most, and the first one is kept.
        for (int frame = 0; frame < 10 && share is null; frame++)
        {
            // Right and Up are half the quad's sides: unit vectors give a quad of 2x2.
            share = sight.Seen(asker, Vector3.Zero, s.Camera.Transform.Right, s.Camera.Transform.Up);
            s.Frames();
        }
        Assert.NotNull(share);
        Assert.InRange(share!.Value, min, max);
    }

    [WindowFact]
    public void A_quad_behind_the_eye_has_no_answer_and_a_forgotten_one_starts_again()
    {
        using var s = new WindowTestScene();
        var sight = s.Renderer.Sight;
        var behind = new object();
        var ahead = new object();
        float? seenBehind = null;
        float? seenAhead = null;
        for (int frame = 0; frame < 10; frame++)
        {
            // Twice the camera's position is (0, 16, -16), beyond the eye as seen from the origin.
            // Both quads are asked about in the same frames, so the answer for the one ahead
            // proves there was time enough.
            seenBehind = sight.Seen(behind, s.Camera.Transform.Position * 2f, Vector3.UnitX, Vector3.UnitY);
            seenAhead = sight.Seen(ahead, Vector3.Zero, Vector3.UnitX, Vector3.UnitY);
            s.Frames();
        }
        Assert.Null(seenBehind);
        Assert.NotNull(seenAhead);
        sight.Forget(ahead);
        // Asked straight after Forget with no frame drawn between, so an old share that had been
        // kept would show here.
        Assert.Null(sight.Seen(ahead, Vector3.Zero, Vector3.UnitX, Vector3.UnitY));
    }

    // Labels come into sight and leave it all through play: asking again for ones forgotten
    // takes the probes they left, so only the first time costs memory.
    [WindowFact]
    public void Labels_forgotten_and_asked_for_again_allocate_nothing()
    {
        using var s = new WindowTestScene();
        var sight = s.Renderer.Sight;
        var askers = new object[8];
        for (int i = 0; i < askers.Length; i++)
        {
            askers[i] = new object();
        }
        void Round()
        {
            foreach (var asker in askers)
            {
                sight.Seen(asker, Vector3.Zero, Vector3.UnitX, Vector3.UnitY);
            }
            foreach (var asker in askers)
            {
                sight.Forget(asker);
            }
        }
        // The first round pays for the probes and any growth of the bookkeeping; it has to stay
        // ahead of the measurement.
        Round();

        // The counter covers this thread alone, so work on other threads cannot disturb the exact
        // zero expected after 160 asks and forgets.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 20; round++)
        {
            Round();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
