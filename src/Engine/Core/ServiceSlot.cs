namespace CoilRush.Engine;

/// <summary>The index of a service type in every world's service slots, given on first use.</summary>
internal static class ServiceSlot<T> where T : class
{
    public static readonly int Index = ServiceSlots.Next();
}

internal static class ServiceSlots
{
    private static int s_count;

    // Worlds on several threads may meet a type for the first time together.
    public static int Next() => Interlocked.Increment(ref s_count) - 1;
}
