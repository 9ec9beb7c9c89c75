namespace CoilRush.Engine;

/// <summary>
/// The stand-ins of the outside SDKs in one world: the MAX-like and AdMob-like ad networks, the
/// AppsFlyer-like and Firebase-like analytics, their settings, their own seeded random source and
/// their clock (the world's real time: game-time holds and the time scale do not touch it).
/// <see cref="Install"/> puts it on a persistent object ("OutsideServices", kept across scene
/// loads) with the overlay canvas the ads draw on; every callback of every stand-in is delivered
/// from that object's frame tick, on the main thread, in the order due (see <see cref="ServiceQueue"/>).
/// </summary>
public sealed partial class OutsideServices
{
    public const string ObjectName = "OutsideServices";

    private readonly Dictionary<(AdNetwork, AdFormat), AdScript> _scripts = new();
    private readonly Dictionary<(AdNetwork, AdFormat, string), AdUnit> _units = new();
    private readonly List<AdUnit> _unitOrder = new();
    private readonly Dictionary<(AdNetwork, AdFormat), int> _shown = new();
    private readonly Random _random;
    private double _skipped;

    private OutsideServices(World world, ServiceSettings settings, string? dataDir)
    {
        World = world;
        Settings = settings;
        Log = world.Log;
        Queue = new ServiceQueue(world.Log);
        _random = new Random(settings.Ads.Seed ?? unchecked(world.Rand.Seed * 31 + 17));
        StartedAtUtc = DateTime.UtcNow;
        var root = new GameObject(world, ObjectName);
        GameObject.DontDestroyOnLoad(root);
        Root = root;
        Overlay = new AdOverlay(this, root.Transform);
        Max = new MaxAds(this);
        AdMob = new AdMobAds(this);
        Analytics = new AnalyticsFile(this, dataDir == null ? null : Path.Combine(dataDir, AnalyticsFile.FileName));
        AppsFlyer = new AppsFlyer(this);
        Firebase = new FirebaseAnalytics(this);
        root.AddComponent<ServiceHost>().Services = this;
    }

    /// <summary>
    /// Puts the stand-ins into the world: a persistent object with the overlay canvas, the world's
    /// <see cref="Device"/> (made when missing) offline when the settings or <paramref name="offline"/>
    /// say so, and analytics.jsonl in <paramref name="dataDir"/> (none written when it is null).
    /// A second install in one world gives back the first.
    /// </summary>
    public static OutsideServices Install(World world, ServiceSettings settings, string? dataDir, bool offline = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        var existing = world.GetService<OutsideServices>();
        if (existing != null) return existing;
        if (world.GetService<Device>() == null) world.SetService(new Device(world));
        var s = new OutsideServices(world, settings, dataDir);
        world.SetService(s);
        if (settings.Offline || offline) s.Offline = true;
        return s;
    }

    /// <summary>The world's stand-ins, or null when none were installed.</summary>
    public static OutsideServices? Of(World world) => world.GetService<OutsideServices>();

    public World World { get; }
    public ServiceSettings Settings { get; }
    public MaxAds Max { get; }
    public AdMobAds AdMob { get; }
    public AppsFlyer AppsFlyer { get; }
    public FirebaseAnalytics Firebase { get; }

    /// <summary>The analytics file and its counters (events, ad impressions, revenue records).</summary>
    public AnalyticsFile Analytics { get; }

    /// <summary>The persistent object that carries the stand-ins and their overlay.</summary>
    public GameObject Root { get; }

    internal Log Log { get; }
    internal ServiceQueue Queue { get; }
    internal AdOverlay Overlay { get; }

    /// <summary>
    /// Every outside request fails as on a phone without a network: loads fail with
    /// <see cref="AdErrorCode.NetworkError"/>. The same switch as <see cref="Device.InternetReachable"/>.
    /// </summary>
    public bool Offline
    {
        get => !(World.GetService<Device>()?.InternetReachable ?? true);
        set
        {
            var device = World.GetService<Device>();
            if (device == null) World.SetService(device = new Device(World));
            device.InternetReachable = !value;
        }
    }

    // ---- the clock ----

    /// <summary>The stand-ins' clock: real seconds since the world began, plus any <see cref="SkipClock"/>.</summary>
    public double Now => World.UnscaledTime + _skipped;

    /// <summary>Wall-clock time on the stand-ins' clock (for ages such as an app-open ad's 4 hours).</summary>
    public DateTime UtcNow => StartedAtUtc + TimeSpan.FromSeconds(Now);

    public DateTime StartedAtUtc { get; }

    /// <summary>Moves the clock on as if the device had slept that long: what falls due meanwhile comes at the next frame.</summary>
    public void SkipClock(TimeSpan span)
    {
        if (span > TimeSpan.Zero) _skipped += span.TotalSeconds;
    }

    // ---- scripts, units and counts ----

    /// <summary>The scripted next outcomes of a network and format (see <see cref="AdScript"/>).</summary>
    public AdScript Script(AdNetwork network, AdFormat format)
    {
        if (!_scripts.TryGetValue((network, format), out var s)) _scripts[(network, format)] = s = new AdScript();
        return s;
    }

