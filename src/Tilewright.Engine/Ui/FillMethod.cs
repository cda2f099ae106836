namespace Tilewright.Engine;

/// <summary>How an image shows a fill amount below 1.</summary>
public enum FillMethod
{
    /// <summary>Cropped from the left (or, from the end, the right).</summary>
    Horizontal,

    /// <summary>Cropped from the bottom (or, from the end, the top).</summary>
    Vertical,

    /// <summary>A pie sweep around the centre, starting at the top (or, from the end, the bottom).</summary>
    Radial360,
}

/// <summary>Which side a fill grows from.</summary>
public enum FillOrigin
{
    /// <summary>Left for horizontal, bottom for vertical, top for radial.</summary>
    Start,

    /// <summary>Right for horizontal, top for vertical, bottom for radial.</summary>
    End,
}
