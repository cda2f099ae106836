using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>
/// Keeps a UI label over a point of the level: every frame, after the camera has moved, the label
/// is placed where the object's position lands on the canvas. On a sign's board it also takes the
/// board's size and slant as the camera sees them, so the text stays on the board anywhere on the
/// screen. It fades out while the scene hides it or while a HUD part or a window is drawn over it,
/// and it shows only while this object is active and in front of the camera. Where frames are drawn
/// the scene hides it by its own depth (anything drawn in front of most of the board, measured by
/// the renderer's sight); until the first measurement comes, and headless, by a solid collider
/// between the camera and the point or either end of the board. Until first placed it is hidden.
/// </summary>
public sealed class WorldLabel : Component
{
    /// <summary>Seconds of a full fade in or out.</summary>
    public const float FadeSeconds = 0.15f;

    /// <summary>Canvas units per world unit the label was sized for (the usual camera distance).</summary>
    public const float DesignUnitsPerWorldUnit = 90f;

    /// <summary>A board seen larger than this many times its design size is too near the camera to read: hidden.</summary>
    public const float MaxBoardScale = 3f;

    /// <summary>
    /// Canvas units the board keeps from what covers it; twice that before it comes back, so a sign
    /// bobbing at a button's edge does not flicker.
    /// </summary>
    public const float CoverMargin = 12f;

    public RectTransform? label;

    /// <summary>Offset above the object, in world units.</summary>
    public Vector3 offset;

    /// <summary>The sign's board: the label lies on it (scaled and turned with it); null for a free label.</summary>
    public Transform? board;

    /// <summary>The board's width and height in world units.</summary>
    public Vector2 boardSize;

    /// <summary>Share of the board that must show for the label to come back; it goes below <see cref="HideBelow"/>.</summary>
    public const float ShowFrom = 0.75f;

    /// <summary>Share of the board under which the label fades out (less than <see cref="ShowFrom"/>, so an edge case does not flicker).</summary>
    public const float HideBelow = 0.6f;

    /// <summary>Half the side of the square measured for a label without a board, in world units.</summary>
    private const float FreeLabelHalfSize = 0.15f;

    /// <summary>Canvases from this sort order up hide the label where they draw over it.</summary>
    public int coveredFrom = UiLayer.Hud;

    private readonly List<Graphic> _graphics = [];
    private readonly List<byte> _baseAlpha = [];
    private float _alpha;
    private bool _placed;
    private bool _visible = true;

    /// <summary>How much of the label shows, 0..1 (0 also before it is first placed).</summary>
    public float Alpha => _placed ? _alpha : 0f;

    /// <summary>The canvas rect the label stands for this frame: the board as seen, or the label's own rect.</summary>
    public Rect CoverRect { get; private set; }

    protected override void Awake()
    {
        // Placed as soon as the scene is there, so a frame drawn before the first step is complete.
        SetShown(false);
        Follow();
    }

    protected override void OnEnable()
    {
        if (_placed)
        {
            SetShown(_alpha > 0f);
        }
    }

