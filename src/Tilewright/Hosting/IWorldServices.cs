using Tilewright.Engine;

namespace Tilewright.Hosting;

/// <summary>The services a window brings to a world: drawing, sound and the haptic stand-in.</summary>
internal interface IWorldServices
{
    IRenderer Renderer { get; }

    IAudio Audio { get; }

    IHaptics Haptics { get; }
}
