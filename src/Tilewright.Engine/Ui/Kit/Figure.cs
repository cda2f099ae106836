using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// One shape of a figure: <see cref="Sprite"/> in <see cref="Area"/>, a rect in the figure's own
/// units (origin top-left), turned by <see cref="Turn"/> degrees about <see cref="Pivot"/> (its
/// middle unless given). Without a sprite it is an empty part that holds a figure of its own.
/// </summary>
public readonly record struct FigureShape(string Name, Sprite? Sprite, Color Color, Rect Area, float Turn = 0f, Vector2? Pivot = null);

public static partial class UiKit
{
    /// <summary>
    /// Draws a picture made of shapes over <paramref name="parent"/>, which is <paramref name="units"/>
    /// of the figure's units across: each shape covers its share of the parent, so the picture
    /// scales with the parent's size. The shapes take no presses; later ones draw over earlier ones.
    /// </summary>
    public static RectTransform[] Figure(this World world, GameObject parent, Vector2 units, params FigureShape[] shapes)
    {
        var made = new RectTransform[shapes.Length];
        for (int i = 0; i < shapes.Length; i++)
        {
            var s = shapes[i];
            var rect = s.Sprite is null
                ? world.CreateUiObject(s.Name, parent)
                : world.Decoration(s.Name, parent, s.Sprite, s.Color).RectTransform;
            rect.AnchorMin = s.Area.Position / units;
            rect.AnchorMax = new Vector2(s.Area.XMax, s.Area.YMax) / units;
            rect.Pivot = s.Pivot ?? new Vector2(0.5f);
            rect.SizeDelta = Vector2.Zero;
            rect.AnchoredPosition = Vector2.Zero;
            if (s.Turn != 0f)
            {
                rect.Transform.LocalEulerAngles = new Vector3(0f, 0f, s.Turn);
            }
            made[i] = rect;
        }
        return made;
    }
}
