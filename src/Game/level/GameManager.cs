/*
 * Registers itself as a world service in Awake, so other code reaches the shared flags, ads and
 * popups through instance. A rewarded request passes from ShowRewardedAd to a coroutine that
 * stores the callback, shows a loading panel and calls MaxAdManager, which gets callRewardFunc to
 * run the stored callback. Interstitials follow a similar timed routine without a callback. The
 * popups share two slide helpers and otherwise animate through UiTween, stopping a running tween
 * before starting the next.
 */
using System.Collections;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The game-wide flags the snakes and screens poll, the skin table, the rewarded-ad wrapper every
/// rewarded offer goes through, the interstitial routine and a few popups.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>The game manager of the current world (see <see cref="World.Current"/>); null when it has none.</summary>
    public static GameManager? instance => World.Current?.GetService<GameManager>();

    public bool isGameStarted;
    public bool isGameEnded;
    public PlayerData playerData = PlayerData.Default;
    public CanvasGroup? adNotAvailable;
    public UIText? adNotAvailableText;

    public const string VideoNotAvailable = "Video not available right now";
    public const string WheelNeedsInternet = "No internet: the lucky wheel needs a connection";
    public CanvasGroup? adPanelParent;
    public Transform? adPanel;
    public CanvasGroup? skipAdPanelParent;
    public Transform? skipAdPanel;
    public GameObject? adLoadingPanel;
    public GameObject? watchAdLoadingPanel;
    public GameObject? unlockItemPanel;
    public UIImage? unlockItemImage;
    /// <summary>
    /// Holds the latest request's callback only, and stays set after it has run.
    /// </summary>
    public Action? rewardAd;
    public bool oneTimeWatchAdClicked;
    public bool delayInFeedAudio;

    private WaitForSecondsRealtime? _half;
    private WaitForSecondsRealtime? _tenth;

    protected override void Awake() => World.SetService(this);

    protected override void OnDestroy()
    {
        World.ClearService(this);
    }

    private static MaxAdManager? ads => MaxAdManager.Instance;

    // ---- rewarded advertisements ----

    /// <summary>The rewarded-ad wrapper: one request at a time; with all ads switched off it pays at once.</summary>
    public void ShowRewardedAd(Action toCall)
    {
        // This path skips the one-request flag and the loading panel; the time scale becomes 1
        // after the callback, whatever the callback set.
        if (ads != null && ads.snakedisableallads4)
        {
            toCall();
            World.TimeScale = 1f;
            return;
        }
        // A press during a running request is dropped, not queued, so its callback never runs.
        if (oneTimeWatchAdClicked) return;
        oneTimeWatchAdClicked = true;
        StartCoroutine(gameplayRewardAd(toCall));
    }

    private IEnumerator gameplayRewardAd(Action toCall)
    {
        // Real-time waits keep the loading panel moving on when the time scale is 0. The object is
        // made once and reused by both ad routines.
        _half ??= new WaitForSecondsRealtime(0.5f);
        rewardAd = toCall;
        yield return null;
        watchAdLoadingPanel?.SetActive(true);
        yield return _half;
        watchAdLoadingPanel?.SetActive(false);
        // Without a MaxAdManager the callback is not run from here; CarRewardAd and CoinMulAd
        // check for that themselves and pay directly.
        ads?.ShowRewardedAd(callRewardFunc);
        yield return _half;
        watchAdLoadingPanel?.SetActive(false);
        // Requests reopen about one real second after the press (two waits of 0.5 s), by the clock
        // and not by the advertisement's result.
        oneTimeWatchAdClicked = false;
    }

    public void callRewardFunc() => rewardAd?.Invoke();

    // ---- interstitial ----

    public void ShowGamePlayInterstitial() => StartCoroutine(gameplayAd());

    /// <summary>
    /// The panel shows for 0.5 s before the advertisement is asked for and is hidden 0.1 s after,
    /// all in real time.
    /// </summary>
    public IEnumerator gameplayAd()
    {
        _half ??= new WaitForSecondsRealtime(0.5f);
        _tenth ??= new WaitForSecondsRealtime(0.1f);
        yield return null;
        adLoadingPanel?.SetActive(true);
        yield return _half;
        ads?.ShowGamePlayInterstitial();
        yield return _tenth;
        adLoadingPanel?.SetActive(false);
    }

    // ---- popups ----

    public void showAdNotAvailable() => showNotice(VideoNotAvailable);

    /// <summary>The short notice over every screen that says why a press did nothing.</summary>
    public void showNotice(string text)
    {
        if (adNotAvailable == null) return;
        if (adNotAvailableText != null) adNotAvailableText.Text = text;
        var go = adNotAvailable.GameObject;
        go.SetActive(true);
        // A second notice may come while the first is still growing or fading, so its tween is
        // stopped and scale and alpha are reset.
        UiTween.Kill(go);
        UiTween.SetScale(go, 0f);
        adNotAvailable.Alpha = 1f;
        // Real time: the lucky wheel asks for videos with the game's time scale at 0.
        UiTween.Scale(go, 1f, 0.5f).SetEase(Ease.InOutBounce).SetUpdate(true).OnComplete(() =>
            UiTween.Fade(go, 0f, 0.4f).SetEase(Ease.Linear).SetDelay(2f).SetUpdate(true));
    }

    public void showAdPanel() => SlideIn(adPanelParent, adPanel);
    public void closeAdPanel() => SlideOut(adPanelParent, adPanel);
    public void showSkipLevelAdPanel() => SlideIn(skipAdPanelParent, skipAdPanel);
    public void closeSkipLevelAdPanel() => SlideOut(skipAdPanelParent, skipAdPanel);

    /// <summary>The skip-level reward only closes its panel.</summary>
    public void skipAdButtonCalled() => ShowRewardedAd(closeSkipLevelAdPanel);

    /// <summary>
    /// Coins are added first, so the upgrade buttons and coin labels refresh after the balance has
    /// changed.
    /// </summary>
    public void giveFreeCoinsReward(int coins)
    {
        MyPlayerPrefs.addCoins(coins);
        GameplayManager.instance?.upgradeFun();
        closeAdPanel();
        GameplayManager.instance?.updateCoins();
    }

    public void unlockItem(Texture2D? unlock)
    {
        if (unlockItemPanel == null) return;
        if (unlockItemImage != null) unlockItemImage.Sprite = unlock;
        // Only the panel's first child is animated; a panel without children simply appears.
        var body = unlockItemPanel.Transform.ChildCount > 0 ? unlockItemPanel.Transform.GetChild(0).GameObject : null;
        if (body != null)
        {
            UiTween.Kill(body);
            // Scaled to 0 before the panel is switched on, so the popup does not appear at its old
            // size first.
            UiTween.SetScale(body, 0f);
        }
        unlockItemPanel.SetActive(true);
        if (body != null) UiTween.Scale(body, 1f, 0.5f).SetEase(Ease.InOutBounce);
    }

    /// <summary>Closes the unlock popup (bound to its control).</summary>
    public void closeUnlockItem() => unlockItemPanel?.SetActive(false);

    // ---- feed sound gate ----

    public void resetFeedAudio(float time) => Invoke(nameof(del), time);

    /// <summary>
    /// Invoke calls this by name when the delay given to resetFeedAudio has passed.
    /// </summary>
    public void del() => delayInFeedAudio = false;

    private static void SlideIn(CanvasGroup? parent, Transform? panel)
    {
        if (parent == null || panel == null) return;
        parent.Interactable = true;
        parent.BlocksRaycasts = true;
        // Stops a closing slide still under way, whose completion would switch both objects off
        // again.
        UiTween.Kill(panel.GameObject);
        UiTween.SetY(panel.GameObject, 4000f);
        parent.GameObject.SetActive(true);
        panel.GameObject.SetActive(true);
        UiTween.MoveY(panel.GameObject, 0f, 0.4f).SetEase(Ease.InOutBounce);
    }

    private static void SlideOut(CanvasGroup? parent, Transform? panel)
    {
        if (parent == null || panel == null) return;
        UiTween.Kill(panel.GameObject);
        UiTween.MoveY(panel.GameObject, 4000f, 0.4f).SetEase(Ease.Linear).OnComplete(() =>
        {
            panel.GameObject.SetActive(false);
            parent.GameObject.SetActive(false);
        });
        // Input is cut off as the slide starts, while the objects stay active until it completes
        // 0.4 s later.
        parent.Interactable = false;
        parent.BlocksRaycasts = false;
    }
}
