/*
 * Checks that a clone destroyed without going through the pool drops out of its count when out,
 * and is passed over when free.
 */
namespace CoilRush.Engine.Tests.Pools;

public class ObjectPoolDestroyedCloneTests
{
    [Fact]
    public void ClonesDestroyedElsewhereLeaveTheCountAndAreNeverHandedOutAgain()
    {
        var w = new World(3);
        var pool = new GameObject(w, "Pool").AddComponent<ObjectPool>();
        pool.Template = new Prefab("Orb", world => new GameObject(world, "Orb"));
        var a = pool.Spawn(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
        var b = pool.Spawn(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
        GameObject.Destroy(a);
        Assert.Equal(1, pool.CountSpawned);
        pool.Despawn(b);
        // With a destroyed while out, b is the only clone the pool could reuse, so the next Spawn
        // has to build a new one.
        GameObject.Destroy(b); // destroyed while waiting in the pool
        var c = pool.Spawn(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
        Assert.False(c.IsDestroyed);
        Assert.NotSame(b, c);
    }
}
