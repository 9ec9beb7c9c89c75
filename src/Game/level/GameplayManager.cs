using System.Collections;
using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The level controller: dresses the snakes, starts the level, runs the level timer, stages the
/// boss transition and switches between the screens of death, revival, result and reward.
/// </summary>
public sealed class GameplayManager : Behaviour
{
    /// <summary>The level controller of the current world (see <see cref="World.Current"/>); null when it has none.</summary>
    public static GameplayManager? instance => World.Current?.GetService<GameplayManager>();

    public GameObject? mainMenuPanel;
    public GameObject? gameplayPanel;
    public GameObject? indicatorRend;
    public ReviveUiManager? failRevivePanel;
    public FailComBoardManager? failComBoardManager;
    public LevelCompleteManager? levelComplete;
    public Joystick? joystick;
    public UIText? bossText;
    public UIText? totalKilSnake;
    public UIImage? fadeImage;
    public Camera? mainCam;
    public VirtualCamera? playerVCam;
    public BossFightmanager? bossFightManager;
    public UIText? timeText;
    public UIText? bigtimeText;
    public ParticleEffect? levelUpLevelFx;
    public ParticleEffect? levelUpSpeedFx;
    public ParticleEffect? levelUpMagnetFx;
    public PlayerSnake? playerSnake;
    public GameObject? gameItemParent;
    public int gameLevelTime = 75;
    public List<FreeCoinsAdReward> freeAdReward = new();
    public List<ShopCoinButtonBehaviour> coins = new();
    public List<ShopGemButtonBehaviour> gems = new();
    public List<UpgradeManager> upgradeManagers = new();
    public ObjectPool[] paintFeed = Array.Empty<ObjectPool>();
    public ObjectPool[] bodyFeed = Array.Empty<ObjectPool>();
    public GameObject[] inGameRewardButtons = Array.Empty<GameObject>();
    public GameObject[] disableInGame = Array.Empty<GameObject>();

    /// <summary>Seconds left as the timer labels show them.</summary>
    public int timeLeft { get; private set; }

    /// <summary>Where the level is, for the pause menu, the autopilot and the run report.</summary>
    public string phase { get; private set; } = "menu";

    private readonly WaitForSeconds _one = new(1f);
    private readonly WaitForSeconds _half = new(0.5f);
    private readonly WaitForSeconds _seven = new(0.7f);
    private readonly WaitForSeconds _three = new(0.3f);
    private readonly WaitForSeconds _tenth = new(0.1f);
    private readonly WaitForSeconds _ten = new(10f);
    private readonly WaitForSeconds _five = new(5f);
    private readonly WaitForSeconds _two = new(2f);

    protected override void Awake() => World.SetService(this);

    protected override void OnDestroy()
    {
        // Every scene change passes here (quit to the menu, a reload bound to a control): an ended
        // level is paid before it goes.
        settleLevel();
        World.ClearService(this);
    }

