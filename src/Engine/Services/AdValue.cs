namespace CoilRush.Engine;

/// <summary>An AdMob-like paid event: <see cref="Value"/> in millionths of the currency unit (divide by 1,000,000), the currency code, the precision.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode, AdValuePrecision Precision)
{
    public const double MicrosPerUnit = 1_000_000.0;

    internal static AdValue Of(double revenue, string currency) =>
        new((long)Math.Round(revenue * MicrosPerUnit), currency, AdValuePrecision.Estimated);
}
