using System.Numerics;

namespace Tilewright.Engine;

/// <summary>Short ways to build UI objects in code: each adds a rect transform and the component it names.</summary>
public static class UiBuilder
{
    /// <summary>A root object with a <see cref="Canvas"/> covering the reference canvas.</summary>
    public static Canvas CreateCanvas(this World world, string name, int sortOrder = 0)
    {
        var obj = world.CreateObject(name);
        var rect = obj.AddComponent<RectTransform>();
        rect.Stretch();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty UI object (a group or a placement anchor) under <paramref name="parent"/>.</summary>
    public static RectTransform CreateUiObject(this World world, string name, GameObject parent) =>
        world.CreateObject(name, parent).AddComponent<RectTransform>();

    public static Image CreateImage(this World world, string name, GameObject parent, Sprite? sprite = null, Color? color = null)
    {
        var rect = world.CreateUiObject(name, parent);
        var image = rect.GameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color ?? Color.White;
        return image;
    }

    public static Text CreateText(this World world, string name, GameObject parent, string text, float fontSize = 48f, Color? color = null)
    {
        var rect = world.CreateUiObject(name, parent);
        var label = rect.GameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color ?? Color.White;
        return label;
    }

    /// <summary>
    /// A button: an image (a rounded rect unless <paramref name="sprite"/> says otherwise) and, when
    /// <paramref name="label"/> is given, a child text "Label" stretched over it.
    /// </summary>
    public static Button CreateButton(this World world, string name, GameObject parent, string? label = null, Sprite? sprite = null, Color? color = null, Action? onClick = null)
    {
        var image = world.CreateImage(name, parent, sprite ?? Sprite.RoundedRect(28f), color ?? Color.Blue);
        image.RectTransform.SizeDelta = new Vector2(320f, 120f);
        var button = image.GameObject.AddComponent<Button>();
        if (label is not null)
        {
            var text = world.CreateText("Label", image.GameObject, label, 52f);
            text.RectTransform.Stretch(8f);
            text.effect = TextEffect.Shadow;
        }
        if (onClick is not null)
        {
            button.onClick.AddListener(onClick);
        }
        return button;
    }

    /// <summary>A floating joystick taking presses anywhere on <paramref name="parent"/>'s rect.</summary>
    public static Joystick CreateJoystick(this World world, GameObject parent, string name = "Joystick")
    {
        var rect = world.CreateUiObject(name, parent);
        rect.Stretch();
        return rect.GameObject.AddComponent<Joystick>();
    }

    /// <summary>
    /// Places a rect at one anchor point: <paramref name="anchor"/> of the parent ((0, 0) top-left,
    /// (1, 1) bottom-right), the pivot at the same fraction of itself unless given, offset by
    /// <paramref name="position"/> (y down).
    /// </summary>
    public static RectTransform Place(this RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        rect.SetAnchors(anchor);
        rect.Pivot = pivot ?? anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }
}
