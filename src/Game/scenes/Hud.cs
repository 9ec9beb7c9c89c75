/*
 * Creates the game scene's interface as one tree of objects under the "UI" canvas and hands back a
 * Hud whose fields point at the parts other code drives. GameScene calls Hud.Build once the
 * managers exist, then copies these references into them, so the managers have no screens until
 * that wiring is done. Siblings created later are drawn over earlier ones, which makes the order
 * of the blocks in Build the layering: joystick, HUD, menu, popups, fade, pause, settings. The
 * loading panels and the toast leave that order by getting canvases of their own. Apart from the
 * main menu, the screens built directly here start inactive and wait to be switched on.
 */
using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The screens of the scene "Game": main menu, in-level HUD, fade, pause menu, settings and popups.</summary>
public sealed class Hud
{
    /// <summary>
    /// The null! initialisers only quiet the compiler: a Hud made with new holds nulls, and Build
    /// is what fills the fields in.
    /// </summary>
    public GameObject canvas = null!;
    public GameObject mainMenuPanel = null!;
    public GameObject gameplayPanel = null!;
    public Joystick joystick = null!;
    public UIText timeText = null!;
    public UIText bigtimeText = null!;
    public UIText totalKilSnake = null!;
    public UIText bossText = null!;
    public UIImage fadeImage = null!;
    public UIText menuLevel = null!;
    public UIText menuBoss = null!;
    public UIText menuCoins = null!;
    public UIText menuGems = null!;
    public GameObject pausePanel = null!;
    public GameObject settingsPanel = null!;
    public CanvasGroup adNotAvailable = null!;
    public UIText adNotAvailableText = null!;
    public GameObject watchAdLoadingPanel = null!;
    public GameObject adLoadingPanel = null!;
    public GameObject unlockItemPanel = null!;
    public UIImage unlockItemImage = null!;
    /// <summary>
    /// Each ad panel is a pair: the CanvasGroup sits on the full-screen parent and governs presses,
    /// while the Transform is the body inside it, so the body can move without its backdrop.
    /// </summary>
    public CanvasGroup adPanelParent = null!;
    public Transform adPanel = null!;
    public CanvasGroup skipAdPanelParent = null!;
    public Transform skipAdPanel = null!;

    /// <summary>
    /// These paths repeat the object names passed in Build, from the "UI" canvas downwards.
    /// Renaming an object there without changing its path here breaks the lookup.
    /// </summary>
    public const string LuckyWheelButton = "UI/MainMenu/LuckyWheelButton";
    public const string AdNotAvailablePath = "UI/Toasts/AdNotAvailable";

    /// <summary>
    /// The video's and the interstitial's loading panels and the not-available notice draw on
    /// canvases of their own over the lucky wheel's, which a rewarded offer can be pressed from.
    /// </summary>
    public const int PopupSortOrder = LuckyWheelScene.SortOrder + 100;

    /// <summary>Where the big countdown waits off screen until the last five seconds.</summary>
    public const float BigTimeRestX = 900f;

