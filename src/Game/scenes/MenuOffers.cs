using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The menu's upgrades and offers, built in code: the balance labels, the UPGRADES column under
/// SETTINGS and RANKING (three upgrade buttons, each with its side boost that remote config may
/// show), FREE COINS opening the free-coins panel, the coin offer beside the coin balance and the
/// skin video control; the free-coins panel's WATCH.
/// </summary>
public static class MenuOffers
{
    public const string Upgrades = "UI/MainMenu/Upgrades";
    public const string LevelButton = Upgrades + "/LevelUpgrade";
    public const string MagnetButton = Upgrades + "/MagnetUpgrade";
    public const string SpeedButton = Upgrades + "/SpeedUpgrade";
    public const string LevelSideBoost = Upgrades + "/LevelBoost";
    public const string MagnetSideBoost = Upgrades + "/MagnetBoost";
    public const string SpeedSideBoost = Upgrades + "/SpeedBoost";
    public const string FreeCoinsButton = "UI/MainMenu/FreeCoinsButton";
    public const string FreeCoinsWatch = "UI/AdPanel/Body/Watch";
    public const string CoinOfferButton = "UI/MainMenu/CoinOfferButton";

    /// <summary>Coins the offer beside the coin balance pays for a video.</summary>
    public const int CoinOfferCoins = 500;

    private static readonly Color Gold = Color.FromHex("#FFC93C");
    private static readonly Color Video = Color.FromHex("#7C4DFF");
    private static readonly Color Muted = new(1f, 1f, 1f, 0.75f);

    /// <summary>The three upgrade buttons of the menu, in the order of the upgrade table.</summary>
    public sealed record Built(LevelUpgrade level, MagnetUpgrade magnet, SpeedUpgrade speed);

    public static Built Build(World w, Hud h, GameplayManager gameplay, GameManager game)
    {
        Balances.Attach(gameplay, h.menuCoins, h.menuGems);
        var menu = h.mainMenuPanel.Transform;

        // ---- UPGRADES, in the left column under SETTINGS and RANKING ----
        var column = Ui.Group(w, "Upgrades", menu).Transform;
        Ui.Label(w, "Caption", column, Ui.TopLeft, 130, 200, 210, 30, "UPGRADES", 24f, Ui.Accent);
        var level = UpgradeButton<LevelUpgrade>(w, column, "LevelUpgrade", "LEVEL", 248);
        var magnet = UpgradeButton<MagnetUpgrade>(w, column, "MagnetUpgrade", "MAGNET", 332);
        var speed = UpgradeButton<SpeedUpgrade>(w, column, "SpeedUpgrade", "SPEED", 416);
        gameplay.upgradeManagers.Add(level);
        gameplay.upgradeManagers.Add(magnet);
        gameplay.upgradeManagers.Add(speed);
        // Side boosts: hidden until remote config shows them.
        SideBoost<LevelRewardAd>(w, column, "LevelBoost", 248, gameplay).levelUpgrade = level;
        SideBoost<MagnetRewardAd>(w, column, "MagnetBoost", 332, gameplay).magnetUpgrade = magnet;
        SideBoost<SpeedRewardAd>(w, column, "SpeedBoost", 416, gameplay).speedUpgrade = speed;

        // ---- FREE COINS: opens the panel, showing what its video pays ----
        var opener = Ui.Button(w, "FreeCoinsButton", menu, Ui.TopLeft, 130, 506, 210, 72, "", Color.FromHex("#FF9F1C"), game.showAdPanel);
        var openerLabel = opener.Transform.GetChild(0).GameObject;
        Ui.Place(openerLabel, Ui.Center, 0, -16, 200, 30);
        var caption = openerLabel.GetComponent<UIText>()!;
        caption.Text = "FREE COINS";
        caption.FontSize = 22f;
        caption.Color = Ui.Ink;
        caption.OutlineWidth = 0f;
        Coin(w, opener.Transform, -34, 14, 22);
        var openerAmount = Ui.Label(w, "Amount", opener.Transform, Ui.Center, 10, 14, 70, 30, "1.5K", 26f, Ui.Ink);
        openerAmount.OutlineWidth = 0f;
        VideoMark(w, opener.Transform, 66, 14);
        gameplay.freeAdReward.Add(Offer(opener.GameObject, openerAmount));
        gameplay.disableInGame = Append(gameplay.disableInGame, opener.GameObject);

        // The panel's WATCH pays the offer's amount, shown beside the question.
        var panelBody = UIPath.Find(w, "UI/AdPanel/Body")!.Transform;
        Coin(w, panelBody, -40, 40, 34);
        var panelAmount = Ui.Label(w, "Amount", panelBody, Ui.Center, 20, 40, 120, 50, "1.5K", 40f, Gold, TextAlign.Left);
        var watch = UIPath.Get<UIButton>(w, FreeCoinsWatch)!;
        var watchOffer = Offer(watch.GameObject, panelAmount);
        watch.OnClick.AddListener(watchOffer.adButtonClicked);
        gameplay.freeAdReward.Add(watchOffer);

        // ---- a fixed coin offer beside the coin balance ----
        var plus = Ui.Button(w, "CoinOfferButton", menu, Ui.TopRight, -306, 44, 56, 56, "+", Ui.Good, static () => { }, 40f);
        var coinOffer = plus.GameObject.AddComponent<CoinGiveRewrdAd>();
        coinOffer.Button = plus;
        coinOffer.giveCoins = CoinOfferCoins;
        VideoMark(w, plus.Transform, 15, 17, 0.6f);
        gameplay.disableInGame = Append(gameplay.disableInGame, plus.GameObject);

        return new Built(level, magnet, speed);
    }

