namespace CoilRush.Engine;

/// <summary>The stand-ins' run-time record of one unit (by network, format and id).</summary>
internal sealed class AdUnit
{
    public AdUnit(AdNetwork network, AdFormat format, string id, bool wellFormed)
    {
        Network = network;
        Format = format;
        Id = id;
        WellFormed = wellFormed;
    }

    public AdNetwork Network { get; }
    public AdFormat Format { get; }
    public string Id { get; }

    /// <summary>The id has the network's form; a malformed one is never filled.</summary>
    public bool WellFormed { get; }

    public AdLoadState State;
    public AdErrorCode? LastError;
    public bool Visible;
    public bool Showing;
    public int Shows;

    public AdUnitStatus Status => new(Network, Format, Id, State, LastError, Visible, Showing, Shows);
}
