/*
 * Turns one UI image into textured quads in the shared batch. DrawImage settles tint, transform,
 * rect, texture and texture coordinates, then takes one of three paths: a pie for a partial radial
 * fill, nine cells for rounded corners, a single cell otherwise. Shapes are worked out in the
 * rect's own units, with y growing downwards, and pass through the affine map only as vertices are
 * emitted. A partial linear fill is a clip rect that each cell is cut to, so rounded and plain
 * images share the same fill code.
 */
using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Tilewright.Engine.Raylib;

public sealed partial class UiDrawer
{
    private void DrawImage(Image image, in DrawContext context)
    {
        var color = Tint(image.color, context.Brightness);
        float fill = image.fillAmount;
        if (color.A == 0 || fill <= 0f)
        {
            return;
        }
        var rt = image.RectTransform;
        var a = Affine.Of(rt, context);
        if (a.IsDegenerate)
        {
            return;
        }
        var r = rt.Rect;
        var sprite = image.sprite;
        // Without a sprite, or with a plain rectangle, the white texture stays and the tint alone
        // gives the colour.
        var tex = _textures.White;
        var uv = tex.Frame;
        float corner = 0f;
        if (sprite is not null && sprite.Shape != SpriteShape.Rectangle)
        {
            tex = _textures.Get(sprite);
            uv = tex.Frame;
            if (sprite.Pixels is { } pixels)
            {
                var region = sprite.PixelRegion;
                // The region is divided by the pixel image's size, so these coordinates span that
                // image and replace the frame taken above.
                uv = new Rect(region.X / pixels.Width, region.Y / pixels.Height, region.Width / pixels.Width, region.Height / pixels.Height);
            }
            if (sprite.Shape == SpriteShape.RoundedRect)
            {
                // Capped at half the shorter side so opposite corners cannot overlap: a radius of
                // 16 on a 100 x 20 rect becomes 10.
                corner = MathF.Min(sprite.CornerRadius, MathF.Min(r.Width, r.Height) * 0.5f);
            }
            else if (image.preserveAspect)
            {
                // The rect shrinks before any fill is applied, so a fill is a share of the fitted
                // picture and not of the whole element.
                r = FitAspect(r, sprite.NativeSize);
            }
        }
        uint texture = tex.Id;
        if (fill < 1f && image.fillMethod == FillMethod.Radial360)
        {
            DrawRadial(texture, a, r, uv, fill, image.fillOrigin, image.fillClockwise, color);
            return;
        }
        // A fill of 1 or more clips to the full rect, so larger values draw the same as 1.
        var clip = fill < 1f ? FillClip(r, fill, image.fillMethod, image.fillOrigin) : r;
        if (corner > 0f)
        {
            DrawSliced(texture, uv, a, r, corner, clip, color);
        }
        else
        {
            DrawCell(texture, a, r.X, r.XMax, r.Y, r.YMax, uv.X, uv.XMax, uv.Y, uv.YMax, clip, color);
        }
    }

