using System.Collections;
using System.Globalization;
using CoilRush.Engine;

namespace CoilRush.Game;

// Over 400 lines: every control of the wheel's scene is bound to an operation of this one
// component, and its routines (spin, popup, counters, leaving) share its state.

/// <summary>
/// The lucky wheel, one per wheel scene. It loads its eight totals when it opens, spins five to
/// seven turns to a drawn piece for <see cref="turnCost"/> gold, offers the prize in a popup,
/// adds it (doubled after a rewarded ad) to its total and counts the counters up. Every wait is
/// on real time, as the game below stays frozen at time scale 0 while the wheel is enabled. The
/// totals are the wheel's own currency, in its own save keys; nothing else reads them.
/// </summary>
public sealed class MiniGameController : Behaviour
{
    public enum RewardEnum
    {
        None = 0,
        Gold = 1,
        Life = 2,
        Energy = 3,
        Gem1 = 4,
        Gem2 = 5,
        Gem3 = 6,
        Gem4 = 7,
        Money = 8,
    }

    /// <summary>The wheel of the current world (see <see cref="World.Current"/>); null when none is open.</summary>
    public static MiniGameController? ins => World.Current?.GetService<MiniGameController>();

    // ---- scene data ----
    public PieceFeatures[] PiecesOfWheel = [];
    public Transform? wheelParent;
    public Prefab? piecePrefab;
    public Texture2D?[] CustomBackgrounds = [];
    public CategoryIcons[] categoryIcons = [];
    public int turnCost = 10;
    public bool controlResultReward;
    public bool useCustomBackgrounds;
    public GameObject? popupPanel;
    public UIButton? turnButton;
    public UIImage? rewardImageHeader;
    public UIText? rewardTextHeader;
    public UIImage? rewardImagePopup;
    public UIText? rewardTextPopup;
    public UIText? turnCostText;
    public UIText? totalGoldText;
    public UIText? totalEnergyText;
    public UIText? totalLifeText;
    public UIText? totalGem1Text;
    public UIText? totalGem2Text;
    public UIText? totalGem3Text;
    public UIText? totalGem4Text;
    public UIText? totalMoneyText;
    public UIParticles? confetiEffect;

    // ---- run-time state, afresh with every opening ----

    /// <summary>The wheel's angle that stops piece k under the pointer (the pointer is over piece 6 at 0).</summary>
    public readonly int[] sectorsAngles = [-90, -135, -180, -225, -270, -315, -360, -45];

    public float startAngle;
    public float finalAngle;
    public float currentLerpRotationTime;
    public float maxLerpRotationTime = 5f;

    public int totalGold, totalEnergy, totalLife, totalMoney, totalGem1, totalGem2, totalGem3, totalGem4;
    public int previousGold, previousEnergy, previousLife, previousMoney, previousGem1, previousGem2, previousGem3, previousGem4;

    public int rewardIndex;
    public int randomChange;
    public int rewardMultiplier = 1;

    /// <summary>The previous controlled draw's piece, the fallback when no piece qualifies.</summary>
    public int selectedRewardIndex;

    public bool isStarted;
    public bool firstSpin = true;
    public bool showAd = true;

    public readonly string goldKey = SaveKeys.totalGold.Name;
    public readonly string energyKey = SaveKeys.totalEnergy.Name;
    public readonly string lifeKey = SaveKeys.totalLife.Name;
    public readonly string moneyKey = SaveKeys.totalMoney.Name;
    public readonly string gem1Key = SaveKeys.totalGem1.Name;
    public readonly string gem2Key = SaveKeys.totalGem2.Name;
    public readonly string gem3Key = SaveKeys.totalGem3.Name;
    public readonly string gem4Key = SaveKeys.totalGem4.Name;

    public const string SceneName = "LuckyWheel";

    private const float CounterSeconds = 0.5f;
    private const double Slack = 1e-4; // a hair more than float sums drift over a spin's 150 steps
    private static readonly LabelCache s_counts = new("", 1024);

    private bool _built;
    private bool _leaving;
    private double _spinElapsed;
    private WaitForSecondsRealtime? _spinWait, _counterWait, _popupWait, _leaveWait;

    /// <summary>The wheel is built and no spin or prize is under way: Turn may be pressed.</summary>
    public bool isIdle => _built && !isStarted && popupPanel is not { ActiveSelf: true } && turnButton is { Interactable: true };

    // ---- opening ----

