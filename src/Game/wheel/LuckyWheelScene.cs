using System.Numerics;
using CoilRush.Engine;
using Reward = CoilRush.Game.MiniGameController.RewardEnum;

namespace CoilRush.Game;

/// <summary>
/// Builds the scene "LuckyWheel", loaded over the game scene: one canvas above the game's screens
/// and below the ad cards, dimming the frozen menu, with the wheel, its pointer and header, the
/// eight total counters, the Turn and Close buttons, the prize popup and the confetti.
/// </summary>
public static class LuckyWheelScene
{
    public const string Name = MiniGameController.SceneName;
    public const int BuildIndex = 2;

    /// <summary>Over the game's canvas (0), under the ad overlay (30000).</summary>
    public const int SortOrder = 100;

    public const string TurnButton = "LuckyWheel/Screen/TurnButton";
    public const string CloseButton = "LuckyWheel/Screen/CloseButton";
    public const string Popup = "LuckyWheel/Screen/Popup";
    public const string ClaimButton = "LuckyWheel/Screen/Popup/Body/ClaimButton";
    public const string DoubleButton = "LuckyWheel/Screen/Popup/Body/DoubleButton";
    public const string WheelParent = "LuckyWheel/Screen/WheelBase/WheelParent";
    public const string Header = "LuckyWheel/Screen/Header";
    public const string Totals = "LuckyWheel/Screen/Totals";

    /// <summary>The wheel's middle, from the canvas centre: a little below it, to leave the header room.</summary>
    private static readonly Vector2 Centre = new(0f, 25f);
    private const float Radius = 250f;

    private static readonly Color Gold = Color.FromHex("#FFC93C");
    private static readonly Color Red = Color.FromHex("#E5484D");

    /// <summary>
    /// Opens the wheel from a menu control: through the ad service, which loads it after its own
    /// checks, or straight away in a game without one (tests, benchmarks). Once is enough.
    /// </summary>
    public static void Open(World w)
    {
        if (MaxAdManager.Instance is { } ads)
        {
            ads.ShowAdWithGame();
            // Offline the service only logs; the player is told why nothing opened.
            if (!IsOpen(w) && w.GetService<Device>() is { InternetReachable: false })
                GameManager.instance?.showNotice(GameManager.WheelNeedsInternet);
            return;
        }
        if (w.Scenes.GetSceneByName(Name) == null) w.Scenes.LoadSceneAdditive(Name);
    }

    public static bool IsOpen(World w) => w.Scenes.GetSceneByName(Name) != null;

    /// <param name="setup">Changes the wheel's scene data before it opens (a test's pieces, cost, draw).</param>
    public static void Build(Scene scene, World w, Action<MiniGameController>? setup = null)
    {
        _ = scene;
        var canvas = Ui.Canvas(w, Name, SortOrder);
        var ctl = canvas.AddComponent<MiniGameController>();
        ctl.PiecesOfWheel = WheelPieces.Default();
        ctl.categoryIcons = WheelPieces.Icons();
        ctl.turnCost = WheelPieces.TurnCost;
        ctl.piecePrefab = new Prefab("Piece", PieceTemplate);

        var screen = Ui.Group(w, "Screen", canvas.Transform);
        var s = screen.Transform;
        // Dims the frozen menu and keeps its buttons from the pointer.
        Ui.FullScreen(w, "Shade", s, new Color(0.02f, 0.03f, 0.08f, 0.88f));
        Ui.Label(w, "Title", s, Ui.TopLeft, 160, 48, 300, 60, "LUCKY WHEEL", 40f, Ui.Accent);

        // The piece under the pointer, shown from the first spin on.
        var header = Ui.Group(w, "Header", s);
        ctl.rewardImageHeader = Ui.Image(w, "HeaderIcon", header.Transform, Ui.Top, -46, 50, 62, 62, Color.White, ImageShape.Rect);
        ctl.rewardImageHeader.RaycastTarget = false;
        ctl.rewardTextHeader = Ui.Label(w, "HeaderText", header.Transform, Ui.Top, 40, 50, 120, 62, "", 48f, align: TextAlign.Left);
        ctl.rewardImageHeader.GameObject.SetActive(false);
        ctl.rewardTextHeader.GameObject.SetActive(false);

        BuildTotals(w, s, ctl);
        BuildWheel(w, s, ctl);

        // Turn, with its price under it.
        var turn = Ui.Button(w, "TurnButton", s, new Vector2(1f, 0.5f), -170, 10, 250, 120, "SPIN", Ui.Good, ctl.TurnWheel, 56f);
        ctl.turnButton = turn;
        var price = Ui.Image(w, "Price", s, new Vector2(1f, 0.5f), -170, 110, 170, 56, new Color(0, 0, 0, 0.45f), radius: 28f);
        price.RaycastTarget = false;
        Ui.Image(w, "Icon", price.Transform, Ui.Center, -45, 0, 38, 38, Color.White, ImageShape.Rect).Sprite = WheelArt.Icon(Reward.Gold);
        ctl.turnCostText = Ui.Label(w, "TurnCostText", price.Transform, Ui.Center, 20, 0, 90, 56, "10", 34f);
        var close = Ui.Button(w, "CloseButton", s, Ui.TopRight, -110, 48, 180, 64, "CLOSE", Red, ctl.UnloadMiniGameWithAd, 30f);

        BuildPopup(w, s, ctl);

        var confetti = Ui.Image(w, "Confetti", s, Ui.Center, Centre.X, Centre.Y, 10, 10, Color.Clear, ImageShape.Rect);
        confetti.RaycastTarget = false;
        var fx = confetti.GameObject.AddComponent<UIParticles>();
        fx.UseRealTime = true;
        fx.Capacity = 160;
        fx.BurstCount = 70;
        fx.Speed = 1000f;
        fx.Spread = 75f;
        fx.Gravity = 1500f;
        fx.Lifetime = 1.8f;
        fx.StartSize = 34f;
        fx.EndSize = 24f;
        fx.Tints = [Color.White, new Color(1f, 0.92f, 0.8f), new Color(0.85f, 0.95f, 1f)];
        ctl.confetiEffect = fx;

        // Esc and the pad's B leave the wheel, never the game under it.
        var keys = Ui.KeyPanel(screen, first: turn);
        keys.BackAction = ctl.UnloadMiniGame;
        _ = close;

        setup?.Invoke(ctl);
    }

