using Tilewright.Services.StandIns;

namespace Tilewright.Hosting;

/// <summary>The <c>--consent</c> answers and how the desktop consent service answers for each.</summary>
internal static class ConsentOption
{
    public static readonly string[] Values = ["accept", "decline", "error"];

    /// <summary>
    /// The consent service's behaviour for a run: the answer given, else the form at first launch in
    /// a window (an autoplay run has nobody to answer it) and no form needed headless.
    /// </summary>
    public static ConsentMode ModeFor(RunOptions options) => options.Consent switch
    {
        "accept" => ConsentMode.Accept,
        "decline" => ConsentMode.Decline,
        "error" => ConsentMode.Error,
        _ => options.Headless || options.Autoplay ? ConsentMode.NotRequired : ConsentMode.Ask,
    };
}
