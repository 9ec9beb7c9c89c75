using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// A camera rig that follows a target with an offset and drives an output camera's position and
/// lens while enabled. Damping smooths the follow (0 follows exactly).
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private bool _snapped;

    public Transform? Follow { get; set; }
    public Camera? Output { get; set; }
    public Vector3 Offset { get; set; } = new(0, 30, -18);
    /// <summary>Fraction of the gap closed per second-ish; 0 snaps.</summary>
    public float Damping { get; set; } = 6f;
    public float OrthographicSize { get; set; } = 20f;
    public int Priority { get; set; }

    protected internal override void OnEnable() => _snapped = false;

    protected internal override void LateUpdate() => Apply(World.UnscaledDeltaTime);

    /// <summary>Moves the output camera now (also used right after a cut between targets).</summary>
    public void Apply(float dt)
    {
        if (Output == null) return;
        var cam = Output.Transform;
        if (Follow != null)
        {
            var want = Follow.Position + Offset;
            if (!_snapped || Damping <= 0f) { cam.Position = want; _snapped = true; }
            else cam.Position = Vector3.Lerp(cam.Position, want, MathUtil.Clamp01(Damping * dt));
            cam.Rotation = MathUtil.LookRotation(-Offset, Vector3.UnitY);
        }
        Output.OrthographicSize = OrthographicSize;
    }

    /// <summary>Jumps to the target on the next update instead of gliding there.</summary>
    public void Snap() => _snapped = false;
}
