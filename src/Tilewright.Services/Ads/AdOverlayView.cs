using System.Globalization;
using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Services.Ads;

/// <summary>
/// Draws the simulated network's ads on an overlay canvas above the game: the full-screen card of
/// an interstitial or a rewarded video (with its "Ad" badge, countdown or progress bar, close
/// button and give-up question) and the banner strip. Built once, on first use, on an object that
/// survives scene loads; the parts are shown and hidden as ads come and go.
/// </summary>
internal sealed partial class AdOverlayView
{
    public const int SortOrder = UiLayer.Ads;

    private readonly World _world;
    private readonly SimulatedAdNetwork _network;
    private readonly Canvas _canvas;
    private readonly GameObject _fullscreen;
    private readonly CardParts _card;
    private readonly UiBox _place;
    private readonly GameObject _banner;
    private readonly Text _bannerHeadline;
    private SimulatedBanner? _bannerUnit;
    private int _shownSeconds = -1;
    private bool _shownCompleted;
    private bool _shownAsking;

    public AdOverlayView(World world, SimulatedAdNetwork network)
    {
        _world = world;
        _network = network;
        var root = world.CreateObject("AdsOverlay");
        // Survive loads first: an object made while a scene is being built is created only once it is in a loaded scene.
        world.DontDestroyOnLoad(root);
        root.AddComponent<RectTransform>().Stretch();
        _canvas = root.AddComponent<Canvas>();
        _canvas.SortOrder = SortOrder;
        _canvas.IsOverlay = true;
        // The full-screen ad covers the screen; the banner rests at its bottom (or top) centre.
        _place = root.AddComponent<UiBox>();
        _place.overlay = true;
        (_banner, _bannerHeadline) = BuildBanner(root);
        _place.SetSpot(_banner.GetComponent<RectTransform>()!, new Vector2(0.5f, 1f));
        (_fullscreen, _card) = BuildFullscreen(root);
        _place.SetWeight(_fullscreen.GetComponent<RectTransform>()!, 1f);
        // Laid out now, parents first: the view may be made under a suspended world, whose start steps wait.
        var boxes = new List<UiBox>();
        root.GetComponentsInChildren(boxes, includeInactive: true);
        foreach (var box in boxes)
        {
            box.Relayout();
        }
        _banner.SetActive(false);
        _fullscreen.SetActive(false);
    }

    public Canvas Canvas => _canvas;

    public bool IsFullscreenOpen => _fullscreen.ActiveSelf;

    public bool IsBannerShown => _banner.ActiveSelf;

    /// <summary>The give-up question is on the screen.</summary>
    public bool IsAsking => _card.Confirm.ActiveSelf;

    /// <summary>The label under the progress bar or the countdown, as shown.</summary>
    public string StatusText => _card.Status.text;

    public float ProgressShown => _card.ProgressFill.fillAmount;

    /// <summary>"portrait" or "landscape": how the full-screen card is laid out.</summary>
    public string CardArrangementName => _card.Arranged?.Name ?? CardArrangement.Portrait.Name;

    /// <summary>The banner strip (a button: a press is a click on the ad).</summary>
    public Button Banner => _banner.GetComponent<Button>()!;

    public Button Cta => _card.Cta;

    /// <summary>The creative: a press on it is a click on the ad.</summary>
    public Button Art => _card.Art.GetComponent<Button>()!;

    public Button Close => _card.Close;

    /// <summary>"Keep watching" and "Close ad" of the give-up question.</summary>
    public Button[] GiveUpButtons => _card.GiveUp;

    public void OpenFullscreen(FullscreenShow show)
    {
        var creative = AdCreative.For(show.Info.ImpressionId);
        _card.Apply(creative, show.IsRewarded);
        _shownSeconds = -1;
        _shownCompleted = false;
        _shownAsking = false;
        _fullscreen.SetActive(true);
        Refresh(show);
    }

    public void CloseFullscreen() => _fullscreen.SetActive(false);

    /// <summary>Brings the card up to date; texts change only when what they say changes.</summary>
    public void Refresh(FullscreenShow show)
    {
        _card.Arrange(CardArrangement.For(_world.Ui.CanvasSize, _card.Fit.margin));
        _card.Fit.FitNow();
        _card.ProgressFill.fillAmount = show.Progress;
        int seconds = show.SecondsLeft;
        if (seconds == _shownSeconds && show.Completed == _shownCompleted && show.Asking == _shownAsking)
        {
            return;
        }
        _shownSeconds = seconds;
        _shownCompleted = show.Completed;
        _shownAsking = show.Asking;
        string n = seconds.ToString(CultureInfo.InvariantCulture);
        if (show.IsRewarded)
        {
            _card.Status.text = show.Completed ? "Reward earned! Close the ad to collect it." : "Reward in " + n + " s";
            _card.Close.GameObject.SetActive(true);
            _card.Countdown.SetActive(false);
        }
        else
        {
            _card.Status.text = show.Completed ? "" : "You can close this ad in " + n + " s";
            _card.CountdownText.text = n;
            _card.Countdown.SetActive(!show.Completed);
            _card.Close.GameObject.SetActive(show.Completed);
        }
        _card.Confirm.SetActive(show.Asking);
    }

    public void ShowBanner(SimulatedBanner banner)
    {
        _bannerUnit = banner;
        var rect = _banner.GetComponent<RectTransform>()!;
        // Banner sizes are in points; the reference canvas is three times a phone's points across.
        var size = new Vector2(Math.Clamp(banner.Size.Width, 100, 360) * 3f, Math.Clamp(banner.Size.Height, 30, 120) * 3f);
        bool top = banner.Position == Game.Platform.BannerPosition.TopCenter;
        rect.SizeDelta = size;
        _place.SetSpot(rect, new Vector2(0.5f, top ? 0f : 1f));
        _bannerHeadline.text = AdCreative.For(banner.Ad?.ImpressionId).Headline;
        _banner.SetActive(true);
        // A bottom banner owns its strip: the game's bottom-anchored controls move above it.
        ReservedStrip.SetBottom(_world, top ? 0f : size.Y);
    }

    public void HideBanner(SimulatedBanner banner)
    {
        if (_bannerUnit == banner)
        {
            _banner.SetActive(false);
            ReservedStrip.SetBottom(_world, 0f);
        }
    }

    private void ClickBanner() => _bannerUnit?.ReportClick();
}
