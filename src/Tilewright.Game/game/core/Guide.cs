using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>
/// The first-run hint. Gone for good on the first press: "Guide" is stored and the hint is never
/// shown again, in any scene. On the desktop a steering key counts as that press, as it counts as a
/// held pointer for driving. A press that a window or button takes does not count: the hint teaches
/// driving, and the first level can open under a window (the spin wheel) whose button would
/// otherwise dismiss it before it was ever seen.
/// </summary>
public sealed class Guide : Component
{
    protected override void Start()
    {
        if (World.Prefs.HasKey(CoreKeys.GUIDE))
        {
            Remove();
        }
    }

    protected override void Update()
    {
        var input = World.Input;
        if ((input.PointerPressed && !input.PressConsumedByUi) || input.MoveAxis != System.Numerics.Vector2.Zero)
        {
            World.Prefs.SetString(CoreKeys.GUIDE, CoreKeys.OK);
            Remove();
        }
    }

    // Hidden at once: the destroy itself waits for the end of the frame, after this frame is drawn.
    private void Remove()
    {
        GameObject.SetActive(false);
        World.Destroy(GameObject);
    }
}
