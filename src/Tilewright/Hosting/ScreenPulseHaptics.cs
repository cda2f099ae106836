/*
 * Shows haptic taps as a white glow that fades out along the four canvas edges. A tap stores a
 * strength and a time left, advancing by the frame time runs that down, and drawing turns both
 * into opacity. Without the advance the glow would never fade.
 */
using System.Numerics;
using Raylib_cs;
using Tilewright.Engine;
using Tilewright.Engine.Raylib;

namespace Tilewright.Hosting;

/// <summary>
/// The desktop has no vibration motor: a tap shows as a short glow along the canvas edges instead,
/// stronger for stronger taps.
/// </summary>
internal sealed class ScreenPulseHaptics : IHaptics, ICanvasOverlay
{
    private const float PulseSeconds = 0.12f;

    private float _remaining;
    private float _strength;

    public void Tap(HapticStrength strength)
    {
        // A tap during a pulse restarts it and replaces its strength, even with a weaker one;
        // pulses don't add up.
        _remaining = PulseSeconds;
        _strength = strength switch
        {
            HapticStrength.Light => 0.35f,
            HapticStrength.Medium => 0.6f,
            _ => 0.9f,
        };
    }

    public void Advance(float seconds) => _remaining = MathF.Max(0f, _remaining - seconds);

    public void Draw(World world, Vector2 canvasSize)
    {
        if (_remaining <= 0f)
        {
            return;
        }
        // Fades linearly: a medium tap with half its time left gives 255 * 0.6 * 0.5, about 76.
        byte alpha = (byte)(255 * _strength * (_remaining / PulseSeconds));
        var edge = new Raylib_cs.Color(255, 255, 255, (int)alpha);
        var clear = new Raylib_cs.Color(255, 255, 255, 0);
        int w = (int)canvasSize.X;
        int h = (int)canvasSize.Y;
        const int band = 28;
        Raylib.DrawRectangleGradientV(0, 0, w, band, edge, clear);
        Raylib.DrawRectangleGradientV(0, h - band, w, band, clear, edge);
        Raylib.DrawRectangleGradientH(0, 0, band, h, edge, clear);
        Raylib.DrawRectangleGradientH(w - band, 0, band, h, clear, edge);
    }
}
