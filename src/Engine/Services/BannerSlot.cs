namespace CoilRush.Engine;

/// <summary>
/// One banner or MREC on the overlay: its unit, place and size, whether it is shown and holds an
/// ad, and what its network does when a load ends, when a fresh ad is first seen and on a click.
/// </summary>
internal sealed class BannerSlot
{
    public BannerSlot(AdUnit unit, AdPosition position, AdSize size, string title)
    {
        Unit = unit;
        Position = position;
        Size = size;
        Title = title;
    }

    public AdUnit Unit { get; }
    public AdPosition Position { get; }
    public AdSize Size { get; }

    /// <summary>What the strip says it is ("Banner", "MREC 300 × 250", ...).</summary>
    public string Title { get; set; }

    public bool Visible { get => Unit.Visible; set => Unit.Visible = value; }

    /// <summary>An ad was filled (a failed refresh keeps showing the one before).</summary>
    public bool HasAd { get; set; }

    /// <summary>Filled and not yet seen: the next frame it is shown makes an impression.</summary>
    public bool FreshAd { get; set; }

    public bool Loading { get; set; }

    /// <summary>Loads and refreshes by itself (a MAX-like banner once initialised, an AdMob-like view after its first load).</summary>
    public bool AutoLoad { get; set; }

    public bool Destroyed { get; set; }
    public double NextLoadAt { get; set; }

    /// <summary>A failure the network knows before loading (the MAX-like SDK key), else null.</summary>
    public Func<AdErrorCode?>? Precondition { get; set; }

    public Action<AdErrorCode?>? LoadDone { get; set; }
    public Action? Impression { get; set; }
    public Action? Clicked { get; set; }

    /// <summary>The strip's object on the overlay.</summary>
    public UIRect? View { get; set; }

    public bool OnScreen => Visible && HasAd && !Destroyed;
}
