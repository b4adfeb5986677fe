using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Game.Ui;
using static Skyburst.Game.Authoring.UiKit;

namespace Skyburst.Game.Authoring;

/// <summary>
/// The shop screen: the strip of planes with its frame template, the centred plane's name and figures, the play and
/// buy controls, the star balance, and the controls that open and close the screen from the main menu.
/// </summary>
/// <remarks>
/// Keys while the shop is shown: Left/Right (or A/D) move the strip one plane, Enter flies an owned plane or buys a
/// locked one, Backspace closes. Escape is left to the desktop's pause.
/// </remarks>
public static class ShopAuthoring
{
    /// <summary>Distance between neighbouring planes on the strip: the centred frame fills the middle and both
    /// neighbours peek in at the edges of the 540-unit canvas.</summary>
    public const int ItemWidth = 230;

    /// <summary>The strip's highlight sizes (100 centred, 50 beside) drawn twice as large on this canvas.</summary>
    public const float ItemScale = 2f;

    private static readonly Color32 Soft = new(205, 225, 250);
    private static readonly Color32 Backdrop = new(10, 26, 58, 215);

    public static void Build(GameScene scene, GameContent content, UiAuthoring.Screens screens)
    {
        var gui = screens.Gui;
        var shopMenu = screens.ShopMenu;
        var records = screens.Objects.shopMenuUI;

        var host = scene.CreateObject("ShopManager", screens.Canvas);
        var shop = host.AddComponent(new ShopManager
        {
            shopMenu = shopMenu,
            scrollItemWidth = ItemWidth,
            itemScale = ItemScale,
            shopItemPrefab = ItemTemplate(content),
        });

        Block(scene, shopMenu, "Backdrop", Backdrop, stopsPointer: true);

        // Top bar: close, title, balance.
        var close = Button(scene, shopMenu, "CloseButton", content.Sprite("btn_close.png"), TopLeft, new Vector2(52, 52), new Vector2(72, 72), Key.Backspace);
        var title = Text(scene, shopMenu, "Title", "Hangar", 44, Top, new Vector2(0, 52), new Vector2(260, 60));
        title.Color = UiAuthoring.Gold;
        var balance = Rect(scene, shopMenu, "StarTotal", TopRight, new Vector2(-85, 52), new Vector2(150, 48));
        Image(scene, balance, "StarIcon", content.Vars.starImg ?? content.Sprite("icon_star.png"), new Vector2(0f, 0.5f), new Vector2(22, 0), new Vector2(38, 38));
        shop.starTotalText = Text(scene, balance, "StarTotalText", "0", 32, new Vector2(0f, 0.5f), new Vector2(95, 0), new Vector2(100, 48), TextAlign.Left);

        // Behind the strip, at the snap point: the burst of a purchase, shown only while it plays.
        var burst = Image(scene, shopMenu, "PurchaseBurst", content.Sprite("burst.png"), Top, new Vector2(0, 275), new Vector2(300, 300));
        burst.gameObject.SetActive(false);
        var moment = host.AddComponent(new PurchaseMoment { burst = burst });
        shop.purchaseMoment = moment;

        // The strip: a full-width view whose content holds the items; the snap point is the view's middle.
        var view = Rect(scene, shopMenu, "ShopScroll", Top, new Vector2(0, 275), new Vector2(540, 260));
        var holder = Rect(scene, view, "ShopScrollContent", Centre, Vector2.Zero, new Vector2(400, 250));
        var items = scene.CreateObject("ShopItems", holder);
        items.AddComponent(new UiRect { Anchor = new Vector2(0f, 0.5f), Pivot = new Vector2(0f, 0.5f), Size = new Vector2(400, 120) });
        var scroll = view.AddComponent(new UiScrollView { Content = holder });
        shop.scrollContent = items;
        shop.shopScroll = scroll;
        shop.scroll = scroll;

        // Name row with the chevrons that step the strip (and the keys that press them); each hides at its end.
        var left = Button(scene, shopMenu, "PreviousPlane", content.Sprite("chevron_left.png"), Top, new Vector2(-215, 450), new Vector2(60, 80), Key.Left);
        left.Hotkey2 = Key.A;
        left.Pressed.AddListener(shop.PreviousPlaneBtn);
        var right = Button(scene, shopMenu, "NextPlane", content.Sprite("chevron_right.png"), Top, new Vector2(215, 450), new Vector2(60, 80), Key.Right);
        right.Hotkey2 = Key.D;
        right.Pressed.AddListener(shop.NextPlaneBtn);
        shop.previousButton = left.gameObject;
        shop.nextButton = right.gameObject;
        shop.planeNameText = Text(scene, shopMenu, "PlaneName", "", 42, Top, new Vector2(0, 444), new Vector2(320, 56));
        shop.planeStatusText = Text(scene, shopMenu, "PlaneStatus", "", 22, Top, new Vector2(0, 486), new Vector2(320, 30));
        shop.planeStatusText.Color = Soft;

        // The figures of the centred plane on a card.
        var card = Rect(scene, shopMenu, "StatsCard", Top, new Vector2(0, 585), new Vector2(440, 160));
        card.AddComponent(new UiImage { Sprite = content.Sprite("panel.png") });
        shop.planeHealthText = Stat(scene, card, "Health", new Vector2(-105, 42));
        shop.planeTurnText = Stat(scene, card, "Turn rate", new Vector2(105, 42));
        shop.planeMissilesText = Stat(scene, card, "Missiles", new Vector2(-105, 112));
        shop.planeMinesText = Stat(scene, card, "Mines", new Vector2(105, 112));

        // Owned plane: fly it.
        var play = Button(scene, shopMenu, "ShopPlayButton", content.Sprite("btn_select.png"), Top, new Vector2(0, 760), new Vector2(240, 86), Key.Enter);
        Label(scene, play.gameObject, "Fly");
        play.Clicked.AddListener(() => gui.playBtn?.Clicked.Invoke());
        shop.PlayBtn = play.gameObject;

        // Locked plane: its price and the buy button.
        var buy = Rect(scene, shopMenu, "ShopBuy", Top, new Vector2(0, 745), new Vector2(440, 150), active: false);
        var price = Rect(scene, buy, "Price", Top, new Vector2(0, 25), new Vector2(200, 48));
        records.starImage = Image(scene, price, "StarIcon", null, new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(40, 40));
        records.starPriceText = Text(scene, price, "PriceText", "0", 40, new Vector2(0f, 0.5f), new Vector2(125, 0), new Vector2(110, 48), TextAlign.Left);
        var select = Button(scene, buy, "BuyButton", content.Sprite("btn_buy.png"), Top, new Vector2(0, 90), new Vector2(240, 86), Key.Enter);
        shop.buyLabel = Label(scene, select.gameObject, "Buy").gameObject;
        shop.buyImage = select.gameObject.GetComponent<UiImage>();
        shop.buySprite = content.Sprite("btn_buy.png");
        shop.buyOffSprite = content.Sprite("btn_buy_off.png");
        // Short of stars: the grey pill says how many more, with the star the price is counted in.
        var need = Rect(scene, select.gameObject, "Need", Centre, new Vector2(0, -4), new Vector2(200, 50), active: false);
        shop.needText = Text(scene, need, "NeedText", "", 24, new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(160, 50), TextAlign.Right);
        shop.needText.Color = Color32.White;
        shop.needText.Shadow = new Color32(0, 0, 0, 90);
        Image(scene, need, "NeedStar", content.Vars.starImg ?? content.Sprite("icon_star.png"), new Vector2(0f, 0.5f), new Vector2(178, 1), new Vector2(26, 26));
        shop.needGroup = need;
        shop.refusedShake = buy.AddComponent(new WidgetShake());
        shop.shopBuy = buy;
        var hint = Text(scene, shopMenu, "KeysHint", "Drag or arrows to browse  ·  Enter buys or flies  ·  Backspace closes", 16, Top, new Vector2(0, 828), new Vector2(530, 26));
        hint.Color = new Color32(205, 225, 250, 190);
        shop.shopSelectButton = select;
        shop.starText = records.starPriceText;
        moment.starTotal = shop.starTotalText;
        // The theme was applied before the shop existed: its two shop widgets get their picture and colour here.
        records.starImage.Sprite = content.Vars.starImg ?? content.Sprite("icon_star.png");
        var priceColour = content.Vars.starPriceTextColor;
        records.starPriceText.Color = priceColour.A > 0 ? priceColour : UiAuthoring.Gold;

        screens.ShopOpenButton.Clicked.AddListener(() =>
        {
            Ui.UIObjects.instance?.ButtonPress();
            screens.MenuPanel.SetActive(false);
            shopMenu.SetActive(true);
            shop.OpenShopMenu();
        });
        close.Clicked.AddListener(() =>
        {
            Ui.UIObjects.instance?.ButtonPress();
            shopMenu.SetActive(false);
            screens.MenuPanel.SetActive(true);
            // The main menu wrote its balance when the scene started; a purchase since then changed it.
            var gm = Core.GameManager.instance;
            if (gm != null) GuiManager.SetText(gui.totalStarCount, gm.stars);
        });
    }

