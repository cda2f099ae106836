/*
 * Declares an empty static type that holds no state or behaviour.
 */
namespace Tilewright.Services;

internal static class AssemblyMarker
{
}
