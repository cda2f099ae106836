using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>
/// Scene 0: the title, the logo, the loading bar and the loader, with the SDK objects of the
/// start-up. The start-up's finished notification starts the loader, which opens the level
/// stored under "Level" (scene 1 on a first launch).
/// </summary>
public sealed class LoadingScene(int chainSceneCount = 0) : ISceneSource
{
    public const string SceneName = "Loading";

    private static readonly Color Backdrop = new(36, 52, 96);
    private static readonly Color Accent = new(255, 201, 51);

    public string Name => SceneName;

    /// <summary>Scenes of the game's chain: this one and the levels after it; 0 for the whole build list.</summary>
    public int ChainSceneCount { get; } = chainSceneCount;

    public IEnumerable<float> Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Image? bar = null;
        BuildView(world, "Loading...", column =>
        {
            var track = world.Decoration("BarTrack", column.GameObject, Sprite.Pill(), new Color(12, 18, 40, 200), new Vector2(760f, 64f));
            column.Add(track.RectTransform);
            bar = world.Decoration("Bar", track.GameObject, Sprite.Pill(), Accent);
            bar.fillMethod = FillMethod.Horizontal;
            bar.fillAmount = 0f;
            bar.RectTransform.Stretch(8f);
        });

        var loader = world.CreateObject("LoadScene").AddComponent<LoadScene>();
        loader.bar = bar;
        loader.sceneCount = ChainSceneCount;
        LoadingSceneSdk.Build(world, loader.StartLoad);
        yield return 1f;
    }

    /// <summary>
    /// Background, the logo and the title (unless <paramref name="title"/> is false: the SDK test
    /// scene), what <paramref name="between"/> adds to the view's column, then a line of status text.
    /// With the title the column is the whole screen, the mark in its upper part and the rest towards
    /// its foot; without, the column is one block fitted to the window.
    /// </summary>
    internal static GameObject BuildView(World world, string status, Action<UiBox> between, bool title = true)
    {
        var cam = world.CreateObject("Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = Backdrop;
        var canvas = world.CreateCanvas("LoadingCanvas", UiLayer.Screen).GameObject;
        UiBox column;
        if (title)
        {
            column = world.Group("View", canvas).GameObject.AddComponent<UiBox>();
            column.spacing = 16f;
            column.padding = new Vector4(0f, 0f, 0f, 80f);
            Gap(world, column, 1.25f);
            column.Add(LoadingLogo.Build(world, column.GameObject));
            var name = world.CreateText("Title", column.GameObject, "TILEWRIGHT", 132f, Color.White);
            name.effect = TextEffect.Outline;
            name.effectColor = new Color(20, 28, 60, 220);
            name.RectTransform.SizeDelta = new Vector2(1000f, 160f);
            column.Add(name.RectTransform);
            var tagline = world.CreateText("Tagline", column.GameObject, "Scrape. Stack. Shred.", 50f, Accent);
            tagline.bold = false;
            tagline.RectTransform.SizeDelta = new Vector2(900f, 70f);
            column.Add(tagline.RectTransform);
            Gap(world, column, 1f);
        }
        else
        {
            column = world.CreateUiObject("TestColumn", canvas).GameObject.AddComponent<UiBox>();
            column.fitContent = true;
            column.spacing = 60f;
            column.GameObject.AddComponent<FitToCanvas>();
        }
        between(column);
        var line = world.CreateText("Status", column.GameObject, status, 44f, new Color(220, 228, 255));
        line.bold = false;
        line.RectTransform.SizeDelta = new Vector2(900f, 70f);
        column.Add(line.RectTransform);
        return canvas;
    }

    private static void Gap(World world, UiBox column, float weight)
    {
        var gap = world.CreateUiObject("Gap", column.GameObject);
        gap.SizeDelta = Vector2.Zero;
        column.Add(gap);
        column.SetWeight(gap, weight);
    }
}
