namespace CoilRush.Engine;

/// <summary>Calls each handler of a stand-in's event on its own: one that throws is logged and the rest still run.</summary>
internal static class ServiceEvents
{
    public static void Each<T>(Log log, T? handlers, Action<T> call, string what) where T : Delegate
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { call((T)d); }
            catch (Exception e) { log.Error($"{what} handler failed: {e}"); }
        }
    }
}
