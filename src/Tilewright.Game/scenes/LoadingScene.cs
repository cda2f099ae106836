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
        var canvas = BuildView(world, "Loading...");

        var track = world.CreateImage("BarTrack", canvas, Sprite.Pill(), new Color(12, 18, 40, 200));
        track.raycastTarget = false;
        track.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(760f, 64f), new Vector2(0.5f, 1f));
        var bar = world.CreateImage("Bar", track.GameObject, Sprite.Pill(), Accent);
        bar.raycastTarget = false;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        bar.RectTransform.Stretch(8f);

        var loader = world.CreateObject("LoadScene").AddComponent<LoadScene>();
        loader.bar = bar;
        loader.sceneCount = ChainSceneCount;
        LoadingSceneSdk.Build(world, loader.StartLoad);
        yield return 1f;
    }

    /// <summary>Background and a line of status text, with the logo and the title unless <paramref name="title"/> is false (the SDK test scene).</summary>
    internal static GameObject BuildView(World world, string status, bool title = true)
    {
        var cam = world.CreateObject("Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = Backdrop;
        var canvas = world.CreateCanvas("LoadingCanvas", UiLayer.Screen).GameObject;
        var line = world.CreateText("Status", canvas, status, 44f, new Color(220, 228, 255));
        line.bold = false;
        line.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -220f), new Vector2(900f, 70f), new Vector2(0.5f, 1f));
        if (!title)
        {
            return canvas;
        }
        var glow = world.CreateImage("Glow", canvas, Sprite.Icon(SpriteShape.Burst, 900f), new Color(255, 255, 255, 26));
        glow.raycastTarget = false;
        glow.RectTransform.Place(new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(1100f, 1100f));

        LoadingLogo.Build(world, canvas, new Vector2(0.5f, 0.36f));

        var name = world.CreateText("Title", canvas, "TILEWRIGHT", 132f, Color.White);
        name.effect = TextEffect.Outline;
        name.effectColor = new Color(20, 28, 60, 220);
        name.RectTransform.Place(new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(1000f, 160f));
        var tagline = world.CreateText("Tagline", canvas, "Scrape. Stack. Shred.", 50f, Accent);
        tagline.bold = false;
        tagline.RectTransform.Place(new Vector2(0.5f, 0.56f), new Vector2(0f, 110f), new Vector2(900f, 70f));
        return canvas;
    }
}
