/*
 * Declares an empty static type, usable in typeof but not as a type argument.
 */
namespace Tilewright.Engine;

internal static class AssemblyMarker
{
}
