namespace Tilewright.Engine;

/// <summary>
/// A text label drawn in the object's rect, in canvas units. Labels do not take the pointer
/// unless <see cref="Graphic.raycastTarget"/> is set, so a label over a button or the play field
/// lets presses through to what lies under it.
/// </summary>
public sealed class Text : Graphic
{
    public Text() => raycastTarget = false;

    public string text = "";

    /// <summary>Letter height in canvas units.</summary>
    public float fontSize = 48f;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    public bool bold = true;

    /// <summary>Breaks lines at spaces to fit the rect's width.</summary>
    public bool wrap;

    /// <summary>Shrinks the font (down to <see cref="minFontSize"/>) until the text fits the rect.</summary>
    public bool bestFit;

    public float minFontSize = 16f;

    public TextEffect effect;

    public Color effectColor = new(0, 0, 0, 128);

    public float effectDistance = 3f;
}