    private static void BuildTotals(World w, Transform s, MiniGameController ctl)
    {
        var panel = Ui.Image(w, "Totals", s, new Vector2(0f, 0.5f), 160, 25, 250, 500, Ui.Panel, radius: 24f);
        panel.RaycastTarget = false;
        var profile = panel.GameObject.AddComponent<UIProfileController>();
        (Reward wheel, UIProfileController.RewardEnum profile, string name)[] rows =
        [
            (Reward.Gold, UIProfileController.RewardEnum.Gold, "Gold"),
            (Reward.Energy, UIProfileController.RewardEnum.Energy, "Energy"),
            (Reward.Life, UIProfileController.RewardEnum.Life, "Life"),
            (Reward.Money, UIProfileController.RewardEnum.Money, "Money"),
            (Reward.Gem1, UIProfileController.RewardEnum.Gem1, "Gem1"),
            (Reward.Gem2, UIProfileController.RewardEnum.Gem2, "Gem2"),
            (Reward.Gem3, UIProfileController.RewardEnum.Gem3, "Gem3"),
            (Reward.Gem4, UIProfileController.RewardEnum.Gem4, "Gem4"),
        ];
        var elements = new UIProfileController.MultiDimensional[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var (category, type, name) = rows[i];
            var row = Ui.Image(w, name, panel.Transform, Ui.Top, 0, 42 + 59 * i, 220, 50, new Color(1, 1, 1, 0.07f), radius: 25f);
            row.RaycastTarget = false;
            Ui.Image(w, "Icon", row.Transform, new Vector2(0f, 0.5f), 32, 0, 42, 42, Color.White, ImageShape.Rect).Sprite = WheelArt.Icon(category);
            var label = Ui.Label(w, "Count", row.Transform, new Vector2(1f, 0.5f), -80, 0, 140, 50, "0", 32f, align: TextAlign.Right);
            switch (category)
            {
                case Reward.Gold: ctl.totalGoldText = label; break;
                case Reward.Energy: ctl.totalEnergyText = label; break;
                case Reward.Life: ctl.totalLifeText = label; break;
                case Reward.Money: ctl.totalMoneyText = label; break;
                case Reward.Gem1: ctl.totalGem1Text = label; break;
                case Reward.Gem2: ctl.totalGem2Text = label; break;
                case Reward.Gem3: ctl.totalGem3Text = label; break;
                default: ctl.totalGem4Text = label; break;
            }
            // Shown once the wheel turns out to carry its category.
            row.GameObject.SetActive(false);
            elements[i] = new UIProfileController.MultiDimensional { rewardType = type, UIElement = row.GameObject };
        }
        profile.UIProfileElements = elements;
    }

