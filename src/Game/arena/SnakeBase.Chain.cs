using System.Collections;
using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The chain and its motion: building and growing the chain behind the head, the head's step
/// with its path sample, and the body step and bounce wave that run down the chain.
/// </summary>
public abstract partial class SnakeBase
{
    // ---- building and growth ----

    /// <summary>The containers the chain and its spilled feed live under (made once per snake).</summary>
    public void MakeBodyParents()
    {
        bodyParent ??= new GameObject(World, "PlyerBody").Transform;
        bodyFeedParent ??= new GameObject(World, "PlyerBodyFeed").Transform;
    }

    public void growTail()
    {
        var spare = takeSpareTail();
        GameObject go;
        if (spare != null)
        {
            go = spare.GameObject;
            go.Transform.SetParent(bodyParent, false);
            go.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        }
        else go = World.Instantiate(tailInst, Transform.Position, Transform.Rotation, bodyParent);
        var tail = go.GetComponent<SnakeBody>()!;
        tail.belongTo(this);
        if (tail.coll != null) tail.coll.Enabled = true;
        go.Transform.LocalScale = Transform.LocalScale;
        go.SetActive(true);
        tailRef = tail;
        SkinSegment(tail);
        _snakePart.AddLast(chainNode(tail));
        go.Transform.Position = GetNewBodyPartPosition();
    }

    public void grow()
    {
        if (_snakePart.Count == 0) return;
        var go = bodyPartPool.Spawn(Transform.Position, Transform.Rotation, bodyParent);
        if (go == null) return;
        go.Transform.LocalScale = Transform.LocalScale;
        var seg = go.GetComponent<SnakeBody>()!;
        seg.belongTo(this);
        seg.spawner = bodyPartPool;
        seg.coll.Enabled = true;
        SkinSegment(seg);
        _snakePart.AddBefore(_snakePart.Last!, chainNode(seg));
        go.Transform.Position = GetNewBodyPartPosition();
        _headPosPath.EnsureWindow(_snakePart.Count * 4 + 8);
    }

    public void AddBody()
    {
        if (GameManager.instance != null && GameManager.instance.isGameEnded) return;
        bounceBody = true;
        if (_snakePart.Count > 25) return;
        var tail = _snakePart.Last;
        var at = tail != null ? tail.Value.Transform.Position : Transform.Position;
        var go = bodyPartPool.Spawn(at, Transform.Rotation, bodyParent);
        if (go == null) return;
        var seg = go.GetComponent<SnakeBody>()!;
        seg.belongTo(this);
        if (tail != null) _snakePart.AddBefore(tail, chainNode(seg)); else _snakePart.AddLast(chainNode(seg));
        SkinSegment(seg);
        seg.spawner = bodyPartPool;
        seg.coll.Enabled = true;
        _headPosPath.EnsureWindow(_snakePart.Count * 4 + 8);
    }

    // A pooled segment keeps its list node, so growing the chain allocates nothing.
    private LinkedListNode<SnakeBody> chainNode(SnakeBody seg)
    {
        _chainAdds++;
        var node = seg.chainNode;
        if (node == null || node.List != null) seg.chainNode = node = new LinkedListNode<SnakeBody>(seg);
        return node;
    }

    public Vector3 GetNewBodyPartPosition()
    {
        if (_snakePart.Count > 0)
        {
            var last = _snakePart.Last!.Value.Transform;
            return last.Position - last.Forward;
        }
        return Transform.Position - Transform.Forward;
    }

    public void placeSnakeBody()
    {
        var head = Transform.Position;
        var prevZ = head.Z;
        foreach (var seg in _snakePart)
        {
            var p = new Vector3(head.X, head.Y, prevZ - 1f);
            seg.Transform.Position = p;
            seg.Transform.Rotation = Transform.Rotation;
            prevZ = p.Z;
        }
    }

    // ---- the head's step ----

    /// <summary>
    /// One mover step shared by the player and the rivals: turn to the direction (not while a wall
    /// contact is pending), move by the total speed, record the path sample, and start the 180°
    /// wall turn with its 0.3 s reset. Returns whether the wall turn started now.
    /// </summary>
    protected bool stepHead(Vector3 direction, ref Quaternion newRotation, ref bool oneTime)
    {
        // Leaving through a wall the head overlaps turns it as a fresh contact would, even inside the
        // last turn's window: a wall met then (a bump off a bigger body next to it) raised its one
        // contact while that turn was under way, and the head would be through before the window ends.
        if ((!_wallTouching || oneTime) && snakeHead != null && snakeHead.headingIntoWall(Transform.Forward))
        {
            _wallTouching = true;
            if (oneTime)
            {
                oneTime = false;
                CancelInvoke("resetWallTouch");
            }
        }
        if (direction.LengthSquared() >= 1e-10f && !_wallTouching)
        {
            newRotation = MathUtil.LookRotation(direction, Vector3.UnitY);
            Transform.Rotation = newRotation;
        }
        Transform.Position += Transform.Forward * totalSpeed * stepInterval;
        _headPosPath.Insert(pathAnchor.Position);
        if (!_wallTouching || oneTime) return false;
        oneTime = true;
        Transform.RotateAboutUp(180f);
        Invoke("resetWallTouch", 0.3f);
        return true;
    }

    /// <summary>Lays the segments in a straight line along world −x behind the head, gap units apart, turned like the head.</summary>
    protected void layAlongMinusX(float gap)
    {
        var head = Transform.Position;
        var x = head.X;
        foreach (var seg in _snakePart)
        {
            x -= gap;
            seg.Transform.SetPositionAndRotation(new Vector3(x, head.Y, head.Z), Transform.Rotation);
        }
    }

    // ---- routines ----

    /// <summary>The body step: every segment closes a fixed fraction of the gap to its path sample.</summary>
    protected IEnumerator Co_MoveBody()
    {
        yield return World.Waits.Seconds(0.1f);
        yield return waitGameStarted;
        while (true)
        {
            index = 0;
            var frac = totalSpeed * stepInterval;
            int spacing = 0;
            var chain = _snakePart.Transforms;
            for (int k = 0; k < chain.Length; k++)
            {
                if (stopTemp || index > _headPosPath.Count - 1 || END) break;
                // The spacing depends on speed and level only, neither of which changes along the body.
                if (index == 0) { setDistance(); spacing = (int)_bodyDistance; }
                var s = index * spacing;
                if (s > _headPosPath.Count - 1) s = _headPosPath.Count - 1;
                if (s < 0) s = 0;
                point = _headPosPath[s];
                var seg = chain[k];
                var pos = seg.Position;
                moveDirection = point - pos;
                pos += moveDirection * frac;
                var look = point - pos;
                if (look.LengthSquared() > 1e-10f) seg.SetPositionAndRotation(pos, MathUtil.LookRotation(look, Vector3.UnitY));
                else seg.Position = pos;
                index++;
            }
            if (stopTemp) yield return waitWhileFrozen;
            yield return waitStep;
        }
    }

    /// <summary>Runs a bounce down the body whenever a segment is requested.</summary>
    protected IEnumerator bounce()
    {
        while (true)
        {
            yield return untilBounce;
            for (int i = 0; i < _snakePart.Count; i++)
            {
                if (stopTemp) yield return waitWhileFrozen;
                if (!END && i < _snakePart.Count) SegmentAt(i)?.anim?.Restart();
                yield return World.Waits.Seconds(0.05f);
            }
            bounceBody = false;
            yield return null;
        }
    }
}
