using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// Draws the world's UI into whatever render target is current (the window's frame, under the
/// renderer's UI-scale camera), in canvas units: every enabled canvas in sort order, each one's objects in hierarchy order, with the scale and
/// rotation of their transforms. Call it in 2D mode after the scene, once per frame. Owns the
/// sprite textures it makes: dispose it before the window closes.
/// </summary>
public sealed partial class UiDrawer : IDisposable
{
    private readonly UiTextureCache _textures = new();
    private readonly UiQuadBatch _batch = new();
    private Scene? _preparedFor;
    private IUiFontProvider? _fonts;

    /// <summary>Number of distinct generated shapes uploaded so far.</summary>
    public int ShapeTextureCount => _textures.ShapeTextureCount;

    public void Draw(World world, IUiFontProvider fonts) => Draw(world, fonts, CanvasLayer.All);

    /// <summary>Draws the canvases of <paramref name="layer"/>: all, the game's only, or the overlay canvases only.</summary>
    public void Draw(World world, IUiFontProvider fonts, CanvasLayer layer)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(fonts);
        _fonts = fonts;
        if (!ReferenceEquals(_preparedFor, world.Scenes.ActiveScene))
        {
            Prepare(world, withPictures: true);
        }
        world.Ui.UpdateLayout();
        // Flipped UI (a negative scale) turns quads around: draw both faces, and flush our
        // batch before culling comes back for whatever draws next.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        try
        {
            var canvases = world.Ui.Canvases;
            for (int i = 0; i < canvases.Count; i++)
            {
                var canvas = canvases[i];
                bool wanted = layer == CanvasLayer.All || (layer == CanvasLayer.Overlay) == canvas.IsOverlay;
                if (canvas.IsActiveAndEnabled && wanted)
                {
                    DrawTree(canvas.GameObject, DrawContext.Plain, fonts);
                }
            }
        }
        finally
        {
            // Quads are gathered and go out grouped by texture (see UiQuadBatch).
            _batch.Flush();
            Rlgl.DrawRenderBatchActive();
            _textures.ReleaseRetired();
            Rlgl.EnableBackfaceCulling();
        }
    }

    public void Dispose() => _textures.Dispose();

    /// <summary>
    /// What the first draw of the world's scene would make, made now without the GPU: the
    /// pictures of its shapes, packed, and their page's mipmap levels. A host calls it on a worker
    /// before the window is there (nothing may draw meanwhile); the first draw then only uploads.
    /// Images holding pictures of their own, and shapes no page has room for, are left to that draw.
    /// </summary>
    public void PrepareWithoutWindow(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Prepare(world, withPictures: false);
        _textures.MakeLevels();
    }

    /// <summary>
    /// Puts the atlases of <paramref name="fonts"/> (those the labels will be drawn with) on the
    /// UI page without the GPU, any thread, while nothing else uses this drawer: copying them in is
    /// megabytes, done off the first frame.
    /// </summary>
    public void PlaceFonts(PreparedFonts fonts)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        foreach (var face in (ReadOnlySpan<PreparedFonts.Face?>)[fonts.Regular, fonts.Bold])
        {
            if (face is not null)
            {
                _textures.AddFontAtlas(face.AtlasRgba, face.Atlas.Width, face.Atlas.Height);
            }
        }
    }

    /// <summary>
    /// When a scene first draws, makes the texture of every sprite its UI may show, hidden panels
    /// included: a panel opened later appears without rasterising its shapes in that frame. The
    /// sprites of earlier scenes are let go (their shapes' textures stay for reuse).
    /// </summary>
    private void Prepare(World world, bool withPictures)
    {
        _preparedFor = world.Scenes.ActiveScene;
        _textures.ForgetSprites();
        foreach (var scene in (ReadOnlySpan<Scene>)[world.Scenes.ActiveScene, world.Scenes.Persistent])
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                PrepareTree(roots[i], withPictures);
            }
        }
    }

    private void PrepareTree(GameObject obj, bool withPictures)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Image { sprite: { Shape: not SpriteShape.Rectangle } sprite })
            {
                if (withPictures)
                {
                    _textures.Get(sprite);
                }
                else
                {
                    _textures.Make(sprite);
                }
            }
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            PrepareTree(t.GetChild(i).GameObject, withPictures);
        }
    }

    private void DrawTree(GameObject obj, DrawContext context, IUiFontProvider fonts)
    {
        if (obj.GetComponent<Button>() is { Enabled: true } button)
        {
            if (!button.interactable)
            {
                context = context with { Brightness = context.Brightness * button.disabledBrightness };
            }
            else if (button.IsPressed && !context.Pressed)
            {
                context = context with { Pressed = true, PressCenter = CanvasCenter(button.RectTransform), PressScale = button.pressedScale };
            }
        }
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image { Enabled: true, IsDestroyed: false } image:
                    DrawImage(image, context);
                    break;
                case Text { Enabled: true, IsDestroyed: false } text:
                    DrawText(text, context, fonts);
                    break;
            }
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf && !child.IsDestroying && !UiSystem.IsOwnCanvas(child))
            {
                DrawTree(child, context, fonts);
            }
        }
    }

    /// <summary>The middle of a rect on the canvas: a pressed button shrinks towards it whatever its pivot.</summary>
    private static Vector2 CanvasCenter(RectTransform rect)
    {
        var m = rect.Transform.LocalToWorld;
        var c = rect.Rect.Center;
        return new Vector2(c.X * m.M11 + c.Y * m.M21 + m.M41, c.X * m.M12 + c.Y * m.M22 + m.M42);
    }

    private static RColor Tint(Color color, float brightness) => brightness >= 1f
        ? new RColor(color.R, color.G, color.B, color.A)
        : new RColor((byte)(color.R * brightness), (byte)(color.G * brightness), (byte)(color.B * brightness), color.A);

    /// <summary>Inherited down the tree: the pressed button's shrink and a disabled button's dimming.</summary>
    private readonly record struct DrawContext(bool Pressed, Vector2 PressCenter, float PressScale, float Brightness)
    {
        public static DrawContext Plain => new(false, Vector2.Zero, 1f, 1f);
    }

    /// <summary>A 2D affine map from an object's own rect space to the canvas.</summary>
    private readonly record struct Affine(float M11, float M12, float M21, float M22, float Tx, float Ty)
    {
        public static Affine Of(RectTransform rect, in DrawContext context)
        {
            var m = rect.Transform.LocalToWorld;
            var a = new Affine(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
            if (context.Pressed)
            {
                float s = context.PressScale;
                var c = context.PressCenter;
                a = new Affine(a.M11 * s, a.M12 * s, a.M21 * s, a.M22 * s, c.X + (a.Tx - c.X) * s, c.Y + (a.Ty - c.Y) * s);
            }
            return a;
        }

        public Vector2 Map(float x, float y) => new(x * M11 + y * M21 + Tx, x * M12 + y * M22 + Ty);

        public float ScaleX => MathF.Sqrt(M11 * M11 + M12 * M12);

        public float ScaleY => MathF.Sqrt(M21 * M21 + M22 * M22);

        public float RotationDegrees => MathF.Atan2(M12, M11) * MathUtil.Rad2Deg;

        public bool IsDegenerate => MathF.Abs(M11 * M22 - M12 * M21) < 1e-9f;
    }
}
