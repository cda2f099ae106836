/*
 * Polls the prize wheel once a frame and shows the award over its face only while the wheel's
 * phase is Stopped. Build makes the hidden visuals and hands them, with the wheel, to the
 * component; from then on LateUpdate alone drives them. KeepUpright works on its own, undoing the
 * turn an element takes from its parents.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

/// <summary>Keeps a UI element upright on the screen however its parents turn (the wheel's amounts).</summary>
internal sealed class KeepUpright : Component
{
    /// <summary>
    /// Sets the world rotation, not the local one, so the parents' turn is cancelled whatever its
    /// angle.
    /// </summary>
    protected override void LateUpdate() => Transform.Rotation = Quaternion.Identity;
}

/// <summary>The award the wheel stopped on ("+250"), springing up over the hub until it is paid.</summary>
internal sealed class WheelAward : Component
{
    public SpinWheelManager? wheel;
    public GameObject? look;
    public Text? amount;

    internal static string TextFor(int award) => "+" + MoneyText.Compact(award);

    protected override void LateUpdate()
    {
        if (wheel is null || look is null)
        {
            return;
        }
        // Any phase other than Stopped hides the look again, so no separate call is needed to
        // dismiss it.
        bool on = wheel.CurrentPhase == SpinWheelManager.Phase.Stopped;
        if (on && amount is not null)
        {
            // Written before the look is switched on below, so the previous award's amount does
            // not show first.
            string text = TextFor(wheel.Award);
            if (amount.text != text)
            {
                amount.text = text;
            }
        }
        if (look.ActiveSelf != on)
        {
            look.SetActive(on);
        }
    }

    public static WheelAward Build(World w, RingBox face, SpinWheelManager wheel)
    {
        var root = w.CreateUiObject("Award", face.GameObject);
        root.SizeDelta = new Vector2(420f, 150f);
        face.Put(root, 0f, 0f);
        var look = w.CreateUiObject("Look", root.GameObject);
        look.Stretch();
        look.GameObject.AddComponent<PopIn>().from = 0.4f;
        // The shine, its plate and the amount over each other in the middle.
        var stack = look.GameObject.AddComponent<UiBox>();
        stack.overlay = true;
        stack.Add(w.Decoration("Shine", look.GameObject, Sprite.Icon(SpriteShape.Burst, 256f), Palette.Gold.WithAlpha(0.7f), new Vector2(460f)).RectTransform);
        stack.Add(w.Decoration("Plate", look.GameObject, Sprite.Pill(), Palette.Ink, new Vector2(380f, 130f)).RectTransform);
        var text = w.Label("AwardText", look.GameObject, TextFor(0), UiSizes.DisplayFont, Palette.Gold, TextEffect.Outline);
        text.effectColor = Palette.Ink;
        text.raycastTarget = false;
        text.RectTransform.SizeDelta = new Vector2(360f, 120f);
        stack.Add(text.RectTransform);
        look.GameObject.SetActive(false);
        // Sits on the root, not on the look it switches off: on the look, it would stop updating
        // once hidden and could not show it again.
        var award = root.GameObject.AddComponent<WheelAward>();
        award.wheel = wheel;
        award.look = look.GameObject;
        award.amount = text;
        return award;
    }
}
