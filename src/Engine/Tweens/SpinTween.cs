using System.Numerics;

namespace CoilRush.Engine;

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
