using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// Looks along its object's forward axis from its position. The renderer draws through the main
/// camera (<see cref="Main"/>); following the player is game code that moves this object.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The portrait shape (width over height) levels are framed for.</summary>
    public const float DesignAspect = Canvas.ReferenceWidth / Canvas.ReferenceHeight;

    /// <summary>Vertical field of view in degrees, for a target of the design shape or wider.</summary>
    public float FieldOfView { get; set; } = 50f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 400f;

    /// <summary>Sky colour behind everything.</summary>
    public Color BackgroundColor { get; set; } = new(150, 212, 250);

    /// <summary>The enabled camera with the highest depth is the main one.</summary>
    public int Depth { get; set; }

    /// <summary>The main camera of <paramref name="world"/>, or null when no camera is enabled.</summary>
    public static Camera? Main(World world) => world.Rendering.MainCamera;

    public Matrix4x4 ViewMatrix => CameraMath.View(Transform.Position, Transform.Rotation);

    public Matrix4x4 ProjectionMatrix(float aspect) => CameraMath.Perspective(VerticalFieldOfView(aspect), aspect, NearClip, FarClip);

    /// <summary>
    /// The vertical field of view on a target of <paramref name="aspect"/>: a wider target keeps it and
    /// sees more to the sides; a target narrower than the design shape opens it up so that it still
    /// sees as much to the sides as the design does. Never less of the level than the design frames.
    /// </summary>
    public float VerticalFieldOfView(float aspect) => CameraMath.KeepWidth(FieldOfView, DesignAspect, aspect);

    public Matrix4x4 ViewProjection(Vector2 targetSize) => ViewMatrix * ProjectionMatrix(targetSize.X / targetSize.Y);

    /// <summary>Where a world point appears on a target (the canvas) of <paramref name="targetSize"/>, origin top-left.</summary>
    public bool WorldToCanvas(Vector3 world, Vector2 targetSize, out Vector2 canvas) =>
        CameraMath.WorldToTarget(ViewProjection(targetSize), world, targetSize, out canvas);

    /// <summary>The ray from the camera through a canvas point (origin top-left): origin and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) CanvasPointToRay(Vector2 canvas, Vector2 targetSize)
    {
        float ndcX = canvas.X / targetSize.X * 2f - 1f;
        float ndcY = 1f - canvas.Y / targetSize.Y * 2f;
        float aspect = targetSize.X / targetSize.Y;
        float tan = MathF.Tan(VerticalFieldOfView(aspect) * (MathF.PI / 360f));
        var local = Vector3.Normalize(new Vector3(ndcX * tan * aspect, ndcY * tan, 1f));
        return (Transform.Position, Vector3.Normalize(Vector3.Transform(local, Transform.Rotation)));
    }

    protected override void OnEnable() => World.Rendering.AddCamera(this);

    protected override void OnDisable() => World.Rendering.RemoveCamera(this);

    protected override void OnDestroy() => World.Rendering.RemoveCamera(this);
}
