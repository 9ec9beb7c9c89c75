/*
 * Reflects over a behaviour type once to learn which callbacks it overrides, then shares the
 * cached flags among its instances; GameObject.AddComponent fetches them and uses Trigger to
 * choose its trigger listeners.
 */
using System.Reflection;

namespace CoilRush.Engine;

/// <summary>Which lifecycle methods a behaviour type overrides, found once per type so empty ticks cost nothing.</summary>
internal sealed class BehaviourCallbacks
{
    private static readonly Dictionary<Type, BehaviourCallbacks> Cache = new();
    public bool Update, LateUpdate, Trigger, Focus;

    public static BehaviourCallbacks For(Type t)
    {
        // Lookup and fill share one lock, as a Dictionary cannot be read while another thread
        // writes to it.
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var c)) return c;
            c = new BehaviourCallbacks
            {
                Update = Overrides(t, nameof(Behaviour.Update), Type.EmptyTypes),
                LateUpdate = Overrides(t, nameof(Behaviour.LateUpdate), Type.EmptyTypes),
                Trigger = Overrides(t, nameof(Behaviour.OnTriggerEnter), [typeof(Collider)]) || Overrides(t, nameof(Behaviour.OnTriggerExit), [typeof(Collider)]),
                Focus = Overrides(t, nameof(Behaviour.OnApplicationFocus), [typeof(bool)]) || Overrides(t, nameof(Behaviour.OnApplicationPause), [typeof(bool)]),
            };
            Cache[t] = c;
            return c;
        }
    }

    private static bool Overrides(Type t, string name, Type[] args)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, args, null);
        // A method left alone still reports Behaviour as its declarer; an override inherited from
        // a class in between counts too.
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
