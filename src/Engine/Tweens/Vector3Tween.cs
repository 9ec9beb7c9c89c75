/*
 * Supplies the component-wise Vector3 arithmetic that ValueTween uses to run, offset and continue
 * a tween.
 */
using System.Numerics;

namespace CoilRush.Engine;

internal sealed class Vector3Tween(Func<Vector3>? getter, Action<Vector3> setter, Vector3 start, Vector3 end)
    : ValueTween<Vector3>(getter, setter, start, end)
{
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float k) => a + (b - a) * k;
    protected override Vector3 Offset(Vector3 start, Vector3 by) => start + by;
    /// <summary>
    /// Repeats the step per component: 2 to 5 continues to 8.
    /// </summary>
    protected override Vector3 Continue(Vector3 start, Vector3 end) => end + (end - start);
}
