using Raylib_cs;

namespace Tilewright.Engine.Raylib;

/// <summary>The fonts UI labels are drawn with; normally <see cref="SystemUiFonts"/>.</summary>
public interface IUiFontProvider
{
    Font Regular { get; }

    Font Bold { get; }
}
