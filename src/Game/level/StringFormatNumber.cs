using System.Globalization;

namespace CoilRush.Game;

/// <summary>Number and time labels.</summary>
public static class StringFormatNumber
{
    /// <summary>1,500 → "1.5K", 2,000,000 → "2M", 999 → "999".</summary>
    public static string FormatNumberAbbreviated(int number)
    {
        var inv = CultureInfo.InvariantCulture;
        if (number >= 1_000_000) return ((float)number / 1_000_000f).ToString("0.#", inv) + "M";
        if (number >= 1_000) return ((float)number / 1_000f).ToString("0.#", inv) + "K";
        return number.ToString(inv);
    }

    /// <summary>Seconds as minutes and seconds, two digits each: 75 → "01:15".</summary>
    public static string FormatTimeAbbreviated(int number)
    {
        // The level timer asks every second; the first hour is kept so steady play allocates nothing.
        if (number >= 0 && number < TimeCache.Length)
            return TimeCache[number] ??= Format(number);
        return Format(number);
    }

    private static readonly string?[] TimeCache = new string?[3600];

    private static string Format(int number) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", number / 60, number % 60);
}
