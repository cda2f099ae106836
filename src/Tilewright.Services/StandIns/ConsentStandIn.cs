using Tilewright.Game.Platform;

namespace Tilewright.Services.StandIns;

/// <summary>
/// Desktop consent service. With <see cref="ConsentMode.Ask"/> it shows its form on the canvas
/// until the user has answered once, and keeps that answer in <c>consent.json</c> in the data
/// directory, as a consent service keeps its own state: later launches show no form. Delete the
/// file to see the form again. Every completion arrives in a later frame.
/// </summary>
public sealed class ConsentStandIn : IConsentService
{
    public const string FileName = "consent.json";

    private readonly ConsentMode _mode;
    private readonly StandInPump _pump;
    private readonly ConsentAnswerFile _file;
    private readonly Func<Action<bool>, ConsentDialog> _showDialog;
    private bool? _accepted;
    private bool _updated;

    /// <param name="mode">How the service answers.</param>
    /// <param name="dataDirectory">Folder of <c>consent.json</c>.</param>
    /// <param name="pump">Frame the completions arrive in.</param>
    /// <param name="showDialog">Opens the form and calls back with the user's answer; the canvas dialog unless a test says otherwise.</param>
    public ConsentStandIn(ConsentMode mode, string dataDirectory, StandInPump pump, Func<Action<bool>, ConsentDialog>? showDialog = null)
    {
        ArgumentNullException.ThrowIfNull(pump);
        _mode = mode;
        _pump = pump;
        _file = new ConsentAnswerFile(Path.Combine(dataDirectory, FileName));
        _showDialog = showDialog ?? (answer => ConsentDialog.Show(pump.World, answer));
    }

    /// <summary>The form while it is open.</summary>
    public ConsentDialog? OpenDialog { get; private set; }

    public ConsentStatus ConsentStatus => !_updated
        ? ConsentStatus.Unknown
        : _mode switch
        {
            ConsentMode.NotRequired => ConsentStatus.NotRequired,
            ConsentMode.Accept or ConsentMode.Decline => ConsentStatus.Obtained,
            ConsentMode.Ask => _accepted is null ? ConsentStatus.Required : ConsentStatus.Obtained,
            _ => ConsentStatus.Unknown,
        };

    public bool CanRequestAds() => ConsentStatus switch
    {
        ConsentStatus.NotRequired => true,
        ConsentStatus.Obtained => _accepted == true,
        _ => false,
    };

    public void RequestConsentInfoUpdate(Action<ConsentError?> onUpdated)
    {
        ArgumentNullException.ThrowIfNull(onUpdated);
        _pump.Post(() =>
        {
            if (_mode == ConsentMode.Error)
            {
                onUpdated(new ConsentError(2, "The consent service cannot be reached."));
                return;
            }
            _accepted = _mode switch
            {
                ConsentMode.Accept => true,
                ConsentMode.Decline => false,
                ConsentMode.Ask => _file.Read(_pump.World.Log),
                _ => null,
            };
            _updated = true;
            onUpdated(null);
        });
    }

    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        if (ConsentStatus != ConsentStatus.Required || OpenDialog is not null)
        {
            _pump.Post(() => onDismissed(null));
            return;
        }
        OpenDialog = _showDialog(accepted =>
        {
            OpenDialog = null;
            ConsentError? error = null;
            try
            {
                _file.Write(accepted);
                _accepted = accepted;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = new ConsentError(3, "The answer could not be kept: " + e.Message);
            }
            _pump.Post(() => onDismissed(error));
        });
    }
}
