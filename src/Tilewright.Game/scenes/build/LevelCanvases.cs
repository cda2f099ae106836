using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

/// <summary>
/// The canvases of a level, one per layer of the UI's order, and the one "no video ready" notice
/// every video button shows; it sits in the notices layer, so it is drawn over whichever window
/// asked for it, and in the notice slot, so it covers none of that window's titles and buttons.
/// </summary>
internal sealed record LevelCanvases(GameObject WorldSigns, GameObject Hud, GameObject SideButtons, GameObject Panels, GameObject Windows, GameObject Notices, NoVideoNotice NoVideo, GameObject HudTop)
{
    public static LevelCanvases Build(BuildContext ctx)
    {
        var w = ctx.World;
        var notices = w.LayerCanvas("Notices", UiLayer.Notices).GameObject;
        var signs = w.LayerCanvas("WorldSigns", UiLayer.WorldSigns).GameObject;
        var hud = w.LayerCanvas("HUD", UiLayer.Hud).GameObject;
        // Made beside the HUD it belongs to, ahead of the panels' canvases.
        var hudTop = w.LayerCanvas("HudTop", UiLayer.HudTop).GameObject;
        return new LevelCanvases(
            signs,
            hud,
            w.LayerCanvas("SideButtons", UiLayer.SideButtons).GameObject,
            w.LayerCanvas("Panels", UiLayer.Panels).GameObject,
            w.LayerCanvas("Menus", UiLayer.Windows).GameObject,
            notices,
            NoVideoNote(w, notices),
            hudTop);
    }

    /// <summary>A dark pill with the video mark and the line, in the world's notice slot.</summary>
    private static NoVideoNotice NoVideoNote(World w, GameObject notices)
    {
        // The notice slot puts it (and may shrink it) clear of the open window's title and buttons; the face inside springs up.
        var slot = w.CreateUiObject("NoVideoNote", notices);
        slot.SizeDelta = new Vector2(760f, 120f);
        slot.GameObject.AddComponent<Notice>();
        var note = w.Decoration("Face", slot.GameObject, Sprite.Pill(), Palette.Note);
        note.RectTransform.Stretch();
        // The video mark, then the line taking the rest of the pill.
        var line = w.Row(note.GameObject, spacing: 22f, padding: new Vector4(30f, 0f, 26f, 0f));
        line.Add(w.Decoration("Icon", line.GameObject, Sprite.Icon(SpriteShape.Video, 72f), Palette.VideoOrange, new Vector2(72f)).RectTransform);
        var text = w.Label("Text", line.GameObject, "No video right now, try again", UiSizes.CaptionFont + 2f, Color.White);
        text.alignment = TextAnchor.MiddleLeft;
        text.bestFit = true;
        text.RectTransform.SizeDelta = new Vector2(0f, 96f);
        line.Fill(text.RectTransform);
        var notice = notices.AddComponent<NoVideoNotice>();
        notice.note = slot.GameObject;
        notice.pop = note.GameObject;
        slot.GameObject.SetActive(false);
        return notice;
    }
}
