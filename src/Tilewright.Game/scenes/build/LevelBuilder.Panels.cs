using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

internal sealed partial class LevelBuilder
{
    /// <summary>
    /// Base sort order of the wheel's, the puzzle's and the shop's canvases: over the HUD and the
    /// menus, so they take presses before the joystick.
    /// </summary>
    public const int PanelCanvasOrder = 20;

    /// <summary>A rounded button with an icon on its left and a label; a video button carries the video badge.</summary>
    private Button IconButton(string name, GameObject parent, Color color, SpriteShape icon, string label, Action onClick, Vector2 size)
    {
        var button = _world.CreateButton(name, parent, sprite: Sprite.RoundedRect(40f), color: color, onClick: onClick);
        button.RectTransform.SizeDelta = size;
        var rim = _world.CreateImage("Rim", button.GameObject, Sprite.RoundedRect(40f), color.Scale(0.72f));
        rim.raycastTarget = false;
        // A darker lip under the button gives it depth.
        rim.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 12f), new Vector2(size.X - 24f, 14f), new Vector2(0.5f, 1f));
        var glyph = _world.CreateImage("Icon", button.GameObject, Sprite.Icon(icon, 96f), Color.White);
        glyph.raycastTarget = false;
        glyph.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(size.Y * 0.6f, size.Y * 0.6f));
        var text = _world.CreateText("Label", button.GameObject, label, size.Y * 0.36f, Color.White);
        text.effect = TextEffect.Shadow;
        text.alignment = TextAnchor.MiddleCenter;
        text.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(size.X - size.Y * 0.6f - 56f, size.Y - 16f));
        return button;
    }

    /// <summary>A round button holding one icon.</summary>
    private Button RoundButton(string name, GameObject parent, Color color, SpriteShape icon, Action onClick, float size = 150f, bool flip = false)
    {
        var button = _world.CreateButton(name, parent, sprite: Sprite.Circle(), color: color, onClick: onClick);
        button.RectTransform.SizeDelta = new Vector2(size);
        var ring = _world.CreateImage("Ring", button.GameObject, Sprite.Ring(thickness: 0.08f), Color.White.WithAlpha(0.85f));
        ring.raycastTarget = false;
        ring.RectTransform.Stretch(4f);
        var glyph = _world.CreateImage("Icon", button.GameObject, Sprite.Icon(icon, 96f), Color.White);
        glyph.raycastTarget = false;
        glyph.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.55f));
        if (flip)
        {
            glyph.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        }
        return button;
    }

    /// <summary>The "no video ready" note shown over a panel's video button.</summary>
    private NoVideoNotice Notice(GameObject parent, Vector2 position)
    {
        var note = _world.CreateImage("NoVideoNote", parent, Sprite.Pill(), new Color(30, 34, 48, 235));
        note.raycastTarget = false;
        note.RectTransform.Place(new Vector2(0.5f, 1f), position, new Vector2(520f, 96f), new Vector2(0.5f, 0.5f));
        var text = _world.CreateText("Text", note.GameObject, "No video ready, try again soon", 36f, Color.White);
        text.RectTransform.Stretch(10f);
        text.bestFit = true;
        var notice = note.GameObject.AddComponent<NoVideoNotice>();
        note.GameObject.SetActive(false);
        return notice;
    }

    private GameObject? Child(GameObject parent, string name)
    {
        for (int i = 0; i < parent.Transform.ChildCount; i++)
        {
            var c = parent.Transform.GetChild(i).GameObject;
            if (c.Name == name)
            {
                return c;
            }
        }
        return null;
    }
}
