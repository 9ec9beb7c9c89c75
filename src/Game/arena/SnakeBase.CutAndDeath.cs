using System.Collections;
using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// A bitten body and a dead snake turn into feed: spilling items around a segment, the cut routine
/// that spills the bitten part, and the death routine that spills the whole body.
/// </summary>
public abstract partial class SnakeBase
{
    /// <summary>Beyond this distance from the player a rival spills its body piece by piece.</summary>
    public const float FarFromPlayer = 100f;

    // ---- spilling feed ----

    /// <summary>Drops 3 or 4 feed items in this snake's skin around a segment.</summary>
    protected void spillFeed(SnakeBody seg, float lower, SnakeHead? blockedHead)
    {
        randomBalls = World.Rand.RangeInclusive(3, 4);
        for (int i = 0; i < randomBalls; i++) spillOne(seg, lower, blockedHead);
    }

    /// <summary>One feed item at the segment, offset 1.2 on each floor axis, scaled a little around the snake's size.</summary>
    protected GameItem? spillOne(SnakeBody seg, float lower, SnakeHead? blockedHead)
    {
        var pool = feedPool();
        if (pool == null) return null;
        var rand = World.Rand;
        var dx = rand.RangeInclusive(0, 99) <= 50 ? 1.2f : -1.2f;
        var dz = rand.RangeInclusive(0, 99) <= 50 ? 1.2f : -1.2f;
        var t = seg.Transform;
        var go = pool.Spawn(t.Position + new Vector3(dx, 0f, dz), t.Rotation, bodyFeedParent);
        if (go == null) return null;
        var item = go.GetComponent<GameItem>();
        if (item == null)
        {
            World.Log.Error($"Spilled feed '{go.Name}' has no GameItem");
            pool.Despawn(go);
            return null;
        }
        item.bodyPart = pool;
        var r = rand.Range(lower, 0.5f);
        go.Transform.LocalScale = Transform.LocalScale + new Vector3(r);
        item.SetMaterial(mainHeadTex);
        if (blockedHead != null) item.OnGenerate(blockedHead);
        else item.currentCutFeedHead = null; // a reused item must not keep an earlier cut's eater block
        return item;
    }

    private ObjectPool? feedPool()
    {
        var pools = GameplayManager.instance?.bodyFeed;
        if (pools == null || pools.Length == 0)
        {
            World.Log.Error("No spilled-feed pools: nothing is spilled");
            return null;
        }
        // A skin without its own pool spills the first skin's feed rather than nothing.
        var skin = mainHeadTex >= 0 && mainHeadTex < pools.Length ? mainHeadTex : 0;
        return pools[skin];
    }

    /// <summary>Rivals far from the player spill piece by piece; near ones at once.</summary>
    protected bool spillsSlowly()
    {
        if (isPLayer) return false;
        var player = GameplayManager.instance?.playerSnake;
        if (player == null || player == this) return false;
        return Vector3.DistanceSquared(Transform.Position, player.Transform.Position) > FarFromPlayer * FarFromPlayer;
    }

    /// <summary>Back to its pool, or gone when it came from none (the tail).</summary>
    protected void putAway(SnakeBody seg)
    {
        var pool = seg.spawner;
        if (pool != null)
        {
            if (pool.IsSpawned(seg.GameObject)) pool.Despawn(seg.GameObject);
        }
        else if (_spareTail == null && !seg.IsDestroyed && seg.snakeBase == this)
        {
            // The tail comes from no pool: kept aside for the next life instead of built again.
            seg.GameObject.SetActive(false);
            _spareTail = seg;
        }
        else GameObject.Destroy(seg.GameObject);
    }

    private SnakeBody? _spareTail;

    /// <summary>Builds the first tail ahead, while the scene is built, so the first life makes none.</summary>
    private void prepareSpareTail()
    {
        if (_spareTail != null || tailRef != null || tailInst == null) return;
        var go = World.Instantiate(tailInst, Transform.Position, Transform.Rotation);
        var tail = go.GetComponent<SnakeBody>();
        if (tail == null) { GameObject.Destroy(go); return; }
        tail.belongTo(this);
        _spareTail = tail;
        World.AfterHold(() => { if (_spareTail == tail && !go.IsDestroyed) go.SetActive(false); });
    }

