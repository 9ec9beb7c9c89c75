/*
 * Runs the skin offer: showAD asks GameManager for an advertisement with give as the reward, and
 * give hands the skin over through the LevelCompleteManager found above it.
 */
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The skin offer of the win panel: the skin for a rewarded advertisement.</summary>
public sealed class CarRewardAd : Behaviour
{
    public LevelCompleteManager? levelComplete;
    private Action? _give;

    protected override void OnEnable() => levelComplete ??= CoinMulAd.FindAbove<LevelCompleteManager>(Transform);

    public void showAD()
    {
        var lc = levelComplete;
        if (lc == null) return;
        if (MaxAdManager.Instance == null) { give(); return; }
        GameManager.instance?.ShowRewardedAd(_give ??= give);
    }

    private void give()
    {
        if (levelComplete == null) return;
        // With unlockCarId at -1 nothing is tallied, yet giveCarReward still runs.
        if (levelComplete.unlockCarId != -1) OfferTally.Paid(nameof(CarRewardAd));
        levelComplete.giveCarReward();
    }
}
