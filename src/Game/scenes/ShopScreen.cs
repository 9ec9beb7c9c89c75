/*
 * Builds the shop's whole UI tree once, leaves it switched off, and wires it to a
 * PlayerMenuManager that receives the controls and handles their clicks. Build makes the 3D
 * preview first, then the controls, one card per entry of the profile table, the popup and finally
 * the menu button that opens the screen. Handlers are methods of the menu and other components or
 * small closures over Build's locals. Showing or hiding the single "Shop" group drives the rest,
 * since the preview switch and the skin info both hang on it. The path constants repeat the object
 * names given while building, so renaming an object means changing its path too.
 */
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The skin shop screen, opened by SHOP in the main menu: the 3D preview behind it, a scrolling row
/// of skin buttons along the bottom, the previewed skin's name and its Buy / Select / Play / Watch
/// controls on the right, balances and free coins at the top, and the not-enough popup.
/// </summary>
public static class ShopScreen
{
    /// <summary>
    /// The opening button is a sibling of the shop panel, not its child, because it has to be
    /// usable while the panel is hidden.
    /// </summary>
    public const string ShopButton = "UI/MainMenu/ShopButton";
    public const string Panel = "UI/MainMenu/Shop";
    public const string BackButton = Panel + "/Back";
    public const string Row = Panel + "/Skins";
    public const string BuyButton = Panel + "/Buy";
    public const string SelectButton = Panel + "/Select";
    public const string PlayButton = Panel + "/Play";
    public const string WatchButton = Panel + "/Watch";
    public const string FreeCoinsButton = Panel + "/FreeCoins";
    public const string ViewButton = Panel + "/View";
    public const string Popup = Panel + "/NotEnough";
    public const string PopupText = Popup + "/Text";
    public const string CoinsText = Panel + "/Coins/Text";
    public const string GemsText = Panel + "/Gems/Text";
    public const string SkinName = Panel + "/SkinName";
    public const string SkinStatus = Panel + "/SkinStatus";

    /// <summary>
    /// The index is the skin's place in the profile table and the same number that names the card,
    /// so 3 gives "UI/MainMenu/Shop/Skins/Content/Skin3".
    /// </summary>
    public static string SkinButton(int i) => Row + "/Content/Skin" + i;

    /// <summary>
    /// The step is the card plus a gap of 20, and a card centred in the row keeps 15 free above and
    /// below (150 - 120, halved).
    /// </summary>
    private const float CardSize = 120f, CardStep = 140f, RowHeight = 150f;

    private static readonly Color Card = Color.FromHex("#1F2740");
    private static readonly Color Blue = Color.FromHex("#4D7CFE");
    private static readonly Color Purple = Color.FromHex("#8E5CF0");
    private static readonly Color Teal = Color.FromHex("#20A69A");
    private static readonly Color Gem = Color.FromHex("#5EE7FF");
    private static readonly Color Pill = new(0.05f, 0.07f, 0.14f, 0.92f);
    private static readonly Color LockColor = Color.FromHex("#E8ECF5");