    protected override void Start()
    {
        timeLeft = gameLevelTime;
        MyPlayerPrefs.ensureStartingSkinOwned();
        var selected = MyPlayerPrefs.getSelectedPlayer;
        playerSnake?.updatePlayerSkin(selected);
        var skins = GameManager.instance?.playerData.playerProfile.Length ?? 1;
        if (bossFightManager != null)
            foreach (var rival in bossFightManager.enemySnake)
                rival.updatePlayerSkin(World.Rand.RangeInclusive(0, skins - 1));
        var ads = MaxAdManager.Instance;
        if (ads != null && ads.snakedisableallads4)
            foreach (var go in disableInGame) go.SetActive(false);
        if (bossText != null && bossFightManager != null)
        {
            if (bossFightManager.bossLevel == 0) bossFightManager.bossLevel = 100 * MyPlayerPrefs.currentLevel + 500;
            bossText.Text = bossFightManager.bossLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        ads?.GPInvokeBanner();
        StartCoroutine(checkInGameRewardButtons());
        // Made with the level, not in play: the timer's wait, and the last five seconds' slide, parked
        // (it reads where it starts from when it starts, as a new one would).
        _whilePlayerDead ??= new WaitWhile(() => playerSnake != null && playerSnake.isDead);
        if (bigtimeText != null && bigtimeText.GameObject.GetComponent<UIRect>() != null)
        {
            _countdownSlide = UiTween.MoveX(bigtimeText.GameObject, 0f, 0.4f).OnComplete(onCountdownSlid);
            _countdownSlide.Kill();
        }
    }

    private WaitWhile? _whilePlayerDead;
    private Tween? _countdownSlide;

    private static void onCountdownSlid() => AudioManager.instance?.bigTimeCountDown?.Play();

    // ---- level start and timer ----

    public void startGame()
    {
        if (GameManager.instance == null || GameManager.instance.isGameStarted || phase != "menu") return;
        GameManager.instance.isGameStarted = true;
        mainMenuPanel?.SetActive(false);
        gameplayPanel?.SetActive(true);
        phase = "arena";
        StartCoroutine(startTimer());
    }

    private IEnumerator startTimer()
    {
        yield return null;
        var r = gameLevelTime;
        timeLeft = r;
        float bigX = 0f;
        var whileDead = _whilePlayerDead ??= new WaitWhile(() => playerSnake != null && playerSnake.isDead);
        while (r > 0)
        {
            r -= 1;
            timeLeft = r;
            var label = StringFormatNumber.FormatTimeAbbreviated(r);
            if (timeText != null) timeText.Text = label;
            if (bigtimeText != null) bigtimeText.Text = label;
            if (r == 5 && bigtimeText != null)
            {
                var big = bigtimeText.GameObject;
                bigX = UiTween.GetX(big);
                if (_countdownSlide != null) _countdownSlide.Restart();
                else UiTween.MoveX(big, 0f, 0.4f).OnComplete(onCountdownSlid);
            }
            if (playerSnake != null && playerSnake.isDead)
            {
                yield return whileDead;
                yield return _one;
            }
            else yield return _one;
        }
        // A death inside the last second's wait: the boss fight waits for the revival like the
        // countdown does, and never starts under the revive offer or the boards it leads to.
        while (playerSnake != null && playerSnake.isDead)
        {
            yield return whileDead;
            yield return _one;
        }

        phase = "bossTransition";
        if (bigtimeText != null)
        {
            UiTween.Kill(bigtimeText.GameObject);
            UiTween.Scale(bigtimeText.GameObject, 1f, 0.3f);
        }
        if (GameManager.instance != null) GameManager.instance.isGameStarted = false;
        yield return _half;

        if (bigtimeText != null) UiTween.MoveX(bigtimeText.GameObject, -bigX, 0.4f);
        var bf = bossFightManager;
        if (bf != null)
        {
            foreach (var s in bf.snakesBases) s.stopTemp = true;
            if (bf.bossSnakle != null) bf.bossSnakle.stopTemp = true;
        }
        yield return _half;

        joystick?.GameObject.SetActive(false);
        if (fadeImage != null)
        {
            UiTween.SetAlpha(fadeImage.GameObject, 0f);
            fadeImage.GameObject.SetActive(true);
            UiTween.Fade(fadeImage.GameObject, 1f, 0.5f);
        }
        yield return _seven;

        mainCam?.GameObject.SetActive(false);
        if (playerVCam != null) playerVCam.Enabled = false;
        bf?.bossCamera?.GameObject.SetActive(true);
        bf?.setPlayerPos();
        yield return _three;

        gameplayPanel?.SetActive(false);
        indicatorRend?.SetActive(false);
        gameItemParent?.SetActive(false);
        if (bf != null)
            foreach (var s in bf.snakesBases)
            {
                if (s == playerSnake) continue;
                s.bodyParent?.GameObject.SetActive(false);
                s.bodyFeedParent?.GameObject.SetActive(false);
            }
        if (fadeImage != null) UiTween.Fade(fadeImage.GameObject, 0f, 0.5f);
        yield return _one;

        fadeImage?.GameObject.SetActive(false);
        // Only if nothing ended the level meanwhile (a death as the time ran out).
        if (phase == "bossTransition") phase = "boss";
        bf?.startPlayerBoss();
    }

    // ---- in-level reward buttons ----

    private IEnumerator checkInGameRewardButtons()
    {
        yield return null;
        foreach (var b in inGameRewardButtons) b.SetActive(false);
        yield return new WaitUntil(() => GameManager.instance != null && GameManager.instance.isGameStarted);
        yield return new WaitUntil(() => MaxAdManager.Instance != null && !MaxAdManager.Instance.snakedisableallads4);
        yield return _ten;
        while (true)
        {
            if (GameManager.instance == null || GameManager.instance.isGameEnded)
            {
                foreach (var b in inGameRewardButtons) b.SetActive(false);
                yield break;
            }
            for (int i = 0; i < inGameRewardButtons.Length; i++)
            {
                inGameRewardButtons[i].SetActive(true);
                restartAnimation(i, "0");
                yield return _tenth;
            }
            for (int i = 0; i < inGameRewardButtons.Length; i++)
            {
                var b = inGameRewardButtons[i];
                b.SetActive(true);
                UiTween.Kill(b);
                pulse(i);
            }
            yield return _five;
            for (int i = inGameRewardButtons.Length - 1; i >= 0; i--)
            {
                var b = inGameRewardButtons[i];
                restartAnimation(i, "1");
                yield return _tenth;
                UiTween.Kill(b);
                UiTween.SetScale(b, 1f);
            }
            yield return _ten;
        }
    }

    // Looked up and made once, then restarted: the cycle comes round every half minute of play.
    private List<TweenAnimation>[]? _animations;
    private Tween?[]? _pulses;

    private void restartAnimation(int i, string id)
    {
        _animations ??= new List<TweenAnimation>[inGameRewardButtons.Length];
        if (i >= _animations.Length) return;
        var list = _animations[i] ??= inGameRewardButtons[i].GetComponentsInChildren<TweenAnimation>(includeInactive: true);
        foreach (var a in list)
            if (a.Id == id && !a.IsDestroyed) a.Restart();
    }

    private void pulse(int i)
    {
        _pulses ??= new Tween?[inGameRewardButtons.Length];
        if (i >= _pulses.Length) return;
        if (_pulses[i] is { } p) p.Restart();
        else _pulses[i] = UiTween.Scale(inGameRewardButtons[i], 1.05f, 0.7f).SetLoops(-1, LoopType.Yoyo);
    }

    // ---- refreshes asked for by every part that changes money ----

    public void updateCoins() { foreach (var c in coins) c?.updateCoins(); }
    public void updateGems() { foreach (var g in gems) g?.updateGems(); }
    public void upgradeFun() { foreach (var u in upgradeManagers) u?.updateButton(); }
    public void upgradeCoinReward() { foreach (var f in freeAdReward) f?.updateFun(); }

    public void skinCloseClicked(int val)
    {
        var table = GameManager.instance?.playerData.playerProfile;
        if (table != null && (val < 0 || val >= table.Length))
        {
            World.Log.Error($"Skin {val} is not in the skin table (0 to {table.Length - 1}); the snake keeps its skin.");
            return;
        }
        if (table != null) PlayerMenuManager.instance?.playerCharacters?.SetTexture(Material.MainTextureName, table[val].playerTex);
        playerSnake?.updatePlayerSkin(val);
    }

    public void upgradePlayerSpeed(float val) { if (playerSnake != null) playerSnake.startSpeed = val; }
    public void upgradePlayerMagnet(int val) => playerSnake?.upgradeMagnet(val);
    public void upgradePlayerLevel(int val) => playerSnake?.upgradeLevel(val);

    public void updateKillSnake(int val)
    {
        if (totalKilSnake != null) totalKilSnake.Text = KillText(val);
    }

    // All made on first use, so a kill never makes a string.
    private static readonly LabelCache s_killTexts = new("X", 256);

    public static string KillText(int kills) => s_killTexts.Get(kills);

    // ---- death, revival and the end of the level ----

    private string _phaseBeforeDeath = "arena";

    public void playerInGameDeath()
    {
        // Once the level has ended nothing may reopen the offer over the boards.
        if (phase is "result" or "levelComplete" or "revive" || outcome != null) return;
        if (phase == "bossTransition")
        {
            // The time is up and the snakes are being moved to the boss fight: no arena is left to
            // revive in, so the level ends as a declined offer ends it.
            World.Log.Info("Player died as the arena phase ended");
            gameplayPanel?.SetActive(false);
            showResult();
            return;
        }
        _phaseBeforeDeath = phase;
        gameplayPanel?.SetActive(false);
        phase = "revive";
        World.Log.Info("Player died in the arena");
        if (failRevivePanel == null) { reviveTimeOut(); return; }
        failRevivePanel.GameObject.SetActive(true);
        failRevivePanel.startTimer();
    }

    public void revivePlayer()
    {
        // A reward that comes after the countdown ended the level must not revive behind the result board.
        if (phase != "revive")
        {
            World.Log.Info("Revival ignored: the level has already ended");
            return;
        }
        failRevivePanel?.GameObject.SetActive(false);
        gameplayPanel?.SetActive(true);
        phase = _phaseBeforeDeath;
        playerSnake?.revive();
    }

    public void reviveTimeOut()
    {
        if (phase != "revive") return;
        failRevivePanel?.GameObject.SetActive(false);
        oweLevel();
        showResult();
    }

    public void KilledByBoss()
    {
        if (outcome != null || phase is "result" or "levelComplete") return;
        outcome = "killedByBoss";
        levelComplete?.islevelFail(700);
        oweLevel();
        Invoke(nameof(startKilledByBoss), 3f);
    }

    public void startKilledByBoss() => showResult();

    public void beatTheBoss()
    {
        if (outcome != null || phase is "result" or "levelComplete") return;
        outcome = "bossBeaten";
        StartCoroutine(completeGame());
    }

    private IEnumerator completeGame()
    {
        yield return _two;
        if (playerSnake != null) playerSnake.stopTemp = true;
        countBeatenLevel();
        yield return _one;
        showResult();
    }

    private bool _levelCounted;

    private void countBeatenLevel()
    {
        if (_levelCounted) return;
        _levelCounted = true;
        levelComplete?.islevelFail(1000);
        MyPlayerPrefs.addCurrentLevel(1);
        World.Log.Info("Boss beaten: " + MyPlayerPrefs.currentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture) + " levels cleared");
        // In the same frame as the count, so every save that holds the count holds what it owes.
        oweLevel();
    }

