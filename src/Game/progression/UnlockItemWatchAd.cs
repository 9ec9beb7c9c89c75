using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// One more rewarded advertisement towards the skin the shop previews, for a skin unlocked by
/// several: the shop's WATCH AD button. The shop hands it what it needs, the skin it previews and
/// its own unlockAdWatched; it pays only while that skin is locked, unlocks by advertisements and
/// still needs some. Given a control (and a label), it also shows it exactly then.
/// </summary>
public sealed class UnlockItemWatchAd : Behaviour
{
    /// <summary>The skin the shop previews (its previousPlayer); null while no shop has set it.</summary>
    public Func<int>? previewedSkin;

    /// <summary>The shop's unlockAdWatched, run by the advertisement's reward.</summary>
    public Action? unlockAdWatched;

    /// <summary>The control under this object that offers the advertisement, and its label showing the advertisements watched, as in 1/3.</summary>
    public GameObject? control;
    public UIText? progressText;

    private Action? _reward;
    private int _shownSkin = -2, _shownCount = -1;

    protected override void Start() => refresh();

    // The shop's preview changes while this stays up: the control follows it.
    protected override void Update() => refresh();

    /// <summary>The skin this would pay towards now, or −1 when there is none.</summary>
    public int towards()
    {
        if (previewedSkin == null || unlockAdWatched == null || MyPlayerPrefs.store == null) return -1;
        var table = GameManager.instance?.playerData.playerProfile;
        var skin = previewedSkin();
        if (table == null || skin < 0 || skin >= table.Length) return -1;
        var p = table[skin];
        if (!p.directWatchAd || MyPlayerPrefs.getOwnPlayer(skin) == 1) return -1;
        return MyPlayerPrefs.getPlayerAd(skin) < p.watchAdUnlock ? skin : -1;
    }

    public void adButtonClicked()
    {
        if (towards() < 0) return;
        GameManager.instance?.ShowRewardedAd(_reward ??= giveReward);
    }

    private void giveReward()
    {
        if (unlockAdWatched == null) return;
        OfferTally.Paid(nameof(UnlockItemWatchAd));
        unlockAdWatched();
    }

    private void refresh()
    {
        var skin = towards();
        var count = skin >= 0 ? MyPlayerPrefs.getPlayerAd(skin) : -1;
        if (skin == _shownSkin && count == _shownCount) return;
        _shownSkin = skin;
        _shownCount = count;
        control?.SetActive(skin >= 0);
        if (skin < 0 || progressText == null) return;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        progressText.Text = count.ToString(inv) + "/" + GameManager.instance!.playerData.playerProfile[skin].watchAdUnlock.ToString(inv);
    }
}
