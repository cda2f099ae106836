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

    /// <summary>Room kept at the bottom for the loading view's status line.</summary>
    private const float StatusRoom = 300f;

    public string Name => SceneName;

    public IEnumerable<float> Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = LoadingScene.BuildView(world, "Loading the game...", title: false);
        var test = world.CreateObject("SDKTest").AddComponent<SDKTest>();

        // The panel and its loading bar in one column, fitted into the room above the status line
        // at the bottom (a short window shrinks them together instead of laying one over the other).
        var column = world.CreateUiObject("TestColumn", canvas);
        column.Place(new Vector2(0.5f), new Vector2(0f, -StatusRoom / 2f), Vector2.Zero);
        var stack = column.GameObject.AddComponent<UiBox>();
        stack.fitContent = true;
        stack.spacing = 60f;
        var card = world.Decoration("TestPanel", column.GameObject, Sprite.RoundedRect(44f), Palette.Card, new Vector2(980f, 1080f));
        stack.Add(card.RectTransform);
        var title = world.Label("Title", card.GameObject, "SDK TEST", UiSizes.TitleFont, Palette.Ink);
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(900f, 80f), new Vector2(0.5f, 0f));

        test.nextInterstitialTimerText = Label(world, card.GameObject, "NextInterstitialTimerText", 0);
        test.isAutoInterstitialEnabledText = Label(world, card.GameObject, "IsAutoInterstitialEnabledText", 1);
        test.interstitialReadyText = Label(world, card.GameObject, "InterstitialReadyText", 2);
        test.rewardedReadyText = Label(world, card.GameObject, "RewardedReadyText", 3);

        var blue = Palette.Blue;
        var green = Palette.Green;
        var orange = Palette.VideoOrange;
        test.levelStartEventTestButton = Button(world, card.GameObject, "LevelStartButton", "LEVEL START", 0, 0, blue);
        test.levelCompleteEventTestButton = Button(world, card.GameObject, "LevelCompleteButton", "LEVEL COMPLETE", 1, 0, blue);
        test.levelFailEventTestButton = Button(world, card.GameObject, "LevelFailButton", "LEVEL FAIL", 0, 1, blue);
        test.reloadSceneButton = Button(world, card.GameObject, "ReloadSceneButton", "RELOAD SCENE", 1, 1, orange);
        test.showInterstitialButton = Button(world, card.GameObject, "ShowInterstitialButton", "INTERSTITIAL", 0, 2, green);
        test.showRewardedButton = Button(world, card.GameObject, "ShowRewardedButton", "REWARDED", 1, 2, green);

        var track = world.Decoration("LoadingBarTrack", column.GameObject, Sprite.Pill(), new Color(255, 255, 255, 70), new Vector2(760f, 54f));
        stack.Add(track.RectTransform);
        column.GameObject.AddComponent<FitToCanvas>();
        var bar = world.Decoration("LoadingBar", track.GameObject, Sprite.Pill(), Palette.Gold);
        bar.fillMethod = FillMethod.Horizontal;
        bar.RectTransform.Stretch(7f);
        var loader = world.CreateObject("SDKTestInitializer").AddComponent<SDKTestInitializer>();
        loader.bar = bar;

        LoadingSceneSdk.Build(world, loader.Load);
        yield break;
    }

    private static Text Label(World world, GameObject parent, string name, int row)
    {
        var label = world.Label(name, parent, "", UiSizes.BodyFont - 4f, Palette.Ink);
        label.alignment = TextAnchor.MiddleLeft;
        label.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 160f + (row * 70f)), new Vector2(860f, 60f), new Vector2(0.5f, 0f));
        return label;
    }

    private static Button Button(World world, GameObject parent, string name, string caption, int column, int row, Color color)
    {
        var button = world.TextButton(name, parent, caption, color, new Vector2(420f, 132f));
        button.RectTransform.At(new Vector2(0.5f, 0f), new Vector2(column == 0 ? -220f : 220f, 500f + (row * 170f)));
        return button;
    }
}
