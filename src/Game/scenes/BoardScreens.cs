/*
 * Builds the object trees of five pieces of interface under the HUD's canvas and fills in the
 * fields of the behaviours that run them. Build calls one method per piece; the revive, result and
 * level complete managers are handed to GameplayManager, while the ranking and the menu
 * leaderboard connect themselves. Each method makes its panel, creates labels and buttons, stores
 * them in its manager's fields and wires clicks. The four full panels are hidden as they are
 * finished, and the ranking hides its rows instead. The shared helpers at the end make rows,
 * medals, video marks and payout bursts. GameplayManager must already hold its player snake,
 * because the bursts are attached to it during the build.
 */
using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The screens around the end of a level, built in code: the HUD ranking panel with the crown,
/// the revive offer, the result board, the level complete screen and the menu leaderboard.
/// </summary>
public static class BoardScreens
{
    /// <summary>
    /// These are slash-separated paths of object names from the canvas down. They have to match the
    /// names passed to the Ui calls below: renaming "Body" in BuildRevive, for example, would break
    /// both ReviveButton and NoThanksButton without a compile error.
    /// </summary>
    public const string PlayButton = "UI/MainMenu/PlayButton";
    public const string LeaderboardButton = "UI/MainMenu/LeaderboardButton";
    public const string RankPanel = "UI/HUD/RankPanel";
    public const string RevivePanel = "UI/RevivePanel";
    public const string ReviveButton = "UI/RevivePanel/Body/ReviveButton";
    public const string NoThanksButton = "UI/RevivePanel/Body/NoThanks";
    public const string ResultBoard = "UI/ResultBoard";
    public const string ContinueButton = "UI/ResultBoard/Body/Continue";
    public const string LevelComplete = "UI/LevelComplete";
    /// <summary>
    /// This constant and the next are named for what the button does, while the objects are called
    /// NextButton and AdButton in BuildLevelComplete.
    /// </summary>
    public const string CollectButton = "UI/LevelComplete/NextButton";
    public const string MultiplyButton = "UI/LevelComplete/AdButton";
    public const string CarWinPanel = "UI/LevelComplete/CarWinPanel";
    public const string TakeSkinButton = "UI/LevelComplete/CarWinPanel/WinBody/TakeFree";
    public const string VideoSkinButton = "UI/LevelComplete/CarWinPanel/WinBody/TakeVideo";
    public const string UseSkinButton = "UI/LevelComplete/CarWinPanel/UnlockBody/UseIt";
    public const string LeaderBoard = "UI/LeaderBoard";
    /// <summary>
    /// The two SAVE REPLAY paths differ in depth because SaveReplay is given the body as parent on
    /// the result board, but the panel itself on the level complete screen.
    /// </summary>
    public const string ResultSaveReplayButton = "UI/ResultBoard/Body/SaveReplay";
    public const string LevelCompleteSaveReplayButton = "UI/LevelComplete/SaveReplay";

    private static readonly Color RowBack = new(1f, 1f, 1f, 0.08f);
    private static readonly Color Gold = Color.FromHex("#FFC93C");
    private static readonly Color Silver = Color.FromHex("#C9D1E0");
    private static readonly Color Bronze = Color.FromHex("#D08A4E");
    private static readonly Color Gem = Color.FromHex("#5EE7FF");
    private static readonly Color Blue = Color.FromHex("#4D7CFE");
    private static readonly Color Red = Color.FromHex("#E5484D");
    private static readonly Color Muted = new(1f, 1f, 1f, 0.6f);

    /// <summary>
    /// Needs gameplay.coins and gameplay.gems to exist, since Balances.Attach appends to them, and
    /// gameplay.playerSnake to be set if the payouts are to have a burst. Every call makes a fresh
    /// set of screens and appends to those lists again.
    /// </summary>
    public static void Build(World w, Hud h, GameplayManager gameplay, GameManager game)
    {
        _ = game;
        var root = h.canvas.Transform;
        BuildRanking(w, h, gameplay);
        gameplay.failRevivePanel = BuildRevive(w, root);
        gameplay.failComBoardManager = BuildResult(w, root, gameplay);
        gameplay.levelComplete = BuildLevelComplete(w, root, gameplay);
        BuildLeaderBoard(w, root, h, gameplay);
    }

