/*
 * Declares an empty internal static class with no state or behaviour.
 */
namespace Tilewright.Engine.Raylib;

internal static class AssemblyMarker
{
}
