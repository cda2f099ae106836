using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// The parts every window and HUD is made of, with their look decided here once: decorations
/// that take no presses, labels, the button kinds, cards with a header, badges and the dim behind
/// a modal window. Each part is made at its size; place it with <see cref="At"/>.
/// </summary>
public static partial class UiKit
{
    /// <summary>A picture that never takes a press: presses fall through to what lies under it.</summary>
    public static Image Decoration(this World world, string name, GameObject parent, Sprite? sprite, Color color, Vector2? size = null)
    {
        var image = world.CreateImage(name, parent, sprite, color);
        image.raycastTarget = false;
        if (size is { } s)
        {
            image.RectTransform.SizeDelta = s;
        }
        return image;
    }

    /// <summary>
    /// A bold label that never draws smaller than <see cref="UiSizes.MinFont"/>, also when it
    /// shrinks to fit its rect.
    /// </summary>
    public static Text Label(this World world, string name, GameObject parent, string text, float size, Color color, TextEffect effect = TextEffect.None)
    {
        var label = world.CreateText(name, parent, text, Math.Max(size, UiSizes.MinFont), color);
        label.effect = effect;
        label.effectColor = Palette.TextShade;
        label.minFontSize = Math.Max(size * 0.75f, UiSizes.MinFont);
        return label;
    }

    /// <summary>A label stretched over its parent, inset by <paramref name="inset"/>.</summary>
    public static Text Caption(this World world, GameObject parent, string text, float size, Color? color = null, float inset = 8f, string name = "Label")
    {
        var label = world.Label(name, parent, text, size, color ?? Palette.Text, TextEffect.Shadow);
        label.RectTransform.Stretch(inset);
        label.bestFit = true;
        return label;
    }

