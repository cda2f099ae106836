using System.Numerics;
using Tilewright.Engine;
using Tolvane.SDK;

namespace Tilewright.Game.Scenes;

/// <summary>
/// Scene 0 of the SDK test build: the SDK objects of the loading scene with the test panel (event
/// and ad buttons, four live labels of the ads manager's state) and the test loader, whose bar
/// fills in 2 seconds once start-up is over and then opens the first level.
/// </summary>
public sealed class SdkTestScene : ISceneSource
{
    public const string SceneName = "SDKTest";

    public string Name => SceneName;

    public IEnumerable<float> Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var test = world.CreateObject("SDKTest").AddComponent<SDKTest>();
        Image? bar = null;
        // The panel, its loading bar and the status line in one column fitted to the window (a short
        // window shrinks them together instead of laying one over the other).
        LoadingScene.BuildView(world, "Loading the game...", column =>
        {
            var card = world.Decoration("TestPanel", column.GameObject, Sprite.RoundedRect(44f), Palette.Card, new Vector2(980f, 1080f));
            column.Add(card.RectTransform);
            var panel = card.GameObject.AddComponent<UiBox>();
            panel.spacing = 40f;
            panel.padding = new Vector4(0f, 40f, 0f, 0f);
            var title = world.Label("Title", card.GameObject, "SDK TEST", UiSizes.TitleFont, Palette.Ink);
            title.RectTransform.SizeDelta = new Vector2(900f, 80f);

            var labels = Block(world, card.GameObject, "States", horizontal: false, spacing: 10f);
            test.nextInterstitialTimerText = Label(world, labels, "NextInterstitialTimerText");
            test.isAutoInterstitialEnabledText = Label(world, labels, "IsAutoInterstitialEnabledText");
            test.interstitialReadyText = Label(world, labels, "InterstitialReadyText");
            test.rewardedReadyText = Label(world, labels, "RewardedReadyText");

            // Two buttons a row.
            var grid = Block(world, card.GameObject, "Buttons", horizontal: false, spacing: 38f);
            var events = Block(world, grid, "Events", horizontal: true, spacing: 20f);
            test.levelStartEventTestButton = Button(world, events, "LevelStartButton", "LEVEL START", Palette.Blue);
            test.levelCompleteEventTestButton = Button(world, events, "LevelCompleteButton", "LEVEL COMPLETE", Palette.Blue);
            var more = Block(world, grid, "MoreEvents", horizontal: true, spacing: 20f);
            test.levelFailEventTestButton = Button(world, more, "LevelFailButton", "LEVEL FAIL", Palette.Blue);
            test.reloadSceneButton = Button(world, more, "ReloadSceneButton", "RELOAD SCENE", Palette.VideoOrange);
            var ads = Block(world, grid, "Ads", horizontal: true, spacing: 20f);
            test.showInterstitialButton = Button(world, ads, "ShowInterstitialButton", "INTERSTITIAL", Palette.Green);
            test.showRewardedButton = Button(world, ads, "ShowRewardedButton", "REWARDED", Palette.Green);

            var track = world.Decoration("LoadingBarTrack", column.GameObject, Sprite.Pill(), new Color(255, 255, 255, 70), new Vector2(760f, 54f));
            column.Add(track.RectTransform);
            bar = world.Decoration("LoadingBar", track.GameObject, Sprite.Pill(), Palette.Gold);
            bar.fillMethod = FillMethod.Horizontal;
            bar.RectTransform.Stretch(7f);
        }, title: false);
        var loader = world.CreateObject("SDKTestInitializer").AddComponent<SDKTestInitializer>();
        loader.bar = bar;

        LoadingSceneSdk.Build(world, loader.Load);
        yield break;
    }

    /// <summary>A row or column of its own size inside <paramref name="parent"/>'s box.</summary>
    private static GameObject Block(World world, GameObject parent, string name, bool horizontal, float spacing)
    {
        var block = world.CreateUiObject(name, parent).GameObject;
        var box = block.AddComponent<UiBox>();
        box.horizontal = horizontal;
        box.spacing = spacing;
        box.fitContent = true;
        return block;
    }

    private static Text Label(World world, GameObject parent, string name)
    {
        var label = world.Label(name, parent, "", UiSizes.BodyFont - 4f, Palette.Ink);
        label.alignment = TextAnchor.MiddleLeft;
        label.RectTransform.SizeDelta = new Vector2(860f, 60f);
        return label;
    }

    private static Button Button(World world, GameObject parent, string name, string caption, Color color) =>
        world.TextButton(name, parent, caption, color, new Vector2(420f, 132f));
}
