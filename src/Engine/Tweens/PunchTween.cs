using System.Numerics;

namespace CoilRush.Engine;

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
