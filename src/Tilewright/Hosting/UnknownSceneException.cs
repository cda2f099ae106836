/*
 * Reports a requested scene that matches nothing, with a message that lists the scenes that can be
 * asked for.
 */
using Tilewright.Engine;

namespace Tilewright.Hosting;

/// <summary>--scene named nothing in the build list.</summary>
internal sealed class UnknownSceneException : Exception
{
    /// <summary>
    /// Each scene is listed as index and name, such as "0 First, 1 Second", since either can be
    /// requested.
    /// </summary>
    public UnknownSceneException(string requested, World world)
        : base($"no scene {Cli.CliText.Quote(requested)}; the build list has: {string.Join(", ", Enumerable.Range(0, world.Scenes.SceneCount).Select(i => $"{i} {world.Scenes.GetSource(i).Name}"))}")
    {
    }

    public UnknownSceneException()
    {
    }

    public UnknownSceneException(string message)
        : base(message)
    {
    }

    public UnknownSceneException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