    /// <summary>The tail put aside at the last death, if any (taken once).</summary>
    protected SnakeBody? takeSpareTail()
    {
        var tail = _spareTail;
        _spareTail = null;
        if (tail == null || tail.IsDestroyed) return null;
        // Its first look, as a freshly built tail shows until the size tier is applied again.
        tail.changBody(0);
        return tail;
    }

    /// <summary>Empties the chain, putting every element away.</summary>
    protected void dropChain()
    {
        while (_snakePart.First != null)
        {
            var seg = _snakePart.First.Value;
            _snakePart.RemoveFirst();
            putAway(seg);
        }
        tailRef = null;
    }

    // ---- the cut routine ----

    /// <summary>
    /// A head of a level at least this snake's bit it at that segment (<see cref="SnakeHead.OnCut"/>):
    /// the cut routine below serves the request.
    /// </summary>
    public void requestCut(SnakeBody bitten)
    {
        snakeBodyCutRef = bitten;
        clearBody = true;
    }

    /// <summary>Turns the bitten segment and everything behind it into feed; the tail stays and closes up.</summary>
    protected virtual IEnumerator cutRoutine()
    {
        while (true)
        {
            yield return untilCut; // a bite: requestCut
            var bitten = snakeBodyCutRef;
            var node = bitten != null ? _snakePart.Find(bitten) : null;

            if (END)
            {
                if (node != null)
                {
                    bitten!.GameObject.SetActive(false);
                    _snakePart.Remove(node);
                    spillFeed(bitten, -0.2f, null);
                }
                finishCut(bitten);
                continue;
            }

            if (node == null)
            {
                finishCut(bitten);
                yield return null;
                continue;
            }

            yield return World.Waits.Seconds(0.2f);
            // The chain may have changed meanwhile (a death spills it); start from the bitten one if it is still there.
            node = _snakePart.Find(bitten!);
            var ownHead = snakeHead;
            while (node != null)
            {
                var seg = node.Value;
                var next = node.Next;
                spillFeed(seg, -0.15f, ownHead);
                if (seg != tailRef)
                {
                    _snakePart.Remove(node);
                    putAway(seg);
                }
                if (next == null || seg == tailRef) break;
                if (spillsSlowly())
                {
                    yield return World.Waits.Seconds(0.1f);
                    // Gone meanwhile: the rest belongs to whoever took it.
                    if (next.List != _snakePart) break;
                }
                node = next;
            }
            finishCut(bitten);
            yield return null;
        }
    }

    /// <summary>Clears the request it served; a newer bite that arrived meanwhile stays requested.</summary>
    private void finishCut(SnakeBody? served)
    {
        if (snakeBodyCutRef == served || snakeBodyCutRef == null) clearBody = false;
    }

    // ---- the death routine ----

    /// <summary>Turns a dead snake's body into feed; in the boss phase only a few items fall.</summary>
    protected virtual IEnumerator deathRoutine()
    {
        while (true)
        {
            yield return null;
            // Eaten: the winning head's rule (SnakeHead.headRule) sets clearHead just before Die.
            yield return untilDeath;

            if (END)
            {
                randomBalls = World.Rand.RangeInclusive(3, 4);
                var n = randomBalls;
                for (int k = 0; k < n; k++)
                {
                    var seg = SegmentAt(k);
                    if (seg == null) break;
                    spillOne(seg, -0.2f, null);
                    yield return null;
                }
                clearHead = false;
                continue;
            }

            foreach (var seg in _snakePart) seg.GameObject.SetActive(false);
            yield return null;
            while (_snakePart.Count > 1)
            {
                var seg = _snakePart.First!.Value;
                spillFeed(seg, -0.2f, null);
                _snakePart.RemoveFirst();
                putAway(seg);
                if (spillsSlowly()) yield return World.Waits.Seconds(0.1f);
            }
            dropChain();
            clearHead = false;
            yield return World.Waits.Seconds(0.1f);
            dropChain();
        }
    }
}
