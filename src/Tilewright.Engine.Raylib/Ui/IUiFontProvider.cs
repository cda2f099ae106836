using Raylib_cs;

namespace Tilewright.Engine.Raylib;

/// <summary>The fonts UI labels are drawn with; normally <see cref="SystemUiFonts"/>.</summary>
public interface IUiFontProvider
{
    Font Regular { get; }

    Font Bold { get; }

    /// <summary>The font's atlas in RGBA, top row first, when kept from its loading; null reads it back from the texture.</summary>
    byte[]? AtlasPixels(Font font) => null;
}
