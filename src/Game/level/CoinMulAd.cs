/*
 * Fixes the multiplied amount at the press and pays that same amount when the reward arrives, so
 * later movement of the bar changes nothing.
 */
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The multiplied collection: remembers the bar's amount at the press, pays it when the advertisement rewards.</summary>
public sealed class CoinMulAd : Behaviour
{
    public LevelCompleteManager? levelComplete;
    public int mulAmount;
    private Action? _pay;

    protected override void OnEnable() => levelComplete ??= FindAbove<LevelCompleteManager>(Transform);

    public void showAD()
    {
        var lc = levelComplete;
        if (lc == null || lc.isPaying) return;
        mulAmount = lc.coinMul(lc.coinMultiPlierBar?.value ?? 0f);
        _pay ??= pay;
        if (MaxAdManager.Instance == null) { pay(); return; }
        GameManager.instance?.ShowRewardedAd(_pay);
    }

    private void pay()
    {
        if (levelComplete == null) return;
        // Read before the payout call, so a reward that arrives during a payout is not tallied
        // again.
        if (!levelComplete.isPaying) OfferTally.Paid(nameof(CoinMulAd));
        levelComplete.coinMulADClicked(mulAmount);
    }

    /// <summary>
    /// Tries t itself, then each parent in turn; null when none up to the root has a T.
    /// </summary>
    internal static T? FindAbove<T>(Transform? t) where T : class
    {
        for (; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }
}
