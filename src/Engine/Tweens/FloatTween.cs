/*
 * Does the float arithmetic for ValueTween, leaving k unclamped so overshooting eases pass the
 * ends.
 */
namespace CoilRush.Engine;

internal sealed class FloatTween(Func<float>? getter, Action<float> setter, float start, float end)
    : ValueTween<float>(getter, setter, start, end)
{
    protected override float Lerp(float a, float b, float k) => a + (b - a) * k;
    protected override float Offset(float start, float by) => start + by;
    /// <summary>
    /// Start 2 and end 5 give 8.
    /// </summary>
    protected override float Continue(float start, float end) => end + (end - start);
}
