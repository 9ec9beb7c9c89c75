namespace CoilRush.Engine;

/// <summary>
/// How one network simulates one format. Every value is kept in its range (a setter clamps), so
/// a stand-in never meets a negative delay or a fill rate above 1.
/// </summary>
public sealed class AdFormatSettings
{
    public const float MaxDelay = 120f;
    public const float MaxCountdown = 120f;
    public const double MaxRevenue = 1000.0;
    public const float MinRefresh = 1f;
    public const float MaxRefresh = 3600f;

    private float _loadDelay = 1f;
    private float _fillRate = 1f;
    private float _displayFailureRate;
    private double _revenue;
    private float _countdown;
    private float _refresh = 30f;
    private AdErrorCode _failureCode = AdErrorCode.NoFill;

    /// <summary>Real seconds from a load request to its loaded or failed event (0..120).</summary>
    public float LoadDelay { get => _loadDelay; set => _loadDelay = Clamp(value, 0f, MaxDelay); }

    /// <summary>The chance that a load fills (0..1); the rest fail with <see cref="FailureCode"/>.</summary>
    public float FillRate { get => _fillRate; set => _fillRate = Clamp(value, 0f, 1f); }

    /// <summary>The code a failed load reports (offline loads report a network error instead).</summary>
    public AdErrorCode FailureCode
    {
        get => _failureCode;
        set => _failureCode = Enum.IsDefined(value) ? value : AdErrorCode.NoFill;
    }

    /// <summary>The chance that showing a ready ad fails with <see cref="AdErrorCode.DisplayFailed"/> (0..1).</summary>
    public float DisplayFailureRate { get => _displayFailureRate; set => _displayFailureRate = Clamp(value, 0f, 1f); }

    /// <summary>
    /// What one impression pays, in currency units (0..1000). Banners and MRECs make one impression
    /// each time a fill is first seen: when shown with a fresh ad, and after every refresh while shown.
    /// </summary>
    public double Revenue { get => _revenue; set => _revenue = double.IsNaN(value) ? 0.0 : Math.Clamp(value, 0.0, MaxRevenue); }

    /// <summary>
    /// Real seconds a full-screen card runs before its close control shows (0..120); a rewarded card
    /// counts "Reward in N" and grants the reward when it reaches 0.
    /// </summary>
    public float Countdown { get => _countdown; set => _countdown = Clamp(value, 0f, MaxCountdown); }

    /// <summary>Banners and MRECs: real seconds from a fill to the next load while shown (1..3600); each refresh is a new load.</summary>
    public float Refresh { get => _refresh; set => _refresh = Clamp(value, MinRefresh, MaxRefresh); }

    public AdFormatSettings Clone() => (AdFormatSettings)MemberwiseClone();

    /// <summary>The defaults of a format: a second to load, always filled, test-ad revenue and card lengths.</summary>
    public static AdFormatSettings DefaultFor(AdFormat format) => format switch
    {
        AdFormat.Interstitial => new() { Revenue = 0.01, Countdown = 5f },
        AdFormat.Rewarded => new() { Revenue = 0.02, Countdown = 10f },
        AdFormat.AppOpen => new() { Revenue = 0.005, Countdown = 3f },
        AdFormat.Banner => new() { Revenue = 0.0005 },
        AdFormat.Mrec => new() { Revenue = 0.001 },
        _ => new() { Revenue = 0.001 },
    };

    private static float Clamp(float v, float min, float max) => float.IsNaN(v) ? min : Math.Clamp(v, min, max);
}
