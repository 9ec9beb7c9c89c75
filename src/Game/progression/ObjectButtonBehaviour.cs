using System.Collections;
using System.Globalization;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// One skin button of the shop: the skin's icon, five overlays of which each look shows some, and
/// the badges that tell its price (coins or gems) or that it unlocks by watching advertisements.
/// </summary>
public sealed class ObjectButtonBehaviour : Behaviour
{
    public GameObject? selectImage;
    public GameObject? selectedImage;
    public GameObject? tempSelectedImage;
    public GameObject? lockedImage;
    public GameObject? lockedSelectedImage;
    public UIImage? objectImage;
    public UIButton? thisButton;
    /// <summary>The "WATCH AD" badge.</summary>
    public UIText? watchAd;
    public GameObject? priceGam;
    public UIText? priceText;
    public GameObject? diamondGam;
    public UIText? diamonText;

    /// <summary>Previews this button's skin; set by the shop.</summary>
    public Action<ObjectDetail>? buyCalled;
    public ObjectDetail? objectDetail;

    private readonly WaitForSeconds _one = new(1f);
    private readonly WaitForSeconds _tenth = new(0.1f);
    private Action? _preview;
    private Action? _askForAd;
    private Action? _reward;

    public const string WatchAdText = "WATCH AD";

    /// <summary>
    /// Takes the detail, the icon and the preview callback, writes the prices, adds the click
    /// handlers (beside any already there) and puts on <paramref name="look"/>.
    /// </summary>
    /// <param name="watchAdHandler">A press also asks for a rewarded advertisement that pays <see cref="giveReward"/>.</param>
    public void setValues(ObjectDetail detail, Texture2D? sprite, Action<ObjectDetail> call, bool watchAdHandler, ObjectLook look)
    {
        buyCalled = call;
        objectDetail = detail;
        if (objectImage != null) objectImage.Sprite = sprite;
        if (detail.useDiamond)
        {
            priceGam?.SetActive(false);
            diamondGam?.SetActive(false);
            if (diamonText != null) diamonText.Text = detail.diamondprice.ToString(CultureInfo.InvariantCulture);
        }
        if (priceText != null) priceText.Text = StringFormatNumber.FormatNumberAbbreviated(detail.objectPrice);
        if (thisButton != null)
        {
            thisButton.OnClick.AddListener(_preview ??= runBuyCalled);
            if (watchAdHandler) thisButton.OnClick.AddListener(_askForAd ??= askForAd);
        }
        apply(look);
        objectImage?.GameObject.SetActive(true);
    }

    private void runBuyCalled()
    {
        if (objectDetail != null) buyCalled?.Invoke(objectDetail);
    }

    private void askForAd() => GameManager.instance?.ShowRewardedAd(_reward ??= giveReward);

    public void apply(ObjectLook look)
    {
        switch (look)
        {
            case ObjectLook.Select: setSelectImages(); break;
            case ObjectLook.Selected: setSelectedImages(); break;
            case ObjectLook.TempSelected: setTempSelectedImages(); break;
            case ObjectLook.Locked: setLockedImages(); break;
            case ObjectLook.LockedSelected: setLockedSelectedImages(); break;
        }
    }

    /// <summary>The look shown now, read from the overlays.</summary>
    public ObjectLook look =>
        lockedSelectedImage is { ActiveSelf: true } ? ObjectLook.LockedSelected
        : lockedImage is { ActiveSelf: true } ? ObjectLook.Locked
        : selectedImage is { ActiveSelf: true } ? ObjectLook.Selected
        : tempSelectedImage is { ActiveSelf: true } ? ObjectLook.TempSelected
        : ObjectLook.Select;

    // ---- the five looks ----

    public void setSelectImages()
    {
        overlays(selectImage);
        ownedBadges();
    }

    public void setSelectedImages()
    {
        overlays(selectedImage);
        ownedBadges();
    }

    public void setTempSelectedImages()
    {
        overlays(tempSelectedImage);
        ownedBadges();
    }

    public void setLockedImages()
    {
        overlays(lockedImage);
        if (waitsForAd)
        {
            showWatchAd();
            priceText?.GameObject.SetActive(false);
            diamondGam?.SetActive(false);
            return;
        }
        watchAd?.GameObject.SetActive(false);
        bool gems = objectDetail?.useDiamond ?? false;
        diamondGam?.SetActive(gems);
        priceGam?.SetActive(!gems);
    }

    public void setLockedSelectedImages()
    {
        overlays(lockedImage, lockedSelectedImage);
        if (waitsForAd)
        {
            priceText?.GameObject.SetActive(false);
            if (watchAd != null) watchAd.Text = WatchAdText;
            return;
        }
        watchAd?.GameObject.SetActive(false);
        priceText?.GameObject.SetActive(true);
    }

    private bool waitsForAd => objectDetail is { isUnlocked: false, watchAd: true };

    private void showWatchAd()
    {
        if (watchAd == null) return;
        watchAd.Text = WatchAdText;
        watchAd.GameObject.SetActive(true);
    }

    private void ownedBadges()
    {
        watchAd?.GameObject.SetActive(false);
        priceText?.GameObject.SetActive(false);
        diamondGam?.SetActive(false);
    }

    private void overlays(GameObject? on, GameObject? alsoOn = null)
    {
        foreach (var o in (ReadOnlySpan<GameObject?>)[selectImage, selectedImage, tempSelectedImage, lockedImage, lockedSelectedImage])
            o?.SetActive(o == on || o == alsoOn);
    }

    // ---- bought, or paid for by an advertisement ----

    /// <summary>The skin was bought: unlocked, one more press handler, and previewed as owned at once.</summary>
    public void buyButtonCalled()
    {
        if (objectDetail == null) return;
        objectDetail.watchAd = true;
        objectDetail.isUnlocked = true;
        thisButton?.OnClick.AddListener(_preview ??= runBuyCalled);
        runBuyCalled();
    }

    /// <summary>
    /// A rewarded advertisement for this skin completed. The wait runs on the shop, which lives as
    /// long as the scene, so leaving the shop screen in that second does not lose the reward.
    /// </summary>
    public void giveReward()
    {
        var host = (Behaviour?)PlayerMenuManager.instance ?? this;
        if (host.IsActiveAndEnabled) host.StartCoroutine(rewardRoutine());
    }

    private IEnumerator rewardRoutine()
    {
        yield return _one;
        thisButton?.OnClick.RemoveAllListeners();
        yield return _tenth;
        thisButton?.OnClick.AddListener(_preview ??= runBuyCalled);
        if (objectDetail != null)
        {
            objectDetail.watchAd = true;
            objectDetail.isUnlocked = true;
        }
        PlayerMenuManager.instance?.unlockAdWatched();
    }
}
