namespace Tilewright.Engine.Raylib;

/// <summary>
/// What the last frame drew and uploaded: <see cref="UploadedBytes"/> into the batches' persistent
/// buffers, <see cref="CulledUploadBytes"/> into the copies of batches drawn culled to the view.
/// </summary>
public readonly record struct RenderStats(int Batches, int Instances, int Shadows, int DrawCalls, long UploadedBytes, long CulledUploadBytes = 0);
