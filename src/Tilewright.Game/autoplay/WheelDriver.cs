using Tilewright.Game.Progression;

namespace Tilewright.Game.Autoplay;

/// <summary>The spin wheel: start it, then take the award, doubled by a video when the profile takes one.</summary>
internal sealed class WheelDriver(PlayContext play)
{
    /// <summary>Seconds a requested video is waited for before the wheel is left without it.</summary>
    public const float VideoPatienceSeconds = 45f;

    private SpinWheelManager? _wheel;
    private float _videoAsked = -1f;
    private bool? _wantsVideo;

    /// <summary>True while the wheel is up (the vehicle stands).</summary>
    public bool Step()
    {
        var layout = play.Layout;
        if (layout.spinWheel is not { } wheel || layout.spinOffer is not { IsOffered: true } || layout.spinButtons is not { } buttons)
        {
            return false;
        }
        if (!ReferenceEquals(wheel, _wheel))
        {
            _wheel = wheel;
            _videoAsked = -1f;
            _wantsVideo = null;
        }
        var s = play.Summary;
        switch (wheel.CurrentPhase)
        {
            case SpinWheelManager.Phase.Ready:
                if (play.Tapper.TapWhenShown(buttons.Start))
                {
                    s.WheelsSpun++;
                }
                break;
            case SpinWheelManager.Phase.Stopped:
                // The bot doubles every other wheel; a person decides once, when the offer shows.
                _wantsVideo ??= play.Profile.IsBot ? s.WheelsSpun % 2 == 1 : play.AcceptsVideo();
                float now = play.Now;
                if (_wantsVideo == true && _videoAsked < 0f)
                {
                    if (play.Tapper.TapWhenShown(buttons.Double))
                    {
                        _videoAsked = now;
                        s.VideosAsked++;
                    }
                }
                else if (_videoAsked < 0f || wheel.noVideo is { IsShown: true } || now - _videoAsked > VideoPatienceSeconds)
                {
                    play.Tapper.TapWhenShown(buttons.Take);
                }
                break;
        }
        return true;
    }
}
