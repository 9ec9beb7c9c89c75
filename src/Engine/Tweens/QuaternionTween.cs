/*
 * Does the rotation arithmetic for ValueTween; Slerp takes the shorter arc, so turns beyond 180
 * degrees go the other way.
 */
using System.Numerics;

namespace CoilRush.Engine;

internal sealed class QuaternionTween(Func<Quaternion>? getter, Action<Quaternion> setter, Quaternion start, Quaternion end)
    : ValueTween<Quaternion>(getter, setter, start, end)
{
    protected override Quaternion Lerp(Quaternion a, Quaternion b, float k) => Quaternion.Slerp(a, b, k);
    // Relative rotations are in the rotated object's own frame.
    protected override Quaternion Offset(Quaternion start, Quaternion by) => start * by;
    /// <summary>
    /// Repeats the start-to-end turn in the object's own frame, so the factor order matters.
    /// </summary>
    protected override Quaternion Continue(Quaternion start, Quaternion end) => end * (Quaternion.Inverse(start) * end);
}
