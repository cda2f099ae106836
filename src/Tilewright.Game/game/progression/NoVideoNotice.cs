namespace Tilewright.Game.Progression;

/// <summary>
/// The short "no video ready" note a video button shows when pressed with nothing to show, so the
/// press gets an answer. Hides itself after <see cref="ShortNotice.SHOW_SECONDS"/>.
/// </summary>
public sealed class NoVideoNotice : ShortNotice
{
}
