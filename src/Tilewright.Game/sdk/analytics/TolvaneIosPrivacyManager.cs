using Tilewright.Engine;

namespace Tolvane.SDK;

/// <summary>The consent component of the other phone platform; nothing to do on this one.</summary>
public sealed class TolvaneIosPrivacyManager : Component
{
}
