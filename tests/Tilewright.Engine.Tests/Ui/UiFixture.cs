using System.Numerics;

namespace Tilewright.Engine.Tests.Ui;

/// <summary>A world with one canvas, on the core fixture: every frame fails the test when a hook or a click handler threw.</summary>
internal sealed class UiFixture
{
    public const float Dt = WorldFixture.Frame;

    private readonly WorldFixture _core = new();

    public UiFixture()
    {
        Canvas = World.CreateCanvas("Canvas");
        Script = new InputScript(World.Input);
    }

    public World World => _core.World;

    public Canvas Canvas { get; }

    public InputScript Script { get; }

    public GameObject Root => Canvas.GameObject;

    /// <summary>Set by a test that checks failures itself (handler isolation).</summary>
    public bool ExpectFailures
    {
        get => _core.ExpectFailures;
        set => _core.ExpectFailures = value;
    }

    public IReadOnlyList<string> Failures => _core.Failures;

    public void Step(int frames = 1) => _core.Step(Dt, frames);

    /// <summary>Plays the script queued on <see cref="Script"/> to its end, one world frame per script frame.</summary>
    public void Play()
    {
        int frames = Script.RemainingFrames;
        Assert.True(frames > 0, "The script has no steps.");
        for (int i = 0; i < frames; i++)
        {
            Script.Advance();
            _core.Step(Dt);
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
}

internal sealed class Counter
{
    public int Count { get; private set; }

    public void Increment() => Count++;
}