    /// <summary>A raised rounded button: an icon on its left, its caption on the right, a darker lip under it.</summary>
    public static Button IconButton(this World world, string name, GameObject parent, Color color, SpriteShape icon, string caption, Vector2 size, Action? onClick = null)
    {
        var button = Face(world, name, parent, Sprite.RoundedRect(UiSizes.ButtonRadius), color, size, onClick);
        var lip = world.Decoration("Rim", button.GameObject, Sprite.RoundedRect(UiSizes.ButtonRadius), color.Scale(0.72f));
        lip.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, UiSizes.Lip), new Vector2(size.X - 24f, 14f), new Vector2(0.5f, 1f));
        float glyph = size.Y * 0.6f;
        world.Decoration("Icon", button.GameObject, Sprite.Icon(icon, 96f), Color.White)
            .RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(glyph));
        var text = world.Label("Label", button.GameObject, caption, size.Y * 0.36f, Color.White, TextEffect.Shadow);
        text.bestFit = true;
        text.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(size.X - glyph - 56f, size.Y - 16f));
        return button;
    }

    /// <summary>A round button holding one icon (mirrored when <paramref name="flip"/>).</summary>
    public static Button RoundButton(this World world, string name, GameObject parent, Color color, SpriteShape icon, float size = UiSizes.RoundButton, Action? onClick = null, bool flip = false)
    {
        var button = Face(world, name, parent, Sprite.Circle(size), color, new Vector2(size), onClick);
        world.Decoration("Ring", button.GameObject, Sprite.Ring(size, 0.08f), Color.White.WithAlpha(0.85f)).RectTransform.Stretch(4f);
        var glyph = world.Decoration("Icon", button.GameObject, Sprite.Icon(icon, 96f), Color.White);
        glyph.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.55f));
        if (flip)
        {
            glyph.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        }
        return button;
    }

    /// <summary>The close button of every window: round, red, a white cross, in the card's top-right corner.</summary>
    public static Button CloseButton(this World world, GameObject card, Action onClick, string name = "Close")
    {
        var button = world.RoundButton(name, card, Palette.CloseRed, SpriteShape.Cross, UiSizes.CloseButton, onClick);
        button.RectTransform.At(new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(1f, 0f));
        return button;
    }

    /// <summary>A pill button with an icon on its left and a caption.</summary>
    public static Button PillButton(this World world, string name, GameObject parent, string caption, SpriteShape icon, Color color, Vector2 size, Action? onClick = null)
    {
        var button = Face(world, name, parent, Sprite.Pill(), color, size, onClick);
        float glyph = size.Y * 0.56f;
        world.Decoration("Icon", button.GameObject, Sprite.Icon(icon, glyph), Color.White)
            .RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(size.Y * 0.3f, 0f), new Vector2(glyph), new Vector2(0f, 0.5f));
        var text = world.Label("Label", button.GameObject, caption, size.Y * 0.42f, Color.White, TextEffect.Shadow);
        text.bestFit = true;
        text.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(size.Y * 0.95f, 0f), new Vector2(size.X - size.Y * 1.15f, size.Y), new Vector2(0f, 0.5f));
        return button;
    }

    /// <summary>A pill button with the video face: orange, the video mark, a caption.</summary>
    public static Button VideoButton(this World world, string name, GameObject parent, string caption, Vector2 size, Action? onClick = null) =>
        world.PillButton(name, parent, caption, SpriteShape.Video, Palette.VideoOrange, size, onClick);

    /// <summary>A pill button with a plain caption.</summary>
    public static Button TextButton(this World world, string name, GameObject parent, string caption, Color color, Vector2 size, Action? onClick = null)
    {
        var button = Face(world, name, parent, Sprite.Pill(), color, size, onClick);
        world.Caption(button.GameObject, caption, size.Y * 0.42f);
        return button;
    }

    /// <summary>A quiet button: only its caption shows ("No, thanks").</summary>
    public static Button LinkButton(this World world, string name, GameObject parent, string caption, Vector2 size, Action? onClick = null)
    {
        var button = Face(world, name, parent, Sprite.Pill(), Color.Clear, size, onClick);
        var label = world.Caption(button.GameObject, caption, UiSizes.BodyFont, Palette.Muted);
        label.effect = TextEffect.None;
        return button;
    }

    /// <summary>
    /// An opaque rounded card with a soft shadow and, when <paramref name="title"/> is given, a
    /// coloured header band carrying it. The card takes presses, so nothing under it does.
    /// </summary>
    public static CardParts Card(this World world, string name, GameObject parent, Vector2 size, Color? color = null, string? title = null, Color? headerColor = null, float radius = UiSizes.CardRadius)
    {
        // The shadow is the card's elder sibling, so it draws behind the card.
        var shadow = world.Decoration(name + "Shadow", parent, Sprite.RoundedRect(radius), Palette.Shadow, size);
        var card = world.CreateImage(name, parent, Sprite.RoundedRect(radius), (color ?? Palette.Card).WithAlpha(1f));
        card.RectTransform.SizeDelta = size;
        Image? header = null;
        Text? heading = null;
        if (title is not null)
        {
            header = world.Decoration("Header", card.GameObject, Sprite.RoundedRect(radius), (headerColor ?? Palette.Teal).WithAlpha(1f));
            header.RectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(size.X, UiSizes.HeaderHeight), new Vector2(0.5f, 0f));
            heading = world.Caption(header.GameObject, title, UiSizes.TitleFont, inset: 16f, name: "Title");
        }
        var parts = new CardParts(card, shadow, header, heading);
        parts.At(new Vector2(0.5f), Vector2.Zero);
        return parts;
    }

    /// <summary>A round badge with a white icon on it; takes no presses.</summary>
    public static Image Badge(this World world, string name, GameObject parent, SpriteShape icon, Color color, float size)
    {
        var badge = world.Decoration(name, parent, Sprite.Circle(size), color, new Vector2(size));
        world.Decoration("Ring", badge.GameObject, Sprite.Ring(size, 0.06f), Color.White.WithAlpha(0.55f)).RectTransform.Stretch();
        world.Decoration("Icon", badge.GameObject, Sprite.Icon(icon, size * 0.58f), Color.White)
            .RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.58f));
        return badge;
    }

    /// <summary>
    /// The screen behind a modal window: stretched over the whole canvas, whatever the window's
    /// shape, and it takes every press the window itself does not.
    /// </summary>
    public static Image Dim(this World world, GameObject parent, Color? color = null, string name = "Dim")
    {
        var dim = world.CreateImage(name, parent, null, color ?? Palette.Dim);
        dim.RectTransform.Stretch();
        return dim;
    }

    /// <summary>A full-canvas group (the root of a window or a panel's parts).</summary>
    public static RectTransform Group(this World world, string name, GameObject parent)
    {
        var group = world.CreateUiObject(name, parent);
        group.Stretch();
        return group;
    }

    /// <summary>A canvas of one of the <see cref="UiLayer"/> layers.</summary>
    public static Canvas LayerCanvas(this World world, string name, int layer) => world.CreateCanvas(name, layer);

    /// <summary>Moves a rect to an anchor point of its parent, keeping its size; the pivot is the anchor unless given.</summary>
    public static RectTransform At(this RectTransform rect, Vector2 anchor, Vector2 position, Vector2? pivot = null) =>
        rect.Place(anchor, position, rect.SizeDelta, pivot);

    private static Button Face(World world, string name, GameObject parent, Sprite sprite, Color color, Vector2 size, Action? onClick)
    {
        var image = world.CreateImage(name, parent, sprite, color);
        image.RectTransform.SizeDelta = size;
        var button = image.GameObject.AddComponent<Button>();
        if (onClick is not null)
        {
            button.onClick.AddListener(onClick);
        }
        return button;
    }
}

/// <summary>What <see cref="UiKit.Card"/> made: the card, its shadow, and its header and title when it has one.</summary>
public readonly record struct CardParts(Image Card, Image Shadow, Image? Header, Text? Title)
{
    public GameObject GameObject => Card.GameObject;

    public RectTransform RectTransform => Card.RectTransform;

    /// <summary>Places the card (pivot at its centre) and its shadow just under it.</summary>
    public CardParts At(Vector2 anchor, Vector2 position)
    {
        Card.RectTransform.At(anchor, position, new Vector2(0.5f));
        Shadow.RectTransform.At(anchor, position + new Vector2(0f, 10f), new Vector2(0.5f));
        return this;
    }
}
