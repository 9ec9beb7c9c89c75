using System.Collections;
using System.Globalization;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// A boost of one upgrade for a rewarded advertisement: <see cref="value"/> added to the upgrade's
/// value and to its cash level at once, the snake and the effect a second later. In the level
/// (<see cref="isInGame"/>) it shows unless all ads are off; in the menu only when remote config
/// turns the side offers on.
/// </summary>
public abstract class UpgradeRewardAd : Behaviour
{
    public int value = 3;
    public bool isInGame;

    /// <summary>The upgrade button this boosts.</summary>
    protected abstract UpgradeManager? target { get; }

    private Action? _reward;
    private Action? _sound;
    private WaitForSeconds? _one;

    protected override void Start()
    {
        if (target == null || value < 0)
        {
            World.Log.Error(target == null
                ? $"{GetType().Name} on '{GameObject.Name}': no upgrade button to boost; the offer is hidden and pays nothing."
                : $"{GetType().Name} on '{GameObject.Name}': a boost of {value.ToString(CultureInfo.InvariantCulture)} is below zero; the offer is hidden and pays nothing.");
            GameObject.SetActive(false);
            return;
        }
        var button = GameObject.GetComponent<UIButton>();
        if (button != null)
        {
            button.OnClick.AddListener(_sound ??= static () => AudioManager.instance?.button?.Play());
            button.OnClick.AddListener(showReardClciked);
        }
        var ads = MaxAdManager.Instance;
        var shown = isInGame ? !(ads != null && ads.snakedisableallads4) : ads != null && ads.showsiderewards;
        if (!shown) GameObject.SetActive(false);
    }

    public void showReardClciked()
    {
        if (target == null || value < 0) return;
        GameManager.instance?.ShowRewardedAd(_reward ??= onReward);
    }

    // Run by the game manager, which lives as long as the scene: the button sliding away or the
    // menu closing in the second between must not lose the second step.
    private void onReward() => ((Behaviour?)GameManager.instance ?? this).StartCoroutine(boost());

    private IEnumerator boost()
    {
        var up = target;
        if (up == null) yield break;
        up.raise(value, value);
        OfferTally.Paid(GetType().Name);
        yield return _one ??= new WaitForSeconds(1f);
        AudioManager.instance?.powerUpgrade?.Play();
        up.playEffect();
        up.handToSnake(value);
        GameplayManager.instance?.upgradeFun();
        up.updateButton();
    }
}