    protected override void OnDisable()
    {
        // Whoever takes the label over (a puzzle part flying to its slot) gets it as it was made.
        ApplyAlpha(1f);
        SetShown(false);
        World.Renderer.Sight.Forget(this);
    }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (label is null || label.IsDestroyed)
        {
            return;
        }
        var camera = Camera.Main(World);
        var canvas = World.Ui.CanvasSize;
        var point = Transform.Position + offset;
        if (camera is null || !camera.WorldToCanvas(point, canvas, out var at))
        {
            Hide();
            return;
        }
        label.AnchoredPosition = at;
        if (!TryFitToBoard(camera, point, at, canvas, out var boardRect))
        {
            // The camera passes over the sign: its ends land beside or behind the eye.
            Hide();
            return;
        }
        CoverRect = boardRect ?? label.GetCanvasRect();
        float margin = _visible ? CoverMargin : 2f * CoverMargin;
        var probe = new Rect(CoverRect.X - margin, CoverRect.Y - margin, CoverRect.Width + 2f * margin, CoverRect.Height + 2f * margin);
        _visible = !HiddenByScene(camera, point) && !World.Ui.IsCovered(probe, coveredFrom);
        float target = _visible ? 1f : 0f;
        _alpha = _placed ? MoveTowards(_alpha, target, Time.UnscaledDeltaTime / FadeSeconds) : target;
        _placed = true;
        ApplyAlpha(_alpha);
        SetShown(_alpha > 0f);
    }

    /// <summary>
    /// Scales and turns the label to the board's top edge as projected, giving the board's canvas
    /// bounds (null without a board); false when the board cannot be read from here.
    /// </summary>
    private bool TryFitToBoard(Camera camera, Vector3 point, Vector2 at, Vector2 canvas, out Rect? bounds)
    {
        bounds = null;
        if (board is null || board.GameObject.IsDestroyed || !(boardSize.X > 0f))
        {
            return true;
        }
        var half = board.Right * (boardSize.X * 0.5f);
        if (!camera.WorldToCanvas(point - half, canvas, out var left) || !camera.WorldToCanvas(point + half, canvas, out var right))
        {
            return false;
        }
        // The board faces the camera, so its right may be the screen's left: text always reads left to right.
        var along = right.X >= left.X ? right - left : left - right;
        float length = along.Length();
        float scale = length / (boardSize.X * DesignUnitsPerWorldUnit);
        if (!(length > 1e-3f) || !(scale <= MaxBoardScale))
        {
            return false;
        }
        label!.Transform.LocalScale = new Vector3(scale, scale, 1f);
        label.Transform.LocalEulerAngles = new Vector3(0f, 0f, MathF.Atan2(along.Y, along.X) * (180f / MathF.PI));
        // The board as seen: its width along the edge, its height across it.
        var across = new Vector2(-along.Y, along.X) * (boardSize.Y / boardSize.X);
        var extent = (Vector2.Abs(along) + Vector2.Abs(across)) * 0.5f;
        bounds = Rect.FromMinMax(at - extent, at + extent);
        return true;
    }

    /// <summary>
    /// True when the drawn scene shows too little of the board (or of a small square at a free
    /// label's point); before a measurement, when a solid collider lies between the camera and the
    /// point or either end of the board.
    /// </summary>
    private bool HiddenByScene(Camera camera, Vector3 point)
    {
        var sight = World.Renderer.Sight;
        if (sight.Measures)
        {
            bool onBoard = board is { } b && !b.GameObject.IsDestroyed && boardSize.X > 0f;
            var halfRight = onBoard ? board!.Right * (boardSize.X * 0.45f) : camera.Transform.Right * FreeLabelHalfSize;
            var halfUp = onBoard ? board!.Up * (boardSize.Y * 0.45f) : camera.Transform.Up * FreeLabelHalfSize;
            if (sight.Seen(this, point, halfRight, halfUp) is float share)
            {
                return share < (_visible ? HideBelow : ShowFrom);
            }
        }
        var eye = camera.Transform.Position;
        if (Blocked(eye, point))
        {
            return true;
        }
        if (board is null || board.GameObject.IsDestroyed || !(boardSize.X > 0f))
        {
            return false;
        }
        var half = board.Right * (boardSize.X * 0.45f);
        return Blocked(eye, point - half) || Blocked(eye, point + half);
    }

    private bool Blocked(Vector3 eye, Vector3 point)
    {
        var toPoint = point - eye;
        float distance = toPoint.Length();
        // A collider the point itself stands in does not hide it.
        return distance > 0.1f && World.Physics.Raycast(eye, toPoint, out _, distance - 0.05f);
    }

    private void ApplyAlpha(float alpha)
    {
        if (label is null || label.IsDestroyed)
        {
            return;
        }
        if (_graphics.Count == 0)
        {
            label.GameObject.GetComponentsInChildren(_graphics, includeInactive: true);
            for (int i = 0; i < _graphics.Count; i++)
            {
                _baseAlpha.Add(_graphics[i].color.A);
            }
        }
        for (int i = 0; i < _graphics.Count; i++)
        {
            var g = _graphics[i];
            if (!g.IsDestroyed)
            {
                g.color = g.color with { A = (byte)MathF.Round(_baseAlpha[i] * alpha) };
            }
        }
    }

    /// <summary>Out of sight at once; it fades in when it comes back.</summary>
    private void Hide()
    {
        _alpha = 0f;
        SetShown(false);
    }

    private static float MoveTowards(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    private void SetShown(bool shown)
    {
        if (label is { IsDestroyed: false } && label.GameObject.ActiveSelf != shown)
        {
            label.GameObject.SetActive(shown);
        }
    }
}
