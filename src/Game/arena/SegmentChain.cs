using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// A snake's segments, head end first, with their transforms in an array beside the list: the body
/// step reads them each frame without going through the list's nodes and the segments. Every
/// change through this type marks the array for a rebuild at its next read (a change made through
/// a plain <see cref="LinkedList{T}"/> reference would not).
/// </summary>
public sealed class SegmentChain : LinkedList<SnakeBody>
{
    private Transform[] _transforms = new Transform[128];
    private SnakeBody[] _segments = new SnakeBody[128];
    private int _count = -1; // -1: to be rebuilt

    /// <summary>The segments' transforms in chain order, as the chain is now.</summary>
    public ReadOnlySpan<Transform> Transforms
    {
        get
        {
            if (_count < 0) Rebuild();
            return _transforms.AsSpan(0, _count);
        }
    }

    /// <summary>The segments in chain order, as the chain is now: indexed without walking the nodes.</summary>
    public ReadOnlySpan<SnakeBody> Segments
    {
        get
        {
            if (_count < 0) Rebuild();
            return _segments.AsSpan(0, _count);
        }
    }

    private void Rebuild()
    {
        if (Count > _transforms.Length)
        {
            int size = Math.Max(Count, 2 * _transforms.Length);
            Array.Resize(ref _transforms, size);
            Array.Resize(ref _segments, size);
        }
        int i = 0;
        for (var node = First; node != null; node = node.Next, i++)
        {
            _segments[i] = node.Value;
            _transforms[i] = node.Value.Transform;
        }
        _count = i;
    }

    public new void AddLast(LinkedListNode<SnakeBody> node) { base.AddLast(node); _count = -1; }
    public new LinkedListNode<SnakeBody> AddLast(SnakeBody value) { _count = -1; return base.AddLast(value); }
    public new void AddFirst(LinkedListNode<SnakeBody> node) { base.AddFirst(node); _count = -1; }
    public new LinkedListNode<SnakeBody> AddFirst(SnakeBody value) { _count = -1; return base.AddFirst(value); }
    public new void AddBefore(LinkedListNode<SnakeBody> node, LinkedListNode<SnakeBody> newNode) { base.AddBefore(node, newNode); _count = -1; }
    public new LinkedListNode<SnakeBody> AddBefore(LinkedListNode<SnakeBody> node, SnakeBody value) { _count = -1; return base.AddBefore(node, value); }
    public new void AddAfter(LinkedListNode<SnakeBody> node, LinkedListNode<SnakeBody> newNode) { base.AddAfter(node, newNode); _count = -1; }
    public new LinkedListNode<SnakeBody> AddAfter(LinkedListNode<SnakeBody> node, SnakeBody value) { _count = -1; return base.AddAfter(node, value); }
    public new void Remove(LinkedListNode<SnakeBody> node) { base.Remove(node); _count = -1; }
    public new bool Remove(SnakeBody value) { _count = -1; return base.Remove(value); }
    public new void RemoveFirst() { base.RemoveFirst(); _count = -1; }
    public new void RemoveLast() { base.RemoveLast(); _count = -1; }
    public new void Clear() { base.Clear(); _count = -1; }
}
