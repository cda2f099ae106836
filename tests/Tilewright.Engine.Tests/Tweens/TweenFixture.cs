using System.Numerics;

namespace Tilewright.Engine.Tests.Tweens;

/// <summary>
/// A world with a log that remembers errors and warnings. Every step fails the test at once if a
/// hook, routine or tween callback threw, unless the test takes the errors it expects first.
/// </summary>
internal sealed class TweenFixture : IDisposable
{
    private readonly List<string> _failures = [];

    public TweenFixture()
    {
        World = new World(new WorldOptions { Log = Log });
        World.HookFailed += (component, hook, e) => HookFailures.Add($"{component.Name}.{hook}: {e.Message}");
    }

    public CapturingLog Log { get; } = new();

    public World World { get; }

    public TweenEngine Tweens => World.Tweens;

    public List<string> HookFailures { get; } = [];

    public GameObject Create(string name = "obj", GameObject? parent = null, Vector3 localPosition = default)
    {
        var obj = World.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Step(float dt, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(dt);
            ThrowIfFailed();
        }
    }

    /// <summary>The errors logged so far, which the test expected; clears them.</summary>
    public List<string> TakeErrors()
    {
        var errors = new List<string>(Log.Errors);
        Log.Errors.Clear();
        HookFailures.Clear();
        return errors;
    }

    public void Dispose() => ThrowIfFailed();

    private void ThrowIfFailed()
    {
        _failures.Clear();
        _failures.AddRange(Log.Errors);
        _failures.AddRange(HookFailures);
        if (_failures.Count > 0)
        {
            Assert.Fail("Unexpected errors:\n" + string.Join("\n", _failures));
        }
    }
}

internal sealed class CapturingLog : ILog
{
    public List<string> Errors { get; } = [];

    public List<string> Warnings { get; } = [];

    public void Info(string message)
    {
    }

    public void Warning(string message) => Warnings.Add(message);

    public void Error(string message) => Errors.Add(message);
}

/// <summary>Stand-in for a UI rect.</summary>
internal sealed class FakeRect : Component, IAnchoredTarget
{
    public Vector2 AnchoredPosition { get; set; }
}

/// <summary>Stand-in for a UI image.</summary>
internal sealed class FakeImage : Component, IColorTarget, IFillTarget
{
    public Vector4 Color { get; set; } = Vector4.One;

    public float FillAmount { get; set; }
}