    /// <summary>One shop item: a frame (resized for the highlight) holding the plane's picture.</summary>
    private static Template ItemTemplate(GameContent content)
    {
        var frameSprite = content.Sprite("shop_frame.png");
        return new Template("shopItem", root =>
        {
            root.AddComponent(new UiRect { Anchor = new Vector2(0f, 0.5f), Size = new Vector2(ItemWidth, 250) });
            var scene = root.Scene;
            var frame = scene.CreateObject("Frame", root);
            frame.AddComponent(new UiRect { Size = new Vector2(50 * ItemScale, 50 * ItemScale) });
            frame.AddComponent(new UiImage { Sprite = frameSprite, PreserveAspect = true });
            var plane = scene.CreateObject("Plane", frame);
            // Stretch keeps the picture inside the frame's rim whatever size the highlight gives the frame.
            plane.AddComponent(new UiRect { Stretch = true, Position = new Vector2(12, 12) });
            plane.AddComponent(new UiImage { PreserveAspect = true });
        });
    }

    private static UiText Stat(GameScene scene, GameObject card, string label, Vector2 at)
    {
        var caption = Text(scene, card, label + "Label", label, 20, Top, at - new Vector2(0, 18), new Vector2(190, 26));
        caption.Color = Soft;
        return Text(scene, card, label + "Value", "0", 38, Top, at + new Vector2(0, 14), new Vector2(190, 44));
    }

    private static UiText Label(GameScene scene, GameObject button, string text)
    {
        var t = Text(scene, button, "Label", text, 36, Centre, new Vector2(0, -4), new Vector2(200, 50));
        t.Color = Color32.White;
        t.Shadow = new Color32(0, 0, 0, 90);
        return t;
    }
}
