using System.Collections;
using System.Globalization;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>A fixed number of coins for a rewarded advertisement, paid half a second after the reward.</summary>
public sealed class CoinGiveRewrdAd : Behaviour
{
    public UIButton? Button;
    public int giveCoins = 500;

    private Action? _reward;
    private WaitForSeconds? _half;

    protected override void Start()
    {
        if (giveCoins < 0)
        {
            World.Log.Error($"CoinGiveRewrdAd on '{GameObject.Name}': {giveCoins.ToString(CultureInfo.InvariantCulture)} coins is below zero; the offer is hidden and pays nothing.");
            GameObject.SetActive(false);
            return;
        }
        Button ??= GameObject.GetComponent<UIButton>();
        Button?.OnClick.AddListener(showRewardClciked);
    }

    public void showRewardClciked()
    {
        if (giveCoins < 0) return;
        GameManager.instance?.ShowRewardedAd(_reward ??= onReward);
    }

    // Run by the game manager, which lives as long as the scene: the menu closing under the half
    // second must not lose the coins.
    private void onReward() => ((Behaviour?)GameManager.instance ?? this).StartCoroutine(give());

    private IEnumerator give()
    {
        yield return _half ??= new WaitForSeconds(0.5f);
        MyPlayerPrefs.addCoins(giveCoins);
        OfferTally.Paid(nameof(CoinGiveRewrdAd));
        var gp = GameplayManager.instance;
        gp?.updateCoins();
        gp?.upgradeFun();
    }
}
