using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Tilewright.Engine.Raylib;

public sealed partial class UiDrawer
{
    private const float LineGap = 0.12f;
    private const float LetterSpacing = 0.02f;

    private static readonly Vector2[] OutlineDirections =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    // Line breaking and measuring happen when a label's text or box changes, not every frame.
    private readonly ConditionalWeakTable<Text, TextLayout> _layouts = [];

    private void DrawText(Text label, in DrawContext context, IUiFontProvider fonts)
    {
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
        layout.Update(label, font, r.Size);

        float size = layout.FontSize;
        float lineStep = size * (1f + LineGap);
        float blockHeight = layout.Lines.Count * lineStep - size * LineGap;
        float top = Vertical(label.alignment) switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - blockHeight) * 0.5f,
            _ => r.YMax - blockHeight,
        };
        var color = Tint(label.color, context.Brightness);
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
            var origin = a.Map(left, top + i * lineStep);
            Rlgl.PushMatrix();
            Rlgl.Translatef(origin.X, origin.Y, 0f);
            Rlgl.Rotatef(a.RotationDegrees, 0f, 0f, 1f);
            Rlgl.Scalef(a.ScaleX, a.ScaleY, 1f);
            switch (label.effect)
            {
                case TextEffect.Shadow:
                    DrawLine(font, line.Codepoints, new Vector2(label.effectDistance), size, effect);
                    break;
                case TextEffect.Outline:
                    foreach (var d in OutlineDirections)
                    {
                        DrawLine(font, line.Codepoints, d * label.effectDistance, size, effect);
                    }
                    break;
            }
            DrawLine(font, line.Codepoints, Vector2.Zero, size, color);
            Rlgl.PopMatrix();
        }
    }

    private static unsafe void DrawLine(Font font, int[] codepoints, Vector2 offset, float size, RColor color)
    {
        if (codepoints.Length == 0)
        {
            return;
        }
        fixed (int* p = codepoints)
        {
            RL.DrawTextCodepoints(font, p, codepoints.Length, offset, size, size * LetterSpacing, color);
        }
    }

    private static int Horizontal(TextAnchor anchor) => (int)anchor % 3;

    private static int Vertical(TextAnchor anchor) => (int)anchor / 3;

    /// <summary>The lines of one label at the size it is drawn, remade only when what they depend on changes.</summary>
    private sealed class TextLayout
    {
        private string? _text;
        private float _requestedSize;
        private Vector2 _box;
        private bool _wrap;
        private bool _bestFit;
        private float _minSize;
        private uint _fontTexture;

        public List<Line> Lines { get; } = [];

        public float FontSize { get; private set; }

        public void Update(Text label, Font font, Vector2 box)
        {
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

            var codepoints = ToCodepoints(label.text);
            float size = label.fontSize;
            Build(font, codepoints, size, box.X);
            if (label.bestFit)
            {
                float min = Math.Clamp(label.minFontSize, 1f, label.fontSize);
                while (size > min && !Fits(size, box))
                {
                    size = MathF.Max(min, size * 0.92f);
                    Build(font, codepoints, size, box.X);
                }
            }
            FontSize = size;
        }

        private bool Fits(float size, Vector2 box)
        {
            float height = Lines.Count * size * (1f + LineGap) - size * LineGap;
            if (height > box.Y + 0.5f)
            {
                return false;
            }
            foreach (var line in Lines)
            {
                if (line.Width > box.X + 0.5f)
                {
                    return false;
                }
            }
            return true;
        }

        private void Build(Font font, int[] codepoints, float size, float width)
        {
            Lines.Clear();
            int lineStart = 0;
            for (int i = 0; i <= codepoints.Length; i++)
            {
                if (i == codepoints.Length || codepoints[i] == '\n')
                {
                    AddParagraph(font, codepoints.AsSpan(lineStart, i - lineStart), size, width);
                    lineStart = i + 1;
                }
            }
        }

        /// <summary>One paragraph, broken at spaces when wrapping and a line would be wider than the box.</summary>
        private void AddParagraph(Font font, ReadOnlySpan<int> text, float size, float width)
        {
            if (!_wrap)
            {
                Lines.Add(new Line(text.ToArray(), Measure(font, text, size)));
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
                var line = text[start..end].TrimEnd(' ');
                Lines.Add(new Line(line.ToArray(), Measure(font, line, size)));
                start = end;
                while (start < text.Length && text[start] == ' ')
                {
                    start++;
                }
            }
            if (text.Length == 0)
            {
                Lines.Add(new Line([], 0f));
            }
        }

        private static unsafe float Measure(Font font, ReadOnlySpan<int> text, float size)
        {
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
            return width + (text.Length - 1) * size * LetterSpacing;
        }

        private static int[] ToCodepoints(string text)
        {
            int count = 0;
            foreach (var _ in text.EnumerateRunes())
            {
                count++;
            }
            var codepoints = new int[count];
            int i = 0;
            foreach (var rune in text.EnumerateRunes())
            {
                codepoints[i++] = rune.Value;
            }
            return codepoints;
        }
    }

    private readonly record struct Line(int[] Codepoints, float Width);
}
