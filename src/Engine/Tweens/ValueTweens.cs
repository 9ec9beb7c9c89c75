using System.Numerics;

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

internal sealed class FloatTween(Func<float>? getter, Action<float> setter, float start, float end)
    : ValueTween<float>(getter, setter, start, end)
{
    protected override float Lerp(float a, float b, float k) => a + (b - a) * k;
    protected override float Offset(float start, float by) => start + by;
    protected override float Continue(float start, float end) => end + (end - start);
}

internal sealed class Vector3Tween(Func<Vector3>? getter, Action<Vector3> setter, Vector3 start, Vector3 end)
    : ValueTween<Vector3>(getter, setter, start, end)
{
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float k) => a + (b - a) * k;
    protected override Vector3 Offset(Vector3 start, Vector3 by) => start + by;
    protected override Vector3 Continue(Vector3 start, Vector3 end) => end + (end - start);
}

internal sealed class ColorTween(Func<Color>? getter, Action<Color> setter, Color start, Color end)
    : ValueTween<Color>(getter, setter, start, end)
{
    // Clamped: channels outside 0..1 mean nothing, so overshooting eases stop at the ends.
    protected override Color Lerp(Color a, Color b, float k) => Color.Lerp(a, b, k);
    protected override Color Offset(Color s, Color by) => new(s.R + by.R, s.G + by.G, s.B + by.B, s.A + by.A);
    protected override Color Continue(Color s, Color e) => new(2 * e.R - s.R, 2 * e.G - s.G, 2 * e.B - s.B, 2 * e.A - s.A);
}

internal sealed class QuaternionTween(Func<Quaternion>? getter, Action<Quaternion> setter, Quaternion start, Quaternion end)
    : ValueTween<Quaternion>(getter, setter, start, end)
{
    protected override Quaternion Lerp(Quaternion a, Quaternion b, float k) => Quaternion.Slerp(a, b, k);
    // Relative rotations are in the rotated object's own frame.
    protected override Quaternion Offset(Quaternion start, Quaternion by) => start * by;
    protected override Quaternion Continue(Quaternion start, Quaternion end) => end * (Quaternion.Inverse(start) * end);
}

/// <summary>A decaying shake around the start value that comes back to it exactly.</summary>
internal sealed class PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, int vibrato, float elasticity) : Tween
{
    private Vector3 _start;

    private protected override void CaptureStart() => _start = getter();

    private protected override void Apply(float k)
    {
        if (k <= 0f || k >= 1f) { setter(_start); return; }
        // vibrato half-waves; elasticity scales the swings past the start to the opposite side.
        var wave = MathF.Sin(k * MathF.PI * Math.Max(vibrato, 1));
        if (wave < 0f) wave *= elasticity;
        setter(_start + punch * (wave * (1f - k)));
    }
}

/// <summary>Turns a transform by euler degrees about its parent's axes; any angle, so full spins loop seamlessly.</summary>
internal sealed class SpinTween(Transform transform, Vector3 eulerDegrees, Quaternion? fixedStart = null) : Tween
{
    private Quaternion _start, _start0;

    private protected override void CaptureStart() => _start = _start0 = fixedStart ?? transform.LocalRotation;

    private protected override void Apply(float k) =>
        transform.LocalRotation = k == 0f ? _start : MathUtil.FromEulerDegrees(eulerDegrees * k) * _start;

    private protected override void Increment() => _start = MathUtil.FromEulerDegrees(eulerDegrees) * _start;
    private protected override void ResetStart() => _start = _start0;
}