    /// <summary>An upgrade button: its name, "LV +n", and either the price badge or the video badge.</summary>
    private static T UpgradeButton<T>(World w, Transform parent, string name, string title, float y) where T : UpgradeManager, new()
    {
        var go = new GameObject(w, name, parent);
        Ui.Place(go, Ui.TopLeft, 130, y, 210, 76);
        var img = go.AddComponent<UIImage>();
        img.Sprite = UiArt.CoinFace;
        var button = go.AddComponent<UIButton>();
        var t = go.Transform;
        Ui.Label(w, "Title", t, Ui.Center, -42, -14, 116, 30, title, 26f, align: TextAlign.Left);
        var levelText = Ui.Label(w, "LevelText", t, Ui.Center, -42, 16, 116, 24, "LV +1", 20f, Muted, TextAlign.Left);

        // The badges share the right end of the button.
        var cash = Ui.Image(w, "CashBadge", t, Ui.Center, 56, 0, 86, 48, new Color(0, 0, 0, 0.28f), radius: 14f);
        cash.RaycastTarget = false;
        Coin(w, cash.Transform, -26, 0, 22);
        var price = Ui.Label(w, "Price", cash.Transform, Ui.Center, 12, 0, 60, 44, "800", 24f);
        var ad = Ui.Image(w, "AdBadge", t, Ui.Center, 56, 0, 86, 48, new Color(0, 0, 0, 0.28f), radius: 14f);
        ad.RaycastTarget = false;
        VideoMark(w, ad.Transform, -22, 0);
        Ui.Label(w, "Free", ad.Transform, Ui.Center, 14, 0, 56, 44, "FREE", 18f, Gold);
        ad.GameObject.SetActive(false);

        var punch = go.AddComponent<TweenAnimation>();
        punch.Id = "press";
        punch.Kind = TweenAnimationKind.PunchScale;
        punch.EndValue = new Vector3(0.12f, 0.12f, 0f);
        punch.Duration = 0.3f;
        punch.AutoPlay = false;
        punch.AutoKill = false;

        var up = go.AddComponent<T>();
        up.normalSprite = UiArt.CoinFace;
        up.adSprite = UiArt.AdFace;
        up.upgradeLevelText = levelText;
        up.cashGame = cash.GameObject;
        up.cashText = price;
        up.adGame = ad.GameObject;
        up.thisButton = button;
        up.thisImage = img;
        up.anim = punch;
        return up;
    }

    /// <summary>A small "+3" video button beside an upgrade: the menu-side boost, shown only when remote config says so.</summary>
    private static T SideBoost<T>(World w, Transform parent, string name, float y, GameplayManager gameplay) where T : UpgradeRewardAd, new()
    {
        var b = Ui.Button(w, name, parent, Ui.TopLeft, 278, y, 72, 60, "+3", Video, static () => { }, 26f);
        Ui.Place(b.Transform.GetChild(0).GameObject, Ui.Center, -8, 0, 50, 60);
        VideoMark(w, b.Transform, 22, -18, 0.7f);
        var boost = b.GameObject.AddComponent<T>();
        boost.isInGame = false;
        gameplay.disableInGame = Append(gameplay.disableInGame, b.GameObject);
        return boost;
    }

    private static FreeCoinsAdReward Offer(GameObject on, UIText amount)
    {
        var offer = on.AddComponent<FreeCoinsAdReward>();
        offer.coinText = amount;
        return offer;
    }

    internal static void Coin(World w, Transform parent, float x, float y, float size)
    {
        var c = Ui.Image(w, "Coin", parent, Ui.Center, x, y, size, size, Gold, ImageShape.Circle);
        c.OutlineColor = Color.FromHex("#D08A4E");
        c.OutlineWidth = 2f;
        c.RaycastTarget = false;
    }

    /// <summary>A small play mark telling that the button shows a video.</summary>
    internal static void VideoMark(World w, Transform parent, float x, float y, float scale = 1f)
    {
        var mark = Ui.Image(w, "VideoMark", parent, Ui.Center, x, y, 30 * scale, 22 * scale, new Color(1, 1, 1, 0.92f), radius: 5f * scale);
        mark.RaycastTarget = false;
        Ui.Image(w, "Play", mark.Transform, Ui.Center, 1, 0, 9 * scale, 10 * scale, Ui.Ink, ImageShape.Circle).RaycastTarget = false;
    }

    internal static GameObject[] Append(GameObject[] list, GameObject go)
    {
        var next = new GameObject[list.Length + 1];
        list.CopyTo(next, 0);
        next[^1] = go;
        return next;
    }
}