    public static PlayerMenuManager Build(World w, Hud h, GameplayManager gameplay, GameManager game, GameObject controllers)
    {
        // Read once: the number of cards is fixed here, so entries added to the table later get no
        // button.
        var table = game.playerData.playerProfile;
        var menu = controllers.AddComponent<PlayerMenuManager>();
        // An empty table still gets a preview, dressed in plain white instead of the first skin.
        var preview = ShopPreview.Build(w, table.Length > 0 ? table[0].playerTex : TextureFactory.Solid(Color.White));
        menu.orbitView = preview.changer;
        menu.orbitCam = preview.orbit;
        // The coil's segments and head share this one material, so a change to it redresses the
        // whole previewed snake.
        menu.playerCharacters = preview.material;

        var shop = Ui.Group(w, "Shop", h.mainMenuPanel.Transform);
        var t = shop.Transform;
        // Hides the menu behind; the preview camera draws the stand under it.
        var shade = Ui.FullScreen(w, "Shade", t, new Color(0.02f, 0.03f, 0.08f, 0.18f));
        shade.HidesBehind = true;
        // The stand is not a child of the shop group, so hiding the group alone would leave the
        // preview camera drawing over the arenas.
        shop.AddComponent<ShopPreviewSwitch>().preview = preview.root;

        Ui.Label(w, "Title", t, Ui.Top, 0, 50, 500, 70, "SKINS", 54f, Ui.Accent);
        // The menu handles the leaving while the shop is still up; hiding the group afterwards
        // also takes the preview away. PLAY below goes through the same call before it starts the
        // game.
        var back = Ui.Button(w, "Back", t, Ui.TopLeft, 110, 50, 180, 66, "BACK", Blue, () =>
        {
            menu.backButtonPressed();
            shop.SetActive(false);
        }, 30f);
        var panel = Ui.KeyPanel(shop, back: back);
        BalanceLabels(w, t, gameplay);
        var free = Ui.Button(w, "FreeCoins", t, Ui.TopRight, -420, 50, 210, 66, "FREE COINS", Teal, game.showAdPanel, 26f);
        menu.adButtonFreeCoins = free.GameObject;

        // The previewed skin and what can be done with it.
        var name = Ui.Label(w, "SkinName", t, Ui.Center, 380, -175, 420, 64, "", 48f, Ui.Accent);
        var status = Ui.Label(w, "SkinStatus", t, Ui.Center, 380, -122, 420, 40, "", 26f, Ui.Text, bold: false);
        // It sits on the shop group itself, so it updates only while the shop is shown.
        var info = shop.AddComponent<ShopSkinInfo>();
        info.nameText = name;
        info.statusText = status;
        // Buy, Select and Play occupy the same rectangle, so no two of them should be visible
        // together. Build hides the first two further down and leaves Play on.
        menu.buyButton = Ui.Button(w, "Buy", t, Ui.Center, 380, -30, 300, 96, "BUY", Ui.Good, menu.buyButtonClicked, 44f).GameObject;
        menu.selectButton = Ui.Button(w, "Select", t, Ui.Center, 380, -30, 300, 96, "SELECT", Blue, menu.setSelectItem, 44f).GameObject;
        menu.playButton = Ui.Button(w, "Play", t, Ui.Center, 380, -30, 300, 96, "PLAY", Ui.Good, () =>
        {
            // The snake is dressed as leaving the shop dresses it.
            menu.backButtonPressed();
            gameplay.startGame();
        }, 48f).GameObject;
        // Made with an empty handler because the real one belongs to a component that can only be
        // added once the button's object exists; it is attached as a listener below.
        var watch = Ui.Button(w, "Watch", t, Ui.Center, 380, 80, 300, 80, "WATCH AD", Purple, static () => { }, 32f);
        // The offer of one more video towards the previewed skin; the shop shows and hides its button.
        var watchAd = watch.GameObject.AddComponent<UnlockItemWatchAd>();
        // A closure rather than a value: the index is read at each call, so the offer follows
        // whichever skin is previewed at that moment.
        watchAd.previewedSkin = () => menu.currentItemIndex;
        watchAd.unlockAdWatched = menu.unlockAdWatched;
        watch.OnClick.AddListener(watchAd.adButtonClicked);
        // Child 0 is taken to be the button's own caption, so this relies on Ui.Button creating it
        // first. Narrowed to 220 and moved left, it spans -140 to 80 of the 300 wide button and
        // leaves the right end to the progress count.
        Ui.Place(watch.Transform.GetChild(0).GameObject, Ui.Center, -30, 0, 220, 80);
        menu.unlockAdText = Ui.Label(w, "Progress", watch.Transform, Ui.Center, 105, 0, 80, 80, "0/0", 26f);
        menu.watchAdButton = watch.GameObject;
        foreach (var go in new[] { menu.buyButton, menu.selectButton, watch.GameObject }) go.SetActive(false);
        // Glides the camera back to the preset view after the player has turned it.
        Ui.Button(w, "View", t, Ui.TopLeft, 110, 128, 180, 54, "VIEW", new Color(1f, 1f, 1f, 0.16f), preview.changer.TriggerViewChange, 24f);

        // The skin row.
        var row = Ui.Image(w, "Skins", t, Ui.Bottom, 0, -140, 1220, RowHeight, new Color(0f, 0f, 0f, 0.35f), radius: 22f);
        var scroll = row.GameObject.AddComponent<ScrollView>();
        scroll.Vertical = false;
        // Wide enough for the left margin of 16 and a full step per card. With 10 skins it is 1416
        // against a row of 1220, so 196 can be scrolled; the last card ends at 1396, leaving 20 on
        // the right.
        var content = UIRect.Create("Content", row.Transform).SetRect(0, 0, 16f + CardStep * table.Length, RowHeight);
        scroll.Content = content;
        menu.playerScroll = row.GameObject;
        // Indexed like the profile table, which lets the opening handler look up the worn skin's
        // button by its stored index.
        var buttons = new ObjectButtonBehaviour[table.Length];
        for (int i = 0; i < table.Length; i++) buttons[i] = SkinButton(w, content.Transform, i, 16f + CardStep * i);
        menu.playerButtons = buttons;

        // The popup, over everything of the shop.
        var popup = Ui.Image(w, "NotEnough", t, Ui.Center, -200, 0, 560, 120, Ui.Panel);
        popup.OutlineColor = Ui.Accent;
        popup.OutlineWidth = 3f;
        // The popup only informs: neither its image nor its group takes the pointer, so what lies
        // beneath can still be pressed.
        popup.RaycastTarget = false;
        menu.notEnoughCoinsText = Ui.Label(w, "Text", popup.Transform, Ui.Center, 0, 0, 520, 100, PlayerMenuManager.NotEnoughCoins, 40f, Color.FromHex("#FF6B6B"));
        menu.notEnoughCoins = Ui.Group(popup.GameObject);
        menu.notEnoughCoins.BlocksRaycasts = false;
        popup.GameObject.SetActive(false);
        shop.SetActive(false);

        // SHOP in the menu's left column, under RANKING.
        Ui.Button(w, "ShopButton", h.mainMenuPanel.Transform, Ui.TopRight, -150, 252, 240, 62, "SHOP", Purple, () =>
        {
            // Over whatever the menu holds, buttons added after the shop too.
            shop.Transform.SetAsLastSibling();
            // Switching the group on shows the preview and resets ShopSkinInfo, so the name and
            // status are written again even if the menu reports no new change.
            shop.SetActive(true);
            menu.openShop();
            // The keys start on the skin worn, and the row shows it.
            var worn = menu.detail(MyPlayerPrefs.getSelectedPlayer) != null ? buttons[MyPlayerPrefs.getSelectedPlayer].thisButton : null;
            // If the menu has no detail for the stored selection, worn is null: the buttons array
            // is not indexed, the keys start on BACK and the row stays where it was.
            panel.DefaultButton = worn ?? back;
            if (worn != null) scroll.ScrollIntoView(worn.Rect, 10f);
        }, 28f);
        return menu;
    }

