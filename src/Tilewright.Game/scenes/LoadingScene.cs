using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>
/// Scene 0: the game's name on a calm screen while the SDK starts; when start-up is over the
/// first level opens.
/// </summary>
public sealed class LoadingScene : ISceneSource
{
    public const string SceneName = "Loading";

    public string Name => SceneName;

    public IEnumerable<float> Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        BuildView(world, "Loading...");
        LoadingSceneSdk.Build(world, () => world.Scenes.LoadScene(1));
        yield break;
    }

    /// <summary>Background, title and a line of status text; the SDK test scene uses the same frame without the title.</summary>
    internal static GameObject BuildView(World world, string status, bool title = true)
    {
        var cam = world.CreateObject("Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = new Color(58, 92, 168);
        var canvas = world.CreateCanvas("LoadingCanvas").GameObject;
        var line = world.CreateText("Status", canvas, status, 44f, new Color(255, 255, 255, 210));
        line.bold = false;
        line.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -220f), new Vector2(900f, 70f), new Vector2(0.5f, 1f));
        if (!title)
        {
            return canvas;
        }
        var glow = world.CreateImage("Glow", canvas, Sprite.Circle(900f), new Color(255, 255, 255, 28));
        glow.raycastTarget = false;
        glow.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(900f, 900f), new Vector2(0.5f, 0f));
        var badge = world.CreateImage("Badge", canvas, Sprite.RoundedRect(60f), new Color(255, 201, 51));
        badge.raycastTarget = false;
        badge.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 560f), new Vector2(260f, 260f), new Vector2(0.5f, 0f));
        var tile = world.CreateImage("Tile", badge.GameObject, Sprite.RoundedRect(24f), new Color(58, 92, 168));
        tile.raycastTarget = false;
        tile.RectTransform.Stretch(56f);
        var name = world.CreateText("Title", canvas, "TILEWRIGHT", 110f, Color.White);
        name.effect = TextEffect.Shadow;
        name.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 880f), new Vector2(1000f, 140f), new Vector2(0.5f, 0f));
        return canvas;
    }
}
