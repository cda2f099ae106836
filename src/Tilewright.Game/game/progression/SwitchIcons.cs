using Tilewright.Engine;

namespace Tilewright.Game.Progression;

/// <summary>The icon of a settings switch: the chosen sprite on the switch's image, at the sprite's native size.</summary>
internal static class SwitchIcons
{
    public static void Show(Component sw, Sprite?[] sprites, int index)
    {
        if (sw.GetComponent<Image>() is not { } image || (uint)index >= (uint)sprites.Length || sprites[index] is not { } sprite)
        {
            return;
        }
        image.sprite = sprite;
        image.SetNativeSize();
    }
}
