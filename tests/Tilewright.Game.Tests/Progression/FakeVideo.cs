using Tilewright.Game.Progression;

namespace Tilewright.Game.Tests.Progression;

/// <summary>
/// Rewarded videos as the ads manager gives them: nothing at all when none is ready; otherwise the
/// video plays until the test pays it out or closes it early.
/// </summary>
internal sealed class FakeVideo : IRewardedVideo
{
    private Action? _playing;

    public bool IsReady { get; set; } = true;

    public bool IsRewardedAvailable() => IsReady;

    public List<string> Shown { get; } = [];

    public bool IsPlaying => _playing is not null;

    public void ShowRewardedAd(string reason, Action onRewarded)
    {
        if (!IsReady)
        {
            return;
        }
        Shown.Add(reason);
        _playing = onRewarded;
    }

    /// <summary>The video was watched to its end: the reward arrives.</summary>
    public void PayOut()
    {
        var reward = _playing ?? throw new InvalidOperationException("No video is playing.");
        _playing = null;
        reward();
    }

    /// <summary>Closed before its reward: no callback.</summary>
    public void CloseEarly() => _playing = null;
}
