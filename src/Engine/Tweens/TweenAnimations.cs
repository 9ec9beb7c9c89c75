/*
 * Each public method hands one operation to ForEach, which applies it to the matching animations
 * on the object and below it and returns how many it reached.
 */
namespace CoilRush.Engine;

/// <summary>Drives the <see cref="TweenAnimation"/>s of an object and its children by id.</summary>
public static class TweenAnimations
{
    /// <summary>Returns how many animations had that id.</summary>
    public static int Play(GameObject go, string id) => ForEach(go, id, static a => a.Play());
    public static int Restart(GameObject go, string id) => ForEach(go, id, static a => a.Restart());
    public static int Rewind(GameObject go, string id) => ForEach(go, id, static a => a.Rewind());
    public static int Pause(GameObject go, string id) => ForEach(go, id, static a => a.Pause());
    public static int Kill(GameObject go, string id) => ForEach(go, id, static a => a.Kill());
    public static int Complete(GameObject go, string id) => ForEach(go, id, static a => a.Complete());

    private static int ForEach(GameObject go, string id, Action<TweenAnimation> op)
    {
        var n = 0;
        // Inactive objects are searched too, so an animation on a hidden child can still be
        // reached.
        foreach (var a in go.GetComponentsInChildren<TweenAnimation>(includeInactive: true))
        {
            // The id must match exactly, case included; destroyed animations are neither touched
            // nor counted.
            if (a.Id != id || a.IsDestroyed) continue;
            op(a);
            n++;
        }
        return n;
    }
}
