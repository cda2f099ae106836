namespace Tilewright.Engine;

/// <summary>
/// Something that steps every frame beside the scene and on its own while the world is suspended:
/// a layer drawn over a frozen game (a full-screen message, a dialog of an outside service).
/// It is stepped after the frame's after-frame steps and before drawing, with the frame's real
/// (unscaled, clamped) length, so it keeps time while the game clock stands still.
/// </summary>
public interface IWorldOverlay
{
    void Step(float unscaledDeltaSeconds);
}
