namespace Tilewright.Engine.Raylib;

/// <summary>Where a window stands on the desktop: its windowed size and position, and whether it is full screen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen);