    protected override void Awake()
    {
        var live = World.GetService<MiniGameController>();
        if (live == null || live.IsDestroyed) World.SetService(this);
        WheelRecord.Of(World).opens++;

        if (totalGoldText != null) totalGoldText.Text = Count(totalGold);
        if (turnCostText != null) turnCostText.Text = turnCost.ToString(CultureInfo.InvariantCulture);
        previousGold = 0;

        LoadTotals();
        StartCoroutine(CounterAnimation());
        CreateWheel();
    }

    protected override void OnDestroy() => World.ClearService(this);

    // The game below stops while the wheel is up; its own waits are all on real time.
    protected override void OnEnable() => World.TimeScale = 0f;

    protected override void OnDisable() => World.TimeScale = 1f;

    private void LoadTotals()
    {
        totalGold = Load(goldKey, 100, flush: true);
        totalEnergy = Load(energyKey, 0);
        totalLife = Load(lifeKey, 0);
        totalMoney = Load(moneyKey, 0);
        totalGem1 = Load(gem1Key, 0);
        totalGem2 = Load(gem2Key, 0);
        totalGem3 = Load(gem3Key, 0);
        totalGem4 = Load(gem4Key, 0);
        if (MyPlayerPrefs.store != null) MyPlayerPrefs.Save();
    }

    private static int Load(string key, int fallback, bool flush = false)
    {
        if (MyPlayerPrefs.store == null) return fallback;
        if (MyPlayerPrefs.HasKey(key)) return MyPlayerPrefs.GetInt(key);
        MyPlayerPrefs.SetInt(key, fallback);
        if (flush) MyPlayerPrefs.Save();
        return fallback;
    }

