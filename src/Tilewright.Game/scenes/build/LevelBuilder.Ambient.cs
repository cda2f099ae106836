/*
 * Adds the motion components that BuildBelts, BuildWater and Sign ask for, handing the period over
 * unconverted as speed: seconds per repeat, not a rate.
 */
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

internal sealed partial class LevelBuilder
{
    private static void AnimateBelt(GameObject belt, float secondsPerRepeat) =>
        belt.AddComponent<BeltAnimation>().speed = secondsPerRepeat;

    private static void AnimateWater(GameObject surface, float secondsPerRepeat) =>
        surface.AddComponent<SeaAnimation>().speed = secondsPerRepeat;

    private static void FaceCamera(GameObject board) => board.AddComponent<LookAtCamera>();
}
