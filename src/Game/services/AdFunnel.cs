using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The ad funnel events: AppsFlyer-like in-app events with exactly "category" and "action", sent as written.</summary>
public static class AdFunnel
{
    public static void Send(string name, string category, string action)
    {
        if (World.Current is not { } w || OutsideServices.Of(w) is not { } s) return;
        s.AppsFlyer.SendEvent(name, [new("category", category), new("action", action)]);
    }
}