    /// <summary>Every unit the stand-ins have been asked about, in the order they were first named.</summary>
    public IReadOnlyList<AdUnitStatus> Units => _unitOrder.ConvertAll(u => u.Status);

    public AdUnitStatus? StatusOf(AdNetwork network, AdFormat format, string unitId) =>
        _units.TryGetValue((network, format, unitId), out var u) ? u.Status : null;

    /// <summary>Full-screen ads of that network and format that reached the screen.</summary>
    public int ShownCount(AdNetwork network, AdFormat format) => _shown.GetValueOrDefault((network, format));

    internal AdUnit Unit(AdNetwork network, AdFormat format, string? id)
    {
        id ??= "";
        if (_units.TryGetValue((network, format, id), out var u)) return u;
        bool ok = network == AdNetwork.Max ? AdIds.IsMaxUnit(id) : AdIds.IsAdMobUnit(id);
        if (!ok)
        {
            var form = network == AdNetwork.Max ? "16 lower-case hexadecimal digits" : "\"ca-app-pub-\", 16 digits, \"/\" and 10 digits";
            Log.Error($"{Name(network)} {format} ad unit id '{id}' is malformed ({form} expected): it is never filled");
        }
        u = new AdUnit(network, format, id, ok);
        _units[(network, format, id)] = u;
        _unitOrder.Add(u);
        return u;
    }

    internal static string Name(AdNetwork network) => network == AdNetwork.Max ? "MAX" : "AdMob";

    // ---- simulated loads and shows ----

    internal void Post(float delay, string what, Action call) => Queue.Post(Now + Math.Max(0f, delay), what, call);

    /// <summary>
    /// Starts a load of the unit and calls <paramref name="done"/> with its failure (null: filled)
    /// after the load delay. The outcome is drawn now: offline, a malformed unit, a failure the
    /// caller already knows (<paramref name="precondition"/>), the script, then the fill rate.
    /// </summary>
    internal void SimulateLoad(AdUnit unit, string what, AdErrorCode? precondition, Action<AdErrorCode?> done)
    {
        var s = Settings.Ads.For(unit.Network, unit.Format);
        AdErrorCode? failure;
        if (Offline) failure = AdErrorCode.NetworkError;
        else if (!unit.WellFormed) failure = AdErrorCode.InvalidUnit;
        else if (precondition != null) failure = precondition;
        else if (Script(unit.Network, unit.Format).NextLoad() is { } scripted) failure = scripted.Kind == AdOutcomeKind.Fill ? null : scripted.Code;
        else failure = Chance(s.FillRate) ? null : s.FailureCode;
        unit.State = AdLoadState.Loading;
        Post(s.LoadDelay, what, () =>
        {
            unit.State = failure == null ? AdLoadState.Ready : AdLoadState.Failed;
            unit.LastError = failure;
            done(failure);
        });
    }

    /// <summary>Whether a show of a ready ad reaches the screen: a card already up, the script, then the display-failure rate.</summary>
    internal (AdErrorCode? Failure, AdOutcome? Scripted) DecideShow(AdUnit unit)
    {
        if (Card != null) return (AdErrorCode.AlreadyShowing, null);
        var scripted = Script(unit.Network, unit.Format).NextShow();
        if (scripted is { Kind: AdOutcomeKind.DisplayFailure } f) return (f.Code, null);
        if (scripted == null && Chance(Settings.Ads.For(unit.Network, unit.Format).DisplayFailureRate)) return (AdErrorCode.DisplayFailed, null);
        return (null, scripted);
    }

    internal static string Describe(AdErrorCode code) => code switch
    {
        AdErrorCode.NoFill => "No ad to show.",
        AdErrorCode.NetworkError => "The device is offline.",
        AdErrorCode.Timeout => "The request timed out.",
        AdErrorCode.InvalidUnit => "The ad unit id is malformed.",
        AdErrorCode.InvalidSdkKey => "The SDK key is malformed.",
        AdErrorCode.NotInitialized => "The SDK is not initialised.",
        AdErrorCode.DisplayFailed => "The ad failed to display.",
        AdErrorCode.NotReady => "No ad is ready.",
        AdErrorCode.AlreadyShowing => "Another full-screen ad is showing.",
        _ => "Internal error.",
    };

    // Only drawn when the rate leaves a choice, so settings of 0 or 1 draw nothing.
    private bool Chance(double p) => p >= 1.0 || (p > 0.0 && _random.NextDouble() < p);

    internal void CountShown(AdNetwork network, AdFormat format) => _shown[(network, format)] = ShownCount(network, format) + 1;

    /// <summary>One frame of the stand-ins, from the persistent object's tick: cards and strips first, then what fell due.</summary>
    internal void Pump()
    {
        var now = Now;
        UpdateCard(now);
        UpdateStrips(now);
        AdMob.UpdateNative();
        Queue.Deliver(now);
        Overlay.Refresh(now);
    }

    internal void OnFocus(bool focused) =>
        Post(0f, "App state", () => AdMob.RaiseAppState(focused ? AppState.Foreground : AppState.Background));
}
