namespace CoilRush.Engine;

/// <summary>
/// The forms of the networks' identifiers: a MAX-like unit is 16 lower-case hexadecimal digits,
/// its SDK key 86 letters, digits and underscores; an AdMob-like unit is 38 characters,
/// "ca-app-pub-", the 16-digit publisher number, a slash and the 10-digit unit number. The
/// stand-ins never fill a unit of the wrong form.
/// </summary>
public static class AdIds
{
    public const string AdMobPrefix = "ca-app-pub-";

    public static bool IsMaxUnit(string? id)
    {
        if (id == null || id.Length != 16) return false;
        foreach (var c in id) if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }

    public static bool IsMaxSdkKey(string? key)
    {
        if (key == null || key.Length != 86) return false;
        foreach (var c in key) if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }

    public static bool IsAdMobUnit(string? id)
    {
        if (id == null || id.Length != 38 || !id.StartsWith(AdMobPrefix, StringComparison.Ordinal) || id[27] != '/') return false;
        for (int i = AdMobPrefix.Length; i < id.Length; i++)
            if (i != 27 && !char.IsAsciiDigit(id[i])) return false;
        return true;
    }
}
