using Tilewright.Hosting;

namespace Tilewright.Tests.Window;

/// <summary>Every test that opens a window belongs here: raylib has one window per process, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

/// <summary>A fact that needs an X display; skipped (not failed) when none answers, since opening a window then kills the process.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayProbe.TryFindDisplay(out var problem))
        {
            Skip = problem;
        }
    }
}

/// <summary>A theory that needs an X display; skipped (not failed) when none answers.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayProbe.TryFindDisplay(out var problem))
        {
            Skip = problem;
        }
    }
}