    /// <summary>
    /// Coins and gems at the top right, refreshed with the menu's through the level controller.
    /// </summary>
    private static void BalanceLabels(World w, Transform t, GameplayManager gameplay)
    {
        // The y values are centres of pills 56 high, covering 16 to 72 and 80 to 136, which leaves
        // a gap of 8 between them.
        var coins = Balance(w, t, "Coins", 44, Ui.Accent);
        var gems = Balance(w, t, "Gems", 108, Gem);
        Balances.Attach(gameplay, coins, gems);
    }

    /// <summary>
    /// The name becomes part of the object path, and the label must stay called "Text" for
    /// CoinsText and GemsText to match. The text starts empty until the balances are filled in.
    /// </summary>
    private static UIText Balance(World w, Transform t, string name, float y, Color icon)
    {
        var back = Ui.Image(w, name, t, Ui.TopRight, -150, y, 240, 56, new Color(0, 0, 0, 0.4f), radius: 28f);
        back.RaycastTarget = false;
        Ui.Image(w, "Icon", back.Transform, Ui.Center, -90, 0, 34, 34, icon, ImageShape.Circle).RaycastTarget = false;
        return Ui.Label(w, "Text", back.Transform, Ui.Center, 20, 0, 170, 56, "", 32f);
    }

    // ---- one skin button ----