    /// <summary>
    /// Takes the smaller of the two scales and centres the result: a 50 x 50 sprite in a 200 x 100
    /// rect is scaled by 2 to 100 x 100, with 50 units free on either side. A native size that is
    /// not positive leaves the rect as it is.
    /// </summary>
    private static Rect FitAspect(Rect r, Vector2 native)
    {
        if (native.X <= 0f || native.Y <= 0f)
        {
            return r;
        }
        float scale = MathF.Min(r.Width / native.X, r.Height / native.Y);
        float w = native.X * scale;
        float h = native.Y * scale;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    /// <summary>
    /// As y grows downwards, a vertical fill from Start keeps the bottom part and rises: height 40
    /// at 0.25 keeps the lowest 10 units. Partial radial fills have already branched off in
    /// DrawImage, so the last arm serves vertical fills from the top.
    /// </summary>
    private static Rect FillClip(Rect r, float fill, FillMethod method, FillOrigin origin) => (method, origin) switch
    {
        (FillMethod.Horizontal, FillOrigin.Start) => new Rect(r.X, r.Y, r.Width * fill, r.Height),
        (FillMethod.Horizontal, _) => new Rect(r.XMax - r.Width * fill, r.Y, r.Width * fill, r.Height),
        (FillMethod.Vertical, FillOrigin.Start) => new Rect(r.X, r.YMax - r.Height * fill, r.Width, r.Height * fill),
        _ => new Rect(r.X, r.Y, r.Width, r.Height * fill),
    };

    /// <summary>Nine cells: corners of <paramref name="corner"/> units from the quarters of a circle texture, stretched edges and middle.</summary>
    private void DrawSliced(uint texture, Rect frame, in Affine a, Rect r, float corner, Rect clip, RColor color)
    {
        Span<float> xs = [r.X, r.X + corner, r.XMax - corner, r.XMax];
        Span<float> ys = [r.Y, r.Y + corner, r.YMax - corner, r.YMax];
        // The corner texture's left, middle and right (top, middle, bottom), within its frame.
        Span<float> us = [frame.X, frame.X + frame.Width * 0.5f, frame.X + frame.Width * 0.5f, frame.XMax];
        // Both middle entries are the same coordinate, so edge cells stretch a single line of the
        // texture and only the corner cells show the curve.
        Span<float> vs = [frame.Y, frame.Y + frame.Height * 0.5f, frame.Y + frame.Height * 0.5f, frame.YMax];
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                DrawCell(texture, a, xs[i], xs[i + 1], ys[j], ys[j + 1], us[i], us[i + 1], vs[j], vs[j + 1], clip, color);
            }
        }
    }

    /// <summary>One textured cell, cut to <paramref name="clip"/> with its texture coordinates cut alike.</summary>
    private void DrawCell(uint texture, in Affine a, float x0, float x1, float y0, float y1, float u0, float u1, float v0, float v1, Rect clip, RColor color)
    {
        // Drops the empty middle cells left when the corners meet, and keeps the divisions below
        // away from zero.
        if (x1 - x0 <= 1e-4f || y1 - y0 <= 1e-4f)
        {
            return;
        }
        float cx0 = MathF.Max(x0, clip.X);
        float cx1 = MathF.Min(x1, clip.XMax);
        float cy0 = MathF.Max(y0, clip.Y);
        float cy1 = MathF.Min(y1, clip.YMax);
        if (cx1 - cx0 <= 1e-4f || cy1 - cy0 <= 1e-4f)
        {
            return;
        }
        // Coordinates are cut in proportion, so a fill reveals the picture instead of squeezing
        // it: a cell from 0 to 100 clipped at 25 ends a quarter of the way from u0 to u1.
        float cu0 = Lerp(u0, u1, (cx0 - x0) / (x1 - x0));
        float cu1 = Lerp(u0, u1, (cx1 - x0) / (x1 - x0));
        float cv0 = Lerp(v0, v1, (cy0 - y0) / (y1 - y0));
        float cv1 = Lerp(v0, v1, (cy1 - y0) / (y1 - y0));
        _batch.Add(texture, color,
            a.Map(cx0, cy0), new Vector2(cu0, cv0),
            a.Map(cx0, cy1), new Vector2(cu0, cv1),
            a.Map(cx1, cy1), new Vector2(cu1, cv1),
            a.Map(cx1, cy0), new Vector2(cu1, cv0));
    }

    /// <summary>
    /// A pie sweep cut out of the rect: triangles from the centre to the rect's edge, with the
    /// corners the sweep passes as extra points so the edge stays straight.
    /// </summary>
    private void DrawRadial(uint texture, in Affine a, Rect r, Rect uv, float fill, FillOrigin origin, bool clockwise, RColor color)
    {
        float hw = r.Width * 0.5f;
        float hh = r.Height * 0.5f;
        var c = r.Center;
        // Angles clockwise on screen from the top.
        float start = origin == FillOrigin.Start ? 0f : MathF.PI;
        float sweep = fill * MathF.Tau;
        // Angle from the top to the top right corner, hence width before height; the other three
        // mirror it. Half sizes of 100 and 50 give about 63 degrees, then 117, 243 and 297.
        float cornerAngle = MathF.Atan2(hw, hh);
        Span<float> corners = [cornerAngle, MathF.PI - cornerAngle, MathF.PI + cornerAngle, MathF.Tau - cornerAngle];
        // Room for the start, up to four corners and the end.
        Span<float> angles = stackalloc float[6];
        int n = 0;
        angles[n++] = 0f;
        foreach (float k in corners)
        {
            // How far corner k lies from the start, along the sweep.
            float along = Wrap(clockwise ? k - start : start - k);
            // A corner lying on the start or end of the sweep adds no point, as it would only make
            // an empty triangle.
            if (along > 0f && along < sweep && !Contains(angles[..n], along))
            {
                angles[n++] = along;
            }
        }
        angles[n++] = sweep;
        // Corners were found in clockwise order from the top, not in order along the sweep, and
        // each triangle joins neighbouring points. A quarter fill of a square yields 0, 45 and 90
        // degrees, so two triangles.
        angles[..n].Sort();
        // Triangles go out as quads with the last corner twice, like raylib's own textured
        // triangles: a change of draw mode would drop the texture from the batch.
        var previous = Edge(c, hw, hh, start + (clockwise ? angles[0] : -angles[0]));
        var (center, centerUv) = LocalVertex(a, r, uv, c);
        for (int i = 1; i < n; i++)
        {
            var next = Edge(c, hw, hh, start + (clockwise ? angles[i] : -angles[i]));
            var (p1, t1) = LocalVertex(a, r, uv, previous);
            var (p2, t2) = LocalVertex(a, r, uv, next);
            _batch.Add(texture, color, center, centerUv, p1, t1, p2, t2, p2, t2);
            previous = next;
        }
    }

    /// <summary>
    /// The remainder keeps the sign of the angle, so a negative one is raised by a full turn: -90
    /// degrees becomes 270.
    /// </summary>
    private static float Wrap(float angle)
    {
        angle %= MathF.Tau;
        return angle < 0f ? angle + MathF.Tau : angle;
    }

    private static bool Contains(ReadOnlySpan<float> values, float value)
    {
        foreach (float v in values)
        {
            if (MathF.Abs(v - value) < 1e-5f)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Where the ray from the centre at <paramref name="angle"/> (clockwise from the top) leaves the rect.</summary>
    private static Vector2 Edge(Vector2 center, float hw, float hh, float angle)
    {
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        // A direction almost parallel to a pair of sides never reaches them, so the other axis
        // decides: at angle 0 the ray ends at the middle of the top edge.
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return center + d * MathF.Min(tx, ty);
    }

    /// <summary>
    /// Texture coordinates follow the point's place in the whole rect, taken before the affine map,
    /// so a partial pie shows its piece of the picture undistorted.
    /// </summary>
    private static (Vector2 Position, Vector2 Uv) LocalVertex(in Affine a, Rect r, Rect uv, Vector2 p)
    {
        float u = uv.X + (p.X - r.X) / r.Width * uv.Width;
        float v = uv.Y + (p.Y - r.Y) / r.Height * uv.Height;
        return (a.Map(p.X, p.Y), new Vector2(u, v));
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
