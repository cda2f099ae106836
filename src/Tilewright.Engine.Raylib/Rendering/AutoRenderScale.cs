namespace Tilewright.Engine.Raylib;

/// <summary>
/// Picks the 3D scene's render scale from how long frames take against their budget: a step down
/// when the typical frame of the last second runs past the budget (the cap cannot be held), a
/// step back up after a while with the frames on time. An up-step that is taken back within
/// <see cref="ProbeSeconds"/> doubles the wait before the next try (up to a minute), so a machine
/// just at the edge does not flicker between two scales. Hitches (a level loading) are ignored.
/// </summary>
public sealed class AutoRenderScale
{
    public const float Step = 0.125f;

    /// <summary>Frames in the window whose median decides.</summary>
    public const int WindowFrames = 30;

    /// <summary>Past this share of the budget the median frame is over it (pacing itself jitters a little).</summary>
    public const float OverBudget = 1.12f;

    /// <summary>Seconds on time before the first try one step up.</summary>
    public const float FirstWaitSeconds = 3f;

    public const float MaxWaitSeconds = 60f;

    /// <summary>An up-step taken back within this many seconds counts as failed.</summary>
    public const float ProbeSeconds = 2f;

    /// <summary>A frame longer than this is a hitch, not the frame rate.</summary>
    public const float HitchSeconds = 0.25f;

    private readonly float[] _window = new float[WindowFrames];
    private readonly float[] _sorted = new float[WindowFrames];
    private readonly float _budget;
    private int _filled;
    private int _next;
    private float _sinceChange;
    private float _wait = FirstWaitSeconds;
    private bool _probing;

    /// <param name="budgetSeconds">The frame's budget (1 / the frame cap).</param>
    /// <param name="start">The scale to start at.</param>
    public AutoRenderScale(float budgetSeconds, float start = RaylibWindowOptions.MaxRenderScale)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(budgetSeconds);
        _budget = budgetSeconds;
        Scale = Math.Clamp(start, RaylibWindowOptions.MinRenderScale, RaylibWindowOptions.MaxRenderScale);
    }

    public float Scale { get; private set; }

    /// <summary>Takes the last frame's length (wall time, pacing included); true when the scale changed.</summary>
    public bool Update(float frameSeconds)
    {
        if (!float.IsFinite(frameSeconds) || frameSeconds <= 0f || frameSeconds > HitchSeconds)
        {
            return false;
        }
        _sinceChange += frameSeconds;
        _window[_next] = frameSeconds;
        _next = (_next + 1) % WindowFrames;
        if (_filled < WindowFrames)
        {
            _filled++;
            return false;
        }
        float median = Median();
        if (median > _budget * OverBudget && Scale > RaylibWindowOptions.MinRenderScale)
        {
            if (_probing && _sinceChange < ProbeSeconds)
            {
                _wait = Math.Min(MaxWaitSeconds, _wait * 2f);
            }
            _probing = false;
            return Change(-Step);
        }
        if (_probing && _sinceChange >= ProbeSeconds)
        {
            // The step up held: the next one may come as soon as the first did.
            _probing = false;
            _wait = FirstWaitSeconds;
        }
        if (median <= _budget * OverBudget && Scale < RaylibWindowOptions.MaxRenderScale && _sinceChange >= _wait)
        {
            _probing = true;
            return Change(Step);
        }
        return false;
    }

    private bool Change(float by)
    {
        Scale = Math.Clamp(Scale + by, RaylibWindowOptions.MinRenderScale, RaylibWindowOptions.MaxRenderScale);
        _sinceChange = 0f;
        _filled = 0;
        return true;
    }

    private float Median()
    {
        Array.Copy(_window, _sorted, WindowFrames);
        Array.Sort(_sorted);
        return _sorted[WindowFrames / 2];
    }
}
