namespace Tilewright.Game.Autoplay;

/// <summary>The finished level's window over the next one: watch the coins count up, then CONTINUE.</summary>
internal sealed class LevelEndDriver(PlayContext play)
{
    /// <summary>True while the window is up (the vehicle is held anyway).</summary>
    public bool Step()
    {
        if (play.Layout.levelEnd is not { IsOpen: true } moment)
        {
            return false;
        }
        if (moment.CountedUp)
        {
            play.Tapper.TapWhenShown(moment.continueButton);
        }
        return true;
    }
}
