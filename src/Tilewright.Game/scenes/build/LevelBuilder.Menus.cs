/*
 * Supplies the shared canvas for menus and the widgets that are placed on it. MenusRoot creates
 * the canvas on first use and returns the same root afterwards, while Card, Badge, Label and
 * PillButton each add one styled element to whatever parent they are given. FindUi looks elements
 * up again by name, searching the HUD first and then the menus through the recursive FindChild.
 * BuildHud must have run before any lookup, because the HUD root is reached through its label
 * layer.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

internal sealed partial class LevelBuilder
{
    private static readonly Color CardColor = new(250, 248, 255);
    private static readonly Color InkColor = new(38, 44, 74);
    private static readonly Color MoneyGreen = new(60, 186, 96);
    private static readonly Color VideoOrange = new(255, 138, 46);
    private static readonly Color Gold = new(255, 201, 51);

    /// <summary>
    /// Stays null until MenusRoot is first called, which FindUi allows for by searching only the
    /// HUD.
    /// </summary>
    private Canvas? _menus;
    private NoVideoNotice? _noVideo;

    private GameObject HudRoot => _worldLabels.Transform.Parent!.GameObject;

    /// <summary>The canvas of the menus and windows, above the HUD, with the "no video" note.</summary>
    private GameObject MenusRoot()
    {
        // Repeated calls share one canvas, so there is also just one note and one NoVideoNotice on
        // it.
        if (_menus is not null)
        {
            return _menus.GameObject;
        }
        // Order 5 leaves these menus below the panel canvases, whose orders start at
        // PanelCanvasOrder, 20.
        _menus = _world.CreateCanvas("Menus", sortOrder: 5);
        var root = _menus.GameObject;
        var note = _world.CreateImage("NoVideoNote", root, Sprite.Pill(), new Color(30, 36, 60, 235));
        note.raycastTarget = false;
        note.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(720f, 110f), new Vector2(0.5f, 0.5f));
        var icon = _world.CreateImage("Icon", note.GameObject, Sprite.Icon(SpriteShape.Video, 72f), VideoOrange);
        icon.raycastTarget = false;
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(72f, 72f));
        var text = _world.CreateText("Text", note.GameObject, "No video ready, try again soon", 40f, Color.White);
        text.alignment = TextAnchor.MiddleLeft;
        text.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(118f, 0f), new Vector2(580f, 90f));
        // The component sits on the root and not on the note, so hiding the note does not
        // deactivate the object that carries it.
        _noVideo = root.AddComponent<NoVideoNotice>();
        _noVideo.note = note.GameObject;
        note.GameObject.SetActive(false);
        return root;
    }

    /// <summary>A rounded card with a drop shadow under it; the card is returned.</summary>
    private Image Card(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 36f)
    {
        // Created before the card so that it is drawn beneath it. The shadow is a sibling and not
        // a child, so moving or hiding the returned card leaves it behind; it can be found by the
        // card's name plus "Shadow".
        var shadow = _world.CreateImage(name + "Shadow", parent, Sprite.RoundedRect(radius), new Color(10, 14, 30, 90));
        shadow.raycastTarget = false;
        shadow.RectTransform.Place(anchor, position + new Vector2(0f, 10f), size, new Vector2(0.5f, 0.5f));
        var card = _world.CreateImage(name, parent, Sprite.RoundedRect(radius), color);
        card.RectTransform.Place(anchor, position, size, new Vector2(0.5f, 0.5f));
        return card;
    }

    /// <summary>A round badge with a white icon on it.</summary>
    private Image Badge(string name, GameObject parent, SpriteShape icon, Color color, Vector2 anchor, Vector2 position, float size)
    {
        var badge = _world.CreateImage(name, parent, Sprite.Circle(size), color);
        badge.raycastTarget = false;
        badge.RectTransform.Place(anchor, position, new Vector2(size), new Vector2(0.5f, 0.5f));
        var ring = _world.CreateImage("Ring", badge.GameObject, Sprite.Ring(size, 0.06f), Color.White.WithAlpha(0.55f));
        ring.raycastTarget = false;
        ring.RectTransform.Stretch();
        // The icon scales with the badge: a size of 100 gives an icon of 58, centred within the
        // ring.
        var mark = _world.CreateImage("Icon", badge.GameObject, Sprite.Icon(icon, size * 0.58f), Color.White);
        mark.raycastTarget = false;
        mark.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.58f), new Vector2(0.5f));
        return badge;
    }

    /// <summary>A label with the HUD's shadow, not taking the pointer.</summary>
    private Text Label(string name, GameObject parent, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var label = _world.CreateText(name, parent, text, size, color);
        label.RectTransform.Place(anchor, position, box, new Vector2(0.5f, 0.5f));
        label.bestFit = true;
        // Best fit may shrink a long text only down to 60 percent of the asked size, so 40 goes no
        // lower than 24.
        label.minFontSize = size * 0.6f;
        return label;
    }

    /// <summary>A pill button with an icon and a caption.</summary>
    private Button PillButton(string name, GameObject parent, string caption, SpriteShape icon, Color color, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        var button = _world.CreateButton(name, parent, sprite: Sprite.Pill(), color: color, onClick: onClick);
        button.RectTransform.Place(anchor, position, size, new Vector2(0.5f, 0.5f));
        var mark = _world.CreateImage("Icon", button.GameObject, Sprite.Icon(icon, size.Y * 0.56f), Color.White);
        mark.raycastTarget = false;
        mark.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(size.Y * 0.3f, 0f), new Vector2(size.Y * 0.56f), new Vector2(0f, 0.5f));
        var text = _world.CreateText("Label", button.GameObject, caption, size.Y * 0.42f, Color.White);
        text.effect = TextEffect.Shadow;
        // Everything is measured from the button's height. At 400 by 100 the icon covers 30 to 86,
        // and the label starts at 95 and is 285 wide, ending 20 short of the right edge. A button
        // narrower than 1.15 times its height would give the label a negative width.
        text.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(size.Y * 0.95f, 0f), new Vector2(size.X - size.Y * 1.15f, size.Y), new Vector2(0f, 0.5f));
        return button;
    }

    /// <summary>Finds a HUD or menu object by name anywhere under the two canvases; null when it was not built.</summary>
    private GameObject? FindUi(string name) => FindChild(HudRoot.Transform, name) ?? (_menus is null ? null : FindChild(_menus.Transform, name));

    /// <summary>
    /// Searches depth first and returns the first match; the root's own name is not tested. Names
    /// such as "Icon" or "Label" repeat across widgets, so only a name used once identifies a
    /// particular object.
    /// </summary>
    private static GameObject? FindChild(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.GameObject.Name == name)
            {
                return child.GameObject;
            }
            // A child's whole subtree is searched before its next sibling, so a deep match under
            // an earlier child wins over a shallow one further along.
            if (FindChild(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
