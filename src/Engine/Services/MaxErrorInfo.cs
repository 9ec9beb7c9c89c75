namespace CoilRush.Engine;

/// <summary>A MAX-like failure: a named code, which the handlers log by name, and a readable message.</summary>
public sealed record MaxErrorInfo(AdErrorCode Code, string Message)
{
    public override string ToString() => $"{Code}: {Message}";
}
