using System.Numerics;

namespace Tilewright.Engine.Tests.Ui;

/// <summary>A world with one canvas; every frame step fails the test when a hook or a click handler threw.</summary>
internal sealed class UiFixture
{
    public const float Dt = 1f / 60f;

    private readonly List<string> _failures = [];

    public UiFixture()
    {
        World = new World();
        World.HookFailed += (component, hook, e) => _failures.Add($"{component.Name}.{hook}: {e.GetType().Name}: {e.Message}");
        Canvas = World.CreateCanvas("Canvas");
        Script = new InputScript(World.Input);
    }

    public World World { get; }

    public Canvas Canvas { get; }

    public InputScript Script { get; }

    public GameObject Root => Canvas.GameObject;

    /// <summary>Failures a test expects (handler isolation); taken out of the ones that fail the step.</summary>
    public List<string> TakeFailures()
    {
        var taken = new List<string>(_failures);
        _failures.Clear();
        return taken;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Dt);
            ThrowOnFailures();
        }
    }

    /// <summary>Plays the script queued on <see cref="Script"/> to its end, one world frame per script frame.</summary>
    public void Play()
    {
        int frames = Script.RemainingFrames;
        Assert.True(frames > 0, "The script has no steps.");
        for (int i = 0; i < frames; i++)
        {
            Script.Advance();
            World.Step(Dt);
            ThrowOnFailures();
        }
        Assert.True(Script.IsDone);
    }

    public Image Image(string name, Vector2 center, Vector2 size, GameObject? parent = null)
    {
        var image = World.CreateImage(name, parent ?? Root);
        image.RectTransform.Place(Vector2.Zero, center, size, new Vector2(0.5f));
        return image;
    }

    public (Button Button, Counter Clicks) Button(string name, Vector2 center, Vector2 size, GameObject? parent = null)
    {
        var button = World.CreateButton(name, parent ?? Root);
        button.RectTransform.Place(Vector2.Zero, center, size, new Vector2(0.5f));
        var clicks = new Counter();
        button.onClick.AddListener(clicks.Increment);
        return (button, clicks);
    }

    private void ThrowOnFailures()
    {
        if (_failures.Count > 0)
        {
            Assert.Fail(string.Join("\n", _failures));
        }
    }
}

internal sealed class Counter
{
    public int Count { get; private set; }

    public void Increment() => Count++;
}
