namespace CoilRush.Engine;

/// <summary>An AdMob-like failure: a named code and a message; its text is what the handlers log.</summary>
public sealed record AdMobError(AdErrorCode Code, string Message)
{
    public override string ToString() => $"{Code}: {Message}";
}
