/*
 * Lays out UI labels as lines of text and queues each glyph as a textured quad in the drawer's
 * batch. DrawText keeps one TextLayout per label, brings it up to date, then aligns its lines in
 * the label's rect and passes each to DrawLine, first for any shadow or outline and then for the
 * text itself. Layout works in the rect's own units; LinePlace applies scale and rotation only
 * when the quads are made. Measure and DrawLine must advance by the same rule, or wrapping and
 * alignment would no longer match what is drawn.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Tilewright.Engine.Raylib;

public sealed partial class UiDrawer
{
    /// <summary>
    /// Both constants are fractions of the font size, so gaps shrink along with text that best fit
    /// reduces.
    /// </summary>
    private const float LineGap = 0.12f;
    private const float LetterSpacing = 0.02f;

    /// <summary>
    /// The diagonals are not normalised, so their copies lie about 1.41 times as far out as the
    /// straight ones.
    /// </summary>
    private static readonly Vector2[] OutlineDirections =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    // Line breaking and measuring happen when a label's text or box changes, not every frame.
    private readonly ConditionalWeakTable<Text, TextLayout> _layouts = [];

    private void DrawText(Text label, in DrawContext context, IUiFontProvider fonts)
    {
        // A fully transparent label is skipped along with its effect, whose alpha is multiplied by
        // the label's.
        if (string.IsNullOrEmpty(label.text) || label.color.A == 0 || label.fontSize <= 0f)
        {
            return;
        }
        var rt = label.RectTransform;
        var a = Affine.Of(rt, context);
        if (a.IsDegenerate)
        {
            return;
        }
        var font = label.bold ? fonts.Bold : fonts.Regular;
        var r = rt.Rect;
        var layout = _layouts.GetValue(label, static _ => new TextLayout());
        // Must run before FontSize and Lines are read: best fit may settle on a smaller size than
        // the label asks for.
        layout.Update(label, font, r.Size);

        float size = layout.FontSize;
        float lineStep = size * (1f + LineGap);
        // There is no gap under the last line, so one is taken off: three lines at size 100 step
        // by 112 and stand 336 - 12 = 324 high.
        float blockHeight = layout.Lines.Count * lineStep - size * LineGap;
        float top = Vertical(label.alignment) switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - blockHeight) * 0.5f,
            _ => r.YMax - blockHeight,
        };
        var color = Tint(label.color, context.Brightness);
        // The effect fades with its label: effect alpha 200 on a label of alpha 128 gives 200 *
        // 128 / 255 = 100.
        var effect = label.effect == TextEffect.None
            ? default
            : Tint(label.effectColor with { A = (byte)(label.effectColor.A * label.color.A / 255) }, context.Brightness);
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            float left = Horizontal(label.alignment) switch
            {
                0 => r.X,
                1 => r.X + (r.Width - line.Width) * 0.5f,
                _ => r.XMax - line.Width,
            };
            // Only the line's origin goes through the full map, which includes a pressed button's
            // shrink; glyph positions are then relative to that origin.
            var place = new LinePlace(a.Map(left, top + i * lineStep), a.RotationDegrees * MathUtil.Deg2Rad, a.ScaleX, a.ScaleY);
            var codepoints = layout.CodepointsOf(line);
            switch (label.effect)
            {
                case TextEffect.Shadow:
                    DrawLine(font, codepoints, place, new Vector2(label.effectDistance), size, effect);
                    break;
                case TextEffect.Outline:
                    // The offset is in the line's own units, so it is scaled and turned with the
                    // text.
                    foreach (var d in OutlineDirections)
                    {
                        DrawLine(font, codepoints, place, d * label.effectDistance, size, effect);
                    }
                    break;
            }
            // Added after the effect's copies, so the text itself follows them in the batch.
            DrawLine(font, codepoints, place, Vector2.Zero, size, color);
        }
    }

    /// <summary>
    /// The glyph quads of one line, placed as raylib's text drawing places them (padding, offsets,
    /// advances), then turned, scaled and moved to the line's place on the canvas.
    /// </summary>
    private unsafe void DrawLine(Font font, ReadOnlySpan<int> codepoints, in LinePlace place, Vector2 offset, float size, RColor color)
    {
        // Guards the division by BaseSize below, and skips a font that has no texture.
        if (codepoints.Length == 0 || font.BaseSize == 0 || font.Texture.Width == 0)
        {
            return;
        }
        float scale = size / font.BaseSize;
        float spacing = size * LetterSpacing;
        float padding = font.GlyphPadding;
        // The glyphs are read from the UI page the font's texture was copied into.
        var (texture, pageX, pageY, pageW, pageH) = _textures.FontPage(font, _fonts?.AtlasPixels(font));
        // Texture coordinates are fractions of the whole page, not of the font's own atlas, hence
        // the page offsets added to each glyph's rectangle below.
        float texW = pageW;
        float texH = pageH;
        float x = 0f;
        foreach (int codepoint in codepoints)
        {
            int index = RL.GetGlyphIndex(font, codepoint);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            // Blanks add no quad but still move x on.
            if (codepoint != ' ' && codepoint != '\t')
            {
                // The quad is widened by the padding on each side, and its texture rectangle
                // likewise, so the glyph keeps its place and its smoothed edge is not cut. With
                // base size 96, size 48 and padding 4, it starts 2 units further left.
                float dx = offset.X + x + glyph.OffsetX * scale - padding * scale;
                float dy = offset.Y + glyph.OffsetY * scale - padding * scale;
                float dw = (rec.Width + 2f * padding) * scale;
                float dh = (rec.Height + 2f * padding) * scale;
                float u0 = (pageX + rec.X - padding) / texW;
                float v0 = (pageY + rec.Y - padding) / texH;
                float u1 = (pageX + rec.X - padding + rec.Width + 2f * padding) / texW;
                float v1 = (pageY + rec.Y - padding + rec.Height + 2f * padding) / texH;
                // Corners go top left, bottom left, bottom right, top right; each position must
                // stay paired with its own texture corner.
                _batch.Add(texture, color,
                    place.Map(dx, dy), new Vector2(u0, v0),
                    place.Map(dx, dy + dh), new Vector2(u0, v1),
                    place.Map(dx + dw, dy + dh), new Vector2(u1, v1),
                    place.Map(dx + dw, dy), new Vector2(u1, v0));
            }
            // A glyph without an advance moves on by its rectangle's width, as in Measure.
            x += (glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale) + spacing;
        }
    }

    /// <summary>Where a line's own coordinates go: scaled, turned, then moved to its origin on the canvas.</summary>
    private readonly record struct LinePlace(Vector2 Origin, float Radians, float ScaleX, float ScaleY)
    {
        /// <summary>
        /// Scaling comes before turning, so unequal scales act along the text's own axes. At scale
        /// 2 and 90 degrees, (10, 0) lands 20 units down the canvas from the origin.
        /// </summary>
        public Vector2 Map(float x, float y)
        {
            float sx = x * ScaleX;
            float sy = y * ScaleY;
            var (sin, cos) = MathF.SinCos(Radians);
            return new Vector2(Origin.X + sx * cos - sy * sin, Origin.Y + sx * sin + sy * cos);
        }
    }

    /// <summary>
    /// This and Vertical rely on anchors being numbered row by row, three to a row: value 5 gives
    /// column 2 (right) and row 1 (middle).
    /// </summary>
    private static int Horizontal(TextAnchor anchor) => (int)anchor % 3;

    private static int Vertical(TextAnchor anchor) => (int)anchor / 3;

    /// <summary>
    /// The lines of one label at the size it is drawn, remade only when what they depend on
    /// changes. Lines are ranges of one codepoint buffer kept with the label, so a balance that
    /// changes every frame relays out without allocating.
    /// </summary>
    private sealed class TextLayout
    {
        private int[] _codepoints = [];
        /// <summary>
        /// Codepoints in use; the buffer may be longer and hold leftovers of an earlier text past
        /// this point.
        /// </summary>
        private int _length;

        /// <summary>
        /// This field and the six after it hold the inputs of the last layout. Anything new that
        /// affects line breaks or widths must be added here and to the comparison in Update.
        /// </summary>
        private string? _text;
        private float _requestedSize;
        private Vector2 _box;
        private bool _wrap;
        private bool _bestFit;
        private float _minSize;
        private uint _fontTexture;

        public List<Line> Lines { get; } = [];

        public ReadOnlySpan<int> CodepointsOf(Line line) => _codepoints.AsSpan(line.Start, line.Length);

        public float FontSize { get; private set; }

        public void Update(Text label, Font font, Vector2 box)
        {
            // Comparing references avoids reading the text each frame. Strings are immutable, so
            // the same reference means the same content; an equal but separate string only costs a
            // new layout. Colour and alignment are left out because they do not change the lines.
            if (ReferenceEquals(_text, label.text) && _requestedSize == label.fontSize && _box == box && _wrap == label.wrap
                && _bestFit == label.bestFit && _minSize == label.minFontSize && _fontTexture == font.Texture.Id)
            {
                return;
            }
            _text = label.text;
            _requestedSize = label.fontSize;
            _box = box;
            _wrap = label.wrap;
            _bestFit = label.bestFit;
            _minSize = label.minFontSize;
            _fontTexture = font.Texture.Id;

            ToCodepoints(label.text);
            float size = label.fontSize;
            Build(font, size, box.X);
            if (label.bestFit)
            {
                // The minimum is capped at the requested size, so best fit only ever shrinks.
                float min = Math.Clamp(label.minFontSize, 1f, label.fontSize);
                // Lines are broken again at each size, since smaller text may need fewer of them.
                // Size 40 goes to 36.8, then 33.86, until it fits or reaches the minimum, where
                // the text may still overflow.
                while (size > min && !Fits(size, box))
                {
                    size = MathF.Max(min, size * 0.92f);
                    Build(font, size, box.X);
                }
            }
            FontSize = size;
        }

        private bool Fits(float size, Vector2 box)
        {
            // Same block height as in DrawText; up to half a unit over the box still counts as
            // fitting.
            float height = Lines.Count * size * (1f + LineGap) - size * LineGap;
            if (height > box.Y + 0.5f)
            {
                return false;
            }
            foreach (var line in Lines)
            {
                // Wrapping alone does not ensure this: a single long word, or a label that does
                // not wrap, can be wider than the box.
                if (line.Width > box.X + 0.5f)
                {
                    return false;
                }
            }
            return true;
        }

        private void Build(Font font, float size, float width)
        {
            Lines.Clear();
            int lineStart = 0;
            // Runs one step past the end to close the last paragraph, so a text ending in a
            // newline gets an empty last line. The end test comes first to keep the index within
            // the text.
            for (int i = 0; i <= _length; i++)
            {
                if (i == _length || _codepoints[i] == '\n')
                {
                    AddParagraph(font, lineStart, i - lineStart, size, width);
                    lineStart = i + 1;
                }
            }
        }

        /// <summary>One paragraph, broken at spaces when wrapping and a line would be wider than the box.</summary>
        private void AddParagraph(Font font, int offset, int length, float size, float width)
        {
            ReadOnlySpan<int> text = _codepoints.AsSpan(offset, length);
            if (!_wrap)
            {
                Lines.Add(new Line(offset, length, Measure(font, text, size)));
                return;
            }
            int start = 0;
            while (start < text.Length)
            {
                int end = text.Length;
                if (Measure(font, text[start..], size) > width)
                {
                    // Longest run of whole words that fits; a single long word gets a line of its own.
                    int lastFit = -1;
                    // Starts after the line's first character, so a break found here always moves
                    // forward. For "aa bb cc" in a box that holds "aa bb", the break is at 5 and
                    // the next line starts at 6.
                    for (int i = start + 1; i < text.Length; i++)
                    {
                        if (text[i] == ' ' && Measure(font, text[start..i], size) <= width)
                        {
                            lastFit = i;
                        }
                    }
                    if (lastFit < 0)
                    {
                        int space = text[start..].IndexOf(' ');
                        lastFit = space < 0 ? text.Length : start + space;
                    }
                    end = lastFit;
                }
                // Only trailing spaces are trimmed, so the line still begins at offset + start and
                // its width counts visible text for alignment.
                var line = text[start..end].TrimEnd(' ');
                Lines.Add(new Line(offset + start, line.Length, Measure(font, line, size)));
                start = end;
                // Spaces at the break are dropped. This also moves the loop on when a paragraph's
                // leading space gave an empty line with end equal to start.
                while (start < text.Length && text[start] == ' ')
                {
                    start++;
                }
            }
            // An empty paragraph never enters the loop but must still take up a line's height.
            if (text.Length == 0)
            {
                Lines.Add(new Line(offset, 0, 0f));
            }
        }

        private static unsafe float Measure(Font font, ReadOnlySpan<int> text, float size)
        {
            // Without the length test, an empty line would get a negative width from the spacing
            // term below.
            if (text.Length == 0 || font.BaseSize == 0)
            {
                return 0f;
            }
            float scale = size / font.BaseSize;
            float width = 0f;
            foreach (int codepoint in text)
            {
                int index = RL.GetGlyphIndex(font, codepoint);
                float advance = font.Glyphs[index].AdvanceX;
                width += (advance == 0 ? font.Recs[index].Width : advance) * scale;
            }
            // Spacing counts only between glyphs: five at size 50 add 4 * 1 = 4 units.
            return width + (text.Length - 1) * size * LetterSpacing;
        }

        /// <summary>Fills the buffer with the text's codepoints, growing it only for a longer text than any before.</summary>
        private void ToCodepoints(string text)
        {
            // A string never has more codepoints than chars.
            if (_codepoints.Length < text.Length)
            {
                // The old contents are not copied, as the whole text is written again below.
                _codepoints = new int[Math.Max(text.Length, 16)];
            }
            int i = 0;
            foreach (var rune in text.EnumerateRunes())
            {
                // A surrogate pair becomes one codepoint, so the count can be lower than the
                // string's length.
                _codepoints[i++] = rune.Value;
            }
            _length = i;
        }
    }

    /// <summary>One line: a range of its layout's codepoints and its width at the drawn size.</summary>
    private readonly record struct Line(int Start, int Length, float Width);
}
