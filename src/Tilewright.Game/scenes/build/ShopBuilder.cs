using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

/// <summary>
/// The hat shop: its window over the preview stage (a header with the name above the preview,
/// the choices below it, arranged per shape by <see cref="ShopArrangement"/>), opened by the shop
/// button, which hides the play controls, the side buttons and the puzzle panel while it is open.
/// </summary>
internal static class ShopBuilder
{
    private static readonly Vector2 ChoiceSize = new(600f, 170f);

    /// <summary>The header's and footer's width on a portrait window: a little wider than it, so their round ends stay out of view.</summary>
    public const float BandWidth = 1140f;

    public static ShopParts Build(BuildContext ctx, LevelCanvases canvases, SideButtonSet side, PlayerParts player, Joystick joystick, GameObject? puzzle, GameObject? upgradeMenu)
    {
        var w = ctx.World;
        var panelColor = ctx.PanelColor;
        var stage = ShopStageBuilder.Build(ctx, player);

        // Over every other window: while the shop is open it is the whole screen.
        var shopCanvas = w.LayerCanvas("ShopCanvas", UiLayer.Windows + 10).GameObject;
        var panel = w.Group("ShopPanel", shopCanvas);
        panel.GameObject.AddComponent<PopIn>().from = 0.92f;
        // Clear, but it takes every press beside the shop's own buttons.
        w.Dim(panel.GameObject, Color.Clear, "Blocker").GameObject.AddComponent<WindowDim>().alpha = 0f;
        var shop = panel.GameObject.AddComponent<ItemManager>();

        // Down the side the shop's parts take (the whole window, or its right half when wide): the
        // header hanging over the top edge, the hat's name, the stage's room, WEAR / GET hanging
        // under the bottom edge and kept above a banner.
        var column = w.Column(panel.GameObject, spacing: 40f, padding: new Vector4(0f, -60f, 0f, -60f), justify: 0f, name: "Side");
        column.GameObject.AddComponent<KeepBoxAboveReservedStrip>();

        var header = w.Decoration("Header", column.GameObject, Sprite.RoundedRect(56f), panelColor, new Vector2(BandWidth, 280f));
        column.Add(header.RectTransform);
        // The bag, the title and the close button across the header's part below the top edge.
        var band = header.GameObject.AsOverlay(new Vector4(90f, 60f, 90f, 0f));
        var bag = w.Decoration("Bag", header.GameObject, Sprite.Icon(SpriteShape.Bag, 110f), Palette.Gold, new Vector2(110f));
        band.Put(bag.RectTransform, UiSpot.Left);
        // Part of the title: a notice (no video) keeps off it as it does off the words.
        bag.GameObject.AddComponent<NoticeKeepClear>();
        var title = w.Label("Title", header.GameObject, "HAT SHOP", UiSizes.DisplayFont - 6f, Color.White, TextEffect.Outline);
        title.effectColor = Palette.Ink;
        title.RectTransform.SizeDelta = new Vector2(560f, 130f);
        band.Put(title.RectTransform, UiSpot.Centre);
        var close = w.CloseButton(header.GameObject, shop.Close, "CloseButton");
        band.Put(close.RectTransform, UiSpot.Right);

        // The name, and beside it the browse buttons while the window is wide.
        var plateSize = new Vector2(560f, 104f);
        var name = w.Overlay(column.GameObject, name: "Name");
        column.Add(name.GetComponent<RectTransform>()!).SizeDelta = plateSize;
        var namePlate = w.Decoration("NamePlate", name.GameObject, Sprite.Pill(), Color.White, plateSize);
        name.Put(namePlate.RectTransform, UiSpot.Centre);
        var hatName = w.Label("HatName", namePlate.GameObject, HatTable.Hats[0].Name, 60f, Palette.Ink);
        hatName.RectTransform.Stretch(8f);
        hatName.bestFit = true;

        // The stage's room: the preview shows through it, the browse buttons at its sides while tall.
        var room = w.Overlay(column.GameObject, new Vector4(40f, 0f, 40f, 0f), "StageRoom");
        column.Fill(room.GetComponent<RectTransform>()!);
        var back = w.RoundButton("BackButton", room.GameObject, panelColor, SpriteShape.Chevron, 160f, shop.Back, flip: true);
        room.Put(back.RectTransform, UiSpot.Left);
        var next = w.RoundButton("NextButton", room.GameObject, panelColor, SpriteShape.Chevron, 160f, shop.Next);
        room.Put(next.RectTransform, UiSpot.Right);

        var footer = w.Decoration("Footer", column.GameObject, Sprite.RoundedRect(56f), panelColor, new Vector2(BandWidth, 380f));
        column.Add(footer.RectTransform);
        // WEAR or GET in the footer's part above the bottom edge.
        var choice = footer.GameObject.AsOverlay(new Vector4(0f, 0f, 0f, 80f));
        var get = w.IconButton("GetButton", footer.GameObject, Palette.VideoOrange, SpriteShape.Video, "GET", ChoiceSize, shop.GetItemButton);
        choice.Put(get.RectTransform, UiSpot.Centre);
        var select = w.IconButton("SelectButton", footer.GameObject, Palette.Green, SpriteShape.Check, "WEAR", ChoiceSize, shop.SelectItemButton);
        choice.Put(select.RectTransform, UiSpot.Centre);

        var arrange = panel.GameObject.AddComponent<ShopArrangement>();
        arrange.side = column;
        arrange.bands = [header.RectTransform, footer.RectTransform];
        arrange.name = name;
        arrange.room = room;
        arrange.back = back.RectTransform;
        arrange.next = next.RectTransform;
        arrange.stageCamera = stage.Camera.GetComponent<Camera>();
        arrange.stageTarget = ShopStageBuilder.StagePosition + new Vector3(0f, 0.45f, 0f);

        shop.items = stage.Previews;
        shop.itemsStatus = [.. Enumerable.Range(0, HatTable.Hats.Length).Select(i => Array.IndexOf(HatTable.FirstLaunchHats, i) >= 0 ? 1 : 0)];
        shop.buttons = [get.GameObject, select.GameObject];
        shop.itemOnPlayer = stage.OnPlayer;
        shop.cam = stage.Camera;
        shop.noVideo = canvases.NoVideo;
        shop.itemTitle = hatName;
        shop.itemNames = HatTable.Names;
        shop.settingsButton = side.Settings.GameObject;
        panel.GameObject.SetActive(false);

        var open = side.Shop.GameObject.AddComponent<ShopOpen>();
        side.Shop.onClick.AddListener(open.OpenShop);
        // The puzzle panel would hang over the preview, and on a wide window the level's title band
        // would be cut by the shop's header: they go with the play controls.
        GameObject?[] others = [side.Speed.GameObject, side.Electro.GameObject, w.Region(canvases.HudTop, ScreenRegion.TopCentre).GameObject];
        open.closeObjects = [joystick.GameObject, puzzle, .. others];
        open.openObjects = [panel.GameObject, stage.Camera];
        open.settingsButton = side.Settings.GameObject;
        open.upgradeMenu = upgradeMenu?.GetComponent<RectTransform>();
        shop.openObjects = [joystick.GameObject, side.Shop.GameObject, puzzle, .. others];
        return new ShopParts(shop, get, select, close, back, next);
    }
}
