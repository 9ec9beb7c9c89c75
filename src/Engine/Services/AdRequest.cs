namespace CoilRush.Engine;

/// <summary>
/// An AdMob-like ad request: targeting keywords and extra parameters. A banner view loaded with
/// the extra "collapsible" = "bottom" is a collapsible banner.
/// </summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();
    public Dictionary<string, string> Extras { get; } = new();

    public AdRequest AddKeyword(string keyword)
    {
        Keywords.Add(keyword);
        return this;
    }

    public AdRequest AddExtra(string key, string value)
    {
        Extras[key] = value;
        return this;
    }

    internal bool IsCollapsible => Extras.TryGetValue("collapsible", out var v) && v is "bottom" or "top";
}