    private bool _levelOwed;

    /// <summary>The level has ended: its plain collection is owed until a payout pays it (see <see cref="OwedPayout"/>).</summary>
    private void oweLevel()
    {
        if (_levelOwed || levelComplete == null || levelComplete.isSettled || levelComplete.isPaying) return;
        _levelOwed = true;
        OwedPayout.owe(levelComplete.rewardVal);
    }

    /// <summary>
    /// Settles an ended level that is left before its collection (quit to the menu, the window
    /// closed, any scene change): the beaten level counts, and the level complete screen saves
    /// what a plain collection saves. Nothing happens twice, and nothing before the level ends.
    /// </summary>
    public void settleLevel()
    {
        if (MyPlayerPrefs.store == null || levelComplete == null || levelComplete.isSettled) return;
        if (outcome == null && phase is not ("result" or "levelComplete")) return;
        if (outcome == "bossBeaten") countBeatenLevel();
        levelComplete.settle(outcome);
    }

    /// <summary>The level complete screen's base reward (1000, or 700 when the boss won).</summary>
    public int baseReward => levelComplete?.rewardVal ?? (outcome == "killedByBoss" ? 700 : 1000);

    /// <summary>What ended the level: "bossBeaten", "killedByBoss", or null (revival declined, or not ended).</summary>
    public string? outcome { get; private set; }

    private void showResult()
    {
        if (phase is "result" or "levelComplete") return;
        phase = "result";
        if (failComBoardManager == null) { failComTaptoContin(); return; }
        failComBoardManager.GameObject.SetActive(true);
        failComBoardManager.setlPlayerVal();
    }

    public void failComTaptoContin()
    {
        if (phase != "result") return;
        failComBoardManager?.GameObject.SetActive(false);
        phase = "levelComplete";
        levelComplete?.GameObject.SetActive(true);
    }

    public void reloadScene() => World.Scenes.LoadScene(World.Scenes.ActiveScene.BuildIndex);
}
