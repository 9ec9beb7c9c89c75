namespace CoilRush.Engine;

/// <summary>An AdMob-like rewarded ad: its card counts "Reward in N"; at 0 the reward is earned, the card still up.</summary>
public sealed class AdMobRewarded : AdMobFullScreenAd
{
    internal AdMobRewarded(OutsideServices services, AdUnit unit, string responseId) : base(services, unit, responseId) { }

    /// <summary>
    /// Shows the ad; <paramref name="onEarned"/> runs when the user has earned the reward, while the
    /// ad is still on screen and before closed. Closed early, it never runs.
    /// </summary>
    public void Show(Action<AdMobReward> onEarned)
    {
        ArgumentNullException.ThrowIfNull(onEarned);
        ShowCore(onEarned);
    }
}
