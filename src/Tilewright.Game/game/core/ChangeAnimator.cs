using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>
/// The small state player behind upgrade feedback: its one state, "Change", swells the object's
/// scale and lets it settle back. Playing again restarts from the beginning.
/// </summary>
public sealed class ChangeAnimator : Component
{
    public const string CHANGE = "Change";

    /// <summary>Extra scale at the top of the swell (0.25 = a quarter larger).</summary>
    public float amount = 0.25f;
    public float duration = 0.35f;

    private Vector3 restScale;
    private float elapsed;
    private bool playing;

    public bool IsPlaying => playing;

    /// <summary>Plays <paramref name="stateName"/> from <paramref name="normalizedTime"/> (0 = its beginning).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        _ = layer;
        if (stateName != CHANGE)
        {
            return;
        }
        if (!playing)
        {
            restScale = Transform.LocalScale;
        }
        playing = true;
        elapsed = Math.Clamp(normalizedTime, 0f, 1f) * duration;
        Apply();
    }

    protected override void Update()
    {
        if (!playing)
        {
            return;
        }
        elapsed += Time.DeltaTime;
        Apply();
    }

    protected override void OnDisable()
    {
        if (playing)
        {
            playing = false;
            Transform.LocalScale = restScale;
        }
    }

    private void Apply()
    {
        if (duration <= 0f || elapsed >= duration)
        {
            playing = false;
            Transform.LocalScale = restScale;
            return;
        }
        float swell = MathF.Sin(MathF.PI * elapsed / duration);
        Transform.LocalScale = restScale * (1f + amount * swell);
    }
}