    private static ObjectButtonBehaviour SkinButton(World w, Transform content, int i, float x)
    {
        // x is the card's left edge while the image is placed by its centre, hence the added half
        // size: card 2 starts at 296 and is centred at 356.
        var card = Ui.Image(w, "Skin" + i, content, Ui.TopLeft, x + CardSize / 2f, RowHeight / 2f, CardSize, CardSize, Card, radius: 18f);
        var button = card.GameObject.AddComponent<UIButton>();
        var b = card.GameObject.AddComponent<ObjectButtonBehaviour>();
        b.thisButton = button;
        var c = card.Transform;

        var icon = Ui.Image(w, "Icon", c, Ui.Center, 0, -6, 96, 96, Color.White, ImageShape.Rect);
        // Each image laid over the card ignores the pointer, so a press anywhere on it reaches the
        // button on the card itself. A new overlay needs the same setting.
        icon.RaycastTarget = false;
        b.objectImage = icon;

        // Made after the icon so that its dark tint lies over the picture; the padlock is its
        // child and disappears with it.
        var locked = Ui.Image(w, "Locked", c, Ui.Center, 0, 0, CardSize, CardSize, new Color(0.03f, 0.04f, 0.1f, 0.55f), radius: 18f);
        locked.RaycastTarget = false;
        Padlock(w, locked.Transform);
        b.lockedImage = locked.GameObject;
        // The four frames cover the same rectangle and are all returned switched on; which of them
        // shows is not decided here but through the behaviour's fields.
        b.selectImage = Frame(w, c, "Select", new Color(1f, 1f, 1f, 0.3f), 2.5f);
        b.tempSelectedImage = Frame(w, c, "TempSelected", Color.White, 5f);
        b.lockedSelectedImage = Frame(w, c, "LockedSelected", Ui.Accent, 5f);
        b.selectedImage = Frame(w, c, "Selected", Ui.Good, 5f);
        // As a child of the "Selected" frame, the tag comes and goes with it. Its centre at -52
        // makes it straddle the card's top edge at -60.
        var tag = Ui.Image(w, "InUse", b.selectedImage.Transform, Ui.Center, 0, -52, 76, 22, Ui.Good, radius: 11f);
        tag.RaycastTarget = false;
        Ui.Label(w, "Text", tag.Transform, Ui.Center, 0, 0, 76, 22, "IN USE", 14f);

        // Badges along the bottom edge.
        var price = new GameObject(w, "Price", c);
        Ui.Place(price, Ui.Center, 0, 46, 104, 28);
        // The holder is what gets shown or hidden, taking the pill, its text and the coin with it.
        // The price, gem and ad badges all sit at height 46 and would overlap if shown together.
        b.priceGam = price;
        b.priceText = Badge(w, price.Transform, "Text", 0, Pill, 104);
        Ui.Image(w, "Coin", b.priceText.Transform, Ui.Center, -38, 0, 18, 18, Ui.Accent, ImageShape.Circle).RaycastTarget = false;

        var gems = Ui.Image(w, "Gems", c, Ui.Center, 0, 46, 104, 28, Pill, radius: 14f);
        gems.RaycastTarget = false;
        var gem = Ui.Image(w, "Gem", gems.Transform, Ui.Center, -36, 0, 14, 14, Gem, ImageShape.Rect);
        // A square turned by an eighth of a circle reads as a cut gem without needing a shape of
        // its own.
        gem.Rect.Rotation = 45f;
        gem.RaycastTarget = false;
        b.diamondGam = gems.GameObject;
        b.diamonText = Ui.Label(w, "Text", gems.Transform, Ui.Center, 6, 0, 80, 28, "", 19f);

        b.watchAd = Badge(w, c, "WatchAd", 46, Purple, 110);
        b.watchAd.FontSize = 15f;
        b.watchAd.Text = ObjectButtonBehaviour.WatchAdText;
        return b;
    }

    /// <summary>A pill with its text on the same object, so hiding the label hides the pill too.</summary>
    private static UIText Badge(World w, Transform parent, string name, float y, Color color, float width)
    {
        var label = Ui.Label(w, name, parent, Ui.Center, 0, y, width, 28, "", 19f);
        var pill = label.GameObject.AddComponent<UIImage>();
        pill.Color = color;
        pill.Shape = ImageShape.RoundedRect;
        // Half of the label's height of 28, so the ends are full half circles; change both
        // together.
        pill.CornerRadius = 14f;
        pill.RaycastTarget = false;
        return label;
    }

    /// <summary>An outline round the card: a clear rect with a border.</summary>
    private static GameObject Frame(World w, Transform card, string name, Color color, float width)
    {
        var frame = Ui.Image(w, name, card, Ui.Center, 0, 0, CardSize, CardSize, Color.Clear, radius: 18f);
        frame.OutlineColor = color;
        frame.OutlineWidth = width;
        frame.RaycastTarget = false;
        return frame.GameObject;
    }

    /// <summary>A small padlock in the card's top-right corner.</summary>
    private static void Padlock(World w, Transform locked)
    {
        var at = new GameObject(w, "Padlock", locked);
        Ui.Place(at, Ui.Center, 38, -36, 30, 34);
        // The ring spans -17 to 3 and the body, made after it, -4 to 16, so the body covers the
        // ring's lower part and only an arch is left showing.
        var shackle = Ui.Image(w, "Shackle", at.Transform, Ui.Center, 0, -7, 18, 20, LockColor, ImageShape.Ring, radius: 4f);
        shackle.RaycastTarget = false;
        var body = Ui.Image(w, "Body", at.Transform, Ui.Center, 0, 6, 26, 20, LockColor, radius: 4f);
        body.RaycastTarget = false;
        Ui.Image(w, "Keyhole", body.Transform, Ui.Center, 0, 0, 6, 6, Ui.Ink, ImageShape.Circle).RaycastTarget = false;
    }
}
