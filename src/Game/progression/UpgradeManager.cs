using System.Globalization;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// One upgrade button of the menu: it buys the next step with coins, or offers the same step for a
/// rewarded advertisement when the coins fall short of the price (800 × the cash level). All
/// state lives in the save store; the button only shows it.
/// </summary>
public abstract class UpgradeManager : Behaviour
{
    public const int PricePerCashLevel = 800;

    public Texture2D? normalSprite;
    public Texture2D? adSprite;
    public UIText? upgradeLevelText;
    public GameObject? adGame;
    public GameObject? cashGame;
    public UIText? cashText;
    public UIButton? thisButton;
    public UIImage? thisImage;
    public TweenAnimation? anim;
    public Action? giveRewardAction;

    /// <summary>The mode the last refresh chose: advertisement when the coins were fewer than the price.</summary>
    public bool isAdMode { get; private set; }

    /// <summary>"coins" or "ad", as of the last refresh; "none" while the button sells nothing (a bad price).</summary>
    public string mode => _badPrice ? "none" : isAdMode ? "ad" : "coins";

    /// <summary>The save key of the upgraded value, as the run report names the upgrade ("level", "magnet", "speed").</summary>
    public abstract string upgradeName { get; }

    /// <summary>The upgraded value in the store (the start speed is the only float).</summary>
    public abstract float value { get; }

    /// <summary>How many times the upgrade was bought or boosted, plus one.</summary>
    public abstract int cashLevel { get; }

    private Action? _adClicked;
    private Action? _buy;
    private bool _badPrice;

    protected override void Start()
    {
        GameplayManager.instance?.updateCoins();
        thisButton = GameObject.GetComponent<UIButton>() ?? thisButton;
        giveRewardAction = giveAdRewardAd;
        updateButton();
    }

    // ---- the four slots ----

    /// <summary>Coin mode or advertisement mode from the coins against the price; exactly one click handler; then the "LV +" label and the price.</summary>
    public virtual void updateButton()
    {
        refreshMode();
        showLevelAndPrice();
    }

    private void refreshMode()
    {
        var price = getCurrentLevelCoins();
        if (price < 0)
        {
            // Nothing can be sold for a price below zero: say so once and leave the button out.
            if (!_badPrice) World.Log.Error($"{GetType().Name} on '{GameObject.Name}': price {price.ToString(CultureInfo.InvariantCulture)} is below zero; the button is hidden and sells nothing.");
            _badPrice = true;
            thisButton?.OnClick.RemoveAllListeners();
            GameObject.SetActive(false);
            return;
        }
        _badPrice = false;
        isAdMode = MyPlayerPrefs.getCoins() < price;
        adGame?.SetActive(isAdMode);
        cashGame?.SetActive(!isAdMode);
        if (thisImage != null) thisImage.Sprite = isAdMode ? adSprite : normalSprite;
        if (thisButton == null) return;
        thisButton.OnClick.RemoveAllListeners();
        thisButton.OnClick.AddListener(isAdMode ? _adClicked ??= adButtonClicked : _buy ??= giveUpdate);
    }

    /// <summary>One step for a watched advertisement: the step first, then the refreshes and the sound; no coins change.</summary>
    public virtual void giveAdRewardAd()
    {
        takeStep();
        var gp = GameplayManager.instance;
        gp?.upgradeFun();
        gp?.upgradeCoinReward();
        AudioManager.instance?.powerUpgrade?.Play();
        updateButton();
    }

    /// <summary>
    /// One step bought with coins: the price at the current cash level is spent without testing the
    /// coins again (the mode of the last refresh decided), every balance, button and free-coins
    /// offer is refreshed, and only then the step is taken and the button refreshed again.
    /// </summary>
    public virtual void giveUpdate()
    {
        if (getCurrentLevelCoins() < 0) return;
        payAndRefresh();
        takeStep();
        updateButton();
    }

    private void payAndRefresh()
    {
        var price = getCurrentLevelCoins();
        if (price < 0) return;
        anim?.Restart();
        AudioManager.instance?.powerUpgrade?.Play();
        MyPlayerPrefs.addCoins(-price);
        var gp = GameplayManager.instance;
        gp?.updateCoins();
        gp?.upgradeFun();
        gp?.upgradeCoinReward();
        updateButton();
    }

    /// <summary>The price of the next step in coins.</summary>
    public virtual int getCurrentLevelCoins() => priceAt(cashLevel);

    // ---- shared by the three upgrades and their boosts ----

    public void adButtonClicked()
    {
        anim?.Restart();
        GameManager.instance?.ShowRewardedAd(giveRewardAction ??= giveAdRewardAd);
    }

    /// <summary>The subclasses' part of both paths: one step, the snake, the effect.</summary>
    protected void takeStep()
    {
        raise(stepSize, 1);
        playEffect();
        handToSnake(stepSize);
        // The free-coins amount grows with the start and magnet levels: refreshed after the step too,
        // so it never shows the amount from before it.
        GameplayManager.instance?.upgradeCoinReward();
    }

    /// <summary>What one step adds to the value.</summary>
    protected abstract float stepSize { get; }

    /// <summary>Adds <paramref name="amount"/> to the value and <paramref name="cashLevels"/> to the cash level in the store.</summary>
    public abstract void raise(float amount, int cashLevels);

    /// <summary>Hands the stored value to the player's snake; <paramref name="gained"/> is what was just added.</summary>
    public abstract void handToSnake(float gained);

    /// <summary>The upgrade's burst on the player's snake.</summary>
    public abstract void playEffect();

    /// <summary>Runs after the base refresh: the "LV +" label and the price.</summary>
    protected void showLevelAndPrice()
    {
        if (_badPrice) return;
        if (upgradeLevelText != null) upgradeLevelText.Text = LevelText(cashLevel);
        if (cashText != null) cashText.Text = StringFormatNumber.FormatNumberAbbreviated(getCurrentLevelCoins());
    }

    /// <summary>The price of a step at a cash level; the highest cash level's price still fits an int.</summary>
    protected static int priceAt(int cashLevel) => (int)Math.Clamp((long)cashLevel * PricePerCashLevel, int.MinValue, int.MaxValue);

    /// <summary>The sum of an int key's value and an amount, saturating and within the key's range.</summary>
    protected static int raised(StoreKey key, int current, int amount) => key.Clamp(MathUtil.AddSaturating(current, amount));

    private static readonly LabelCache s_levelTexts = new("LV +", 64);

    public static string LevelText(int cashLevel) => s_levelTexts.Get(cashLevel);
}
