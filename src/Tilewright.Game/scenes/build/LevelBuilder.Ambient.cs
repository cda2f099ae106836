using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

internal sealed partial class LevelBuilder
{
    // The scrolling belt, drifting water and camera-facing boards get their components here.
    private static void AnimateBelt(GameObject belt, float secondsPerRepeat)
    {
        _ = belt;
        _ = secondsPerRepeat;
    }

    private static void AnimateWater(GameObject surface, float secondsPerRepeat)
    {
        _ = surface;
        _ = secondsPerRepeat;
    }

    private static void FaceCamera(GameObject board) => _ = board;
}
