using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// Drives an <see cref="InputState"/> frame by frame from a list of steps, for tests and the
/// built-in player: <c>new InputScript(world.Input).PressAt(p).DragTo(q, 10).Hold(30).Release()</c>.
/// Call <see cref="Advance"/> once before every frame (or let <see cref="Play"/> step the world);
/// each step takes the frames it says, at least one.
/// </summary>
public sealed class InputScript
{
    private readonly InputState _input;
    private readonly Queue<Step> _steps = new();
    private Vector2 _position;
    private Vector2 _dragFrom;
    private int _frameInStep;
    private bool _axisHeld;

    public InputScript(InputState input)
    {
        _input = input;
        _position = input.PointerPosition;
    }

    /// <summary>No steps are left.</summary>
    public bool IsDone => _steps.Count == 0;

    /// <summary>Frames the remaining steps still take.</summary>
    public int RemainingFrames
    {
        get
        {
            int total = 0;
            bool first = true;
            foreach (var step in _steps)
            {
                total += first ? step.Frames - _frameInStep : step.Frames;
                first = false;
            }
            return total;
        }
    }

    /// <summary>The pointer goes down at <paramref name="point"/> (one frame).</summary>
    public InputScript PressAt(Vector2 point) => Add(new Step(StepKind.Press, point, Vector2.Zero, 1));

    /// <summary>The pointer moves in a straight line to <paramref name="point"/>, arriving on the last of <paramref name="frames"/> frames.</summary>
    public InputScript DragTo(Vector2 point, int frames = 1) => Add(new Step(StepKind.Drag, point, Vector2.Zero, frames));

    /// <summary>Nothing changes for <paramref name="frames"/> frames (a held pointer stays held).</summary>
    public InputScript Hold(int frames) => Add(new Step(StepKind.Hold, Vector2.Zero, Vector2.Zero, frames));

    /// <summary>The pointer comes up where it is (one frame).</summary>
    public InputScript Release() => Add(new Step(StepKind.Release, Vector2.Zero, Vector2.Zero, 1));

    /// <summary>A press and release at <paramref name="point"/> that both reach the same frame.</summary>
    public InputScript Tap(Vector2 point) => Add(new Step(StepKind.Tap, point, Vector2.Zero, 1));

    /// <summary>A direction held on the keys / stick for <paramref name="frames"/> frames, then let go.</summary>
    public InputScript HoldAxis(Vector2 axis, int frames) => Add(new Step(StepKind.Axis, Vector2.Zero, axis, frames));

    /// <summary>A key tapped (down and up) before the next frame.</summary>
    public InputScript TapKey(Key key) => Add(new Step(StepKind.Key, Vector2.Zero, new Vector2((int)key, 0f), 1));

    /// <summary>Feeds the input of the next frame. Once the script is done, only lets go of a held direction.</summary>
    public void Advance()
    {
        if (_steps.Count == 0)
        {
            LetGoOfAxis();
            return;
        }
        var step = _steps.Peek();
        if (step.Kind != StepKind.Axis)
        {
            LetGoOfAxis();
        }
        if (_frameInStep == 0)
        {
            _dragFrom = _position;
        }
        _frameInStep++;
        switch (step.Kind)
        {
            case StepKind.Press:
                _position = step.Point;
                _input.PointerDownAt(_position);
                break;
            case StepKind.Drag:
                _position = _frameInStep == step.Frames
                    ? step.Point
                    : Vector2.Lerp(_dragFrom, step.Point, (float)_frameInStep / step.Frames);
                _input.PointerMoveTo(_position);
                break;
            case StepKind.Release:
                _input.PointerUpAt(_position);
                break;
            case StepKind.Tap:
                _position = step.Point;
                _input.PointerDownAt(_position);
                _input.PointerUpAt(_position);
                break;
            case StepKind.Axis:
                _input.MoveAxis = step.Axis;
                _axisHeld = true;
                break;
            case StepKind.Key:
                _input.TapKey((Key)(int)step.Axis.X);
                break;
        }
        if (_frameInStep >= step.Frames)
        {
            _steps.Dequeue();
            _frameInStep = 0;
        }
    }

    /// <summary>
    /// Runs the script to its end: <see cref="Advance"/> then one world frame of
    /// <paramref name="deltaSeconds"/>, per frame. A direction held by the last step is let go
    /// for the frame after.
    /// </summary>
    public void Play(World world, float deltaSeconds = 1f / 60f)
    {
        int frames = RemainingFrames;
        for (int i = 0; i < frames; i++)
        {
            Advance();
            world.Step(deltaSeconds);
        }
        LetGoOfAxis();
    }

    private void LetGoOfAxis()
    {
        if (_axisHeld)
        {
            _input.MoveAxis = Vector2.Zero;
            _axisHeld = false;
        }
    }

    private InputScript Add(Step step)
    {
        if (step.Frames < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(step), step.Frames, "A step takes at least one frame.");
        }
        _steps.Enqueue(step);
        return this;
    }

    private enum StepKind
    {
        Press,
        Drag,
        Hold,
        Release,
        Tap,
        Axis,
        Key,
    }

    private readonly record struct Step(StepKind Kind, Vector2 Point, Vector2 Axis, int Frames);
}
