using Tilewright.Engine;
using Tolvane.SDK;

namespace Tilewright.Game.Scenes;

/// <summary>
/// A screen that shows no banner: it hides the ads manager's banner while it is up (also one the
/// service makes while it is up, before that one loads) and shows it again once the next scene has
/// loaded, when play resumes. The banner is switched through the manager, as any scene would.
/// </summary>
internal sealed class NoBannerScreen : Component
{
    private Action<Scene>? _resume;

    /// <summary>True once this screen has hidden the banner.</summary>
    internal bool HidBanner => _resume is not null;

    protected override void Update()
    {
        // Ads switched off already keep their banner hidden; the switch turning them on again shows it, and this screen hides it then.
        if (_resume is not null || TolvaneSDKIronSourceManager.Instance is not { HasBannerUnit: true, AdsDisabled: false } ads)
        {
            return;
        }
        ads.ToggleBanner(false);
        var scenes = World.Scenes;
        _resume = _ =>
        {
            scenes.SceneLoaded -= _resume;
            if (TolvaneSDKIronSourceManager.Instance is { AdsDisabled: false } manager)
            {
                manager.ToggleBanner(true);
            }
        };
        scenes.SceneLoaded += _resume;
        Enabled = false;
    }
}