    /// <summary>
    /// Both managers must exist before the call, because their methods are bound to buttons such as
    /// PLAY and NICE. The handlers run on a press, so the managers' own references can still be
    /// filled in after Build returns.
    /// </summary>
    public static Hud Build(World w, GameplayManager gameplay, GameManager game)
    {
        var h = new Hud();
        // HudOffers finds objects through paths starting with "UI/HUD", so the names given to this
        // canvas and to the gameplay panel are part of a contract.
        h.canvas = Ui.Canvas(w, "UI", 0);
        var root = h.canvas.Transform;

        // ---- in-level HUD (the joystick sits first, so everything else is over it) ----
        h.gameplayPanel = Ui.Group(w, "HUD", root);
        h.joystick = Joystick.Create(h.gameplayPanel.Transform);
        var hud = h.gameplayPanel.Transform;
        // Decorative backings are not raycast targets, so a drag that starts on one is not kept
        // from the joystick beneath. This one is centred 46 down and 64 tall, so it ends at 46 +
        // 32 = 78, inside the 80 units HudOffers.TopRowHeight keeps clear of arrows.
        Ui.Image(w, "TimeBack", hud, Ui.Top, 0, 46, 210, 64, new Color(0, 0, 0, 0.35f), radius: 32f).RaycastTarget = false;
        // The text given here is a starting value: GameScene replaces it with the formatted
        // gameLevelTime once the HUD is built.
        h.timeText = Ui.Label(w, "TimeText", hud, Ui.Top, 0, 46, 210, 64, "01:15", 44f);
        // At 520 wide, centred 900 right of the middle, its left edge is at 900 - 260 = 640,
        // exactly the right edge of a 1280-unit layout. A wider label or a smaller BigTimeRestX
        // would let it show while it rests.
        h.bigtimeText = Ui.Label(w, "BigTimeText", hud, Ui.Center, BigTimeRestX, -40, 520, 200, "00:05", 150f, Ui.Accent);
        Ui.Image(w, "KillBack", hud, Ui.TopRight, -110, 46, 170, 56, new Color(0, 0, 0, 0.35f), radius: 28f).RaycastTarget = false;
        Ui.Image(w, "KillIcon", hud, Ui.TopRight, -165, 46, 30, 30, Color.FromHex("#E5484D"), ImageShape.Circle).RaycastTarget = false;
        // The label spans -150 to -40 from the right edge and the icon -180 to -150, so they meet
        // without overlapping inside the backing's -195 to -25.
        h.totalKilSnake = Ui.Label(w, "KillText", hud, Ui.TopRight, -95, 46, 110, 56, "X0", 34f);
        Ui.Image(w, "BossBack", hud, Ui.TopLeft, 130, 46, 220, 56, new Color(0.5f, 0.05f, 0.1f, 0.55f), radius: 28f).RaycastTarget = false;
        Ui.Label(w, "BossCaption", hud, Ui.TopLeft, 80, 46, 110, 56, "BOSS", 26f, Ui.Accent);
        h.bossText = Ui.Label(w, "BossText", hud, Ui.TopLeft, 170, 46, 120, 56, "500", 32f);
        // Above the bottom banner's 50 units.
        Ui.Label(w, "Hint", hud, Ui.Bottom, 0, -78, 900, 34, "Drag, WASD or arrows to steer   ·   Esc pauses", 20f, new Color(1, 1, 1, 0.55f), bold: false);
        // Arrows steer here; only Tab and Enter reach buttons a level may show.
        Ui.KeyPanel(h.gameplayPanel).Steering = true;
        // Hidden from the start so that the menu shows alone. Children can still be added while it
        // is inactive, as HudOffers does later.
        h.gameplayPanel.SetActive(false);

        // ---- main menu ----
        h.mainMenuPanel = Ui.Group(w, "MainMenu", root);
        var menu = h.mainMenuPanel.Transform;
        Ui.FullScreen(w, "Shade", menu, new Color(0.05f, 0.06f, 0.12f, 0.35f)).RaycastTarget = false;
        Ui.Label(w, "Title", menu, Ui.Top, 0, 120, 900, 130, "COIL RUSH", 110f, Ui.Accent);
        Ui.Label(w, "Tagline", menu, Ui.Top, 0, 200, 900, 40, "Eat, grow, cut them down, beat the boss.", 26f, Ui.Text, bold: false);
        h.menuLevel = Ui.Label(w, "LevelText", menu, Ui.Center, 0, 60, 600, 60, "LEVEL 1", 48f);
        h.menuBoss = Ui.Label(w, "BossLevelText", menu, Ui.Center, 0, 115, 600, 40, "BOSS LV 500", 28f, new Color(1f, 0.55f, 0.55f));
        Ui.Image(w, "CoinsBack", menu, Ui.TopRight, -150, 44, 240, 56, new Color(0, 0, 0, 0.4f), radius: 28f).RaycastTarget = false;
        Ui.Image(w, "CoinIcon", menu, Ui.TopRight, -240, 44, 36, 36, Ui.Accent, ImageShape.Circle).RaycastTarget = false;
        h.menuCoins = Ui.Label(w, "CoinsText", menu, Ui.TopRight, -130, 44, 170, 56, "2000", 32f, align: TextAlign.Center);
        Ui.Image(w, "GemsBack", menu, Ui.TopRight, -150, 108, 240, 56, new Color(0, 0, 0, 0.4f), radius: 28f).RaycastTarget = false;
        Ui.Image(w, "GemIcon", menu, Ui.TopRight, -240, 108, 32, 32, Color.FromHex("#5EE7FF"), ImageShape.Circle).RaycastTarget = false;
        h.menuGems = Ui.Label(w, "GemsText", menu, Ui.TopRight, -130, 108, 170, 56, "0", 32f);
        Ui.Button(w, "LuckyWheelButton", menu, Ui.TopRight, -150, 176, 240, 62, "LUCKY WHEEL", Color.FromHex("#B05CFF"), () => LuckyWheelScene.Open(w), 28f);
        // PLAY and its hint stand clear of the bottom banner's 50 units.
        var play = Ui.Button(w, "PlayButton", menu, Ui.Bottom, 0, -158, 360, 104, "PLAY", Ui.Good, gameplay.startGame, 56f);
        Ui.KeyPanel(h.mainMenuPanel, first: play); // no back: Esc quits from here
        // The hint covers 65 to 95 units above the bottom edge. PLAY's lower edge is at 158 - 52 =
        // 106, which leaves 11 units between them.
        Ui.Label(w, "PlayHint", menu, Ui.Bottom, 0, -80, 700, 30, "Enter or Space to play   ·   Esc to quit", 20f, new Color(1, 1, 1, 0.6f), bold: false);
        NativeAdPanel.Build(w, menu);

        // The Hud passed here is only partly filled: the HUD and menu fields are set, but the
        // popup, fade, pause and settings fields are still null. What this call adds directly to
        // the canvas root lies under the screens created below.
        BoardScreens.Build(w, h, gameplay, game);

        // ---- popups of the game manager ----
        h.watchAdLoadingPanel = LoadingPanel(w, root, "WatchAdLoadingPanel", "Loading video…");
        h.adLoadingPanel = LoadingPanel(w, root, "AdLoadingPanel", "Loading…");
        var toasts = Ui.Group(w, "Toasts", root);
        OverTheWheel(toasts);
        var notAvail = Ui.Image(w, "AdNotAvailable", toasts.Transform, Ui.Center, 0, 0, 560, 140, Ui.Panel);
        notAvail.OutlineColor = Ui.Accent; // a toast over a screen of the same colour
        notAvail.OutlineWidth = 3f;
        h.adNotAvailableText = Ui.Label(w, "Text", notAvail.Transform, Ui.Center, 0, 0, 520, 120, GameManager.VideoNotAvailable, 32f);
        h.adNotAvailable = Ui.Group(notAvail.GameObject);
        // The toast is only a notice, so presses go through it to the buttons it covers.
        h.adNotAvailable.BlocksRaycasts = false;
        // Only the toast is switched off. Its "Toasts" parent and that parent's canvas stay
        // active, so activating the toast is enough to bring it back.
        notAvail.GameObject.SetActive(false);
        h.unlockItemPanel = Ui.Group(w, "UnlockItemPanel", root);
        Ui.Backdrop(w, h.unlockItemPanel.Transform);
        var unlockBody = Ui.Image(w, "Body", h.unlockItemPanel.Transform, Ui.Center, 0, 0, 460, 420, Ui.Panel);
        unlockBody.Transform.SetParent(h.unlockItemPanel.Transform, false);
        // The animated body must be the first child.
        Ui.Label(w, "Title", unlockBody.Transform, Ui.Top, 0, 50, 420, 60, "NEW SKIN!", 44f, Ui.Accent);
        h.unlockItemImage = Ui.Image(w, "Icon", unlockBody.Transform, Ui.Center, 0, 0, 180, 180, Color.White, ImageShape.Rect);
        var nice = Ui.Button(w, "Close", unlockBody.Transform, Ui.Bottom, 0, -60, 220, 70, "NICE", Ui.Good, game.closeUnlockItem);
        Ui.KeyPanel(h.unlockItemPanel, back: nice);
        h.unlockItemPanel.SetActive(false);

        // Ad panels that slide in from above: free coins, and skipping a level.
        // Its WATCH is the free-coins offer, added with the menu's offers (MenuOffers).
        (h.adPanelParent, h.adPanel) = SlidingAdPanel(w, root, "AdPanel", "FREE COINS", "Watch a short video for free coins?", "WATCH",
            static () => { }, game.closeAdPanel);
        (h.skipAdPanelParent, h.skipAdPanel) = SlidingAdPanel(w, root, "SkipAdPanel", "SKIP LEVEL", "Watch a short video to skip this level?", "WATCH",
            game.skipAdButtonCalled, game.closeSkipLevelAdPanel);

        // ---- fade, pause and settings on top ----
        h.fadeImage = Ui.FullScreen(w, "FadeImage", root, Color.Black);
        // The image is opaque black over the full screen, so it would hide the menu if it were
        // left active.
        h.fadeImage.GameObject.SetActive(false);

        h.pausePanel = Ui.Group(w, "PauseMenu", root);
        var pause = h.pausePanel.Transform;
        Ui.Backdrop(w, pause);
        Ui.Image(w, "Body", pause, Ui.Center, 0, 0, 480, 460, Ui.Panel);
        Ui.Label(w, "Title", pause, Ui.Center, 0, -160, 440, 70, "PAUSED", 56f, Ui.Accent);
        // PauseMenu is put on the canvas, which stays active, and not on the panel that gets
        // switched off. It has to be created before the buttons that bind its methods, including
        // the menu's SETTINGS button at the end of Build.
        var pm = h.canvas.AddComponent<PauseMenu>();
        var resume = Ui.Button(w, "Resume", pause, Ui.Center, 0, -55, 340, 80, "RESUME", Ui.Good, pm.resume);
        // Resume is both the back button and the first one selected, so Esc leaves the pause menu
        // and Enter does the same straight after it opens.
        Ui.KeyPanel(h.pausePanel, back: resume, first: resume);
        Ui.Button(w, "Settings", pause, Ui.Center, 0, 45, 340, 80, "SETTINGS", Color.FromHex("#4D7CFE"), pm.openSettings);
        Ui.Button(w, "QuitToMenu", pause, Ui.Center, 0, 145, 340, 80, "QUIT TO MENU", Color.FromHex("#E5484D"), pm.quitToMenu);

        // One settings panel serves both the main menu and the pause menu. Coming after the pause
        // panel, it is drawn over it when opened from there.
        h.settingsPanel = Ui.Group(w, "SettingsPanel", root);
        Ui.Backdrop(w, h.settingsPanel.Transform);
        Ui.Image(w, "Body", h.settingsPanel.Transform, Ui.Center, 0, 0, 520, 560, Ui.Panel);
        Ui.Label(w, "Title", h.settingsPanel.Transform, Ui.Center, 0, -210, 440, 70, "SETTINGS", 52f, Ui.Accent);
        var settingsBack = Ui.Button(w, "Close", h.settingsPanel.Transform, Ui.Center, 0, 210, 260, 76, "BACK", Ui.Good, pm.closeSettings);
        Ui.KeyPanel(h.settingsPanel, back: settingsBack);
        h.settingsPanel.SetActive(false);
        // The panels can be assigned this late because the bound methods run on a press, after
        // Build has finished.
        pm.pausePanel = h.pausePanel;
        pm.settingsPanel = h.settingsPanel;
        h.pausePanel.SetActive(false);

        // Menu settings button (next to the balances).
        Ui.Button(w, "SettingsButton", menu, Ui.TopLeft, 130, 50, 210, 66, "SETTINGS", Color.FromHex("#4D7CFE"), pm.openSettings, 28f);
        return h;
    }