    // ---- HUD ranking and crown ----

    private static void BuildRanking(World w, Hud h, GameplayManager gameplay)
    {
        // The manager sits on the gameplay object rather than on the panel, so switching the panel
        // off does not switch the manager off with it.
        var score = gameplay.GameObject.AddComponent<ScoreManager>();
        score.crown = ScoreManager.BuildCrown(w);
        var panel = Ui.Group(w, "RankPanel", h.gameplayPanel.Transform);
        // The one-argument Ui.Group works on an existing object, unlike the three-argument one
        // above that creates it; the alpha set here fades the whole panel, rows included.
        Ui.Group(panel).Alpha = 0.9f;
        var rows = new InGamePositionValue[3];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows are 42 apart and 36 high, which leaves a gap of 6: they lie at 104, 146 and
            // 188. The three labels divide the width of 310 without overlapping: measured from the
            // centre, place covers -150 to -106, name -102 to 58 and score 59 to 149.
            var img = Ui.Image(w, "Row" + i, panel.Transform, Ui.TopLeft, 175, 104 + 42 * i, 310, 36, Color.White, radius: 18f);
            img.RaycastTarget = false;
            var row = img.GameObject.AddComponent<InGamePositionValue>();
            row.playerImage = img;
            row.playerPosText = Ui.Label(w, "Pos", img.Transform, Ui.Center, -128, 0, 44, 36, "1", 24f, Ui.Ink);
            row.playerNameText = Ui.Label(w, "Name", img.Transform, Ui.Center, -22, 0, 160, 36, "", 22f, Ui.Ink, TextAlign.Left);
            row.playerScoreText = Ui.Label(w, "Score", img.Transform, Ui.Center, 104, 0, 90, 36, "0", 22f, Ui.Ink, TextAlign.Right);
            foreach (var t in new[] { row.playerPosText, row.playerNameText, row.playerScoreText }) t.OutlineWidth = 0f;
            // A row stays hidden until it is activated, so the "1" and "0" given to its labels do
            // not show before there is a ranking.
            img.GameObject.SetActive(false);
            rows[i] = row;
        }
        score.playeros = rows;
    }

    // ---- revive offer ----

    private static ReviveUiManager BuildRevive(World w, Transform root)
    {
        var panel = Ui.Group(w, "RevivePanel", root);
        Ui.Backdrop(w, panel.Transform);
        var body = Ui.Image(w, "Body", panel.Transform, Ui.Center, 0, 0, 520, 560, Ui.Panel, radius: 28f).Transform;
        Ui.Label(w, "Title", body, Ui.Top, 0, 56, 480, 70, "REVIVE?", 60f, Ui.Accent);
        Ui.Label(w, "Caption", body, Ui.Top, 0, 106, 480, 36, "Keep your level and go on", 24f, Muted, bold: false);
        // The countdown ring is three stacked circles: a dark dial, a radial fill of the same
        // size, and a smaller disc that covers the middle. With diameters 220 and 176 the visible
        // ring is (220 - 176) / 2 = 22 wide. The order of creation matters, as the disc has to lie
        // over the fill.
        var dial = Ui.Image(w, "Dial", body, Ui.Center, 0, -20, 220, 220, new Color(0, 0, 0, 0.35f), ImageShape.Circle);
        dial.RaycastTarget = false;
        var fill = Ui.Image(w, "Filler", dial.Transform, Ui.Center, 0, 0, 220, 220, Ui.Good, ImageShape.Circle);
        fill.Fill = FillMethod.Radial360;
        fill.RaycastTarget = false;
        // The panel colour is made fully opaque here, otherwise the fill would show through the
        // middle of the ring.
        Ui.Image(w, "Inner", dial.Transform, Ui.Center, 0, 0, 176, 176, Ui.Panel.WithAlpha(1f), ImageShape.Circle).RaycastTarget = false;
        var count = Ui.Label(w, "Count", dial.Transform, Ui.Center, 0, 0, 176, 176, "10", 96f);
        var m = panel.AddComponent<ReviveUiManager>();
        m.fillerImage = fill;
        m.fillerText = count;
        // Both buttons get an empty click action here and are handed to ReviveUiManager through
        // its fields, so this method decides their look and place but not what a click does.
        m.reviveButton = Ui.Button(w, "ReviveButton", body, Ui.Bottom, 0, -120, 340, 92, "REVIVE", Ui.Good, static () => { }, 46f);
        VideoMark(w, m.reviveButton.Transform, 140);
        m.noThanksButton = Ui.Button(w, "NoThanks", body, Ui.Bottom, 0, -40, 240, 50, "NO THANKS", new Color(1, 1, 1, 0.12f), static () => { }, 24f);
        // The back button answers Esc and the first one Enter, so here Esc declines the offer and
        // Enter accepts it.
        Ui.KeyPanel(panel, back: m.noThanksButton, first: m.reviveButton);
        panel.SetActive(false);
        return m;
    }

    // ---- result board ----

    private static FailComBoardManager BuildResult(World w, Transform root, GameplayManager gameplay)
    {
        var panel = Ui.Group(w, "ResultBoard", root);
        Ui.Backdrop(w, panel.Transform);
        var body = Ui.Image(w, "Body", panel.Transform, Ui.Center, 0, 0, 640, 660, Ui.Panel, radius: 28f).Transform;
        var m = panel.AddComponent<FailComBoardManager>();
        Ui.Label(w, "Title", body, Ui.Top, 0, 46, 600, 60, "RESULT", 50f, Ui.Accent);
        Ui.Label(w, "PlaceCaption", body, Ui.Top, -140, 92, 200, 30, "PLACE", 22f, Muted, bold: false);
        m.posText = Ui.Label(w, "PosText", body, Ui.Top, -140, 132, 220, 56, "1ST", 48f);
        Ui.Label(w, "LevelCaption", body, Ui.Top, 140, 92, 200, 30, "LEVEL", 22f, Muted, bold: false);
        m.levelText = Ui.Label(w, "LevelText", body, Ui.Top, 140, 132, 220, 56, "1", 48f);
        var rows = new fAILcOMlEADERbOARD[6];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows are 58 apart and 50 high, so six of them run from 200 to 490 with gaps of 8.
            var (back, hl) = HighlightRow(w, body, i, 200 + 58 * i, 50);
            var row = back.GameObject.AddComponent<fAILcOMlEADERbOARD>();
            // Despite its name, playerPos holds the highlight object that marks the player's row,
            // not a position. It starts hidden, so a freshly built table marks nobody.
            row.playerPos = hl.GameObject;
            row.posText = Ui.Label(w, "Pos", back.Transform, Ui.Center, -220, 0, 90, 50, "", 26f, Ui.Accent);
            row.nameText = Ui.Label(w, "Name", back.Transform, Ui.Center, -30, 0, 230, 50, "", 26f, align: TextAlign.Left);
            row.scoreText = Ui.Label(w, "Score", back.Transform, Ui.Center, 190, 0, 140, 50, "", 26f, align: TextAlign.Right);
            row.board = m;
            hl.GameObject.SetActive(false);
            rows[i] = row;
        }
        m.lead = rows;
        var next = Ui.Button(w, "Continue", body, Ui.Bottom, 0, -56, 380, 78, "TAP TO CONTINUE", Ui.Good, gameplay.failComTaptoContin, 32f);
        SaveReplay(w, panel, body, Ui.TopLeft, 104, 40);
        // The board has one way on, so Esc and Enter both press the same button.
        Ui.KeyPanel(panel, back: next, first: next);
        panel.SetActive(false);
        return m;
    }

    /// <summary>SAVE REPLAY, and its key R while the board is up: the level just played goes into replays/.</summary>
    private static void SaveReplay(World w, GameObject board, Transform parent, Vector2 anchor, float x, float y)
    {
        // The session is looked up at the moment of the click, not when the button is built, and a
        // click does nothing while there is none.
        var b = Ui.Button(w, "SaveReplay", parent, anchor, x, y, 176, 44, "SAVE REPLAY", Blue, static () => ReplaySession.instance?.SaveLevel(), 20f);
        // The key behaviour goes on the board and is given the button, because it checks that the
        // button is active and interactable before it acts. Disabling the button therefore turns
        // off R as well.
        board.AddComponent<SaveReplayKey>().button = b;
    }

    // ---- level complete ----

    private static LevelCompleteManager BuildLevelComplete(World w, Transform root, GameplayManager gameplay)
    {
        var panel = Ui.Group(w, "LevelComplete", root);
        var t = panel.Transform;
        Ui.Backdrop(w, t);
        var m = panel.AddComponent<LevelCompleteManager>();
        m.titleText = Ui.Label(w, "Title", t, Ui.Top, 0, 80, 900, 100, "LEVEL COMPLETE", 76f, Ui.Accent);

        // Balances, refreshed live by the payout. The screen has no body of its own, so its boxes
        // are opaque: a rival's level label passing behind them must not read through.
        Ui.Image(w, "CoinsBack", t, Ui.TopRight, -150, 44, 240, 56, Ui.Ink, radius: 28f).RaycastTarget = false;
        var coinIcon = Ui.Image(w, "CoinIcon", t, Ui.TopRight, -240, 44, 36, 36, Gold, ImageShape.Circle);
        coinIcon.RaycastTarget = false;
        var coinsText = Ui.Label(w, "CoinsText", t, Ui.TopRight, -130, 44, 170, 56, "0", 32f);
        Ui.Image(w, "GemsBack", t, Ui.TopRight, -150, 108, 240, 56, Ui.Ink, radius: 28f).RaycastTarget = false;
        Ui.Image(w, "GemIcon", t, Ui.TopRight, -240, 108, 30, 30, Gem, ImageShape.Circle).RaycastTarget = false;
        var gemsText = Ui.Label(w, "GemsText", t, Ui.TopRight, -130, 108, 170, 56, "0", 32f);
        // Attach also adds the two labels to the lists in gameplay, which is how they come to be
        // refreshed together with the other balances there.
        Balances.Attach(gameplay, coinsText, gemsText);
        // The coin icon doubles as the target of the flying coins, so moving it moves the end of
        // their flight too.
        m.coinsTarget = coinIcon.Transform;

        // Skin progress.
        var fillBlock = Ui.Image(w, "CarFill", t, Ui.Center, -400, 10, 260, 320, Ui.Panel, radius: 24f);
        fillBlock.RaycastTarget = false;
        Ui.Label(w, "Caption", fillBlock.Transform, Ui.Top, 0, 30, 240, 36, "NEXT SKIN", 26f, Muted);
        m.carFillBGImage = Ui.Image(w, "IconBack", fillBlock.Transform, Ui.Center, 0, -6, 190, 190, new Color(1, 1, 1, 0.22f), ImageShape.RoundedRect, 20f);
        // Lies exactly over the faint IconBack, with the same size and place. As the vertical fill
        // grows, the bright icon covers the faint one, and both need the same sprite and geometry
        // to line up.
        m.carFillImage = Ui.Image(w, "IconFill", fillBlock.Transform, Ui.Center, 0, -6, 190, 190, Color.White, ImageShape.RoundedRect, 20f);
        m.carFillImage.Fill = FillMethod.Vertical;
        m.carFillText = Ui.Label(w, "Percent", fillBlock.Transform, Ui.Bottom, 0, -34, 240, 50, "0%", 40f, Ui.Accent);
        m.carFillParent = fillBlock.Transform;

        // The multiplier bar with its seven zones.
        const float barW = 640f, barX = 140f, barY = -20f;
        // The bar is 12 wider than barW, which leaves a rim of 6 at each end; the zones and the
        // marker are laid out on barW alone.
        var bar = Ui.Image(w, "MulBar", t, Ui.Center, barX, barY, barW + 12, 74, Ui.Ink, radius: 20f);
        bar.RaycastTarget = false;
        var mb = bar.GameObject.AddComponent<MultiplierBar>();
        mb.width = barW;
        var texts = new UIText[7];
        float from = 0f;
        // The drawn zones come from the same tables as LevelCompleteManager's, so changing a bound
        // or factor there also changes the picture. Both tables need at least seven entries, with
        // the bounds rising from above 0 to 1 if the zones are to fill the bar.
        var bounds = LevelCompleteManager.zoneBounds;
        var factors = LevelCompleteManager.zoneFactors;
        for (int z = 0; z < texts.Length; z++)
        {
            // A bound is the right edge of its zone as a fraction of the bar, and the left edge is
            // the previous bound. A zone from 0.2 to 0.3 would be 0.1 * 640 = 64 wide and centred
            // at (0.25 - 0.5) * 640 = -160 from the middle.
            float to = bounds[z], mid = (from + to) * 0.5f, width = (to - from) * barW;
            // Factors 5, 4 and 3 have their own colours; any other factor gets the blue.
            var shade = factors[z] switch { 5 => Color.FromHex("#F2545B"), 4 => Color.FromHex("#F79D3C"), 3 => Color.FromHex("#4CC96B"), _ => Color.FromHex("#3B82F6") };
            // Drawn 4 narrower than its share, so neighbouring zones are parted by a thin strip of
            // the bar.
            var seg = Ui.Image(w, "Zone" + z, bar.Transform, Ui.Center, (mid - 0.5f) * barW, 0, width - 4, 62, shade, radius: 10f);
            seg.RaycastTarget = false;
            texts[z] = Ui.Label(w, "X" + z, seg.Transform, Ui.Center, 0, 0, width, 62, "x" + factors[z].ToString(System.Globalization.CultureInfo.InvariantCulture), 30f);
            from = to;
        }
        // Starts at the left end of the zones, -320 from the middle, and at 96 high stands out 11
        // above and below the 74 high bar.
        var handle = Ui.Image(w, "Marker", bar.Transform, Ui.Center, -barW / 2, 0, 16, 96, Color.White, radius: 8f);
        handle.OutlineColor = Ui.Ink;
        handle.OutlineWidth = 3f;
        handle.RaycastTarget = false;
        mb.handle = handle.Rect;
        m.coinMultiPlierBar = mb;
        m.xTexts = texts;

        // The two collections.
        var ad = Ui.Button(w, "AdButton", t, Ui.Center, barX, 110, 400, 100, "CLAIM", Ui.Good, static () => { }, 40f);
        // Relies on the button's caption being its child 0. It is moved left and narrowed to make
        // room: caption -170 to -20, coin -3 to 31, amount 33 to 143 and video mark 152 to 188,
        // inside a half width of 200.
        Ui.Place(ad.Transform.GetChild(0).GameObject, Ui.Center, -95, 0, 150, 100);
        Ui.Image(w, "Coin", ad.Transform, Ui.Center, 14, 0, 34, 34, Gold, ImageShape.Circle).RaycastTarget = false;
        m.coinsMulText = Ui.Label(w, "Amount", ad.Transform, Ui.Center, 88, 0, 110, 100, "2000", 36f, align: TextAlign.Left);
        VideoMark(w, ad.Transform, 170);
        var mulAd = ad.GameObject.AddComponent<CoinMulAd>();
        // The click is added afterwards because CoinMulAd lives on the button's own object, which
        // has to exist first; hence the empty action passed to Ui.Button.
        ad.OnClick.AddListener(mulAd.showAD);
        m.adBut = ad;
        var next = Ui.Button(w, "NextButton", t, Ui.Center, barX, 210, 300, 64, "COLLECT", Color.FromHex("#464C63"), m.nextButtonClicked, 28f);
        // The same shift of child 0 as on the claim button, here leaving room for the smaller coin
        // and amount.
        Ui.Place(next.Transform.GetChild(0).GameObject, Ui.Center, -40, 0, 160, 64);
        Ui.Image(w, "Coin", next.Transform, Ui.Center, 50, 0, 26, 26, Gold, ImageShape.Circle).RaycastTarget = false;
        m.rewardText = Ui.Label(w, "Amount", next.Transform, Ui.Center, 100, 0, 80, 64, "1000", 28f, align: TextAlign.Left);
        m.nextBut = next;
        SaveReplay(w, panel, t, Ui.TopLeft, 128, 44);
        // Enter takes the multiplied claim the bar offers; Esc the plain collection.
        Ui.KeyPanel(panel, back: next, first: ad);

        // Coin icons for the payout's flight to the balance.
        var coinsParent = Ui.Group(w, "Coins", t);
        for (int i = 0; i < 10; i++)
        {
            // Anchored like the balance icon they fly to; they start around the collect buttons.
            var a = i * 0.628f;
            // The step of 0.628 is about a tenth of a full turn, so ten coins spread evenly round
            // an ellipse 240 wide and 80 high. The terms -640 and 360 lead from the top right
            // corner to the centre of a canvas of 1280 by 720. Coin 0 starts at (-640 + 140 + 120,
            // 360 + 150) = (-380, 510).
            var c = Ui.Image(w, "Coin" + i, coinsParent.Transform, Ui.TopRight, -640 + barX + MathF.Cos(a) * 120f, 360 + 150 + MathF.Sin(a) * 40f, 30, 30, Gold, ImageShape.Circle);
            c.OutlineColor = Bronze;
            c.OutlineWidth = 2f;
            c.RaycastTarget = false;
        }
        m.coinsParent = coinsParent.Transform;

        // The skin win panel: child 0 the win body, child 1 the unlocked body.
        var winShade = Ui.FullScreen(w, "CarWinPanel", t, Ui.Dim);
        winShade.HidesBehind = true;
        var win = winShade.GameObject;
        // Has to be created before UnlockBody, since the order of creation gives the two bodies
        // their child indices.
        var winBody = Ui.Image(w, "WinBody", win.Transform, Ui.Center, 0, 0, 500, 520, Ui.Panel.WithAlpha(1f), radius: 28f).Transform;
        Ui.Label(w, "Title", winBody, Ui.Top, 0, 56, 460, 70, "NEW SKIN!", 56f, Ui.Accent);
        m.carWinImage = Ui.Image(w, "Icon", winBody, Ui.Center, 0, -30, 210, 210, Color.White, ImageShape.RoundedRect, 24f);
        var video = Ui.Button(w, "TakeVideo", winBody, Ui.Bottom, 0, -120, 320, 84, "GET IT", Ui.Good, static () => { }, 40f);
        VideoMark(w, video.Transform, 125);
        var carAd = video.GameObject.AddComponent<CarRewardAd>();
        video.OnClick.AddListener(carAd.showAD);
        var free = Ui.Button(w, "TakeFree", winBody, Ui.Bottom, 0, -44, 240, 50, "TAKE FREE", new Color(1, 1, 1, 0.12f), m.getCarButtonClicked, 24f);
        // Keys are set per body and not on the shared shade, because the two bodies offer
        // different buttons. Here Enter goes for the video and Esc takes the free choice.
        Ui.KeyPanel(winBody.GameObject, back: free, first: video);
        var unlockBody = Ui.Image(w, "UnlockBody", win.Transform, Ui.Center, 0, 0, 500, 520, Ui.Panel.WithAlpha(1f), radius: 28f).Transform;
        Ui.Label(w, "Title", unlockBody, Ui.Top, 0, 56, 460, 70, "UNLOCKED!", 56f, Ui.Good);
        m.carUnlockImage = Ui.Image(w, "Icon", unlockBody, Ui.Center, 0, -30, 210, 210, Color.White, ImageShape.RoundedRect, 24f);
        var useIt = Ui.Button(w, "UseIt", unlockBody, Ui.Bottom, 0, -120, 320, 84, "USE IT", Ui.Good, m.letsDriveButtonClicked, 40f);
        var later = Ui.Button(w, "Later", unlockBody, Ui.Bottom, 0, -44, 240, 50, "LATER", new Color(1, 1, 1, 0.12f), m.closeCarWinPanel, 24f);
        Ui.KeyPanel(unlockBody.GameObject, back: later, first: useIt);
        // The win body is left active and the unlocked one hidden, so activating carWinPanel for
        // the first time shows the offer and not the result.
        unlockBody.GameObject.SetActive(false);
        win.SetActive(false);
        m.carWinPanel = win;

        // May be null when there is no player snake at build time, so code that plays uiPart has
        // to allow for that. The effect hangs on the snake and is not hidden with this panel.
        m.uiPart = Burst(w, gameplay, "CoinBurst", Gold);
        panel.SetActive(false);
        return m;
    }

    // ---- menu leaderboard ----

    private static void BuildLeaderBoard(World w, Transform root, Hud h, GameplayManager gameplay)
    {
        var panel = Ui.Group(w, "LeaderBoard", root);
        Ui.Backdrop(w, panel.Transform);
        var body = Ui.Image(w, "Body", panel.Transform, Ui.Center, 0, 0, 620, 660, Ui.Panel, radius: 28f).Transform;
        Ui.Label(w, "Title", body, Ui.Top, 0, 46, 580, 60, "LEADERBOARD", 48f, Ui.Accent);
        var m = panel.AddComponent<LeaderBoardManager>();
        var rows = new LeaderProfileBehaviour[6];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows are 64 apart and 56 high, so they keep the gap of 8 used on the result board.
            var (back, hl) = HighlightRow(w, body, i, 110 + 64 * i, 56);
            var row = back.GameObject.AddComponent<LeaderProfileBehaviour>();
            row.playerPos = hl.GameObject;
            // The three medals share one spot, so at most one of them should be active in a row.
            // They are made before the place label so that the number lies over the disc.
            row.firstPos = Medal(w, back.Transform, "FirstMedal", Gold);
            row.secondPos = Medal(w, back.Transform, "SecondMedal", Silver);
            row.thirdPos = Medal(w, back.Transform, "ThirdMedal", Bronze);
            row.posText = Ui.Label(w, "Pos", back.Transform, Ui.Center, -220, 0, 90, 56, "", 24f);
            row.nameText = Ui.Label(w, "Name", back.Transform, Ui.Center, -30, 0, 230, 56, "", 26f, align: TextAlign.Left);
            row.scoreText = Ui.Label(w, "Score", back.Transform, Ui.Center, 190, 0, 140, 56, "", 26f, align: TextAlign.Right);
            // Hides the highlight and the medals but leaves the row itself active, unlike the HUD
            // ranking, where whole rows start hidden.
            foreach (var go in new[] { hl.GameObject, row.firstPos, row.secondPos, row.thirdPos }) go.SetActive(false);
            rows[i] = row;
        }
        m.lead = rows;
        var reward = Ui.Button(w, "RewardButton", body, Ui.Bottom, -95, -56, 250, 76, "CLAIM", Ui.Good, m.rewardButtonClicked, 28f);
        // Caption, coin and amount share the button as on the claim button: -117 to -7, -5 to 25
        // and 27 to 117, within a half width of 125.
        Ui.Place(reward.Transform.GetChild(0).GameObject, Ui.Center, -62, 0, 110, 76);
        var rewardCoin = Ui.Image(w, "Coin", reward.Transform, Ui.Center, 10, 0, 30, 30, Gold, ImageShape.Circle);
        rewardCoin.OutlineColor = Bronze;
        rewardCoin.OutlineWidth = 2f;
        rewardCoin.RaycastTarget = false;
        m.rewartext = Ui.Label(w, "Amount", reward.Transform, Ui.Center, 72, 0, 90, 76, "520", 30f, align: TextAlign.Left);
        m.rewartd = reward;
        m.PART = Burst(w, gameplay, "LeaderBurst", Gold);
        var close = Ui.Button(w, "Close", body, Ui.Bottom, 150, -56, 200, 76, "CLOSE", Blue, () => panel.SetActive(false), 30f);
        Ui.KeyPanel(panel, back: close);
        panel.SetActive(false);

        // Opening does no more than activate the panel, just as closing only deactivates it; the
        // button belongs to the main menu and is hidden along with it.
        Ui.Button(w, "LeaderboardButton", h.mainMenuPanel.Transform, Ui.TopLeft, 130, 130, 210, 66, "RANKING", Bronze, () => panel.SetActive(true), 28f);
    }

    // ---- small pieces ----

    /// <summary>A medal: a coloured disc with a darker ring, behind the place number.</summary>
    private static GameObject Medal(World w, Transform row, string name, Color color)
    {
        // The offset of -220 is the same as that of the place label, which centres the number on
        // the disc.
        var disc = Ui.Image(w, name, row, Ui.Center, -220, 0, 44, 44, color, ImageShape.Circle);
        // Multiplying by 0.6 darkens the colour and keeps its alpha: gold, 255, 201, 60, becomes
        // about 153, 121, 36.
        disc.OutlineColor = color * new Color(0.6f, 0.6f, 0.6f, 1f);
        disc.OutlineWidth = 4f;
        disc.RaycastTarget = false;
        Ui.Image(w, "Ribbon", disc.Transform, Ui.Center, 0, 24, 14, 12, Red, ImageShape.Rect).RaycastTarget = false;
        return disc.GameObject;
    }

    /// <summary>A small play mark telling that the button shows a video.</summary>
    private static void VideoMark(World w, Transform button, float x)
    {
        // The offset x is counted from the button's centre, so each caller picks it to suit its
        // width: 140 on a button 340 wide puts the mark's right edge at 158, inside the half width
        // of 170. The mark ignores the pointer, so a click on it still reaches the button.
        var mark = Ui.Image(w, "VideoMark", button, Ui.Center, x, 0, 36, 26, new Color(1, 1, 1, 0.9f), radius: 6f);
        mark.RaycastTarget = false;
        Ui.Image(w, "Play", mark.Transform, Ui.Center, 1, 0, 10, 12, Ui.Ink, ImageShape.Circle).RaycastTarget = false;
    }

    /// <summary>A burst of gold over the player's snake (the effect of a payout).</summary>
    private static ParticleEffect? Burst(World w, GameplayManager gameplay, string name, Color color)
    {
        var player = gameplay.playerSnake;
        if (player == null) return null;
        // Being a child of the snake, the effect moves with it, at 2 units above its origin.
        var go = new GameObject(w, name, player.Transform);
        go.Transform.LocalPosition = new Vector3(0, 2f, 0);
        var fx = go.AddComponent<ParticleEffect>();
        fx.BurstCount = 24;
        fx.Speed = 6f;
        fx.Lifetime = 0.8f;
        fx.StartSize = 0.45f;
        fx.Gravity = -6f;
        fx.StartColor = color;
        // The end colour is the start colour at zero alpha, so particles fade out without changing
        // hue.
        fx.EndColor = color.WithAlpha(0f);
        return fx;
    }

    /// <summary>A table row with the highlight that marks the player's own row.</summary>
    private static (UIImage back, UIImage highlight) HighlightRow(World w, Transform body, int i, float y, float height)
    {
        var back = Ui.Image(w, "Row" + i, body, Ui.Top, 0, y, 560, height, RowBack, radius: 14f);
        back.RaycastTarget = false;
        // As large as the row, the highlight covers its faint back completely. It is made before
        // the caller adds the labels, which keeps the text on top, and it is returned active, so
        // the caller has to hide it.
        var hl = Ui.Image(w, "Highlight", back.Transform, Ui.Center, 0, 0, 560, height, Blue, radius: 14f);
        hl.OutlineColor = Ui.Accent;
        hl.OutlineWidth = 3f;
        hl.RaycastTarget = false;
        return (back, hl);
    }
}
