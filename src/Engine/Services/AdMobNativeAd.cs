namespace CoilRush.Engine;

/// <summary>
/// A loaded AdMob-like native ad: its assets (icon, AdChoices logo and image textures made in
/// code; headline, call-to-action and advertiser texts) and the registration of the scene objects
/// that show them. A registered object takes taps (one without an image gets an invisible one to
/// catch them): each tap is a click; the first frame one of them is shown makes the impression
/// and pays.
/// </summary>
public sealed class AdMobNativeAd
{
    private readonly OutsideServices _s;
    private readonly List<GameObject> _registered = new();

    internal AdMobNativeAd(OutsideServices services, AdMobNativeLoader loader, string responseId, int serial)
    {
        _s = services;
        _creative = s_creatives[serial % s_creatives.Length];
        _name = $"native test ad #{serial + 1}";
        Loader = loader;
        ResponseInfo = new AdMobResponseInfo(loader.AdUnitId, AdFormat.Native, responseId);
    }

    internal AdMobNativeLoader Loader { get; }
    internal bool Impressed { get; private set; }
    internal IReadOnlyList<GameObject> Registered => _registered;

    public string AdUnitId => Loader.AdUnitId;
    public bool IsDestroyed { get; private set; }
    public AdMobResponseInfo ResponseInfo { get; }

    public event Action<AdValue>? Paid;

    public Texture2D GetIconTexture() => _s.AdMob.Art.Icon;
    public Texture2D GetAdChoicesLogoTexture() => _s.AdMob.Art.AdChoices;
    public IReadOnlyList<Texture2D> GetImageTextures() => [_s.AdMob.Art.Image];
    public string GetHeadlineText() => _creative.Headline;
    public string GetCallToActionText() => _creative.CallToAction;
    public string GetAdvertiserText() => _creative.Advertiser;

    // The test creatives the stand-in serves in turn: made-up apps, clearly marked as test ads.
    private static readonly (string Headline, string CallToAction, string Advertiser)[] s_creatives =
    [
        ("Test Ad: Garden Puzzle Quest", "INSTALL", "Stand-in Studio"),
        ("Test Ad: Harbour Tycoon", "PLAY NOW", "Sample Games"),
        ("Test Ad: Daily Word Walk", "GET", "Example Apps"),
    ];

    private readonly (string Headline, string CallToAction, string Advertiser) _creative;

    // What its click and impression events say: short, as the panel that shows the ad may show it too.
    private readonly string _name;

    public bool RegisterIconImageGameObject(GameObject go) => Register(go);
    public bool RegisterAdChoicesLogoGameObject(GameObject go) => Register(go);
    public bool RegisterHeadlineTextGameObject(GameObject go) => Register(go);
    public bool RegisterCallToActionGameObject(GameObject go) => Register(go);
    public bool RegisterAdvertiserTextGameObject(GameObject go) => Register(go);

    public int RegisterImageGameObjects(IEnumerable<GameObject> objects)
    {
        ArgumentNullException.ThrowIfNull(objects);
        int n = 0;
        foreach (var go in objects) if (Register(go)) n++;
        return n;
    }

    /// <summary>Ends the ad: its registered objects take no more clicks.</summary>
    public void Destroy()
    {
        IsDestroyed = true;
        _registered.Clear();
    }

    /// <summary>It was registered with objects and all of them are destroyed.</summary>
    internal bool LostItsObjects
    {
        get
        {
            if (_registered.Count == 0) return false;
            foreach (var go in _registered) if (!go.IsDestroyed) return false;
            return true;
        }
    }

    private bool Register(GameObject? go)
    {
        if (go == null || go.IsDestroyed || IsDestroyed) return false;
        if (!_registered.Contains(go)) _registered.Add(go);
        var area = go.GetComponent<AdClickArea>() ?? go.AddComponent<AdClickArea>();
        area.Clicked = Click;
        if (go.GetComponent<UIImage>() == null) go.AddComponent<UIImage>().Color = Color.Clear;
        return true;
    }

    internal void Click()
    {
        if (IsDestroyed) return;
        Loader.RaiseClicked($"{_name} clicked");
    }

    /// <summary>The first frame a registered object is on screen: the impression and its pay.</summary>
    internal void CheckImpression()
    {
        if (Impressed || IsDestroyed) return;
        foreach (var go in _registered)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            Impressed = true;
            Loader.RaiseImpression($"{_name} shown");
            var value = AdValue.Of(_s.Settings.Ads.For(AdNetwork.AdMob, AdFormat.Native).Revenue, _s.Settings.Ads.AdMob.Currency);
            _s.Post(0f, "AdMob native paid", () => ServiceEvents.Each(_s.Log, Paid, h => h(value), "AdMob native paid"));
            return;
        }
    }

    internal bool ShowsAnything()
    {
        foreach (var go in _registered) if (!go.IsDestroyed && go.ActiveInHierarchy) return true;
        return false;
    }
}
