using System.Collections;
using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// While enabled, makes a copy of its template at once and then every second, scattered around its
/// own position in x and y; each copy lives 10 s.
/// </summary>
public sealed class PrefabSpawner : Behaviour
{
    public const float Interval = 1f;
    public const float Lifetime = 10f;

    public Prefab? prefab;

    private WaitForSeconds? _interval;

    protected override void OnEnable()
    {
        if (prefab == null) return;
        StartCoroutine(spawn());
    }

    private IEnumerator spawn()
    {
        _interval ??= new WaitForSeconds(Interval);
        while (prefab != null)
        {
            var jitter = insideUnitSphere(World.Rand);
            var at = Transform.Position + new Vector3(jitter.X, jitter.Y, 0f);
            var copy = World.Instantiate(prefab, at, Quaternion.Identity);
            // The copy ends itself, so it goes after 10 s even when the spawner is switched off.
            copy.AddComponent<DestroyAfter>().Begin(Lifetime);
            yield return _interval;
        }
    }

    private static Vector3 insideUnitSphere(Rand r)
    {
        while (true)
        {
            var p = new Vector3(r.Range(-1f, 1f), r.Range(-1f, 1f), r.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
