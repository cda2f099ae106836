using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

internal sealed partial class LevelBuilder
{
    /// <summary>Hats owned on a first launch: the cap.</summary>
    public static readonly int[] FirstLaunchHats = [0];

    /// <summary>Where the shop's preview stage stands: far below the level, out of the main camera's reach.</summary>
    public static readonly Vector3 StagePosition = new(0f, -600f, 0f);

    private ItemManager _shop = null!;
    private Button? _shopButton;

    /// <summary>
    /// The shop button on the left edge of the HUD, made with the HUD so that every window that
    /// slides the side buttons finds it. It rests at -170 from a dock 340 units in from the left
    /// edge, and hides at -500.
    /// </summary>
    private void BuildShopButton()
    {
        var hud = _worldLabels.Transform.Parent!.GameObject;
        var dock = _world.CreateUiObject("LeftDock", hud);
        dock.Place(new Vector2(0f, 0.5f), new Vector2(340f, -160f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var shopButton = _world.CreateButton(ShopButtonName, dock.GameObject, sprite: Sprite.RoundedRect(44f), color: new Color(120, 90, 220));
        shopButton.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-500f, 0f), new Vector2(200f, 200f));
        var shopIcon = _world.CreateImage("Icon", shopButton.GameObject, Sprite.Icon(SpriteShape.Hat, 110f), Gold);
        shopIcon.raycastTarget = false;
        shopIcon.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(116f, 116f), new Vector2(0.5f, 0f));
        var shopLabel = _world.CreateText("Label", shopButton.GameObject, "SHOP", 44f, Color.White);
        shopLabel.effect = TextEffect.Shadow;
        shopLabel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(190f, 56f), new Vector2(0.5f, 1f));
        var open = shopButton.GameObject.AddComponent<ShopOpen>();
        shopButton.onClick.AddListener(open.OpenShop);
        _shopButton = shopButton;
    }

    /// <summary>The shop button on the left edge, the shop panel over the preview stage, and the hats on the player.</summary>
    private void BuildShop()
    {
        var panelColor = ToColor(_level.Hud.PanelColor).WithAlpha(1f);

        // Hats worn on the cabin roof: they swell with the vehicle on a speed upgrade.
        var chassis = Child(_layout.player!, "Chassis") ?? _layout.player!;
        var anchor = Empty("HatAnchor", chassis, new Vector3(0f, 1.25f, 0.3f));
        // A little larger than life, so the hat reads from the camera's height.
        anchor.Transform.LocalScale = new Vector3(1.35f);
        var worn = new GameObject[HatNames.Length];
        for (int i = 0; i < worn.Length; i++)
        {
            worn[i] = BuildHat(i, anchor);
            worn[i].SetActive(false);
        }
        var onPlayer = _layout.player!.AddComponent<ItemOnPlayer>();
        onPlayer.items = worn;

        // The stage: a turntable in front of the shop's own camera.
        var stage = Empty("ShopStage", null, StagePosition);
        Part("Floor", stage, MeshKind.Cylinder, new Vector3(0f, -0.55f, 0f), new Vector3(9f, 0.1f, 9f), new Color(255, 226, 170));
        Part("Pedestal", stage, MeshKind.Cylinder, new Vector3(0f, -0.3f, 0f), new Vector3(1.9f, 0.4f, 1.9f), new Color(120, 90, 220));
        Part("PedestalTop", stage, MeshKind.Cylinder, new Vector3(0f, -0.09f, 0f), new Vector3(2f, 0.04f, 2f), Gold, material: _glow);
        var turntable = Empty("Turntable", stage, Vector3.Zero);
        Spin(turntable, new Vector3(0f, 50f, 0f), notForPlayer: true);
        var previews = new GameObject[HatNames.Length];
        for (int i = 0; i < previews.Length; i++)
        {
            previews[i] = BuildHat(i, turntable);
            previews[i].Transform.LocalScale = new Vector3(2.1f);
            previews[i].SetActive(false);
        }
        var camObj = _world.CreateObject("ShopCamera", stage);
        camObj.Transform.LocalPosition = new Vector3(0f, 2.6f, -7.6f);
        camObj.Transform.LookAt(StagePosition + new Vector3(0f, 0.45f, 0f));
        var cam = camObj.AddComponent<Camera>();
        cam.Depth = 10;
        cam.FieldOfView = 42f;
        cam.FarClip = 60f;
        cam.BackgroundColor = new Color(255, 196, 120);
        camObj.SetActive(false);

        // The panel frames the preview: a header above it and the choices below it.
        // Over every other panel: while the shop is open it is the whole screen.
        var shopCanvas = _world.CreateCanvas("ShopCanvas", PanelCanvasOrder + 10).GameObject;
        var panel = _world.CreateUiObject("ShopPanel", shopCanvas);
        panel.GameObject.AddComponent<PopIn>().from = 0.92f;
        panel.Stretch();
        var header = _world.CreateImage("Header", panel.GameObject, Sprite.RoundedRect(56f), panelColor);
        header.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -60f), new Vector2(1140f, 280f), new Vector2(0.5f, 0f));
        var bag = _world.CreateImage("Bag", header.GameObject, Sprite.Icon(SpriteShape.Bag, 110f), Gold);
        bag.raycastTarget = false;
        bag.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(90f, 30f), new Vector2(110f, 110f));
        var title = _world.CreateText("Title", header.GameObject, "HAT SHOP", 78f, Color.White);
        title.effect = TextEffect.Outline;
        title.effectColor = InkColor;
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(560f, 130f));
        var namePlate = _world.CreateImage("NamePlate", panel.GameObject, Sprite.Pill(), Color.White.WithAlpha(0.92f));
        namePlate.raycastTarget = false;
        namePlate.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(560f, 104f), new Vector2(0.5f, 0f));
        var hatName = _world.CreateText("HatName", namePlate.GameObject, HatNames[0], 60f, InkColor);
        hatName.RectTransform.Stretch(8f);
        hatName.bestFit = true;

        var shop = panel.GameObject.AddComponent<ItemManager>();
        _shop = shop;
        var close = RoundButton("CloseButton", header.GameObject, new Color(235, 77, 77), SpriteShape.Cross, shop.Close, 120f);
        close.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-90f, 30f), new Vector2(120f, 120f), new Vector2(1f, 0.5f));
        var back = RoundButton("BackButton", panel.GameObject, panelColor, SpriteShape.Chevron, shop.Back, 160f, flip: true);
        back.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(40f, 60f), new Vector2(160f, 160f), new Vector2(0f, 0.5f));
        var next = RoundButton("NextButton", panel.GameObject, panelColor, SpriteShape.Chevron, shop.Next, 160f);
        next.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-40f, 60f), new Vector2(160f, 160f), new Vector2(1f, 0.5f));

        var footer = _world.CreateImage("Footer", panel.GameObject, Sprite.RoundedRect(56f), panelColor);
        footer.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 60f), new Vector2(1140f, 380f), new Vector2(0.5f, 1f));
        var get = IconButton("GetButton", footer.GameObject, VideoOrange, SpriteShape.Video, "GET", shop.GetItemButton, new Vector2(600f, 170f));
        get.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(600f, 170f));
        var select = IconButton("SelectButton", footer.GameObject, MoneyGreen, SpriteShape.Check, "WEAR", shop.SelectItemButton, new Vector2(600f, 170f));
        select.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(600f, 170f));
        var notice = Notice(footer.GameObject, new Vector2(0f, -450f));

        shop.items = previews;
        shop.itemsStatus = [.. Enumerable.Range(0, HatNames.Length).Select(i => Array.IndexOf(FirstLaunchHats, i) >= 0 ? 1 : 0)];
        shop.buttons = [get.GameObject, select.GameObject];
        shop.itemOnPlayer = onPlayer;
        shop.cam = camObj;
        shop.noVideo = notice;
        shop.itemTitle = hatName;
        shop.itemNames = HatNames;
        panel.GameObject.SetActive(false);

        var shopButton = _shopButton!;
        var open = shopButton.GetComponent<ShopOpen>()!;
        // The puzzle panel would hang over the preview: it goes with the play controls.
        var puzzle = _puzzleRoot;
        open.closeObjects = [_joystick.GameObject, puzzle];
        open.openObjects = [panel.GameObject, camObj];
        shop.openObjects = [_joystick.GameObject, shopButton.GameObject, puzzle];

        var links = shopButton.GameObject.AddComponent<SideButtonLinks>();
        links.shopOpen = open;
        links.itemManager = shop;
        _layout.shop = shop;
        _layout.shopButton = shopButton;
    }
}
