/*
 * Declares one empty static type, which holds no state and runs nothing.
 */
namespace Tilewright.Game;

internal static class AssemblyMarker
{
}
