/*
 * Declares an empty static type that typeof can name but nothing can instantiate.
 */
namespace Tilewright.Bench;

internal static class AssemblyMarker
{
}
