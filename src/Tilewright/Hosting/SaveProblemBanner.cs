using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Hosting;

/// <summary>
/// A notice while the saves fail: play goes on, but the player must know that what they earn now
/// may not be there next time. Made of the kit and drawn by the UI like every other part, on a
/// canvas of the notices layer that lives across scenes; the world's notice slot puts it where it
/// covers no title or button.
/// </summary>
internal static class SaveProblemBanner
{
    public const string Title = "Progress cannot be saved";
    public const string Detail = "Play goes on, but what you earn now may be lost. See the log.";

    private static readonly Vector2 Size = new(900f, 200f);
    private static readonly Color Fill = new(150, 32, 36);

    /// <summary>Builds the notice on <paramref name="world"/>; it shows while <paramref name="failing"/> says so.</summary>
    public static GameObject Install(World world, Func<bool> failing)
    {
        var canvas = world.LayerCanvas("SaveProblem", UiLayer.Notices + 1).GameObject;
        world.DontDestroyOnLoad(canvas);
        var edge = world.Decoration("SaveProblemNote", canvas, Sprite.RoundedRect(48f), Palette.Gold, Size);
        edge.GameObject.AddComponent<Notice>();
        var fill = world.Decoration("Fill", edge.GameObject, Sprite.RoundedRect(44f), Fill);
        fill.RectTransform.Stretch(4f);
        // The title over the detail, from the top of the note.
        var lines = fill.GameObject.AddComponent<UiBox>();
        lines.spacing = 2f;
        lines.padding = new Vector4(30f, 18f, 30f, 0f);
        var title = world.Label("Title", fill.GameObject, Title, UiSizes.CaptionFont + 2f, Color.White, TextEffect.Shadow);
        title.bestFit = true;
        title.RectTransform.SizeDelta = new Vector2(Size.X - 60f, 56f);
        var detail = world.Label("Detail", fill.GameObject, Detail, UiSizes.MinFont, Color.White);
        detail.bold = false;
        detail.wrap = true;
        detail.RectTransform.SizeDelta = new Vector2(Size.X - 60f, 100f);
        edge.GameObject.SetActive(false);
        var watch = canvas.AddComponent<SaveProblemWatch>();
        watch.failing = failing;
        watch.note = edge.GameObject;
        return canvas;
    }

    /// <summary>Shows the notice while the saves fail, and takes it away when they work again.</summary>
    internal sealed class SaveProblemWatch : Component
    {
        public Func<bool>? failing;
        public GameObject? note;

        protected override void Update()
        {
            bool show = failing?.Invoke() ?? false;
            if (note is { IsDestroyed: false } && note.ActiveSelf != show)
            {
                note.SetActive(show);
            }
        }
    }
}
