using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>
/// Keeps a label on a turning part upright on screen wherever the part has turned it: the wheel's
/// amounts stay readable at the bottom of the wheel as well as under the pointer. Runs after the
/// frame's tweens have turned the part.
/// </summary>
public sealed class KeepUpright : Component
{
    protected override void LateUpdate() => Transform.Rotation = Quaternion.Identity;
}
