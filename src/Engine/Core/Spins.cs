using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// Transforms turning at a steady rate about their own up axis (spinning items), stepped together
/// in the update phase: hundreds of them cost one pass over one array instead of a behaviour call
/// each. A spin takes the frame's scaled time, like an update.
/// </summary>
public sealed class Spins
{
    private Entry[] _entries = new Entry[16];
    private int _count;

    private struct Entry
    {
        public Transform Transform;
        public Handle Owner;
        public float Speed;       // degrees a second
        public float StepDegrees; // what Step was made for
        public Quaternion Step;
    }

    /// <summary>A place in the set, kept by whoever spins: change its speed or stop it with it.</summary>
    public sealed class Handle
    {
        internal int Index = -1;
        public bool IsSpinning => Index >= 0;
    }

    public int Count => _count;

    /// <summary>Room for this many spins at once, so items spinning up in play allocate nothing.</summary>
    public void Reserve(int count)
    {
        if (_entries.Length < count) Array.Resize(ref _entries, count);
    }

    /// <summary>Starts turning the transform (or sets what a running spin turns).</summary>
    public void Start(Handle handle, Transform transform, float degreesPerSecond)
    {
        if (handle.Index < 0)
        {
            if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
            handle.Index = _count++;
        }
        _entries[handle.Index] = new Entry { Transform = transform, Owner = handle, Speed = degreesPerSecond, StepDegrees = float.NaN };
    }

    public void SetSpeed(Handle handle, float degreesPerSecond)
    {
        if (handle.Index >= 0) _entries[handle.Index].Speed = degreesPerSecond;
    }

    public void Stop(Handle handle)
    {
        int i = handle.Index;
        if (i < 0) return;
        int last = --_count;
        if (i != last)
        {
            // The last one takes the freed place: spins are independent, their order does not matter.
            _entries[i] = _entries[last];
            _entries[i].Owner.Index = i;
        }
        _entries[last] = default;
        handle.Index = -1;
    }

    internal void Step(float deltaTime)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            // At a steady speed and frame time the turn is the same every frame: no sine or cosine.
            var degrees = e.Speed * deltaTime;
            if (degrees != e.StepDegrees)
            {
                e.StepDegrees = degrees;
                e.Step = Transform.Turn(Vector3.UnitY, degrees);
            }
            e.Transform.Rotate(e.Step);
        }
    }
}
