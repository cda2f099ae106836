/*
 * Builds the start screen in a single pass: camera and canvas, then the glow, logo, texts and
 * progress bar, and last the loader that is to move the bar. Loading does not begin here. Build
 * hands the loader's StartLoad to LoadingSceneSdk as a callback, so the start-up decides when it
 * runs.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>
/// Scene 0: the title, the logo, the loading bar and the loader, with the SDK objects of the
/// start-up. The start-up's finished notification starts the loader.
/// </summary>
public sealed class LoadingScene(int chainSceneCount) : ISceneSource
{
    private static readonly Color Backdrop = new(36, 52, 96);
    private static readonly Color Accent = new(255, 201, 51);

    public string Name => GameScenes.LoadingSceneName;

    /// <summary>Scenes of the game's chain: this one and the levels after it.</summary>
    public int ChainSceneCount { get; } = chainSceneCount;

    /// <summary>
    /// An iterator: the body, null check included, runs only when the caller first advances the
    /// sequence, and that one step builds the whole scene.
    /// </summary>
    public IEnumerable<float> Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var cam = world.CreateObject("Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = Backdrop;
        var canvas = world.CreateCanvas("LoadingCanvas").GameObject;

        var glow = world.CreateImage("Glow", canvas, Sprite.Icon(SpriteShape.Burst, 900f), new Color(255, 255, 255, 26));
        glow.raycastTarget = false;
        glow.RectTransform.Place(new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(1100f, 1100f));

        // Same anchor as the glow, which is centred on the logo; move the two together.
        LoadingLogo.Build(world, canvas, new Vector2(0.5f, 0.36f));

        var title = world.CreateText("Title", canvas, "TILEWRIGHT", 132f, Color.White);
        title.effect = TextEffect.Outline;
        title.effectColor = new Color(20, 28, 60, 220);
        title.RectTransform.Place(new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(1000f, 160f));
        var tagline = world.CreateText("Tagline", canvas, "Scrape. Stack. Shred.", 50f, Accent);
        tagline.bold = false;
        tagline.RectTransform.Place(new Vector2(0.5f, 0.56f), new Vector2(0f, 110f), new Vector2(900f, 70f));

        var track = world.CreateImage("BarTrack", canvas, Sprite.Pill(), new Color(12, 18, 40, 200));
        track.raycastTarget = false;
        track.RectTransform.Place(new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(760f, 64f));
        var bar = world.CreateImage("Bar", track.GameObject, Sprite.Pill(), Accent);
        bar.raycastTarget = false;
        bar.fillMethod = FillMethod.Horizontal;
        // Starts empty, so no progress shows before loading does.
        bar.fillAmount = 0f;
        bar.RectTransform.Stretch(8f);
        var caption = world.CreateText("Caption", canvas, "Loading...", 40f, new Color(220, 228, 255));
        caption.bold = false;
        caption.RectTransform.Place(new Vector2(0.5f, 0.8f), new Vector2(0f, 80f), new Vector2(700f, 60f));

        var loader = world.CreateObject("LoadScene").AddComponent<LoadScene>();
        loader.bar = bar;
        loader.sceneCount = ChainSceneCount;
        // Must stay after the two assignments above: whenever the callback fires, even during this
        // call, the loader already has its bar and scene count.
        LoadingSceneSdk.Build(world, loader.StartLoad);
        yield return 1f;
    }
}