    private static void BuildWheel(World w, Transform s, MiniGameController ctl)
    {
        float d = 2f * Radius;
        var stand = Ui.Image(w, "WheelBase", s, Ui.Center, Centre.X, Centre.Y, d + 44, d + 44, new Color(0, 0, 0, 0.45f), ImageShape.Circle);
        stand.RaycastTarget = false;
        var rim = Ui.Image(w, "Rim", stand.Transform, Ui.Center, 0, 0, d + 36, d + 36, Gold, ImageShape.Ring, radius: 22f);
        rim.RaycastTarget = false;
        var parent = new GameObject(w, "WheelParent", stand.Transform);
        Ui.Place(parent, Ui.Center, 0, 0, d, d);
        ctl.wheelParent = parent.Transform;
        var hub = Ui.Image(w, "Hub", stand.Transform, Ui.Center, 0, 0, 92, 92, Gold, ImageShape.Circle);
        hub.OutlineColor = new Color(0.45f, 0.3f, 0f);
        hub.OutlineWidth = 5f;
        hub.RaycastTarget = false;
        var cap = Ui.Image(w, "Cap", hub.Transform, Ui.Center, 0, 0, 40, 40, Ui.Panel, ImageShape.Circle);
        cap.RaycastTarget = false;

        // The pointer hangs from a pivot above the rim; its tip carries the trigger the pieces meet.
        var pointer = new GameObject(w, "Pointer", s);
        Ui.Place(pointer, Ui.Center, Centre.X, Centre.Y - Radius - 46f, 12, 12);
        var animator = pointer.AddComponent<PointerAnimator>();
        var drop = Ui.Image(w, "Image", pointer.Transform, Ui.Center, 0, 36, 58, 72, Color.White, ImageShape.Rect);
        drop.Sprite = WheelArt.Pointer;
        drop.RaycastTarget = false;
        var tip = new GameObject(w, "Tip", pointer.Transform);
        Ui.Place(tip, Ui.Center, 0, 58, 8, 8);
        tip.AddComponent<UITrigger2D>().Radius = TipRadius;
        tip.AddComponent<Stopper>().animator = animator;
    }

    private const float TipRadius = 10f;

    /// <summary>
    /// One piece, filling the wheel: the wedge points left of the middle (so piece 6, turned 270
    /// degrees, is at the top), with its icon and amount upright at the top. A sensor at its middle
    /// ticks the pointer; the pin on its anticlockwise edge, the one the pointer meets after the
    /// middle as the wheel turns clockwise, clears the tick.
    /// </summary>
    private static GameObject PieceTemplate(World w)
    {
        var go = new GameObject(w, "Piece");
        go.AddComponent<UIRect>().Stretch();
        var background = go.AddComponent<UIImage>();
        background.RaycastTarget = false;
        var piece = go.AddComponent<PieceObject>();
        piece.backgroundImage = background;

        var icon = Ui.Image(w, "Icon", go.Transform, Ui.Center, -Radius + 72, 0, 66, 66, Color.White, ImageShape.Rect);
        icon.RaycastTarget = false;
        icon.Rect.Rotation = 90f;
        piece.rewardIcon = icon;
        var amount = Ui.Label(w, "Amount", go.Transform, Ui.Center, -Radius + 146, 0, 120, 46, "0", 38f);
        amount.Rect.Rotation = 90f;
        piece.rewardAmount = amount;

        var sensor = new GameObject(w, "Sensor", go.Transform) { Tag = Stopper.enterTag };
        Ui.Place(sensor, Ui.Center, -Radius + 24, 0, 8, 8);
        sensor.AddComponent<UITrigger2D>().Radius = 55f;

        float edge = 202.5f * MathUtil.Deg2Rad, r = Radius - 12f;
        var pin = Ui.Image(w, "Pin", go.Transform, Ui.Center, r * MathF.Cos(edge), -r * MathF.Sin(edge), 16, 16, Color.White, ImageShape.Circle);
        pin.GameObject.Tag = Stopper.leaveTag;
        pin.OutlineColor = new Color(0.3f, 0.22f, 0.05f);
        pin.OutlineWidth = 2.5f;
        pin.RaycastTarget = false;
        pin.GameObject.AddComponent<UITrigger2D>().Radius = 6f;
        return go;
    }

    private static void BuildPopup(World w, Transform s, MiniGameController ctl)
    {
        var popup = Ui.Group(w, "Popup", s);
        Ui.FullScreen(w, "Shade", popup.Transform, new Color(0.02f, 0.03f, 0.08f, 0.6f));
        var body = Ui.Image(w, "Body", popup.Transform, Ui.Center, 0, 0, 540, 450, Ui.Panel, radius: 28f);
        body.OutlineColor = Ui.Accent;
        body.OutlineWidth = 3f;
        body.GameObject.AddComponent<PopIn>();
        Ui.Label(w, "Title", body.Transform, Ui.Top, 0, 56, 480, 70, "YOU WON!", 56f, Ui.Accent);
        ctl.rewardImagePopup = Ui.Image(w, "Icon", body.Transform, Ui.Center, 0, -40, 150, 150, Color.White, ImageShape.Rect);
        ctl.rewardImagePopup.RaycastTarget = false;
        ctl.rewardTextPopup = Ui.Label(w, "Amount", body.Transform, Ui.Center, 0, 72, 400, 70, "0", 64f);
        var claim = Ui.Button(w, "ClaimButton", body.Transform, Ui.Bottom, -128, -66, 226, 84, "CLAIM", Ui.Good, ctl.ClaimReward, 38f);
        Ui.Button(w, "DoubleButton", body.Transform, Ui.Bottom, 128, -66, 226, 84, "x2 VIDEO", Color.FromHex("#4D7CFE"), ctl.CallRewardedAd, 36f);
        // Esc takes the single prize; Double is a deliberate press.
        Ui.KeyPanel(popup, back: claim, first: claim);
        ctl.popupPanel = popup;
        popup.SetActive(false);
    }
}
