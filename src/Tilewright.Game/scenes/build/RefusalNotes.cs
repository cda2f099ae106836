using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

/// <summary>
/// The notes that answer a press the game refuses for a reason of its own (the "no video ready"
/// note is the level canvases'): a dark pill with a mark and a line in the notices layer, put by
/// the world's notice slot clear of the open window's titles and buttons.
/// </summary>
internal sealed record RefusalNotes(ShortNotice NoMoney)
{
    public const string NoMoneyText = "Not enough money yet";
    public const string NoMoneyName = "NoMoneyNote";

    public static RefusalNotes Build(World w, GameObject notices) =>
        new(Note(w, notices, NoMoneyName, NoMoneyText, SpriteShape.Coin, Palette.Gold));

    private static ShortNotice Note(World w, GameObject notices, string name, string line, SpriteShape mark, Color markColor)
    {
        // The notice slot places (and may shrink) the slot; the face inside springs up.
        var slot = w.CreateUiObject(name, notices);
        slot.SizeDelta = new Vector2(760f, 120f);
        slot.GameObject.AddComponent<Notice>();
        var face = w.Decoration("Face", slot.GameObject, Sprite.Pill(), Palette.Note);
        face.RectTransform.Stretch();
        var row = face.GameObject.AddComponent<UiBox>();
        row.horizontal = true;
        row.padding = new Vector4(30f, 12f, 36f, 12f);
        row.spacing = 22f;
        row.Add(w.Decoration("Icon", face.GameObject, Sprite.Icon(mark, 72f), markColor, new Vector2(72f)).RectTransform);
        var text = w.Label("Text", face.GameObject, line, UiSizes.CaptionFont + 2f, Color.White);
        text.alignment = TextAnchor.MiddleLeft;
        text.bestFit = true;
        text.RectTransform.SizeDelta = new Vector2(0f, 96f);
        row.Add(text.RectTransform);
        row.SetWeight(text.RectTransform, 1f);
        var notice = notices.AddComponent<ShortNotice>();
        notice.note = slot.GameObject;
        notice.pop = face.GameObject;
        slot.GameObject.SetActive(false);
        return notice;
    }
}
