namespace CoilRush.Engine;

/// <summary>Interpolates a value of type T through a setter; the start comes from the getter, or is fixed.</summary>
internal abstract class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private T _start, _end, _start0, _end0;

    protected ValueTween(Func<T>? getter, Action<T> setter, T start, T end)
    {
        _getter = getter;
        _setter = setter;
        _start = start;
        _end = end;
    }

    protected abstract T Lerp(T a, T b, float k);
    protected abstract T Offset(T start, T by);
    /// <summary>The end after <paramref name="end"/> when continuing the same step from start to end.</summary>
    protected abstract T Continue(T start, T end);

    private protected override void CaptureStart()
    {
        if (_getter != null) _start = _getter();
        if (IsRelative) _end = Offset(_start, _end);
        if (IsFrom) (_start, _end) = (_end, _start);
        _start0 = _start;
        _end0 = _end;
    }

    // The ends are set exactly, so a finished tween holds its end value bit for bit.
    private protected override void Apply(float k) => _setter(k == 0f ? _start : k == 1f ? _end : Lerp(_start, _end, k));

    private protected override void Increment()
    {
        var next = Continue(_start, _end);
        _start = _end;
        _end = next;
    }

    private protected override void ResetStart()
    {
        _start = _start0;
        _end = _end0;
    }
}