    /// <summary>
    /// Builds a closed ad panel: backdrop, body with two buttons, and CLOSE as the back button for
    /// Esc. It returns the group and the body separately so that the caller can store both for the
    /// opening and closing code.
    /// </summary>
    private static (CanvasGroup parent, Transform body) SlidingAdPanel(World w, Transform root, string name, string title, string text, string watch, Action onWatch, Action onClose)
    {
        var parent = Ui.Group(w, name, root);
        Ui.Backdrop(w, parent.Transform);
        var body = Ui.Image(w, "Body", parent.Transform, Ui.Center, 0, 0, 560, 360, Ui.Panel);
        Ui.Label(w, "Title", body.Transform, Ui.Top, 0, 50, 500, 60, title, 46f, Ui.Accent);
        Ui.Label(w, "Text", body.Transform, Ui.Center, 0, -20, 500, 60, text, 26f, bold: false);
        Ui.Button(w, "Watch", body.Transform, Ui.Bottom, -120, -60, 210, 70, watch, Ui.Good, onWatch);
        var close = Ui.Button(w, "Close", body.Transform, Ui.Bottom, 120, -60, 210, 70, "CLOSE", Color.FromHex("#E5484D"), onClose);
        Ui.KeyPanel(parent, back: close);
        var group = Ui.Group(parent);
        // Switching the object on is not enough to use the panel: its buttons respond once
        // Interactable and BlocksRaycasts are on as well.
        group.Interactable = false;
        group.BlocksRaycasts = false;
        parent.SetActive(false);
        return (group, body.Transform);
    }

    /// <summary>
    /// Builds an inactive, full-screen waiting panel with no buttons, so the code that shows it
    /// must also hide it.
    /// </summary>
    private static GameObject LoadingPanel(World w, Transform root, string name, string text)
    {
        var go = Ui.Group(w, name, root);
        Ui.Backdrop(w, go.Transform);
        Ui.Label(w, "Text", go.Transform, Ui.Center, 0, 0, 600, 80, text, 40f);
        // Esc waits with the video instead of pausing or closing what is behind it.
        Ui.KeyPanel(go).BackAction = static () => { };
        OverTheWheel(go);
        go.SetActive(false);
        return go;
    }

    /// <summary>A full-screen group becomes a canvas of its own, drawn and pressed above the lucky wheel's.</summary>
    private static void OverTheWheel(GameObject group)
    {
        var c = group.AddComponent<Canvas>();
        c.SortOrder = PopupSortOrder;
        // Sizes inside the group are measured in these units: the toast's width of 560 takes 560 /
        // 1280, about 44%, of the reference width. Another resolution here would rescale the toast
        // and the loading texts.
        c.ReferenceResolution = new Vector2(1280, 720);
    }
}