    private void CreateWheel()
    {
        if (PiecesOfWheel.Length != 8 || wheelParent == null || piecePrefab == null)
        {
            World.Log.Error($"Lucky wheel: {PiecesOfWheel.Length} pieces, but the wheel has 8; it is not built and cannot turn");
            if (turnButton != null) turnButton.Interactable = false;
            return;
        }
        for (int k = 0; k < PiecesOfWheel.Length; k++)
        {
            var go = World.Instantiate(piecePrefab, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, wheelParent);
            go.Name = "Piece " + (k + 1).ToString(CultureInfo.InvariantCulture);
            go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            // About z in world space: the same as the parent's own z while the wheel rests at 0.
            var turn = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, 45f * k * MathUtil.Deg2Rad);
            go.Transform.Rotation = System.Numerics.Quaternion.Concatenate(go.Transform.Rotation, turn);
            go.GetComponent<PieceObject>()?.SetValues(k);
        }
        _built = true;
    }

    // ---- spin ----

    /// <summary>The Turn button: pays <see cref="turnCost"/> and spins to a drawn piece.</summary>
    public void TurnWheel()
    {
        if (turnButton != null) turnButton.Interactable = false;
        if (!_built || totalGold < turnCost) return; // Turn stays off for the rest of the visit

        previousGold = totalGold;
        totalGold -= turnCost;
        StartCoroutine(CounterAnimation());

        randomChange = World.Rand.RangeInclusive(0, 2);
        currentLerpRotationTime = 0f;
        _spinElapsed = 0;

        if (firstSpin)
        {
            ShowHeader(PiecesOfWheel[6]);
            firstSpin = false;
        }

        int turns = World.Rand.RangeInclusive(5, 7);
        int landing = controlResultReward ? GetRewardIndex() : World.Rand.RangeInclusive(0, 7);
        finalAngle = sectorsAngles[landing] - 360f * turns;
        isStarted = true;
        WheelRecord.Of(World).spins++;
        StartCoroutine(SpinRoutine());
    }

    private void ShowHeader(PieceFeatures piece)
    {
        if (rewardImageHeader != null)
        {
            rewardImageHeader.Sprite = piece.rewardIcon;
            rewardImageHeader.GameObject.SetActive(true);
        }
        if (rewardTextHeader != null)
        {
            rewardTextHeader.Text = piece.rewardAmount.ToString(CultureInfo.InvariantCulture);
            rewardTextHeader.GameObject.SetActive(true);
        }
    }

    /// <summary>The controlled draw: the first piece in wheel order whose chance reaches a draw of 0 to 99.</summary>
    public int GetRewardIndex()
    {
        int r = World.Rand.RangeInclusive(0, 99);
        for (int k = 0; k < PiecesOfWheel.Length; k++)
        {
            if (PiecesOfWheel[k].rewardChance < r) continue;
            selectedRewardIndex = k;
            return k;
        }
        return selectedRewardIndex;
    }

    /// <summary>Eases the wheel from its rest to the final angle in 2.5 s of real time: the spin time runs at twice the real clock.</summary>
    private IEnumerator SpinRoutine()
    {
        _spinWait ??= new WaitForSecondsRealtime(0.005f);
        while (true)
        {
            if (!isStarted) yield break;
            float t = currentLerpRotationTime / maxLerpRotationTime;
            float e = randomChange == 0 ? 1f - (1f - t) * (1f - t) : t * t * t * (t * (6f * t - 15f) + 10f);
            e = Math.Clamp(e, 0f, 1f);
            SetWheelAngle(startAngle + (finalAngle - startAngle) * e);

            _spinElapsed += 2.0 * World.UnscaledDeltaTime;
            currentLerpRotationTime = (float)_spinElapsed;
            if (_spinElapsed > maxLerpRotationTime + Slack)
            {
                currentLerpRotationTime = maxLerpRotationTime;
                isStarted = false;
                startAngle = finalAngle % 360f; // keeps the sign: -360 < startAngle <= 0
                GiveAwardByAngle();
                yield break;
            }
            yield return _spinWait;
        }
    }

    private void SetWheelAngle(float degrees)
    {
        var r = wheelParent?.GameObject.GetComponent<UIRect>();
        if (r != null) r.Rotation = degrees;
        else if (wheelParent != null) wheelParent.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, degrees * MathUtil.Deg2Rad);
    }

    /// <summary>The piece under the pointer at the rest angle, and after a moment its prize in the popup.</summary>
    public void GiveAwardByAngle()
    {
        int angle = (int)startAngle;
        int? piece = angle switch
        {
            0 => 6,
            -45 => 7,
            -90 => 0,
            -135 => 1,
            -180 => 2,
            -225 => 3,
            -270 => 4,
            -315 => 5,
            -360 => 6,
            _ => null,
        };
        if (piece is not int k)
        {
            World.Log.Error($"Lucky wheel: no piece stops at {angle} degrees");
            return;
        }
        rewardIndex = k;
        WheelRecord.Of(World).lastPiece = k;
        StartCoroutine(OpenPopup());
    }

    private IEnumerator OpenPopup()
    {
        _popupWait ??= new WaitForSecondsRealtime(0.1f);
        yield return _popupWait;
        var piece = PiecesOfWheel[rewardIndex];
        if (rewardImagePopup != null) rewardImagePopup.Sprite = piece.rewardIcon;
        if (rewardTextPopup != null) rewardTextPopup.Text = piece.rewardAmount.ToString(CultureInfo.InvariantCulture);
        showAd = false;
        popupPanel?.SetActive(true);
    }

    // ---- claim and double ----

    /// <summary>The popup's Claim: confetti, the prize times the multiplier into its total, Turn on again.</summary>
    public void ClaimReward()
    {
        var piece = PiecesOfWheel[rewardIndex];
        if (confetiEffect != null)
        {
            confetiEffect.Texture = piece.confetiIcon;
            confetiEffect.Play();
        }
        popupPanel?.SetActive(false);

        int prize = (int)Math.Clamp((long)piece.rewardAmount * rewardMultiplier, int.MinValue, int.MaxValue);
        switch (piece.rewardCategory)
        {
            case RewardEnum.Gold: totalGold = MathUtil.AddSaturating(totalGold, prize); break;
            case RewardEnum.Energy: totalEnergy = MathUtil.AddSaturating(totalEnergy, prize); break;
            case RewardEnum.Life: totalLife = MathUtil.AddSaturating(totalLife, prize); break;
            case RewardEnum.Money: totalMoney = MathUtil.AddSaturating(totalMoney, prize); break;
            case RewardEnum.Gem1: totalGem1 = MathUtil.AddSaturating(totalGem1, prize); break;
            case RewardEnum.Gem2: totalGem2 = MathUtil.AddSaturating(totalGem2, prize); break;
            case RewardEnum.Gem3: totalGem3 = MathUtil.AddSaturating(totalGem3, prize); break;
            case RewardEnum.Gem4: totalGem4 = MathUtil.AddSaturating(totalGem4, prize); break;
            default: break; // None, or a category the wheel does not know: nothing to pay
        }

        rewardMultiplier = 1;
        if (turnButton != null)
        {
            turnButton.Interactable = true;
            // While it spun the keys' focus moved on; the next spin is one Enter away again.
            World.GetService<FocusNavigator>()?.Focus(turnButton);
        }
        WheelRecord.Of(World).claims++;
        StartCoroutine(CounterAnimation());
    }

    /// <summary>The popup's double button: a rewarded ad through the game's wrapper, paying twice when it is watched.</summary>
    public void CallRewardedAd()
    {
        var game = GameManager.instance;
        if (game == null) return;
        game.ShowRewardedAd(DoubleReward);
        // With every ad switched off the wrapper pays at once and sets the time scale to 1 for the
        // level it was made for; the game under an open wheel stays frozen.
        if (!IsDestroyed && IsActiveAndEnabled) World.TimeScale = 0f;
    }

    public void DoubleReward()
    {
        // The ad may end after the player claimed the single prize by key, or left the wheel.
        if (IsDestroyed || popupPanel is not { ActiveSelf: true }) return;
        rewardMultiplier = 2;
        WheelRecord.Of(World).doubled++;
        ClaimReward();
    }

    // ---- counters ----

    /// <summary>
    /// Counts every label from its previous total up to its total in 0.5 s of real time, then makes
    /// the totals the previous ones and writes all eight, flushing after each.
    /// </summary>
    private IEnumerator CounterAnimation()
    {
        _counterWait ??= new WaitForSecondsRealtime(0.01f);
        double elapsed = 0;
        while (elapsed + 1e-6 < CounterSeconds)
        {
            float f = MathF.Min(1f, 2f * (float)elapsed);
            ShowCounts(f);
            elapsed += World.UnscaledDeltaTime;
            yield return _counterWait;
        }
        previousGold = totalGold;
        previousEnergy = totalEnergy;
        previousLife = totalLife;
        previousMoney = totalMoney;
        previousGem1 = totalGem1;
        previousGem2 = totalGem2;
        previousGem3 = totalGem3;
        previousGem4 = totalGem4;
        ShowCounts(1f);
        if (MyPlayerPrefs.store == null) yield break;
        Write(goldKey, totalGold);
        Write(energyKey, totalEnergy);
        Write(lifeKey, totalLife);
        Write(moneyKey, totalMoney);
        Write(gem1Key, totalGem1);
        Write(gem2Key, totalGem2);
        Write(gem3Key, totalGem3);
        Write(gem4Key, totalGem4);
    }

    private static void Write(string key, int value)
    {
        MyPlayerPrefs.SetInt(key, value);
        MyPlayerPrefs.Save();
    }

    private void ShowCounts(float f)
    {
        Show(totalGoldText, previousGold, totalGold, f);
        Show(totalEnergyText, previousEnergy, totalEnergy, f);
        Show(totalLifeText, previousLife, totalLife, f);
        Show(totalMoneyText, previousMoney, totalMoney, f);
        Show(totalGem1Text, previousGem1, totalGem1, f);
        Show(totalGem2Text, previousGem2, totalGem2, f);
        Show(totalGem3Text, previousGem3, totalGem3, f);
        Show(totalGem4Text, previousGem4, totalGem4, f);
    }

    private static void Show(UIText? label, int previous, int total, float f)
    {
        if (label != null) label.Text = Count((int)Math.Truncate(previous + (total - (double)previous) * f));
    }

    private static string Count(int n) => n >= 0 ? s_counts.Get(n) : n.ToString(CultureInfo.InvariantCulture);

    // ---- leaving ----

    /// <summary>Leaves the wheel: after 0.6 s of real time the game runs again and the scene unloads.</summary>
    public void UnloadMiniGame()
    {
        if (_leaving) return;
        _leaving = true;
        StartCoroutine(Leave());
    }

    /// <summary>Leaves, first showing a gameplay interstitial when no prize came up this visit.</summary>
    public void UnloadMiniGameWithAd()
    {
        if (_leaving) return;
        if (showAd && MaxAdManager.Instance is { } ads) ads.ShowGamePlayInterstitial();
        UnloadMiniGame();
    }

    private IEnumerator Leave()
    {
        _leaveWait ??= new WaitForSecondsRealtime(0.6f);
        yield return _leaveWait;
        World.TimeScale = 1f;
        World.Scenes.UnloadScene(SceneName);
    }
}
