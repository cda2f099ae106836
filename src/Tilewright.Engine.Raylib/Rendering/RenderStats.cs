namespace Tilewright.Engine.Raylib;

/// <summary>What the last frame drew and uploaded.</summary>
public readonly record struct RenderStats(int Batches, int Instances, int Shadows, int DrawCalls, long UploadedBytes);
