using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

/// <summary>
/// The hat shop: its window over the preview stage (a header with the name above the preview,
/// the choices below it), opened by the shop button, which hides the play controls, the side
/// buttons and the puzzle panel while it is open.
/// </summary>
internal static class ShopBuilder
{
    private static readonly Vector2 ChoiceSize = new(600f, 170f);

    /// <summary>Distance of the browse buttons from the middle: 40 units in from a portrait window's edges.</summary>
    private const float BrowseX = 540f - 40f - 80f;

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
        var header = w.CreateImage("Header", panel.GameObject, Sprite.RoundedRect(56f), panelColor);
        header.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -60f), new Vector2(1140f, 280f));
        w.Decoration("Bag", header.GameObject, Sprite.Icon(SpriteShape.Bag, 110f), Palette.Gold, new Vector2(110f))
            .RectTransform.At(new Vector2(0f, 0.5f), new Vector2(90f, 30f));
        var title = w.Label("Title", header.GameObject, "HAT SHOP", UiSizes.DisplayFont - 6f, Color.White, TextEffect.Outline);
        title.effectColor = Palette.Ink;
        title.RectTransform.Place(new Vector2(0.5f), new Vector2(0f, 30f), new Vector2(560f, 130f));
        var namePlate = w.Decoration("NamePlate", panel.GameObject, Sprite.Pill(), Color.White, new Vector2(560f, 104f));
        namePlate.RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, 260f));
        var hatName = w.Label("HatName", namePlate.GameObject, HatTable.Hats[0].Name, 60f, Palette.Ink);
        hatName.RectTransform.Stretch(8f);
        hatName.bestFit = true;

        var shop = panel.GameObject.AddComponent<ItemManager>();
        var close = w.CloseButton(header.GameObject, shop.Close, "CloseButton");
        close.RectTransform.At(new Vector2(1f, 0.5f), new Vector2(-90f, 30f));
        var back = w.RoundButton("BackButton", panel.GameObject, panelColor, SpriteShape.Chevron, 160f, shop.Back, flip: true);
        // Either side of the preview, where a portrait window has its edges; a wide window keeps them near the hat.
        back.RectTransform.At(new Vector2(0.5f), new Vector2(-BrowseX, 60f), new Vector2(0.5f));
        var next = w.RoundButton("NextButton", panel.GameObject, panelColor, SpriteShape.Chevron, 160f, shop.Next);
        next.RectTransform.At(new Vector2(0.5f), new Vector2(BrowseX, 60f), new Vector2(0.5f));

        var footer = w.CreateImage("Footer", panel.GameObject, Sprite.RoundedRect(56f), panelColor);
        footer.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 60f), new Vector2(1140f, 380f));
        // WEAR / GET stay above a banner at the bottom.
        footer.GameObject.AddComponent<KeepAboveReservedStrip>();
        var get = w.IconButton("GetButton", footer.GameObject, Palette.VideoOrange, SpriteShape.Video, "GET", ChoiceSize, shop.GetItemButton);
        get.RectTransform.At(new Vector2(0.5f), new Vector2(0f, -40f));
        var select = w.IconButton("SelectButton", footer.GameObject, Palette.Green, SpriteShape.Check, "WEAR", ChoiceSize, shop.SelectItemButton);
        select.RectTransform.At(new Vector2(0.5f), new Vector2(0f, -40f));

        var arrange = panel.GameObject.AddComponent<ShopArrangement>();
        arrange.header = header.RectTransform;
        arrange.namePlate = namePlate.RectTransform;
        arrange.footer = footer.RectTransform;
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
